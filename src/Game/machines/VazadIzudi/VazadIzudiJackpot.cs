using Trovala.Engine.Animation;
using Trovala.Engine.Core;
using Trovala.Engine.Particles;
using Trovala.Engine.Rendering;
using Trovala.Engine.Text;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Machine.Jackpot;
using Trovala.Rules;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Toolkit.LocalTexts;
using Trovala.Toolkit.Utilities;
using Vector2 = System.Numerics.Vector2;

namespace Trovala.Machines.VazadIzudi;

/// <summary>
/// The VazadIzudi jackpot panel: the core panel's value and activity, its own won show at round over ("JackPot",
/// the background at 0.85, the stop button), and grey graphics while the jackpot cannot be won at the bet. The
/// "JackPot" animation's events start the show's steps: the coins with a black cover at 0.6 over the rest of the
/// screen, then the amount won counted from 0 over 2.5 s in the show's own label, so the panel's value keeps
/// showing the live jackpot. The grey look tints the graphics' cached textures; nothing is drawn by a shader.
/// </summary>
public class VazadIzudiJackpot : UIJackpot
{
    public const string DefaultState = "Default";
    public const string JackPotState = "JackPot";
    public const float ShownBgAlpha = 0.85f;
    public const float CoverAlpha = 0.6f;
    public const float BgFadeSeconds = 0.1f;
    public const float CoverFadeSeconds = 1f;

    /// <summary>When the "JackPot" animation starts the coins and the count, in seconds from its start.</summary>
    public const float CoinsAt = 0.5f;
    public const float ValueAt = 1f;
    public const float DefaultScoreSeconds = 2.5f;

    /// <summary>The show's own plate, above the panel, and the dark layer beneath the panel, when the panel makes them.</summary>
    public const string WonPlateName = "Jackpot Won";
    public const string CoverName = "Jackpot Cover";
    public const string WonCaptionKey = "panel_jackpot_won";
    public static readonly Vector2 WonPlateSize = new(380, 150);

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
    public float m_JackpotScoreAnimationTime = DefaultScoreSeconds;

    /// <summary>Whether the graphics wear the grey look.</summary>
    public bool IsGrey { get; private set; }

    /// <summary>The plate of the show's label when the panel made it; shown while the amount won counts.</summary>
    public SceneObject? WonPlate { get; private set; }

    private readonly Dictionary<Graphic, Color> _normal = new();
    private Tween? _coverFade;
    private Tween? _bgFade;
    private bool _listening;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (m_Bg is not null) m_Bg.Color = m_BgInitColor;
        m_Coins?.SetActive(false);
        ProvideShowPieces();
        if (m_Animator is not null)
        {
            m_Animator.EventFired += OnClipEvent;
            _listening = true;
        }
    }

    // The "JackPot" animation names the step it starts.
    private void OnClipEvent(Animator animator, ClipEvent e)
    {
        if (e.Name == nameof(PlayCoinParticleSystem)) PlayCoinParticleSystem();
        else if (e.Name == nameof(PlayJackPotValueAnimation)) PlayJackPotValueAnimation();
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
        if (_listening && m_Animator is not null) m_Animator.EventFired -= OnClipEvent;
        _listening = false;
        _coverFade?.Kill();
        _bgFade?.Kill();
        base.OnTeardown();
    }

    public override void onServerSpin(ServerSpinEvent e)
    {
        base.onServerSpin(e);
        m_Animator?.Play(DefaultState, 0f);
        // An auto spin can come within the background's fade-in; the fade must not bring it back over the round.
        _bgFade?.Kill();
        if (m_Bg is not null) m_Bg.Color = m_BgInitColor;
        m_Coins?.SetActive(false);
        WonPlate?.SetActive(false);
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
            FadeBg(ShownBgAlpha);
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

    /// <summary>Counts the show's value from 0 up to the amount won.</summary>
    public void PlayJackPotValueAnimation()
    {
        m_Coins?.SetActive(true);
        WonPlate?.SetActive(true);
        // The label tween may still be the panel's own count-up: it ends where it was going, not halfway.
        if (m_LabelTween is { IsActive: true }) m_LabelTween.Complete();
        m_CurrentAmount = 0;
        WriteValue();
        m_LabelTween = World.Tweens.Value(0d, m_WinShowAmount, m_JackpotScoreAnimationTime, v =>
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
        FadeBg(0);
        m_Coins?.SetActive(false);
        WonPlate?.SetActive(false);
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
            _coverFade = image.FadeTo(0, CoverFadeSeconds).SetTarget(this).OnComplete(() => cover.SetActive(false));
        }
        m_StopBtn?.Owner.SetActive(false);
    }

    private void FadeBg(float alpha)
    {
        _bgFade?.Kill();
        _bgFade = m_Bg?.FadeTo(alpha, BgFadeSeconds).SetTarget(this);
    }

    /// <summary>
    /// The panel's animator: idle, and the won show, whose events start the coins and then the count. It plays
    /// once, so the count runs once; the show then stays until the stop button or the next spin.
    /// </summary>
    public static AnimatorController Controller()
    {
        var c = new AnimatorController();
        c.AddState(DefaultState, new AnimationClip(DefaultState, 1f, true));
        c.AddState(JackPotState, new AnimationClip(JackPotState, ValueAt + DefaultScoreSeconds)
            .AddEvent(CoinsAt, nameof(PlayCoinParticleSystem))
            .AddEvent(ValueAt, nameof(PlayJackPotValueAnimation)));
        return c;
    }

    // The show counts into a label of its own: a scene that gave none, or gave the panel's value label, gets a
    // plate above the panel, so the live jackpot is never overwritten by the prize. The dark cover goes beneath the
    // panel's branch of the screen, so the panel and its show stay lit above it.
    private void ProvideShowPieces()
    {
        var live = m_CurrentJackpotLabel.richTextLabel ?? m_CurrentJackpotLabel.plainTextLabel;
        if (JackPotValue is null || ReferenceEquals(JackPotValue, live)) JackPotValue = BuildWonPlate();
        m_GreyBg ??= BuildCover();
    }

    private Label BuildWonPlate()
    {
        var plate = Ui.CreateImage(Owner, WonPlateName, Owner.GetComponent<Image>()?.Sprite, type: ImageType.Sliced);
        plate.RaycastTarget = false;
        plate.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, -8), WonPlateSize, new Vector2(0.5f, 1f));
        var caption = Ui.CreateLabel(plate.Owner, "Caption", "", 22, Color.FromHex("#FFE082"), TextAnchor.UpperCenter, bold: true);
        caption.RectTransform.Stretch(12, 14, 12, 100);
        caption.Owner.AddComponent<LocalizedText>(l => l.m_Key = WonCaptionKey);
        var value = Ui.CreateLabel(plate.Owner, "Value", "", 56, Color.White, TextAnchor.MiddleCenter, bold: true);
        value.RectTransform.Stretch(12, 44, 12, 12);
        value.BestFit = true;
        value.MaxSize = 56;
        value.MinSize = 14;
        plate.Owner.SetActive(false);
        WonPlate = plate.Owner;
        return value;
    }

    private SceneObject? BuildCover()
    {
        var branch = Owner;
        while (branch.Parent is { } parent && parent.GetComponent<Canvas>() is null) branch = parent;
        if (branch.Parent is not { } screen) return null;
        var cover = Ui.CreateImage(screen, CoverName, null, Color.Black.WithAlpha(0));
        cover.RaycastTarget = false;
        cover.RectTransform.Stretch();
        cover.Transform.SetSiblingIndex(branch.Transform.SiblingIndex);
        cover.Owner.SetActive(false);
        return cover.Owner;
    }
}
