using System.Globalization;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.Shell.GameEvents;

namespace Trovala.Machine.Blinks;

/// <summary>
/// The label on a cell whose number is the one a pattern misses: the number ("07") and the win it would bring
/// ("x20"), blinking in a 1.2 s loop (shown 0.5 s, fading 0.1 s, hidden 0.5 s, fading 0.1 s) until stopped. The
/// cards of every family lay this label; a family's label that is <see cref="Synced"/> announces itself when it
/// first shows and restarts on every announcement, so all labels on the screen blink in phase.
/// </summary>
public class RariDede3MissOneNumberEffect : Riduzuda3BaseCardEffect
{
    public const float HoldSeconds = 0.5f;
    public const float FadeSeconds = 0.1f;

    /// <summary>The blink, built on the first play and restarted from its start by later ones.</summary>
    public Sequence? sequence;

    public Label? m_OptWin;
    public Label? m_Number;
    public CanvasGroup? m_CanvasGroup;

    private bool _listening;

    /// <summary>Whether this label restarts with every label that shows (all blink in phase).</summary>
    public virtual bool Synced => false;

    /// <summary>"x" and the potential win.</summary>
    public static string WinText(int potentialWin) => BingoCardNumber.MultiplierText(potentialWin);

    /// <summary>A cell's number with at least two digits (7 is "07").</summary>
    public static string NumberText(int number) =>
        (uint)number < (uint)NumberTexts.Length ? NumberTexts[number] : number.ToString("D2", CultureInfo.InvariantCulture);

    // Every near label laid writes its cell's number, and a kept one its win at every ball: each text is made once.
    private static readonly string[] NumberTexts = [.. Enumerable.Range(0, 100).Select(n => n.ToString("D2", CultureInfo.InvariantCulture))];

    public void SetOptWin(string value)
    {
        if (m_OptWin is not null) m_OptWin.Text = value;
    }

    public void SetNumber(string value)
    {
        if (m_Number is not null) m_Number.Text = value;
    }

    public string NumberShown => m_Number?.Text ?? "";

    public string WinShown => m_OptWin?.Text ?? "";

    // A template's label blinks its own object's group unless one is given.
    protected override void OnCreated() => m_CanvasGroup ??= GetComponent<CanvasGroup>();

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

    // Every label on the screen hears each announcement: the running blink is taken back to its start rather
    // than built again, so a label that shows costs no new tweens for the others.
    private void OnRestart(RestartMissoneEffectEvent e)
    {
        if (m_CanvasGroup is not null) m_CanvasGroup.Alpha = 1;
        PlayIdleAnimation();
    }

    /// <summary>Restarts the loop from its start with the label shown, so every label of a card blinks in step; after a stop the loop is built again.</summary>
    public override void PlayIdleAnimation()
    {
        if (m_CanvasGroup is not { } group) return;
        group.Alpha = 1;
        if (sequence is { IsActive: true } running)
        {
            running.Pause();
            running.Restart(includeDelay: true);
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

    /// <summary>Ends the blink with the label shown and still.</summary>
    public override void StopIdleAnimation()
    {
        if (sequence is { IsActive: true } s) s.Kill();
        if (m_CanvasGroup is not null) m_CanvasGroup.Alpha = 1;
    }

    /// <summary>A label laid back into its card's spares stops blinking, so no tween runs for a hidden cell.</summary>
    protected override void OnDeactivated() => StopIdleAnimation();

    protected override void OnTeardown()
    {
        if (_listening) Events.instance.RemoveListener<RestartMissoneEffectEvent>(OnRestart);
        _listening = false;
        if (sequence is { IsActive: true } s) s.Kill();
    }
}
