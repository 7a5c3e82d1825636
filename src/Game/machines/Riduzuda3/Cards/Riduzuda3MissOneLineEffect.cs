using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.Machine;

namespace Trovala.Machines.Riduzuda3.Cards;

/// <summary>
/// The near-win label of a whole line: the cell label's blink the other way round (hidden 0.5 s, fading in,
/// shown 0.5 s, fading out), from its first frame on.
/// </summary>
public class Riduzuda3MissOneLineEffect : Riduzuda3BaseCardEffect
{
    public Sequence? sequence;
    public CanvasGroup? m_CanvasGroup;

    protected override void OnCreated() => m_CanvasGroup ??= GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();

    protected override void OnFirstFrame() => PlayIdleAnimation();

    public override void PlayIdleAnimation()
    {
        if (m_CanvasGroup is null) return;
        m_CanvasGroup.Alpha = 0;
        if (sequence is { IsActive: true } running)
        {
            running.Pause();
            running.Restart(includeDelay: true);
            return;
        }
        sequence = World.Tweens.Sequence()
            .AppendInterval(0.5)
            .Append(World.Tweens.Fade(m_CanvasGroup, 1, 0.1f))
            .AppendInterval(0.5)
            .Append(World.Tweens.Fade(m_CanvasGroup, 0, 0.1f))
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
