using Trovala.Backend.GameServer.Features;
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
/// A new player's VazEzev and Rure visits through the real input path, against the embedded stand-ins over real
/// sockets: a won wheel's bonus in the scene and on the stand-in, balances in step with the ledger.
/// </summary>
[Collection(LobbyDemoRuns.Name)]
public sealed class RurePlayTests
{
    private const int VazEzev = 5;
    private const int Rure = 3;

    private sealed class Visit : IDisposable
    {
        private readonly string _dir = Path.Combine(Path.GetTempPath(), "trovala-e2e", Guid.NewGuid().ToString("N"));
        public readonly GameProcess Game;
        public readonly int GameId;
        public DozarIdev Machine = null!;
        public UserBar Bar = null!;
        public readonly List<ServerRoundOverResponseEvent> Overs = new();
        public readonly List<ServerLoginEvent> Logins = new();

        public Visit(int gameId)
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
                Game.RunUntilLive(() => !game.IsAlive || game.CanOpenPlate || game.CanPickBox || game.OverSent, 30_000);
                if (game.OverSent) shown = game.EndTotal;
                if (!game.IsAlive) break;
                if (game.CanOpenPlate) GameProcess.Click(Host, game.Plates[game.PlatesOpened]);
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

    [Fact]
    public void A_vazezev_wheel_rings_the_bell_spins_to_the_snowman_plays_the_mini_game_pays_it_once_and_the_round_goes_on()
    {
        using var v = new Visit(VazEzev);
        v.ForceWheel(RureBellRules.SnowMan);
        var before = v.Me.Coins;
        var bet = (long)GameEntry.CurrentBet * v.Machine.OpenCardAmount;
        var bellShown = false;
        var slotSpun = false;
        v.Play();
        v.Game.RunUntilLive(() =>
        {
            bellShown |= v.Machine.m_CenterBell!.ActiveSelf;
            slotSpun |= v.Machine.m_VazEzevSlot!.IsSpinning;
            return v.Machine.currentMiniGame is not null;
        }, 60_000);
        Assert.True(bellShown && slotSpun);
        Assert.Equal(RewardType.SnowMan, v.Machine.m_VazEzevSlot!.RewardType);
        // The round waits for the game: the core has not heard its last ball.
        Assert.True(v.Machine.HoldingLastBall);
        Assert.Empty(v.Overs);

        var game = v.Machine.currentMiniGame!;
        var (shown, picks) = v.PlayMiniGame();
        Assert.Equal(PlateGameRules.MaxPlates, game.PlatesOpened);
        Assert.True(picks > 0);
        Assert.Equal(shown, v.Machine.LastMiniGamePrize);
        v.FinishRound();

        var over = Assert.Single(v.Overs);
        var win = (long)Payload.Double(over.param, "totalWin");
        var plate = Assert.Single(v.Game.GameServer.Features.PlateGamesOf(v.Me.Id));
        Assert.True(plate.Over);
        Assert.Equal(shown, plate.State.Prize);
        Assert.Equal(shown > 0 ? [shown] : [], v.Rows(FeatureRounds.PlatePrize).Select(r => r.Coins));
        Assert.Equal(before - bet + win + shown, v.Me.Coins);
        v.AssertLedger();
    }

    [Fact]
    public void A_vazezev_wheel_of_bombs_marks_their_cells_and_the_server_counts_them_in_the_win()
    {
        using var v = new Visit(VazEzev);
        var cells = v.Rules.CellCount;
        long withBombs = 0, without = 0;
        v.ForceWheel(RureBellRules.SnowBall, (seed, score) =>
        {
            var bombed = new RoundScore(v.Rules, v.Cards(), v.Machine.OpenCardAmount, GameEntry.CurrentBet);
            bombed.MarkAll(score.Balls.ToArray());
            foreach (var p in RureBellRules.BombsOf(seed, v.Rules.Cards, cells)) bombed.MarkPosition(p);
            (withBombs, without) = (bombed.Win, score.Win);
            return bombed.Win > score.Win && !bombed.ExtraBallChance;
        });
        v.Play();
        v.FinishRound();

        var cards = (RureCardManager)v.Machine.CardManagerReference!;
        Assert.NotEmpty(cards.BombedCells);
        var over = Assert.Single(v.Overs);
        Assert.Equal(withBombs, (long)Payload.Double(over.param, "totalWin"));
        Assert.Equal(withBombs, (long)v.Machine.GetTotalPrize());
        Assert.True(withBombs > without);
        Assert.Equal([withBombs], v.Rows("win").Select(r => r.Coins));
        v.AssertLedger();
    }

    [Fact]
    public void A_rure_wheel_is_kept_at_its_bet_listed_at_the_next_login_and_played_when_that_bet_is_chosen_outside_any_round()
    {
        using var v = new Visit(Rure);
        var wonAt = GameEntry.CurrentBet;
        v.ForceWheel(RureBellRules.SnowMan);
        v.Play();
        v.FinishRound();
        // MachineRure shows no wheel: the game waits at the round's bet.
        Assert.Null(v.Machine.currentMiniGame);
        var kept = Assert.Single(v.Game.GameServer.Features.PlateGamesOf(v.Me.Id));
        Assert.Equal((wonAt, false), (kept.Bet, kept.Over));
        // Another bet before leaving, so the next visit starts away from the kept one.
        GameProcess.Click(v.Host, v.Bar.m_BetLableBtn!);
        v.Host.RunFrames(10);
        v.BackToLobby();

        v.Enter();
        var pairs = Assert.IsAssignableFrom<Array>(v.Logins[^1].param!["bonusGameBetPairs"]).Cast<Trovala.Realtime.GsObject>()
            .Select(p => (p.GetInt("buffBet"), p.GetInt("buffID")));
        Assert.Equal([(wonAt, RureBellRules.SnowMan)], pairs);
        for (var k = 0; k <= v.Bar.MachineBetSteps.Count && v.Machine.currentMiniGame is null; k++)
        {
            if (GameEntry.CurrentBet != wonAt) GameProcess.Click(v.Host, v.Bar.m_BetLableBtn!);
            v.Host.RunFrames(5);
        }
        Assert.Equal(wonAt, GameEntry.CurrentBet);
        Assert.NotNull(v.Machine.currentMiniGame);
        Assert.Equal(wonAt, v.Machine.currentMiniGame!.Bet);
        var (shown, _) = v.PlayMiniGame();
        v.Host.RunFrames(30);

        // The game outside a round sends no round over: the one round's answer is the only one.
        Assert.Single(v.Overs);
        Assert.Equal(MachineRoundState.Idle, v.Machine.Round);
        Assert.True(Assert.Single(v.Game.GameServer.Features.PlateGamesOf(v.Me.Id)).Over);
        Assert.Equal(shown > 0 ? [shown] : [], v.Rows(FeatureRounds.PlatePrize).Select(r => r.Coins));
        Assert.Single(v.Game.GameServer.Rounds.RoundsOf(v.Me.Id));
        v.AssertLedger();
    }
}
