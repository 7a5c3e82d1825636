using System.Collections;
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Machine.Jackpot;
using Trovala.Rules;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Machines.DavizaVuziv;

/// <summary>
/// The DavizaVuziv jackpot panel: the core panel, whose grey look also tints a list of graphics and recolours the
/// title, with a win show after a won round: the background scales in, the coins come under a dark cover and the
/// amount won counts from 0 over 4 s; stop, or the next spin, ends it. The panel's own animation drives the show's
/// steps, with no bus events in between.
/// </summary>
public sealed class DavizaVuzivJackpot : UIJackpot
{
    public const float ValueCountSeconds = 4f;
    public const float ScaleSeconds = 0.1f;
    public const float CoinsAt = 0.5f;
    public const float ValueAt = 1f;
    public const string DefaultState = "Default";
    public const string JackPotState = "JackPot";

    public SceneObject? CoinParticleSystem;
    public string m_AnimatorState = DefaultState;
    public Image? m_GreyBg;
    public double m_CurrentAmount;
    public Label? JackPotValue;
    public Button? m_StopBtn;
    public List<Graphic> graphics = new();
    public Label? m_JackPotText;
    public Color m_NormalColor = Color.FromHex("#FFE082");
    public Color m_GreyColor = Color.FromHex("#9E9E9E");

    /// <summary>The grey look's tint over each graphic of <see cref="graphics"/> (the graphic's own colour otherwise).</summary>
    public Color m_GryMaterial = Color.FromHex("#8A8A8A");

    public Image? m_Bg;
    public SceneObject? m_BreadParticalSystem;

    private readonly Dictionary<Graphic, Color> _own = new();
    private Routine? _animation;
    private Tween? _bgScale;
    private Func<double>? _getAmount;
    private Action<double>? _setAmount;

    protected override void OnCreated()
    {
        base.OnCreated();
        foreach (var g in graphics) _own[g] = g.Color;
        if (m_Bg is not null) m_Bg.Transform.LocalScale = Vector2.Zero;
        m_BreadParticalSystem?.SetActive(false);
    }

    // In place of the core panel's lookups: this scene names its pieces itself.
    protected override void OnFirstFrame()
    {
        m_StopBtn?.OnClick.AddListener(StopJackPot);
        m_StopBtn?.Owner.SetActive(false);
    }

    public override void onServerSpin(ServerSpinEvent e)
    {
        base.onServerSpin(e);
        Play(DefaultState);
        // An auto spin can come within the background's scale-in; it must not bring the background back over the round.
        _bgScale?.Kill();
        if (m_Bg is not null) m_Bg.Transform.LocalScale = Vector2.Zero;
        m_BreadParticalSystem?.SetActive(false);
        StopCoinParticleSystem();
    }

    public override void onRoundOver(ServerRoundOverResponseEvent e)
    {
        if (m_JackpotAnimator is not null) m_JackpotAnimator.Enabled = false;
        foreach (var a in animators) a.Enabled = false;
        if (m_WasJackpotWon)
        {
            Play(JackPotState);
            ScaleBg(1f);
            m_StopBtn?.Owner.SetActive(true);
        }
        m_WasJackpotWon = false;
        m_JackpotWonAmount = 0;
        if (TakeRaisedMinimum(e.param)) activateJackpotGraphics(m_isJackpotActive);
        SetGray(false);
    }

    public override void SetGray(bool grey)
    {
        base.SetGray(grey);
        if (grey) SetGrey();
        else SetNormal();
        if (m_JackPotText is not null) m_JackPotText.Color = grey ? m_GreyColor : m_NormalColor;
    }

    public void SetGrey()
    {
        foreach (var g in graphics) g.Color = Own(g).Multiply(m_GryMaterial);
    }

    public void SetNormal()
    {
        foreach (var g in graphics) g.Color = Own(g);
    }

    private Color Own(Graphic g) => _own.TryGetValue(g, out var c) ? c : _own[g] = g.Color;

    // The "JackPot" state's steps at the times the animation fires them; "Default" stops them.
    private void Play(string state)
    {
        m_AnimatorState = state;
        StopRoutine(_animation);
        _animation = state == JackPotState ? StartRoutine(JackPotAnimation()) : null;
    }

    private IEnumerator JackPotAnimation()
    {
        yield return Wait.Seconds(CoinsAt);
        PlayCoinParticleSystem();
        yield return Wait.Seconds(ValueAt - CoinsAt);
        PlayJackPotValueAnimation();
    }

    private void ScaleBg(float scale)
    {
        _bgScale?.Kill();
        _bgScale = m_Bg?.Transform.ScaleTo(scale, ScaleSeconds);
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
    }

    public void HideGreyBg()
    {
        if (m_GreyBg is { } cover && cover.Owner.ActiveSelf)
            cover.FadeTo(0f, 1f).OnComplete(() => cover.Owner.SetActive(false));
        m_StopBtn?.Owner.SetActive(false);
    }

    public void PlayJackPotValueAnimation()
    {
        m_BreadParticalSystem?.SetActive(true);
        m_CurrentAmount = 0;
        if (m_LabelTween is { IsActive: true }) m_LabelTween.Complete();
        m_LabelTween = World.Tweens.To(_getAmount ??= () => m_CurrentAmount, _setAmount ??= v =>
            {
                m_CurrentAmount = v;
                if (JackPotValue is not null && !StringExtension.ReadsAsPtValue(JackPotValue.Text, v)) JackPotValue.Text = v.ConvertPtValueFormat();
            }, m_WinShowAmount, ValueCountSeconds)
            .SetEase(Ease.Linear).SetTarget(this);
    }

    public void StopJackPot()
    {
        Play(DefaultState);
        ScaleBg(0f);
        m_BreadParticalSystem?.SetActive(false);
        Events.instance.Raise(new StopWinSoundEvent());
        StopCoinParticleSystem();
    }
}
