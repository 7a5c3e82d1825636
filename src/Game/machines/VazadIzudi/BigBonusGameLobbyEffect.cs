using Trovala.Engine.Animation;
using Trovala.Engine.Core;
using Trovala.Machine.Balls;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.VazadIzudi;

/// <summary>
/// The machine's top display: the round's stage on the before animator, the extra-ball animation once on the
/// behind animator until the data is reset, and the cover over the extra-ball track on the before animator's
/// second layer. The end of an animation lets the balls go on.
/// </summary>
public class BigBonusGameLobbyEffect : Component
{
    public const string DefaultState = "Default";
    public const string ExtraBallState = "ExtraBall";
    public const string ExtraBallDefaultState = "ExtraballDefault";

    public Animator? m_BeforeExtraBallAnimator;

    /// <summary>The before animator's second layer: the extra-ball cover.</summary>
    public Animator? m_BeforeExtraBallCoverLayer;

    public Animator? m_BehindExtraBallAnimator;
    public bool extraBall;

    protected override void OnCreated()
    {
        Events.instance.AddListener<AnimationComplete>(this, OnAnimationComplete);
        Events.instance.AddListener<UIExtraBallSpinClicked>(this, OnExtraBallSpinClicked);
    }

    protected override void OnTeardown()
    {
        Events.instance.RemoveListener<AnimationComplete>(this, OnAnimationComplete);
        Events.instance.RemoveListener<UIExtraBallSpinClicked>(this, OnExtraBallSpinClicked);
    }

    /// <summary>The state name of a stage on the before animator; null for the extra-ball stage and unknown values.</summary>
    public static string? StateOf(AnimatonType type) => type switch
    {
        AnimatonType.Default => "Default",
        AnimatonType.Bingo => "Bingo",
        AnimatonType.PerMeter => "PerMeter",
        AnimatonType.Upattern => "UPattern",
        AnimatonType.Double => "Double",
        AnimatonType.FreePlay => "FreePlay",
        AnimatonType.BonusBeforeWin => "BonusSpin",
        AnimatonType.Bonus => "Bonus",
        _ => null,
    };

    public static string? StateOf(ExtraCoverAnimation cover) => cover switch
    {
        ExtraCoverAnimation.ZeroExtraBall => "ZeroExtraBall",
        ExtraCoverAnimation.ThreeExtraBall => "ThreeExtraBall",
        ExtraCoverAnimation.SixExtraBall => "SixExtraBall",
        _ => null,
    };

    public void PlayLobbyEffect(AnimatonType type)
    {
        if (type == AnimatonType.ExtraBall)
        {
            if (extraBall) return;
            m_BehindExtraBallAnimator?.Play(ExtraBallState, 0f);
            extraBall = true;
            return;
        }
        if (StateOf(type) is { } state) m_BeforeExtraBallAnimator?.Play(state, 0f);
    }

    public void PLayExtraCoverAnimation(ExtraCoverAnimation cover)
    {
        if (StateOf(cover) is { } state) m_BeforeExtraBallCoverLayer?.Play(state, 0f);
    }

    /// <summary>Back to "Default" (unless it plays already), and the balls go on.</summary>
    public void StopmBeforeExtraBallAnimator()
    {
        if (m_BeforeExtraBallAnimator is not { } animator || animator.CurrentStateName == DefaultState) return;
        animator.Play(DefaultState, 0f);
        Events.instance.Raise(new AnimationComplete(0));
    }

    public void StopExtraBallAnimation() => m_BehindExtraBallAnimator?.Play(ExtraBallDefaultState, 0f);

    public void OnInitData() => extraBall = false;

    public void PlayBingo() => m_BeforeExtraBallAnimator?.Play(StateOf(AnimatonType.Bingo)!, 0f);

    public void OnPauseBallEventHandle() => BingoBallsManager.GetInstance()?.pause();

    private void OnAnimationComplete(AnimationComplete e) => BingoBallsManager.GetInstance()?.resume();

    private void OnExtraBallSpinClicked(UIExtraBallSpinClicked e) => m_BeforeExtraBallAnimator?.Play(DefaultState, 0f);
}
