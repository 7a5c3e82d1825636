using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.Machine.Jackpot;
using Trovala.Machines.Kit;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Machines.Rure;

/// <summary>
/// The VazEzev jackpot panel: the core panel with a grey tint on its graphics, no stars, and after a jackpot
/// round its own win show (the kit's: coins over a dark cover, the amount won counted up from 0 over 10 s, snow
/// and a backdrop) that the stop button or the next spin ends.
/// </summary>
public class VazezevJackpot : UIJackpot
{
    public const float ShowCountSeconds = 10f;
    public const float BackdropFadeSeconds = 0.1f;

    public JackpotWinShow? m_Show;
    public Button? m_StopBtn;
    public List<Graphic> graphics = new();
    public Label? m_JackPotText;
    public Color m_NormalColor = Color.White;
    public Color m_GreyColor = Color.FromHex("#9E9E9E");
    /// <summary>The grey look's tint on <see cref="graphics"/>.</summary>
    public Color m_GryMaterial = Color.FromHex("#8A8A8A");
    public SceneObject? m_Snow1;
    public SceneObject? m_Snow2;
    public Image? m_Bg;

    /// <summary>The running count-up's value.</summary>
    public double m_CurrentAmount => m_Show?.m_CurrentAmount ?? 0;

    public bool IsGray { get; private set; }

    private readonly Dictionary<Graphic, Color> _normal = new();

    protected override void OnCreated()
    {
        base.OnCreated();
        if (m_Bg is not null) m_Bg.Color = Color.White.WithAlpha(0);
        Snow(false);
    }

    // The panel has no stars: the core's first frame (which finds them) is not run.
    protected override void OnFirstFrame()
    {
        m_JackpotBackground ??= Owner.Find("Background");
        if (m_StopBtn is not null)
        {
            m_StopBtn.OnClick.AddListener(StopJackPot);
            m_StopBtn.Owner.SetActive(false);
        }
    }

    protected override void OnTeardown()
    {
        m_StopBtn?.OnClick.RemoveListener(StopJackPot);
        base.OnTeardown();
    }

    public override void SetGray(bool grey)
    {
        base.SetGray(grey);
        IsGray = grey;
        foreach (var g in graphics)
        {
            if (!_normal.ContainsKey(g)) _normal[g] = g.Color;
            g.Color = grey ? m_GryMaterial : _normal[g];
        }
        if (m_JackPotText is not null) m_JackPotText.Color = grey ? m_GreyColor : m_NormalColor;
    }

    public override void onServerSpin(ServerSpinEvent e)
    {
        base.onServerSpin(e);
        // The next spin ends a running show at once, without the stop's sound event.
        m_Show?.ToIdle();
        if (m_Bg is not null)
        {
            m_Bg.KillTweens();
            m_Bg.Color = Color.White.WithAlpha(0);
        }
        Snow(false);
        StopCoinParticleSystem();
    }

    public override void onRoundOver(ServerRoundOverResponseEvent e)
    {
        if (m_JackpotAnimator is not null) m_JackpotAnimator.Enabled = false;
        if (m_WasJackpotWon)
        {
            m_Show?.m_Animator?.Play(JackpotWinShow.OpenState, 0f);
            m_Bg?.FadeTo(1, BackdropFadeSeconds).SetTarget(m_Bg);
            m_StopBtn?.Owner.SetActive(true);
            PlayJackPotValueAnimation();
        }
        m_WasJackpotWon = false;
        m_JackpotWonAmount = 0;
        if (TakeRaisedMinimum(e.param)) activateJackpotGraphics(m_isJackpotActive);
        SetGray(false);
    }

    public void PlayCoinParticleSystem() => m_Show?.PlayCoinParticleSystem();

    /// <summary>The snow shows and the amount won counts up from 0 over 10 s.</summary>
    public void PlayJackPotValueAnimation()
    {
        Snow(true);
        if (m_Show is null) return;
        m_Show.HoldSeconds = 0;
        m_Show.CountSeconds = ShowCountSeconds;
        m_Show.PlayJackPotValueAnimation(m_WinShowAmount);
        m_LabelTween = m_Show.m_LabelTween;
    }

    public void StopCoinParticleSystem()
    {
        m_Show?.StopCoinParticleSystem();
        m_StopBtn?.Owner.SetActive(false);
    }

    /// <summary>The stop button: back to the idle look, the win sound told to stop.</summary>
    public void StopJackPot()
    {
        m_Show?.ToIdle();
        m_Bg?.FadeTo(0, BackdropFadeSeconds).SetTarget(m_Bg);
        Snow(false);
        Events.instance.Raise(new StopWinSoundEvent());
        StopCoinParticleSystem();
    }

    private void Snow(bool show)
    {
        m_Snow1?.SetActive(show);
        m_Snow2?.SetActive(show);
    }
}
