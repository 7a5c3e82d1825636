/*
 * Fades a canvas group with one looping tween held in a field: playing again rewinds it, while
 * stopping or teardown kills it and clears the field, so a later play builds a new one.
 */
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;

namespace Trovala.Machines.VazadIzudi;

/// <summary>A line one ball short of a pattern: blinks without end from its first frame (0.5 s hidden, 0.1 s in, 0.5 s shown, 0.1 s out).</summary>
public class BigBonusMissOneLineEffect : BigBonusBaseCardEffect
{
    public const float HoldSeconds = 0.5f;
    public const float FadeSeconds = 0.1f;

    public CanvasGroup? m_CanvasGroup;
    public Sequence? sequence;

    protected override void OnFirstFrame() => PlayIdleAnimation();

    public override void PlayIdleAnimation()
    {
        if (m_CanvasGroup is not { } group) return;
        // The sequence opens with a bare interval, which sets no alpha, so the group must be
        // hidden here.
        group.Alpha = 0;
        if (sequence is { IsActive: true } s)
        {
            s.Pause();
            s.Restart();
            return;
        }
        // One loop lasts 1.2 s and ends at alpha 0, where the next begins, so the repeat shows no
        // jump.
        sequence = World.Tweens.Sequence()
            .AppendInterval(HoldSeconds)
            .Append(group.FadeTo(1, FadeSeconds))
            .AppendInterval(HoldSeconds)
            .Append(group.FadeTo(0, FadeSeconds))
            .SetLoops(-1)
            .SetAutoKill(false)
            .SetTarget(this);
        sequence.Play();
    }

    public override void StopIdleAnimation()
    {
        // Killed before alpha is set, or the running loop would overwrite the 1.
        sequence?.Kill();
        sequence = null;
        if (m_CanvasGroup is not null) m_CanvasGroup.Alpha = 1;
    }

    protected override void OnTeardown()
    {
        // Endless loops never finish by themselves.
        sequence?.Kill();
        sequence = null;
    }
}
