using Trovala.Engine.Core;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.Toolkit.Utilities;

namespace Trovala.Toolkit.Widgets;

/// <summary>
/// The number a balance label shows and its count-up: a linear tween of the stored amount, the label rewritten
/// with <see cref="Utils.FormatBalance"/> on every step. The amount is kept here, never read back from the label,
/// so a placeholder text on the label cannot break a count-up.
/// </summary>
public sealed class BalanceCount
{
    private readonly Component m_Owner;
    private readonly Func<Label?> m_Label;

    public BalanceCount(Component owner, Func<Label?> label)
    {
        m_Owner = owner;
        m_Label = label;
    }

    /// <summary>The amount shown, or being counted.</summary>
    public double Amount { get; set; }

    public Tweener<double>? Tween { get; private set; }

    public bool IsCounting => Tween is { IsActive: true, IsPlaying: true };

    /// <summary>Completes a running count-up (the label jumps to its target), then shows the amount at once.</summary>
    public void Show(double amount)
    {
        CompleteRunning();
        Amount = amount;
        Write();
    }

    /// <summary>Completes a running count-up, then counts from the amount then shown to the target.</summary>
    public void CountTo(double target, float seconds, Action? onPlay = null, Action? onEnd = null)
    {
        CompleteRunning();
        Start(target, seconds, onPlay, onEnd);
    }

    /// <summary>Stops a running count-up where it is, then moves from there to the target (up or down).</summary>
    public void MoveTo(double target, float seconds, Action? onPlay = null, Action? onEnd = null)
    {
        if (Tween is { IsActive: true }) Tween.Kill();
        Tween = null;
        Start(target, seconds, onPlay, onEnd);
    }

    public void CompleteRunning()
    {
        if (IsCounting) Tween!.Complete();
        Tween = null;
    }

    public void Write()
    {
        var label = m_Label();
        // A count moves the amount on every frame, the whole number shown far less often: a new text is made
        // only when the label would read differently.
        if (label is not null && !Utils.ReadsAsBalance(label.Text, Amount)) label.Text = Utils.FormatBalance(Amount);
    }

    private void Start(double target, float seconds, Action? onPlay, Action? onEnd)
    {
        var tween = m_Owner.World.Tweens.To(() => Amount, v =>
            {
                Amount = v;
                Write();
            }, target, seconds)
            .SetEase(Ease.Linear)
            .SetTarget(m_Owner);
        if (onPlay is not null) tween.OnPlay(onPlay);
        // Completion is followed by the kill, so the end runs once either way the count stops.
        if (onEnd is not null) tween.OnKill(onEnd);
        Tween = tween;
    }
}
