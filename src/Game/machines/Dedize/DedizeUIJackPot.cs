using System.Collections;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.Shell;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.Dedize;

/// <summary>
/// The Dedize jackpot panel: the base panel with the win show after a won round. The jackpot animation's events
/// (through <see cref="JackPotAnimationListener"/>) start the coins under a dark cover and the count of the amount
/// won from 0 over 10 s; stop, or the next spin, ends the show.
/// </summary>
public sealed class DedizeUIJackPot : UIJackPotBase
{
    public const float ValueCountSeconds = 10f;
    public const float CoinsAt = 0.5f;
    public const float ValueAt = 1f;

    public SceneObject? CoinParticleSystem;
    public string m_AnimatorState = "Default";
    public Image? m_GreyBg;
    public double m_CurrentAmount;
    public Label? JackPotValue;
    public Button? m_StopBtn;
    public SceneObject? m_FruitsObjs;
    public Image? m_Bg;
    public Color m_BgInitColor = Color.White;
    public JackPotAnimationListener? m_AnimationListener;

    /// <summary>
    /// The amount won that the show counts up to, kept from the round over (which clears the won amount) for the
    /// count the animation starts later. The panel's value after a win is the pool's new start, not the prize.
    /// </summary>
    public double m_WinShowAmount;
    private Routine? _animation;
    private Tween? _bgFade;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (m_Bg is not null) m_Bg.Color = m_BgInitColor;
        m_FruitsObjs?.SetActive(false);
        Listen<PlayCoinParticleSystemEvent>(_ => PlayCoinParticleSystem());
        Listen<StopCoinParticleSystemEvent>(_ => StopCoinParticleSystem());
        Listen<PlayJackPotValueAnimationEvent>(_ => PlayJackPotValueAnimation());
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        m_StopBtn?.OnClick.AddListener(StopJackPot);
        m_StopBtn?.Owner.SetActive(false);
    }

    public override void OnServerSpinEvent(ServerSpinEvent e)
    {
        Play("Default");
        // An auto spin can come within the background's fade; the fade must not carry on over the next round.
        _bgFade?.Kill();
        if (m_Bg is not null) m_Bg.Color = m_BgInitColor;
        m_FruitsObjs?.SetActive(false);
        StopCoinParticleSystem();
    }

    public override void onRoundOver(ServerRoundOverResponseEvent e)
    {
        if (m_WasJackpotWon)
        {
            m_WinShowAmount = m_JackpotWonAmount;
            Play("JackPot");
            _bgFade?.Kill();
            _bgFade = m_Bg?.FadeTo(0.85f, 0.1f);
            m_StopBtn?.Owner.SetActive(true);
        }
        base.onRoundOver(e);
    }

    // The animation's own events, at the times the "JackPot" state fires them.
    private void Play(string state)
    {
        m_AnimatorState = state;
        StopRoutine(_animation);
        _animation = state == "JackPot" ? StartRoutine(JackPotAnimation()) : null;
    }

    private IEnumerator JackPotAnimation()
    {
        yield return Wait.Seconds(CoinsAt);
        m_AnimationListener?.PlayCoinParticleSystem();
        yield return Wait.Seconds(ValueAt - CoinsAt);
        m_AnimationListener?.PlayJackPotValueAnimation();
    }

    public void PlayCoinParticleSystem()
    {
        CoinParticleSystem?.SetActive(true);
        ShowGreyBg();
    }

    public void ShowGreyBg()
    {
        if (m_GreyBg is null) return;
        m_GreyBg.Owner.SetActive(true);
        m_GreyBg.Color = Color.Black.WithAlpha(0.6f);
    }

    public void StopCoinParticleSystem()
    {
        CoinParticleSystem?.SetActive(false);
        HideGreyBg();
        if (m_Bg is not null) m_Bg.Color = m_BgInitColor;
        m_FruitsObjs?.SetActive(false);
    }

    public void HideGreyBg()
    {
        if (m_GreyBg is { } cover && cover.Owner.ActiveSelf)
            cover.FadeTo(0f, 1f).OnComplete(() => cover.Owner.SetActive(false));
        m_StopBtn?.Owner.SetActive(false);
    }

    public void PlayJackPotValueAnimation()
    {
        m_FruitsObjs?.SetActive(true);
        m_CurrentAmount = 0;
        m_LabelTween?.Complete();
        m_LabelTween = World.Tweens.To(() => m_CurrentAmount, v =>
            {
                m_CurrentAmount = v;
                if (JackPotValue is not null) JackPotValue.Text = v.ConvertPtValueFormat();
            }, m_WinShowAmount, ValueCountSeconds)
            .SetEase(Ease.Linear).SetTarget(this);
    }

    public void StopJackPot()
    {
        Play("Default");
        Events.instance.Raise(new StopWinSoundEvent());
        StopCoinParticleSystem();
    }
}
