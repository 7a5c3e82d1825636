/*
 * Plays one full Dedize round by clicks, with the server's draw steered so that a column award and
 * a rewarded batch are certain. Listeners on the event bus write each step into one list, which is
 * compared as a whole with the order built from the rules. The test buys each batch offered until
 * the round is over, then recomputes the prizes from the server's stored round and holds them
 * against what the cards show. The steering must be in place before Play is pressed, and it needs
 * the player's card numbers, so the machine has to be fully entered first.
 */
using Trovala.Machine;
using Trovala.Machine.Bar;
using Trovala.Rules;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;
using DedizeMachine = Trovala.Machines.Dedize.Dedize;

namespace Trovala.EndToEnd.Tests.Families;

/// <summary>A new player's Dedize round through the real input path, with a column award and rewarded batches to 60 balls.</summary>
[Collection(LobbyDemoRuns.Name)]
public sealed class DedizePlayTests
{
    private const int Game = 1;

    [Fact]
    public void A_round_with_a_column_of_the_first_card_and_rewarded_batches_to_sixty_runs_its_steps_in_order_and_pays_what_the_cards_show()
    {
        var dir = Path.Combine(Path.GetTempPath(), "trovala-e2e", Guid.NewGuid().ToString("N"));
        try
        {
            using var game = new GameProcess(dir);
            var host = game.Host;
            var lobby = game.SignInAsGuest();
            var me = GameEntry.User!.MySelf!;
            // Dinero for the last batch, sold as a mega ball.
            game.Server.Data.AddBalances(me.Id, 0, 5000);
            GameProcess.Click(host, lobby.ItemMachineSelectionList.First(i => i.MachineId == Game).m_Button!);
            // The card numbers are waited for too, since the draw below is chosen to suit these
            // very cards.
            game.RunUntilLive(() => GameEntry.Procedure!.CurrentProcedure is ProcedureMachineEnter
                                    && host.World.FindObjectOfType<UserBar>() is { m_Machine: not null } b && b.MachineBetSteps.Count > 0
                                    && GameEntry.CurrentBet > 0 && host.World.FindObjectOfType<CardManager>() is { m_CardNumbers: not null });
            var machine = Assert.IsType<DedizeMachine>(host.World.FindObjectOfType<BingoMachine>());
            var bar = host.World.FindObjectOfType<UserBar>()!;
            var cards = host.World.FindObjectOfType<CardManager>()!.m_CardNumbers!;
            var rules = game.GameServer.Rounds.Table(Game)!.Rules;
            var bet = GameEntry.CurrentBet;

            // The test-only hook: the draw completes one column, of the first card, and offers a batch that rewards.
            game.GameServer.Rounds.Outcomes.Next(me.Id, Game, (r, all) =>
            {
                var draw = all[..r.BallsPerDraw];
                var columns = DedizeRules.CompletedColumnPositions(r, cards, 4, draw);
                // Positions run on through the four cards, so those below CellCount lie on the
                // first. A count equal to the card's height means one column and no more.
                if (columns.Count != r.CardHeight || columns.Any(p => p >= r.CellCount)) return false;
                var score = new RoundScore(r, cards, 4, bet);
                score.MarkAll(draw);
                // The draw must also earn the extra-ball offer, and the first batch must hold a
                // reward, or the buying below would have nothing to prove.
                return score.ExtraBallChance
                       && DedizeRules.RewardedPositions(r, cards, 4, draw, DedizeRules.Batch(r, all, 0)).Count > 0;
            });

            var story = new List<string>();
            var awarded = new List<int>();
            var rewarded = new List<int>();
            var bus = Events.instance;
            bus.AddListener<AwardedColumnPositions>(story, _ => story.Add("award"));
            bus.AddListener<AwardedPositions>(story, e => { story.Add("position"); awarded.Add(e.Pos); });
            bus.AddListener<ServerEBEvent>(story, e =>
            {
                story.Add("batch");
                // Batches without rewards may lack this entry, so only a real list is added.
                if (e.param?.GetValueOrDefault("awarded_extra_balls") is List<int> r) rewarded.AddRange(r);
            });
            bus.AddListener<DedizeGPLastBallArrivedEvent>(story, _ => story.Add("sixty"));
            bus.AddListener<GPLastBallArrivedEvent>(story, _ => story.Add("last"));
            bus.AddListener<ServerRoundOverResponseEvent>(story, _ => story.Add("over"));
            double totalWin = -1, cardsWin = -1;
            bus.AddListener<ServerRoundOverResponseEvent>(story, e =>
            {
                // Both sums are taken in the same event, the server's total from its message and
                // the cards' total from the machine, before a later step can change either.
                totalWin = Trovala.Machine.Payload.Double(e.param, "totalWin");
                cardsWin = machine.GetTotalPrize();
            });

            game.RunUntilLive(() => bar.VisibleButton == PlayButtonType.Play && bar.ButtonOf(PlayButtonType.Play)!.IsClickable && machine.Round == MachineRoundState.Idle);
            GameProcess.Click(host, bar.ButtonOf(PlayButtonType.Play)!);
            // Every batch on offer is bought: the rewards keep the offer open until the round totals 60 balls.
            for (var batch = 0; batch < DedizeRules.Batches(rules) + 1 && !story.Contains("over"); batch++)
            {
                game.RunUntilLive(() => machine.Round is MachineRoundState.Idle or MachineRoundState.ExtraBallOffer && bar.VisibleButton is not null, 60_000);
                if (machine.Round == MachineRoundState.Idle) break;
                var offered = bar.VisibleButton!.Value;
                Assert.True(offered is PlayButtonType.ExtraBall or PlayButtonType.MegaBall, $"batch {batch}: {offered} offered");
                game.RunUntilLive(() => bar.ButtonOf(offered) is { IsClickable: true });
                GameProcess.Click(host, bar.ButtonOf(offered)!);
                // Waits until both the offer and the purchase are past; otherwise the next pass
                // could take the same offer for a new one.
                game.RunUntilLive(() => machine.Round is not (MachineRoundState.ExtraBallOffer or MachineRoundState.BuyingExtraBall), 30_000);
            }
            game.RunUntilLive(() => story.Contains("over") && machine.Round == MachineRoundState.Idle, 30_000);
            host.RunFrames(2);

            Assert.Equal(DedizeMachine.ballCount, machine.CurrentBallCount);
            // The award after the draw's last ball, one position each, before the draw's end goes on; then the
            // batches, each ending once; the 60th ball's step holds the last end; one round over.
            var expected = new List<string> { "award" };
            expected.AddRange(Enumerable.Repeat("position", rules.CardHeight));
            expected.Add("last");
            // With a card height of 3 and two batches the list would read: award, position three
            // times, last, batch, last, batch, sixty, last, over.
            for (var b = 0; b < DedizeRules.Batches(rules); b++)
            {
                expected.Add("batch");
                if (b == DedizeRules.Batches(rules) - 1) expected.Add("sixty");
                expected.Add("last");
            }
            expected.Add("over");
            Assert.Equal(expected, story);
            Assert.NotEmpty(rewarded);
            // The awarded and rewarded cells count in the round's win, on the cards as on the server.
            var row = game.GameServer.Rounds.RoundsOf(me.Id)[^1];
            // Worked out afresh from the stored cards, bet and balls, so the events seen by the
            // client are checked against an independent count.
            var prizes = DedizeRules.Prizes(rules, row.Cards, row.CardsPlayed, row.Bet, row.Balls, [.. row.ExtraBalls.Select(b => b.Ball)]);
            Assert.Equal(1, prizes.Columns);
            Assert.Equal(rewarded.Count, prizes.Rewarded);
            Assert.Equal(totalWin, cardsWin);
            // Dividing by CellCount gives the card: with 15 cells, position 17 is on the second
            // card. The cell is then found by its number and must be marked.
            Assert.All(awarded.Concat(rewarded), p => Assert.True(machine.CardManagerReference!.CardList[p / rules.CellCount].GetGridNumber(cards[p])!.isMarked));
            // Covers both currencies, so the Dinero added at the start and whatever the batches
            // cost must all be in the ledger.
            Assert.Equal(game.Server.Data.LedgerSum(me.Id), (me.Coins, me.Dinero));
        }
        finally
        {
            // The game is disposed on leaving the try block, before this delete; a file still held
            // open does not fail the test.
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
