using Trovala.Engine.Animation;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.Shell;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.Kit;

/// <summary>
/// The jackpot's win show: the panel's animator opens, a stop button shows, the value label counts from 0 up to
/// the jackpot after an optional hold, and the animation's events start the coins with a black cover at 0.6
/// that fades out over 1 s when the coins stop. The stop button closes the show; the next spin cuts it short.
/// </summary>
public class JackpotWinShow : Component
{
    public const string DefaultState = "Default";
    public const string OpenState = "OpenJackpot";
    public const string CloseState = "CloseJackpot";

    /// <summary>Clip event names of the open animation: the coins start, the animation ends.</summary>
    public const string CoinsEvent = "PlayCoinParticleSystem";
    public const string CompleteEvent = "SendMessage";

    public const float CoverAlpha = 0.6f;
    public const float CoverFadeSeconds = 1f;

    public Animator? m_Animator;
    public SceneObject? m_GreyBg;
    public SceneObject? CoinParticleSystem;
    public Label? JackPotValue;
    public SceneObject? m_StopBtn;

    /// <summary>Seconds the label stays at 0 before it counts.</summary>
    public float HoldSeconds = 2f;

    /// <summary>Seconds the count from 0 to the jackpot takes.</summary>
    public float CountSeconds = 4f;

    /// <summary>The value the label shows while the show counts.</summary>
    public double m_CurrentAmount;

    /// <summary>The count; it is the panel's label tween while the show runs.</summary>
    public Tween? m_LabelTween;

    private Tween? _coverFade;
    private bool _subscribed;

    public string State => m_Animator?.CurrentStateName ?? "";

    protected override void OnFirstFrame()
    {
        if (m_StopBtn?.GetComponent<Button>() is { } button) button.OnClick.AddListener(StopJackPot);
        m_StopBtn?.SetActive(false);
        m_GreyBg?.SetActive(false);
        CoinParticleSystem?.SetActive(false);
        if (m_Animator is not null && !_subscribed)
        {
            m_Animator.EventFired += OnClipEvent;
            _subscribed = true;
        }
    }

    protected override void OnTeardown()
    {
        if (m_StopBtn?.GetComponent<Button>() is { } button) button.OnClick.RemoveListener(StopJackPot);
        if (_subscribed && m_Animator is not null) m_Animator.EventFired -= OnClipEvent;
        _subscribed = false;
        m_LabelTween?.Kill();
        _coverFade?.Kill();
    }

    private void OnClipEvent(Animator animator, ClipEvent e)
    {
        if (e.Name == CoinsEvent) PlayCoinParticleSystem();
        else if (e.Name == CompleteEvent) Events.instance.Raise(new JackpotAnimationCompleteEvent());
    }

    /// <summary>Opens the show and counts up to <paramref name="jackpot"/>.</summary>
    public void PlayJackpotAnimation(double jackpot)
    {
        m_Animator?.Play(OpenState, 0f);
        m_StopBtn?.SetActive(true);
        PlayJackPotValueAnimation(jackpot);
    }

    public void PlayJackPotValueAnimation(double jackpot)
    {
        m_LabelTween?.Kill();
        m_CurrentAmount = 0;
        WriteValue();
        m_LabelTween = World.Tweens.Value(0d, jackpot, CountSeconds, v =>
        {
            m_CurrentAmount = v;
            WriteValue();
        }).SetEase(Ease.Linear).SetDelay(HoldSeconds).SetTarget(this);
    }

    private void WriteValue()
    {
        if (JackPotValue is not null) JackPotValue.Text = m_CurrentAmount.ConvertPtValueFormat();
    }

    public void PlayCoinParticleSystem()
    {
        CoinParticleSystem?.SetActive(true);
        ShowGreyBg();
    }

    public void StopCoinParticleSystem()
    {
        CoinParticleSystem?.SetActive(false);
        HideGreyBg();
        m_StopBtn?.SetActive(false);
    }

    public void ShowGreyBg()
    {
        if (m_GreyBg is null) return;
        _coverFade?.Kill();
        m_GreyBg.SetActive(true);
        if (m_GreyBg.GetComponent<Image>() is { } image) image.Color = Color.Black.WithAlpha(CoverAlpha);
    }

    public void HideGreyBg()
    {
        if (m_GreyBg is not { ActiveSelf: true } cover || cover.GetComponent<Image>() is not { } image)
        {
            m_GreyBg?.SetActive(false);
            return;
        }
        _coverFade?.Kill();
        _coverFade = image.FadeTo(0, CoverFadeSeconds).SetTarget(this).OnComplete(() => cover.SetActive(false));
    }

    /// <summary>The stop button: the open show closes; the win sound and the coins stop either way.</summary>
    public void StopJackPot()
    {
        if (m_Animator is { } a && a.CurrentStateName == OpenState) a.Play(CloseState, 0f);
        Events.instance.Raise(new StopWinSoundEvent());
        StopCoinParticleSystem();
    }

    /// <summary>The next spin: back to idle, a running show cut short.</summary>
    public void ToIdle()
    {
        m_Animator?.Play(DefaultState, 0f);
        m_LabelTween?.Kill();
        StopCoinParticleSystem();
    }

    /// <summary>The panel's animator: idle, the open show with its coin and end events, the close.</summary>
    public static AnimatorController Controller(float openSeconds = 6.5f, float coinsAt = 0.5f)
    {
        var c = new AnimatorController();
        c.AddState(DefaultState, new AnimationClip(DefaultState, 1f, true));
        var open = new AnimationClip(OpenState, openSeconds).AddEvent(coinsAt, CoinsEvent).AddEvent(openSeconds, CompleteEvent);
        c.AddState(OpenState, open);
        c.AddState(CloseState, new AnimationClip(CloseState, 0.5f));
        return c;
    }
}
