using Trovala.Engine.Animation;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.Rules;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Toolkit.Effects;

namespace Trovala.Machine.Jackpot;

/// <summary>
/// The machine's progressive-jackpot panel: the value (shown at once the first time, then counted up over 2 s),
/// and whether the bet per card can win it (gold title, toggle, stars, backgrounds). A display only: it listens to
/// the bus and sends nothing. The families derive their panels from it.
/// </summary>
public class UIJackpot : Component
{
    public const float CountSeconds = 2f;
    public const string DefaultEffectName = "effect_jackpot_coins";
    public static readonly Color ActiveTitleColor = Color.FromHex("#fffa00");
    public static readonly Color ActiveValueColor = Color.FromHex("#89d6fe");

    /// <summary>The value label: the rich-text one when set, else the plain one.</summary>
    public struct JackpotLabelBridge
    {
        public Label? richTextLabel;
        public Label? plainTextLabel;

        public string? Text
        {
            readonly get => (richTextLabel ?? plainTextLabel)?.Text;
            set
            {
                if (richTextLabel is not null) richTextLabel.Text = value ?? "";
                else if (plainTextLabel is not null) plainTextLabel.Text = value ?? "";
            }
        }
    }

    public JackpotLabelBridge m_CurrentJackpotLabel;
    public Toggle? m_JackpotToggle;
    public double m_MinBet;
    public Tween? m_LabelTween;
    public double m_TotalWinAmount;
    public bool m_WasInitialized;
    public Image? m_JackpotText;
    public Image? m_JackpotTextBg;
    public Sprite? m_GrayText;
    public Sprite? m_GrayTextBG;
    public Sprite? m_NormalText;
    public Sprite? m_NormalTextBG;
    public Label? m_JackpotTitleText;
    public Animator? m_JackpotAnimator;
    public SceneObject? m_Stars;
    public Animator[] animators = [];
    public SceneObject? m_JackpotBackground;
    public bool m_DisableCheckMarkBackgroundWhenOn;
    public bool m_DisableJackpotBackgroundWhenOff;
    public Image? m_CheckmarkBackground;
    public Paytable? m_Trigger;
    public bool m_WasJackpotWon;
    public double m_JackpotWonAmount;

    /// <summary>
    /// The amount won that a family's won show counts up to. The round over that opens the show clears
    /// <see cref="m_JackpotWonAmount"/>, while the show's count starts later, from its animation; and the value the
    /// panel shows after a win is the pool's new start, not the player's prize.
    /// </summary>
    public double m_WinShowAmount;
    public string JackpotEffectName = DefaultEffectName;
    public bool m_isJackpotActive;

    private Func<double>? _get;
    private Action<double>? _set;

    protected override void OnCreated()
    {
        var bus = Events.instance;
        bus.AddListener<ServerJackpotUpdateEvent>(this, OnJackpotUpdate);
        bus.AddListener<ServerJackpotWinEvent>(this, OnJackpotWin);
        bus.AddListener<ServerLoginEvent>(this, OnLogin);
        bus.AddListener<GBBetChangeEvent>(this, OnBetChange);
        bus.AddListener<ServerRoundOverResponseEvent>(this, OnRoundOver);
        bus.AddListener<ServerSpinEvent>(this, OnSpin);
        bus.AddListener<GPLastBallArrivedEvent>(this, OnLastBall);
    }

    protected override void OnFirstFrame()
    {
        m_JackpotBackground ??= Owner.Find("Background");
        m_JackpotToggle ??= Owner.GetComponentInChildren<Toggle>(includeInactive: true);
        if (m_JackpotAnimator is not null) m_JackpotAnimator.Enabled = false;
        if (m_Stars is not null)
        {
            var found = new List<Animator>();
            m_Stars.GetComponentsInChildren(found, includeInactive: true);
            animators = [.. found];
            foreach (var a in animators) a.Enabled = false;
        }
    }

    protected override void OnTeardown()
    {
        var bus = Events.instance;
        bus.RemoveListener<ServerJackpotUpdateEvent>(this, OnJackpotUpdate);
        bus.RemoveListener<ServerJackpotWinEvent>(this, OnJackpotWin);
        bus.RemoveListener<ServerLoginEvent>(this, OnLogin);
        bus.RemoveListener<GBBetChangeEvent>(this, OnBetChange);
        bus.RemoveListener<ServerRoundOverResponseEvent>(this, OnRoundOver);
        bus.RemoveListener<ServerSpinEvent>(this, OnSpin);
        bus.RemoveListener<GPLastBallArrivedEvent>(this, OnLastBall);
        if (m_LabelTween is { IsActive: true }) m_LabelTween.Kill();
    }

    private void OnJackpotUpdate(ServerJackpotUpdateEvent e) => onServerJackpotUpdateEvent(e);
    private void OnJackpotWin(ServerJackpotWinEvent e) => onServerJackpotWinEvent(e);
    private void OnLogin(ServerLoginEvent e) => onServerLogin(e);
    private void OnBetChange(GBBetChangeEvent e) => onGBBetChangeEvent(e);
    private void OnRoundOver(ServerRoundOverResponseEvent e) => onRoundOver(e);
    private void OnSpin(ServerSpinEvent e) => onServerSpin(e);
    private void OnLastBall(GPLastBallArrivedEvent e) => OnGPLastBallArrivedEvent(e);

    // ---- value ----

    /// <summary>Shows <paramref name="destination"/>: at once the first time, else counting up over 2 s from the value shown.</summary>
    public void updateText(double destination)
    {
        if (m_LabelTween is { IsActive: true }) m_LabelTween.Complete();
        if (!m_WasInitialized)
        {
            m_TotalWinAmount = destination;
            updateTxt();
            m_WasInitialized = true;
            return;
        }
        m_LabelTween = World.Tweens.To(_get ??= () => m_TotalWinAmount, _set ??= v => { m_TotalWinAmount = v; updateTxt(); }, destination, CountSeconds)
            .SetEase(Ease.Linear);
    }

    public void updateTxt()
    {
        // A count-up redraws every frame; the text is made anew only when the number shown changes.
        if (StringExtension.ReadsAsPtValue(m_CurrentJackpotLabel.Text, m_TotalWinAmount)) return;
        m_CurrentJackpotLabel.Text = m_TotalWinAmount.ConvertPtValueFormat();
    }

    public virtual void onServerLogin(ServerLoginEvent e)
    {
        m_MinBet = Payload.Double(e.param, "jackpot_min_bet");
        m_TotalWinAmount = Payload.Double(e.param, "jackpot");
        updateTxt();
    }

    public virtual void onServerJackpotUpdateEvent(ServerJackpotUpdateEvent e)
    {
        var destination = Payload.Double(e.param, "jackpot");
        if (!Payload.Has(e.param, "switchBet"))
        {
            updateText(destination);
            return;
        }
        // A new bet shows its own jackpot at once, not the end of a count-up meant for the old one.
        if (m_LabelTween is { IsActive: true }) m_LabelTween.Complete();
        m_TotalWinAmount = destination;
        updateTxt();
    }

    public virtual void onServerJackpotWinEvent(ServerJackpotWinEvent e)
    {
        m_JackpotWonAmount = m_WinShowAmount = Payload.Double(e.param, "jackpotWinAmount");
        m_WasJackpotWon = true;
        updateText(Payload.Double(e.param, "jackpot"));
    }

    // ---- activity ----

    public virtual void onGBBetChangeEvent(GBBetChangeEvent e)
    {
        if (m_MinBet <= 0) return;
        m_isJackpotActive = JackpotRules.CanWinAt(Payload.Double(e.param, "bet"), m_MinBet);
        activateJackpotGraphics(m_isJackpotActive);
    }

    public virtual void onServerSpin(ServerSpinEvent e)
    {
        if (m_CheckmarkBackground is null || m_CheckmarkBackground.Owner.ActiveSelf || m_JackpotAnimator is null) return;
        m_JackpotAnimator.Enabled = true;
        if (m_Stars is not null)
            foreach (var a in animators) a.Enabled = true;
    }

    public virtual void OnGPLastBallArrivedEvent(GPLastBallArrivedEvent e) => SetGray(!m_WasJackpotWon);

    public virtual void onRoundOver(ServerRoundOverResponseEvent e)
    {
        if (m_JackpotAnimator is not null) m_JackpotAnimator.Enabled = false;
        if (m_Stars is not null)
            foreach (var a in animators) a.Enabled = false;
        if (m_WasJackpotWon) EffectManager.getInstance()?.Add(JackpotEffectName, EffectManager.eEffectLayer.NormalEffect);
        m_WasJackpotWon = false;
        m_JackpotWonAmount = 0;
        if (TakeRaisedMinimum(e.param)) activateJackpotGraphics(m_isJackpotActive);
        SetGray(false);
    }

    /// <summary>
    /// Takes a round over's "jackpot_min_bet" when it raises the minimum, and works the panel's activity out again
    /// by the one rule the paying server uses; true when it rose.
    /// </summary>
    protected bool TakeRaisedMinimum(Dictionary<string, object>? param)
    {
        if (!Payload.Has(param, "jackpot_min_bet")) return false;
        var min = Payload.Double(param, "jackpot_min_bet");
        if (min <= m_MinBet) return false;
        m_MinBet = min;
        m_isJackpotActive = JackpotRules.CanWinAt(GameEntry.CurrentBet, min);
        return true;
    }

    public virtual void activateJackpotGraphics(bool active)
    {
        SetGray(!active);
        if (m_JackpotToggle is not null) m_JackpotToggle.IsOn = active;
        if (m_JackpotTitleText is not null)
        {
            m_JackpotTitleText.Color = active ? ActiveTitleColor : Color.White;
            if (m_CurrentJackpotLabel.richTextLabel is { } value) value.Color = active ? ActiveValueColor : Color.White;
        }
        if (m_DisableCheckMarkBackgroundWhenOn && m_CheckmarkBackground is not null) m_CheckmarkBackground.Owner.SetActive(!active);
        if (m_DisableJackpotBackgroundWhenOff && m_JackpotBackground is not null) m_JackpotBackground.SetActive(active);
        m_Stars?.SetActive(active);
    }

    public virtual void SetGray(bool grey)
    {
        if (m_JackpotText is null) return;
        m_JackpotText.Sprite = grey ? m_GrayText : m_NormalText;
        if (m_JackpotTextBg is not null) m_JackpotTextBg.Sprite = grey ? m_GrayTextBG : m_NormalTextBG;
    }
}
