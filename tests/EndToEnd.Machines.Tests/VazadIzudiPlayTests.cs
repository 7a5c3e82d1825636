using Trovala.Machine;
using Trovala.Machine.Bar;
using Trovala.Machines.VazadIzudi;
using Trovala.Rules;
using Trovala.Rules.Features;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;

namespace Trovala.EndToEnd.Tests;

/// <summary>
/// The VazadIzudi machine as a new guest plays it, through the real input path against the stand-ins over real
/// sockets, with the rounds' seeds chosen through the stand-in's hook: a magic ball at the last ball picked on a
/// card, then a jackpot round whose corners win free spins, played out with the free-spin button.
/// </summary>
[Collection(LobbyDemoRuns.Name)]
public sealed class VazadIzudiPlayTests
{
    private const int Game = 41;

    [Fact]
    public void A_last_ball_magic_pick_marks_its_number_and_free_spins_after_a_jackpot_round_take_no_coins_nor_count_as_jackpot_rounds()
    {
        var dir = Path.Combine(Path.GetTempPath(), "trovala-e2e", Guid.NewGuid().ToString("N"));
        try
        {
            using var game = new GameProcess(dir);
            var host = game.Host;
            var lobby = game.SignInAsGuest();
            GameProcess.Click(host, lobby.ItemMachineSelectionList.First(i => i.MachineId == Game).m_Button!);
            game.RunUntilLive(() => GameEntry.Procedure!.CurrentProcedure is ProcedureMachineEnter
                                    && host.World.FindObjectOfType<UserBar>() is { m_Machine: not null } && GameEntry.CurrentBet > 0);
            var bar = host.World.FindObjectOfType<UserBar>()!;
            var machine = (VazadIzudi)host.World.FindObjectOfType<BingoMachine>()!;
            var balls = host.World.FindObjectOfType<VazadIzudiBallManager>()!;
            var me = GameEntry.User!.MySelf!;
            var ledger = game.Server.Data;
            var rules = MachineCatalogue.LoadDefault().Get(Game)!;
            var cards = machine.CardManagerReference!.CardList.SelectMany(c => c.bingoNumbers.Select(n => n.number)).ToArray();
            var draw = rules.BallsPerDraw;
            bool Corners(int seed) => FreeSpinRules.Wins(cards, rules.CellCount, rules.Cards, new HashSet<int>(rules.DrawBalls(new Random(seed))[..draw])) > 0;
            int Find(Func<int, bool> wanted) => Enumerable.Range(1, 400_000).First(wanted);

            var updates = new List<Dictionary<string, object>>();
            var overs = new List<Dictionary<string, object>>();
            Events.instance.AddListener<OnMagicBallNumberUpdate>(e => updates.Add(e.param!));
            Events.instance.AddListener<ServerRoundOverResponseEvent>(e => overs.Add(e.param!));

            // A round from the press of a bar button to its close; an open magic pick takes an unmarked cell of an
            // open card, a centre one when there is one. The draw may have marked every centre: a pick waiting for
            // an unmarked centre alone would wait for ever.
            int? picked = null;
            void Round(PlayButtonType button)
            {
                var before = overs.Count;
                game.RunUntilLive(() => bar.VisibleButton == button && bar.ButtonOf(button)!.IsClickable && machine.Round == MachineRoundState.Idle, 30_000);
                GameProcess.Click(host, bar.ButtonOf(button)!);
                game.RunUntilLive(() =>
                {
                    var unmarked = VazadIzudiPickers(host).Where(p => p.IsOpen && p.m_CardNumber is { isMarked: false, m_Card.isOpen: true }).ToList();
                    if ((unmarked.FirstOrDefault(p => p.m_CardNumber!.m_IndexInCard == 12) ?? unmarked.FirstOrDefault()) is { } pick)
                    {
                        picked = pick.m_CardNumber!.number;
                        GameProcess.Click(host, pick.m_SelectNumberButton!);
                    }
                    if (machine.Round == MachineRoundState.ExtraBallOffer && bar.m_EndBtn!.Owner.ActiveInHierarchy) GameProcess.Click(host, bar.m_EndBtn);
                    return overs.Count > before && machine.Round == MachineRoundState.Idle;
                }, 60_000);
                host.RunFrames(2);
                Assert.Equal(ledger.LedgerSum(me.Id), (me.Coins, me.Dinero));
            }

            // The magic ball is the draw's last: the round waits for the pick, then marks the new number and ends.
            var magicSeed = Find(s => MagicBallRules.PositionOf(s, draw) == draw - 1 && !Corners(s));
            game.GameServer.Rounds.Outcomes.NextSeed(me.Id, Game, magicSeed);
            Round(PlayButtonType.Play);
            Assert.NotNull(picked);
            var update = Assert.Single(updates);
            Assert.Equal(picked, Convert.ToInt32(update["NewBallNumber"]));
            Assert.Equal(picked, ((int[])update["numbers"])[^1]);
            Assert.All(machine.CardManagerReference!.CardList.SelectMany(c => c.bingoNumbers).Where(n => n.number == picked && n.m_Card!.isOpen),
                n => Assert.True(n.isMarked));
            Assert.Equal(picked, game.GameServer.Rounds.RoundsOf(me.Id)[^1].Balls[^1]);
            Assert.Equal(PlayButtonType.Play, bar.VisibleButton);

            // A jackpot round whose corners win the free spins.
            game.GameServer.Rounds.Outcomes.NextSeed(me.Id, Game, Find(s => MagicBallRules.PositionOf(s, draw) is null && Corners(s)));
            game.GameServer.Rounds.WinJackpotNextRound(Game);
            Round(PlayButtonType.Play);
            Assert.True(machine.isJackpotRound);
            var left = FreeSpinRules.Granted;
            Assert.Equal(left, machine.leftFreeSpinAmount);
            Assert.Equal($"{left}X", balls.m_FreeSpinTimes!.Text);
            Assert.Equal(PlayButtonType.FreeSpin, bar.VisibleButton);
            Assert.NotNull(balls.BannerTime);

            var bets = ledger.LedgerRows(me.Id).Count(r => r.Reason == Trovala.Backend.Platform.Storage.Ledger.Bet);
            var jackpotAtOver = new List<bool>();
            Events.instance.AddListener<ServerRoundOverResponseEvent>(_ => jackpotAtOver.Add(machine.isJackpotRound));
            while (left > 0)
            {
                Round(PlayButtonType.FreeSpin);
                left--;
                Assert.Equal(left, machine.leftFreeSpinAmount);
                Assert.Equal($"{left}X", balls.m_FreeSpinTimes.Text);
            }
            // No free round staked coins, and none counted as a jackpot round at its round over.
            Assert.Equal(bets, ledger.LedgerRows(me.Id).Count(r => r.Reason == Trovala.Backend.Platform.Storage.Ledger.Bet));
            Assert.Equal(Enumerable.Repeat(false, FreeSpinRules.Granted), jackpotAtOver);
            Assert.Equal(PlayButtonType.Play, bar.VisibleButton);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static List<BigBonusSelectMagicBallNumber> VazadIzudiPickers(Trovala.Engine.Hosts.HeadlessHost host)
    {
        var all = new List<BigBonusSelectMagicBallNumber>();
        host.World.FindObjectsOfType(all);
        return all;
    }
}
