using Trovala.Engine.Animation;
using Trovala.Engine.Core;
using Trovala.Engine.Particles;
using Trovala.Engine.Rendering;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Machine.Jackpot;
using Trovala.Rules;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Toolkit.Utilities;

namespace Trovala.Machines.VazadIzudi;

/// <summary>
/// The VazadIzudi jackpot panel: the core panel's value and activity, its own won show at round over ("JackPot",
/// the background at 0.85, the stop button), the value counted from 0 over 2.5 s, coins with a black cover at
/// 0.6, and grey graphics while the jackpot cannot be won at the bet. The grey look tints the graphics' cached
/// textures; nothing is drawn by a shader.
/// </summary>
public class VazadIzudiJackpot : UIJackpot
{
    public const string DefaultState = "Default";
    public const string JackPotState = "JackPot";
    public const float ShownBgAlpha = 0.85f;
    public const float CoverAlpha = 0.6f;

    public ParticleEmitter? CoinParticleSystem;
    public Animator? m_Animator;
    public SceneObject? m_GreyBg;
    public double m_CurrentAmount;
    public Label? JackPotValue;
    public Button? m_StopBtn;
    public List<Graphic> graphics = new();
    public Label? m_JackPotText;
    public Color m_NormalColor = Color.White;
    public Color m_GreyColor = Color.FromHex("#9E9E9E");

    /// <summary>The grey look: the tint the graphics' textures take.</summary>
    public Color m_GryMaterial = Color.FromHex("#8A8A8A");

    public SceneObject? m_Coins;
    public Image? m_Bg;
    public Color m_BgInitColor = Color.White.WithAlpha(0);
    public float m_JackpotScoreAnimationTime = 2.5f;

    /// <summary>Whether the graphics wear the grey look.</summary>
    public bool IsGrey { get; private set; }

    private readonly Dictionary<Graphic, Color> _normal = new();
    private Tween? _coverFade;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (m_Bg is not null) m_Bg.Color = m_BgInitColor;
        m_Coins?.SetActive(false);
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        m_StopBtn?.OnClick.AddListener(StopJackPot);
        m_StopBtn?.Owner.SetActive(false);
    }

    protected override void OnTeardown()
    {
        m_StopBtn?.OnClick.RemoveListener(StopJackPot);
        _coverFade?.Kill();
        base.OnTeardown();
    }

    public override void onServerSpin(ServerSpinEvent e)
    {
        base.onServerSpin(e);
        m_Animator?.Play(DefaultState, 0f);
        if (m_Bg is not null) m_Bg.Color = m_BgInitColor;
        m_Coins?.SetActive(false);
        StopCoinParticleSystem();
    }

    public override void onRoundOver(ServerRoundOverResponseEvent e)
    {
        if (m_JackpotAnimator is not null) m_JackpotAnimator.Enabled = false;
        if (m_Stars is not null)
            foreach (var a in animators) a.Enabled = false;
        if (m_WasJackpotWon)
        {
            m_Animator?.Play(JackPotState, 0f);
            m_Bg?.FadeTo(ShownBgAlpha, 0.1f);
            m_StopBtn?.Owner.SetActive(true);
        }
        m_WasJackpotWon = false;
        m_JackpotWonAmount = 0;
        if (TakeRaisedMinimum(e.param) && m_isJackpotActive) activateJackpotGraphics(true);
        SetGray(!m_isJackpotActive);
    }

    public override void SetGray(bool grey)
    {
        base.SetGray(grey);
        Tint(grey);
        if (m_JackPotText is not null) m_JackPotText.Color = grey ? m_GreyColor : m_NormalColor;
    }

    public void SetGrey() => Tint(true);

    public void SetNormal() => Tint(false);

    // A graphic's own colour is kept the first time it greys, so the normal look is its scene colour again.
    private void Tint(bool grey)
    {
        IsGrey = grey;
        foreach (var g in graphics)
        {
            if (!_normal.TryGetValue(g, out var normal)) _normal[g] = normal = g.Color;
            g.Color = grey ? Multiply(normal, m_GryMaterial) : normal;
        }
    }

    private static Color Multiply(Color a, Color b) => new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), a.A);

    public void PlayCoinParticleSystem()
    {
        if (CoinParticleSystem is not null) CoinParticleSystem.Emitting = true;
        if (m_GreyBg is null) return;
        _coverFade?.Kill();
        m_GreyBg.SetActive(true);
        if (m_GreyBg.GetComponent<Image>() is { } image) image.Color = Color.Black.WithAlpha(CoverAlpha);
    }

    /// <summary>Counts the shown value from 0 up to the jackpot.</summary>
    public void PlayJackPotValueAnimation()
    {
        m_Coins?.SetActive(true);
        m_LabelTween?.Kill();
        m_CurrentAmount = 0;
        WriteValue();
        m_LabelTween = World.Tweens.Value(0d, m_TotalWinAmount, m_JackpotScoreAnimationTime, v =>
        {
            m_CurrentAmount = v;
            WriteValue();
        }).SetEase(Ease.Linear).SetTarget(this);
    }

    private void WriteValue()
    {
        if (JackPotValue is not null) JackPotValue.Text = m_CurrentAmount.ConvertPtValueFormat();
    }

    public void StopJackPot()
    {
        m_Animator?.Play(DefaultState, 0f);
        m_Bg?.FadeTo(0, 0.1f);
        m_Coins?.SetActive(false);
        Events.instance.Raise(new StopWinSoundEvent());
        StopCoinParticleSystem();
    }

    public void StopCoinParticleSystem()
    {
        if (CoinParticleSystem is not null) CoinParticleSystem.Emitting = false;
        if (m_GreyBg?.GetComponent<Image>() is { } image && m_GreyBg.ActiveSelf)
        {
            _coverFade?.Kill();
            var cover = m_GreyBg;
            _coverFade = image.FadeTo(0, 1f).SetTarget(this).OnComplete(() => cover.SetActive(false));
        }
        m_StopBtn?.Owner.SetActive(false);
    }

    /// <summary>The panel's animator: idle and the won show.</summary>
    public static AnimatorController Controller()
    {
        var c = new AnimatorController();
        c.AddState(DefaultState, new AnimationClip(DefaultState, 1f, true));
        c.AddState(JackPotState, new AnimationClip(JackPotState, 3f, true));
        return c;
    }
}
