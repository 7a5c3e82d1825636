using System.Numerics;
using Trovala.Audio;
using Trovala.Engine.Audio;
using Trovala.Engine.Core;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Shell.GameEvents;
using Trovala.Audio.Families;

namespace Trovala.Machines.RovazoZuvuz;

/// <summary>
/// The RovazoZuvuz machine: the core machine on the default protocol, with a reel mini-game the server grants
/// through "bonusGame" on its spin and extra-ball replies. The round over, or the collect, waits until the
/// mini-game has finished; the prizes are the server's and arrive with its replies.
/// </summary>
public class RovazoZuvuz : BingoMachine
{
    /// <summary>How long the panel takes to slide over the machine.</summary>
    public const float PanelMoveSeconds = 1f;

    public SceneObject? m_BonusGame;
    public float m_PanelHeight = 720f;
    public string m_BonusGameBGAC = MachineSoundKeys.BonusBgm;
    public AudioClip? m_BGM;
    public bool m_IsEBCollectClicked;
    private bool m_IsBonusGameRound;
    private Events.EventDelegate<GPRovazoZuvuzMiniGameFinishedEvent>? _finished;

    public bool IsBonusGameRound
    {
        get => m_IsBonusGameRound;
        set => m_IsBonusGameRound = value;
    }

    /// <summary>True while the panel is shown (from the start of its slide to the end of the mini-game).</summary>
    public bool IsBonusGameShown => m_BonusGame is { ActiveSelf: true };

    protected override void OnCreated()
    {
        base.OnCreated();
        HidePanel();
        _finished = onRovazoZuvuzMiniGameFinishedEvent;
        Events.instance.AddListener(this, _finished);
    }

    protected override void OnTeardown()
    {
        base.OnTeardown();
        if (_finished is not null) Events.instance.RemoveListener(this, _finished);
    }

    public override void onServerSpin(ServerSpinEvent e)
    {
        // A reply without the key grants nothing: the flag follows the latest reply.
        IsBonusGameRound = Payload.Bool(e.param, "bonusGame");
        base.onServerSpin(e);
    }

    public override void onServerEBEvent(ServerEBEvent e)
    {
        IsBonusGameRound = Payload.Bool(e.param, "bonusGame");
        base.onServerEBEvent(e);
    }

    public override void onLastballArrived(GPLastBallArrivedEvent e)
    {
        if (IsEBRound)
        {
            base.onLastballArrived(e);
            return;
        }
        if (IsBonusGameRound)
        {
            ShowPanel();
            return;
        }
        IsBonusGameRound = false;
        base.onLastballArrived(e);
    }

    public override void OnUIEBCollect()
    {
        m_IsEBCollectClicked = true;
        if (IsBonusGameRound)
        {
            ShowPanel();
            return;
        }
        m_IsEBCollectClicked = false;
        IsBonusGameRound = false;
        base.OnUIEBCollect();
    }

    public override void AnticipationLogic(bool active) { }

    public void ActivateBonusGame(bool status)
    {
        var sound = SoundManager.Instance;
        if (status)
        {
            m_BGM = sound?.GetCurrentMusicLayer()?.Source.Clip;
            sound?.PlayMusic(GetSoundByKey(m_BonusGameBGAC), false);
            return;
        }
        PlacePanel(HiddenPosition);
        sound?.StopMusic();
        sound?.PlayMusic(m_BGM, false);
    }

    public void onRovazoZuvuzMiniGameFinishedEvent(GPRovazoZuvuzMiniGameFinishedEvent e)
    {
        IsBonusGameRound = false;
        m_BonusGame?.SetActive(false);
        ActivateBonusGame(false);
        if (m_IsEBCollectClicked)
        {
            OnUIEBCollect();
            return;
        }
        onLastballArrived(new GPLastBallArrivedEvent(new Dictionary<string, object>()));
    }

    private Vector2 HiddenPosition => new(0, -m_PanelHeight);

    private void HidePanel()
    {
        m_BonusGame?.SetActive(false);
        PlacePanel(HiddenPosition);
    }

    private void ShowPanel()
    {
        if (m_BonusGame is not { } panel) return;
        panel.SetActive(true);
        var rect = panel.GetComponent<RectTransform>();
        if (rect is null)
        {
            ActivateBonusGame(true);
            return;
        }
        World.Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, Vector2.Zero, PanelMoveSeconds)
            .SetTarget(panel.Transform)
            .OnComplete(() => ActivateBonusGame(true));
    }

    private void PlacePanel(Vector2 at)
    {
        if (m_BonusGame?.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = at;
    }
}
