using System.Collections;
using Trovala.Engine.Core;
using Trovala.Engine.Tweening;
using Trovala.Machine;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Machines.Rure;

/// <summary>
/// The Rure and VazEzev machine: the core machine plus the wheel a round can win. The VazEzev balls end a draw
/// with <see cref="VazEzevLastBallArrivedEvent"/>; with the wheel due the machine holds that last ball, rings the
/// centre bell for 2 s, spins the wheel and applies its bonus, and only then lets the core hear the last ball.
/// Bonuses left pending at a bet (the login's "bonusGameBetPairs") open their mini-game when that bet is chosen.
/// </summary>
public class DozarIdev : BingoMachine
{
    public const float CenterBellSeconds = 2f;
    public const float BombResumeDelay = 2f;
    public const string BgmKey = "bgm";
    public const string MiniGameBgmKey = "pizza_bgm";

    public VazEzevSlot? m_VazEzevSlot;
    public SceneObject? m_CenterBell;
    public SceneObject? m_MiniGameCanvas;
    public SceneObject? m_SnowEffect;
    /// <summary>Builds the mini-game object under its parent (the scene's template).</summary>
    public Func<SceneObject, RureMiniGameManager>? m_MiniGameTemplate;

    public bool IsWonWheel { get; private set; }
    public int BonusGame { get; private set; } = -1;
    public int[] m_BombIndexes = [];
    public bool wheelShowed;
    public Dictionary<int, int> m_BonusGameBetPairs = new();
    public RureMiniGameManager? currentMiniGame;
    public Dictionary<string, object> m_LastBallHashTable = new();

    /// <summary>
    /// True while the machine keeps a draw's last ball back for the wheel. Only then does resuming raise the last
    /// ball: a bonus played outside a round (a bet pair) has no round to resume.
    /// </summary>
    public bool HoldingLastBall { get; private set; }

    /// <summary>The prize of the last mini-game, as its reply named it.</summary>
    public long LastMiniGamePrize { get; private set; }

    public override void AddEvents()
    {
        base.AddEvents();
        Listen<ServerLoginEvent>(onServerLogin);
        Listen<RureMiniGameOnServerResponseEvent>(onMiniGameOverResponse);
        Listen<VazEzevLastBallArrivedEvent>(OnVazEzevLastBallArrivedEvent);
    }

    public override void onServerSpin(ServerSpinEvent e)
    {
        base.onServerSpin(e);
        // A reply without the flag counts as no wheel; a won wheel without its bonus as no reward.
        IsWonWheel = Payload.Bool(e.param, "isWonWheel");
        BonusGame = -1;
        wheelShowed = false;
        HoldingLastBall = false;
        m_BombIndexes = [];
        if (IsWonWheel) TakeBonus(e.param);
        m_SnowEffect?.SetActive(false);
    }

    public override void onServerEBEvent(ServerEBEvent e)
    {
        base.onServerEBEvent(e);
        if (IsWonWheel) return;
        IsWonWheel = Payload.Bool(e.param, "isWonWheel");
        if (IsWonWheel) TakeBonus(e.param);
    }

    private void TakeBonus(Dictionary<string, object>? map)
    {
        BonusGame = Payload.Has(map, "bonusID") ? Payload.Int(map, "bonusID") : (int)RewardType.NoneReward;
        if (BonusGame == (int)RewardType.SnowBall && map?.GetValueOrDefault("bombIndexes") is int[] bombs) m_BombIndexes = bombs;
    }

    public override void onServerRoundOverResponseEvent(ServerRoundOverResponseEvent e)
    {
        base.onServerRoundOverResponseEvent(e);
        HoldingLastBall = false;
        m_SnowEffect?.SetActive(true);
    }

    public override void onServerChangeNumberEvent(ServerChangeNumberEvent e)
    {
        if (e.param is not null && e.param.TryGetValue("cardNumbers", out var v) && v is int[] numbers) StartRoutine(RtnLater(numbers, e));
    }

    private IEnumerator RtnLater(int[] numbers, ServerChangeNumberEvent e)
    {
        if (DelayAfterServerCall > 0) yield return Wait.Seconds(DelayAfterServerCall);
        else yield return null;
        CardManagerReference?.DimCards(false);
        CardManagerReference?.ChangesNumbers(numbers);
        (CardManagerReference as RureCardManager)?.UpdateBellPositions(e.param);
    }

    public void onServerLogin(ServerLoginEvent e)
    {
        if (e.param?.GetValueOrDefault("bonusGameBetPairs") is not Array pairs) return;
        m_BonusGameBetPairs = new Dictionary<int, int>();
        foreach (var o in pairs)
            if (o is Trovala.Realtime.GsObject pair) m_BonusGameBetPairs[pair.GetInt("buffBet")] = pair.GetInt("buffID");
            else if (o is Dictionary<string, object> d) m_BonusGameBetPairs[Payload.Int(d, "buffBet")] = Payload.Int(d, "buffID");
    }

    public override void onGBBetChangeEvent(GBBetChangeEvent e)
    {
        base.onGBBetChangeEvent(e);
        var bet = Payload.Int(e.param, "bet");
        // A bet changed while a round runs keeps its pending game for the next change outside a round: used now,
        // it would be gone for the rest of the visit without being played.
        if (Round != MachineRoundState.Idle || !m_BonusGameBetPairs.Remove(bet, out var id)) return;
        // Outside a round only the mini-game has anything to show: the double score and the bombs belong to a
        // round's cards, and there is no held ball to go on with.
        if (id != (int)RewardType.SnowMan) return;
        BonusGame = id;
        NotifyWheelStop();
    }

    public void OnVazEzevLastBallArrivedEvent(VazEzevLastBallArrivedEvent e)
    {
        m_LastBallHashTable = e.param ?? new Dictionary<string, object>();
        if (IsWonWheel && !wheelShowed)
        {
            wheelShowed = true;
            HoldingLastBall = true;
            StartRoutine(playCenterBell());
            return;
        }
        Events.instance.Raise(new GPLastBallArrivedEvent(m_LastBallHashTable));
    }

    private IEnumerator playCenterBell()
    {
        if (m_CenterBell is not null)
        {
            m_CenterBell.SetActive(true);
            m_CenterBell.Transform.LocalScale = new System.Numerics.Vector2(0.6f, 0.6f);
            m_CenterBell.Transform.ScaleTo(1f, 0.4f).SetEase(Ease.OutBack).SetTarget(m_CenterBell.Transform);
        }
        yield return Wait.Seconds(CenterBellSeconds);
        m_CenterBell?.SetActive(false);
        StartWheel();
    }

    public void StartWheel()
    {
        if (m_VazEzevSlot is null)
        {
            NotifyWheelStop();
            return;
        }
        m_VazEzevSlot.StartMove((RewardType)BonusGame);
    }

    public void NotifyWheelStop()
    {
        switch (BonusGame)
        {
            case 0 or 1: resumeRound(); break;
            case 2: onWinTomatonBomb(); break;
            case 3: joinMiniGame(); break;
            // A bonus the wheel has no cell for goes on as no reward.
            default: resumeRound(); break;
        }
    }

    public void resumeRound()
    {
        if (!HoldingLastBall) return;
        HoldingLastBall = false;
        Events.instance.Raise(new GPLastBallArrivedEvent(m_LastBallHashTable));
    }

    public void onWinTomatonBomb()
    {
        (CardManagerReference as RureCardManager)?.InvokeTomatoBomb(m_BombIndexes);
        StartRoutine(resumeRoundDelay());
    }

    private IEnumerator resumeRoundDelay()
    {
        yield return Wait.Seconds(BombResumeDelay);
        resumeRound();
    }

    public void joinMiniGame()
    {
        if (currentMiniGame is not null && currentMiniGame.IsAlive) return;
        vo?.Stop();
        if (m_MiniGameTemplate is null || m_MiniGameCanvas is null)
        {
            EngineLog.Warning("The mini-game has no template in this scene.");
            return;
        }
        currentMiniGame = m_MiniGameTemplate(m_MiniGameCanvas);
        currentMiniGame.Transform.LocalScale = System.Numerics.Vector2.One;
        currentMiniGame.Bet = GameEntry.CurrentBet;
        currentMiniGame.StartPlateGame();
        Trovala.Audio.SoundManager.Instance?.PlayMusic(GetSoundByKey(MiniGameBgmKey), false);
        CallPizzaMiniGame("join", null, null, GameEntry.CurrentBet);
    }

    /// <summary>Sends "lemon_game_handler" through the machine's protocol.</summary>
    public void CallPizzaMiniGame(string action, int? toolType, int? boxIndex, int? currentBet)
    {
        switch (server)
        {
            case GameServerProtocol g: g.Inner.CallPizzaMiniGame(action, toolType, boxIndex, currentBet); break;
            case IPizzaMiniGameProtocol p: p.CallPizzaMiniGame(action, toolType, boxIndex, currentBet); break;
        }
    }

    public void onMiniGameOverResponse(RureMiniGameOnServerResponseEvent e)
    {
        if (!Payload.Has(e.param, "bonusWon")) return;
        var prize = (long)Payload.Double(e.param, "bonusWon");
        LastMiniGamePrize = prize;
        currentMiniGame?.Owner.Destroy();
        currentMiniGame = null;
        // The machine's own music again after the game's.
        Trovala.Audio.SoundManager.Instance?.PlayMusic(GetSoundByKey(BgmKey), false);
        GameEntry.User?.AddCoins(prize);
        Events.instance.Raise(new ServerUserUpdateEvent(new Dictionary<string, object>(), false));
        resumeRound();
    }
}
