using Trovala.Audio;
using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Machine.Balls;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.VazadIzudi;

/// <summary>
/// The VazadIzudi ball manager: the core draw, with the round's magic ball flagged at "magic_ball_pos" once its
/// number is set; the extra-ball marker once per round, until the round is over; and the free-spin banner ("nX", always written, opened
/// with its wave while free spins are left) with the bonus music.
/// </summary>
public class VazadIzudiBallManager : BingoBallsManager
{
    public const string MagicBallPosKey = "magic_ball_pos";

    public SceneObject? m_ExtraBall;
    public bool m_ExtraMode;
    public CanvasGroup? m_FreeSpinCanvas;
    public Label? m_FreeSpinTimes;
    public string m_BonusBg = "";
    public int leftFreeSpinAmount;
    public Transform? m_TimesRoot;

    /// <summary>The banner's wave value, which the scene's cached wave texture is drawn from.</summary>
    public float m_MaterialCurrentValue = FreeSpinBanner.WaveLow;

    /// <summary>Seconds since the banner opened; null while it is closed.</summary>
    public float? BannerTime { get; private set; }

    protected override void OnCreated()
    {
        base.OnCreated();
        Events.instance.AddListener<GPExtraBallExpected>(this, OnExtraBallExpected);
        Events.instance.AddListener<ServerRoundOverResponseEvent>(this, onServerRoundOverResponseEvent);
        Events.instance.AddListener<OnServerMagicEvent>(this, OnServerMagicEvent);
        ApplyBanner(FreeSpinBanner.Hidden);
    }

    protected override void OnTeardown()
    {
        base.OnTeardown();
        Events.instance.RemoveListener<GPExtraBallExpected>(this, OnExtraBallExpected);
        Events.instance.RemoveListener<ServerRoundOverResponseEvent>(this, onServerRoundOverResponseEvent);
        Events.instance.RemoveListener<OnServerMagicEvent>(this, OnServerMagicEvent);
    }

    /// <summary>
    /// The magic number can open or close the round's offer: the last ball turns the track to the extra balls as
    /// the magic reply says, not as the spin reply did, or bought balls would fly along the draw's rail.
    /// </summary>
    private void OnServerMagicEvent(OnServerMagicEvent e) => isExtraBallRound = VazadIzudi.Flag(e.param, "isExtraBallPendding", isExtraBallRound);

    public override void onSpin(ServerSpinEvent e)
    {
        base.onSpin(e);
        m_ExtraBall?.SetActive(false);
        m_ExtraMode = false;
        // The spin reply names the magic ball by its index in the draw; the flag goes on after the number,
        // which would clear it.
        if (e.param is { } p && p.TryGetValue(MagicBallPosKey, out var pos) && pos is int index
            && index >= 0 && index < m_BallsCurrentlyOnScene.Count)
            m_BallsCurrentlyOnScene[index].GetComponent<BigBonusBall>()?.ShowMagicIcon();
    }

    private void OnExtraBallExpected(GPExtraBallExpected e)
    {
        if (m_ExtraMode) return;
        m_ExtraBall?.SetActive(true);
        m_ExtraMode = true;
    }

    public virtual void onServerRoundOverResponseEvent(ServerRoundOverResponseEvent e)
    {
        // The marker tells the round is in its extra-ball phase, which the round over ends.
        m_ExtraBall?.SetActive(false);
        leftFreeSpinAmount = VazadIzudi.FreeSpinsLeft(e.param);
        if (leftFreeSpinAmount > 0)
        {
            OpenFreeSpinAnimation();
            SoundManager.Instance?.PlayMusic(BingoMachine.GetInstance()?.GetSoundByKey(m_BonusBg), false);
        }
        else
        {
            SoundManager.Instance?.StopMusic();
        }
        if (m_FreeSpinTimes is not null) m_FreeSpinTimes.Text = leftFreeSpinAmount + "X";
    }

    /// <summary>Opens the banner from its start; a banner already showing starts again.</summary>
    public void OpenFreeSpinAnimation()
    {
        BannerTime = 0;
        ApplyBanner(FreeSpinBanner.At(0));
    }

    protected override void OnTick(float deltaTime)
    {
        base.OnTick(deltaTime);
        if (BannerTime is not { } t) return;
        t += deltaTime;
        if (t >= FreeSpinBanner.Length)
        {
            BannerTime = null;
            ApplyBanner(FreeSpinBanner.Hidden);
            return;
        }
        BannerTime = t;
        ApplyBanner(FreeSpinBanner.At(t));
    }

    private void ApplyBanner(FreeSpinBanner b)
    {
        m_MaterialCurrentValue = b.Wave;
        if (m_FreeSpinCanvas is not null) m_FreeSpinCanvas.Alpha = b.Alpha;
        if (m_TimesRoot is not null) m_TimesRoot.LocalScale = new System.Numerics.Vector2(b.CountScale, b.CountScale);
    }
}
