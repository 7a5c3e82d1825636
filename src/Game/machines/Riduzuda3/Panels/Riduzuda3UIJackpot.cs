using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Machine.Jackpot;
using Trovala.Machines.Kit;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Machines.Riduzuda3.Panels;

/// <summary>
/// The Riduzuda3 jackpot panel: the core panel plus a celebration at the round over of a round that won the
/// jackpot (the kit's win show counting the amount won up over 10 s, a background fading in, snow), ended by its
/// stop button or the next spin. Its graphics and title turn grey with the panel.
/// </summary>
public class Riduzuda3UIJackpot : UIJackpot
{
    public const float CelebrationCountSeconds = 10f;
    public const float BackgroundFadeSeconds = 0.1f;

    public JackpotWinShow? m_Show;
    public Image? m_Bg;
    public SceneObject? m_Snow1;
    public SceneObject? m_Snow2;
    public List<Graphic> graphics = new();
    public Label? m_JackPotText;
    public Color m_NormalColor = Color.White;
    public Color m_GreyColor = Color.FromHex("#9E9E9E");

    /// <summary>The grey tint the graphics take in the grey state (their "material").</summary>
    public Color m_GryMaterial = Color.FromHex("#8A8A8A");

    private readonly Dictionary<Graphic, Color> _normal = new();
    private Tween? _bgFade;

    /// <summary>Whether a celebration shows.</summary>
    public bool Celebrating => m_Show is { State: JackpotWinShow.OpenState };

    protected override void OnCreated()
    {
        base.OnCreated();
        FadeBg(0, 0);
        Snow(false);
        if (m_Show is not null) m_Show.CountSeconds = CelebrationCountSeconds;
    }

    public override void onServerSpin(ServerSpinEvent e)
    {
        base.onServerSpin(e);
        m_Show?.ToIdle();
        FadeBg(0, 0);
        Snow(false);
    }

    public override void onRoundOver(ServerRoundOverResponseEvent e)
    {
        if (m_JackpotAnimator is not null) m_JackpotAnimator.Enabled = false;
        foreach (var a in animators) a.Enabled = false;
        if (m_WasJackpotWon && m_Show is not null)
        {
            m_Show.PlayJackpotAnimation(m_WinShowAmount);
            FadeBg(1, BackgroundFadeSeconds);
            Snow(true);
        }
        m_WasJackpotWon = false;
        m_JackpotWonAmount = 0;
        if (TakeRaisedMinimum(e.param)) activateJackpotGraphics(m_isJackpotActive);
        SetGray(false);
    }

    /// <summary>The stop button's end of the celebration (the show raises the stop of the win sounds).</summary>
    public void StopJackPot()
    {
        m_Show?.StopJackPot();
        m_Show?.ToIdle();
        FadeBg(0, BackgroundFadeSeconds);
        Snow(false);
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
        foreach (var g in graphics)
        {
            if (!_normal.ContainsKey(g)) _normal[g] = g.Color;
            g.Color = m_GryMaterial;
        }
    }

    public void SetNormal()
    {
        foreach (var g in graphics)
            if (_normal.TryGetValue(g, out var c)) g.Color = c;
    }

    private void Snow(bool on)
    {
        m_Snow1?.SetActive(on);
        m_Snow2?.SetActive(on);
    }

    // The background's texts fade with it when it carries a canvas group.
    private void FadeBg(float alpha, float seconds)
    {
        if (m_Bg is null) return;
        _bgFade?.Kill();
        _groupFade?.Kill();
        var group = m_Bg.Owner.GetComponent<CanvasGroup>();
        if (seconds <= 0)
        {
            m_Bg.Color = m_Bg.Color.WithAlpha(alpha);
            if (group is not null) group.Alpha = alpha;
            return;
        }
        _bgFade = m_Bg.FadeTo(alpha, seconds).SetTarget(this);
        if (group is not null) _groupFade = World.Tweens.Fade(group, alpha, seconds).SetTarget(this);
    }

    private Tween? _groupFade;

    protected override void OnTeardown()
    {
        base.OnTeardown();
        _bgFade?.Kill();
    }
}
