using Trovala.Engine.Tweening;
using Trovala.Engine.UI;

namespace Trovala.Machine.Blinks;

/// <summary>
/// The label on a cell whose number is the one a pattern misses: the number ("07") and the win it would bring
/// ("x20"), blinking in a 1.2 s loop (shown 0.5 s, fading 0.1 s, hidden 0.5 s, fading 0.1 s) until stopped.
/// </summary>
public class RariDede3MissOneNumberEffect : Riduzuda3BaseCardEffect
{
    public Sequence? sequence;
    public Label? m_OptWin;
    public Label? m_Number;
    public CanvasGroup? m_CanvasGroup;

    public void SetOptWin(string value)
    {
        if (m_OptWin is not null) m_OptWin.Text = value;
    }

    public void SetNumber(string value)
    {
        if (m_Number is not null) m_Number.Text = value;
    }

    /// <summary>Restarts the loop from its start with the label shown, so every label of a card blinks in step; after a stop the loop is built again.</summary>
    public override void PlayIdleAnimation()
    {
        if (m_CanvasGroup is null) return;
        m_CanvasGroup.Alpha = 1;
        if (sequence is { IsActive: true } running)
        {
            running.Pause();
            running.Restart(includeDelay: true);
            return;
        }
        sequence = World.Tweens.Sequence()
            .AppendInterval(0.5)
            .Append(World.Tweens.Fade(m_CanvasGroup, 0, 0.1f))
            .AppendInterval(0.5)
            .Append(World.Tweens.Fade(m_CanvasGroup, 1, 0.1f))
            .SetLoops(-1)
            .SetAutoKill(false)
            .SetTarget(this);
    }

    public override void StopIdleAnimation()
    {
        if (sequence is { IsActive: true } s) s.Kill();
        if (m_CanvasGroup is not null) m_CanvasGroup.Alpha = 1;
    }

    protected override void OnTeardown()
    {
        if (sequence is { IsActive: true } s) s.Kill();
    }
}
