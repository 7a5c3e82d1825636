using System.Globalization;
using Trovala.Engine.Core;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.Kit;

/// <summary>
/// The label on a cell one ball short of a win: the cell's number ("07") and what it would win ("x20"), blinking
/// without end (0.5 s shown, 0.1 s fade out, 0.5 s hidden, 0.1 s fade in). A synced label announces itself when
/// it first shows and restarts on every announcement, so all labels on the screen blink in phase.
/// </summary>
public class MissOneBlink : Riduzuda3BaseCardEffect
{
    public const float HoldSeconds = 0.5f;
    public const float FadeSeconds = 0.1f;

    public Label? m_Number;
    public Label? m_OptWin;
    public CanvasGroup? m_CanvasGroup;

    /// <summary>The blink; kept between plays and restarted from its start.</summary>
    public Sequence? sequence;

    private bool _listening;

    /// <summary>Whether this label restarts with every label that shows (all blink in phase).</summary>
    public virtual bool Synced => false;

    /// <summary>"x" and the potential win.</summary>
    public static string WinText(int potentialWin) => "x" + potentialWin.ToString(CultureInfo.InvariantCulture);

    /// <summary>A cell's number with at least two digits (7 is "07").</summary>
    public static string NumberText(int number) => number.ToString("D2", CultureInfo.InvariantCulture);

    public void SetNumber(string text)
    {
        if (m_Number is not null) m_Number.Text = text;
    }

    public void SetOptWin(string text)
    {
        if (m_OptWin is not null) m_OptWin.Text = text;
    }

    public string NumberShown => m_Number?.Text ?? "";

    public string WinShown => m_OptWin?.Text ?? "";

    protected override void OnCreated() => m_CanvasGroup ??= GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();

    // Listening before announcing restarts this label with the others, so even the newest one (started a frame
    // earlier by its card) blinks in step. A label laid again from the card's spares announces itself again.
    protected override void OnFirstFrame()
    {
        if (!Synced) return;
        Events.instance.AddListener<RestartMissoneEffectEvent>(OnRestart);
        _listening = true;
        Events.instance.Raise(Restart);
    }

    protected override void OnActivated()
    {
        if (_listening) Events.instance.Raise(Restart);
    }

    private static readonly RestartMissoneEffectEvent Restart = new();

    private void OnRestart(RestartMissoneEffectEvent e)
    {
        sequence?.Kill();
        sequence = null;
        if (m_CanvasGroup is not null) m_CanvasGroup.Alpha = 1;
        PlayIdleAnimation();
    }

    /// <summary>Starts the blink from its beginning, shown.</summary>
    public override void PlayIdleAnimation()
    {
        if (m_CanvasGroup is not { } group) return;
        group.Alpha = 1;
        if (sequence is { IsActive: true } s)
        {
            s.Pause();
            s.Restart();
            return;
        }
        sequence = World.Tweens.Sequence()
            .AppendInterval(HoldSeconds)
            .Append(group.FadeTo(0, FadeSeconds))
            .AppendInterval(HoldSeconds)
            .Append(group.FadeTo(1, FadeSeconds))
            .SetLoops(-1)
            .SetAutoKill(false)
            .SetTarget(this);
        sequence.Play();
    }

    /// <summary>Ends the blink, shown.</summary>
    public override void StopIdleAnimation()
    {
        sequence?.Kill();
        sequence = null;
        if (m_CanvasGroup is not null) m_CanvasGroup.Alpha = 1;
    }

    /// <summary>A label laid back into its spare place stops blinking, so no tween runs for a hidden cell.</summary>
    protected override void OnDeactivated() => StopIdleAnimation();

    protected override void OnTeardown()
    {
        if (_listening) Events.instance.RemoveListener<RestartMissoneEffectEvent>(OnRestart);
        _listening = false;
        sequence?.Kill();
        sequence = null;
    }
}
