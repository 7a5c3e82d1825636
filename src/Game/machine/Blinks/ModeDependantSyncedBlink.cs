/*
 * Swaps the pictures around a synced blink between a game-mode and an extra-ball pair. The first
 * frame subscribes to the last-ball, spin and round-over events and sets the starting mode from
 * the running machine. After that m_EBMode records the current mode, and the handlers use it to
 * decide whether a swap is due. Subclasses hook in through the virtual methods, with
 * onExtraModeCall running after the extra-ball pair is in place.
 */
using Trovala.Engine.Sprites;
using Trovala.Engine.UI;
using Trovala.Shell.GameEvents;

namespace Trovala.Machine.Blinks;

/// <summary>A synced blink whose pictures behind and above it follow the mode: the game-mode pair or the extra-ball pair.</summary>
public class ModeDependantSyncedBlink : SyncedBlinkEffect
{
    public Image? m_UnderImage;
    public Image? m_AboveImage;
    public Sprite? m_GameModeUnder;
    public Sprite? m_GameModeAbove;
    public Sprite? m_EBModeUnder;
    public Sprite? m_EBModeAbove;
    public bool m_EBMode;
    /// <summary>
    /// Gates only the switch made when the last ball arrives; the first frame does not consult it.
    /// </summary>
    public bool m_ChangeOnEBMode;

    protected override void OnCreatedCall()
    {
        m_ToBlink ??= Owner;
        base.OnCreatedCall();
    }

    protected override void OnFirstFrame()
    {
        var bus = Events.instance;
        bus.AddListener<GPLastBallArrivedEvent>(this, OnLastBall);
        bus.AddListener<ServerSpinEvent>(this, OnSpin);
        bus.AddListener<ServerRoundOverResponseEvent>(this, onOver);
        if (BingoMachine.GetInstance()?.IsEBRound == true)
        {
            m_EBMode = true;
            onExtraMode();
        }
        else
        {
            m_EBMode = false;
        }
        // Puts up the game-mode pair at the start; in an extra-ball round m_EBMode is already
        // true, so this changes nothing.
        onLastBall(null);
    }

    /// <summary>
    /// An override must call this, or the three listeners stay registered.
    /// </summary>
    protected override void OnTeardownCall()
    {
        var bus = Events.instance;
        bus.RemoveListener<GPLastBallArrivedEvent>(this, OnLastBall);
        bus.RemoveListener<ServerSpinEvent>(this, OnSpin);
        bus.RemoveListener<ServerRoundOverResponseEvent>(this, onOver);
    }

    private void OnLastBall(GPLastBallArrivedEvent e) => onLastBall(e);
    private void OnSpin(ServerSpinEvent e) => onSpin(e);

    /// <summary>
    /// Clears only the flag; the pictures stay until the next last ball or round over.
    /// </summary>
    public virtual void onSpin(ServerSpinEvent? e) => m_EBMode = false;

    public virtual void onLastBall(GPLastBallArrivedEvent? e)
    {
        if (m_ChangeOnEBMode && BingoMachine.GetInstance()?.IsEBRound == true)
        {
            // Later extra balls find the flag set and do not repeat the switch.
            if (!m_EBMode) onExtraMode();
        }
        else if (!m_EBMode)
        {
            onGameMode();
        }
    }

    public virtual void onExtraMode()
    {
        m_EBMode = true;
        Put(m_UnderImage, m_EBModeUnder, true);
        Put(m_AboveImage, m_EBModeAbove, false);
        onExtraModeCall();
    }

    public virtual void onExtraModeCall() { }

    public virtual void onGameMode()
    {
        Put(m_UnderImage, m_GameModeUnder, true);
        Put(m_AboveImage, m_GameModeAbove, false);
    }

    public void onOver(ServerRoundOverResponseEvent e)
    {
        // Cleared as well as the pictures, since onLastBall leaves them alone while the flag is
        // set.
        m_EBMode = false;
        onGameMode();
    }

    // The picture behind goes fully opaque with a picture and fully transparent without one.
    private static void Put(Image? image, Sprite? sprite, bool alphaFollows)
    {
        if (image is null) return;
        image.Sprite = sprite;
        // Only the alpha is replaced, so the image keeps its tint.
        if (alphaFollows) image.Color = image.Color with { A = sprite is null ? (byte)0 : (byte)255 };
    }
}
