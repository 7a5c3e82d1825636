using Trovala.Lobby.Forms;
using Trovala.Machine;
using Trovala.Machine.Bar;
using Trovala.Machines.Rure;
using Trovala.Rules;
using Trovala.Rules.Features;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;

namespace Trovala.EndToEnd.Tests.Families;

/// <summary>
/// A new player's visit to a Rure or VazEzev machine through the real input path, against the embedded stand-ins
/// over real sockets: entering it, forcing a round that wins the wheel, playing a round and its mini-game.
/// </summary>
internal sealed class RureVisit : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "trovala-e2e", Guid.NewGuid().ToString("N"));
    public readonly GameProcess Game;
    public readonly int GameId;
    public DozarIdev Machine = null!;
    public UserBar Bar = null!;
    public readonly List<ServerRoundOverResponseEvent> Overs = new();
    public readonly List<ServerLoginEvent> Logins = new();

    public RureVisit(int gameId)
    {
        GameId = gameId;
        Game = new GameProcess(_dir);
        Game.SignInAsGuest();
        Events.instance.AddListener<ServerRoundOverResponseEvent>(e => Overs.Add(e));
        Events.instance.AddListener<ServerLoginEvent>(e => Logins.Add(e));
        Enter();
    }

    public Trovala.Engine.Hosts.HeadlessHost Host => Game.Host;
    public Trovala.Platform.User Me => GameEntry.User!.MySelf!;
    public MachineRules Rules => Game.GameServer.Rounds.Table(GameId)!.Rules;

    public void Enter()
    {
        var lobby = Host.World.FindObjectOfType<MachineSelectForm>()!;
        GameProcess.Click(Host, lobby.ItemMachineSelectionList.First(i => i.MachineId == GameId).m_Button!);
        Game.RunUntilLive(() => GameEntry.Procedure!.CurrentProcedure is ProcedureMachineEnter
                                && Host.World.FindObjectOfType<UserBar>() is { m_Machine: not null } b && b.MachineBetSteps.Count > 0
                                && GameEntry.CurrentBet > 0);
        Machine = Assert.IsAssignableFrom<DozarIdev>(Host.World.FindObjectOfType<BingoMachine>());
        Bar = Host.World.FindObjectOfType<UserBar>()!;
        Game.RunUntilLive(() => Bar.VisibleButton == PlayButtonType.Play && Bar.ButtonOf(PlayButtonType.Play)!.IsClickable && Machine.Round == MachineRoundState.Idle);
    }

    public void BackToLobby()
    {
        Game.LeaveMachine();
        Game.WaitForLobby();
        // An unlock held back while the machine played shows over the lobby: the player closes it.
        for (var k = 0; k < 3 && Host.World.FindObjectOfType<Trovala.Live.Unlock.FunctionsUnlockForm>() is { m_CloseButton: { } close }; k++)
        {
            GameProcess.Click(Host, close);
            Host.RunFrames(30);
        }
    }

    /// <summary>The cards' numbers as the client shows them, card after card (the server's set).</summary>
    public int[] Cards() => [.. Machine.CardManagerReference!.m_CardList.SelectMany(c => c.bingoNumbers.Select(n => n.number))];

    /// <summary>Forces the next round to a seed whose draw rings every played card's bell and meets <paramref name="wanted"/>.</summary>
    public int ForceWheel(int bonus, Func<int, RoundScore, bool>? wanted = null)
    {
        var cards = Cards();
        var open = Machine.OpenCardAmount;
        for (var seed = 1; seed < 400_000; seed++)
        {
            var draw = Rules.DrawBalls(new Random(seed))[..Rules.BallsPerDraw];
            if (!RureBellRules.AllRung(cards, Rules.CellCount, open, new HashSet<int>(draw))) continue;
            if (Trovala.Rules.Families.Rure.RureWheelRules.BonusOf(GameId, seed) != bonus) continue;
            var score = new RoundScore(Rules, cards, open, GameEntry.CurrentBet);
            score.MarkAll(draw);
            if (wanted?.Invoke(seed, score) == false) continue;
            Game.GameServer.Rounds.Outcomes.NextSeed(Me.Id, GameId, seed);
            return seed;
        }
        throw new InvalidOperationException("no seed rings every bell");
    }

    public void Play() => GameProcess.Click(Host, Bar.ButtonOf(PlayButtonType.Play)!);

    /// <summary>Until the round is over: End pressed on an extra-ball offer.</summary>
    public void FinishRound()
    {
        Game.RunUntilLive(() => Machine.Round is MachineRoundState.Idle or MachineRoundState.ExtraBallOffer && Machine.currentMiniGame is null, 60_000);
        if (Machine.Round == MachineRoundState.ExtraBallOffer) GameProcess.Click(Host, Bar.m_EndBtn!);
        Game.RunUntilLive(() => Machine.Round == MachineRoundState.Idle, 30_000);
        Host.RunFrames(2);
    }

    /// <summary>Plays the open mini-game through its plates and the middle box, to its prize reply.</summary>
    public (long EndTotal, int Picks) PlayMiniGame()
    {
        Game.RunUntilLive(() => Machine.currentMiniGame is not null, 60_000);
        var game = Machine.currentMiniGame!;
        var picks = 0;
        long shown = -1;
        while (game.IsAlive)
        {
            Game.RunUntilLive(() => !game.IsAlive || game.CanOpenPlate || game.CanPickBox || game.OverSent || game.KnifeOpen, 30_000);
            if (game.OverSent) shown = game.EndTotal;
            if (!game.IsAlive) break;
            if (game.CanOpenPlate) GameProcess.Click(Host, game.Plates[game.PlatesOpened]);
            // With no round left the row waits for the knife.
            else if (!game.CanPickBox && game.KnifeOpen) GameProcess.Click(Host, game.KnifeButton!);
            else if (game.CanPickBox)
            {
                GameProcess.Click(Host, game.Boxes[1]);
                picks++;
            }
            else if (game.OverSent)
            {
                Assert.True(game.EndLabel!.Owner.ActiveSelf);
                Game.RunUntilLive(() => !game.IsAlive, 30_000);
            }
        }
        return (shown, picks);
    }

    public void AssertLedger() => Assert.Equal(Game.Server.Data.LedgerSum(Me.Id), (Me.Coins, Me.Dinero));

    public IEnumerable<Trovala.Backend.Platform.Storage.LedgerRow> Rows(string reason) =>
        Game.Server.Data.LedgerRows(Me.Id).Where(r => r.Reason == reason);

    public void Dispose()
    {
        Game.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
