using System.Collections;
using Trovala.Engine.Animation;
using Trovala.Engine.Core;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.Shell.GameEvents;

namespace Trovala.Machine.Decorations;

/// <summary>The machine's mascot: it fades, jumps and cheers for 11 s when a card starts its bingo animation.</summary>
public class RoleConteroller : Component
{
    public const string BingoTrigger = "BingoTrigger";
    public const string JumpState = "jump";

    public Animator? m_RoleAnimator;
    public CanvasGroup? m_RoleCanvasGroup;

    protected override void OnFirstFrame() => Events.instance.AddListener<PlayBingoAnimationEvent>(this, OnPlayBingo);

    protected override void OnTeardown() => Events.instance.RemoveListener<PlayBingoAnimationEvent>(this, OnPlayBingo);

    private void OnPlayBingo(PlayBingoAnimationEvent e) => PlayBingo();

    public void PlayBingo()
    {
        if (IsActiveAndEnabled) StartRoutine(PLayBingoAnimator());
    }

    public IEnumerator PLayBingoAnimator()
    {
        var fade = m_RoleCanvasGroup is null ? null : World.Tweens.Fade(m_RoleCanvasGroup, 0, 1f);
        m_RoleAnimator?.SetBool(BingoTrigger, true);
        yield return Wait.Seconds(1);
        // The fade ends on the same tick as the wait; ended first, its last step cannot hide the mascot again.
        if (fade is { IsActive: true }) fade.Kill();
        if (m_RoleCanvasGroup is not null) m_RoleCanvasGroup.Alpha = 1;
        m_RoleAnimator?.Play(JumpState, 0f);
        yield return Wait.Seconds(10);
        m_RoleAnimator?.SetBool(BingoTrigger, false);
    }
}
