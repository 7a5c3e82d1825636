/*
 * Plays one round whose draw is chosen in advance to win the reel mini-game, once without and once
 * with an extra-ball offer. The test reads the card numbers from the scene, gives the server a
 * filter for the next draw, then clicks Play and lets a polling callback press the spin and End
 * buttons as they become usable. Bus events collected in one list prove the order, and the stored
 * round row proves which command settled it.
 */
using Trovala.Backend.GameServer.Rounds;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Machine.Bar;
using Trovala.Machines.RovazoZuvuz;
using Trovala.Rules;
using Trovala.Rules.Features;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;

namespace Trovala.EndToEnd.Tests.Families;

/// <summary>A new player's RovazoZuvuz round through the real input path, the reel mini-game played out before the round closes.</summary>
[Collection(LobbyDemoRuns.Name)]
public sealed class RovazoZuvuzPlayTests
{
    private const int Game = 9;

    [Theory]
    // Without an extra-ball offer the machine closes the round itself; with one the player ends it and collects.
    [InlineData(false, V2Rounds.RoundOverCommand)]
    [InlineData(true, V2Rounds.CollectCommand)]
    public void The_round_closes_only_after_the_mini_game_has_finished(bool offer, string close)
    {
        var dir = Path.Combine(Path.GetTempPath(), "trovala-e2e", Guid.NewGuid().ToString("N"));
        try
        {
            using var game = new GameProcess(dir);
            var host = game.Host;
            var lobby = game.SignInAsGuest();
            var me = GameEntry.User!.MySelf!;
            GameProcess.Click(host, lobby.ItemMachineSelectionList.First(i => i.MachineId == Game).m_Button!);
            game.RunUntilLive(() => GameEntry.Procedure!.CurrentProcedure is ProcedureMachineEnter
                                    && host.World.FindObjectOfType<UserBar>() is { m_Machine: not null } b && b.MachineBetSteps.Count > 0
                                    && GameEntry.CurrentBet > 0 && host.World.FindObjectOfType<CardManager>() is { m_CardNumbers: not null });
            var machine = Assert.IsType<RovazoZuvuz>(host.World.FindObjectOfType<BingoMachine>());
            var bar = host.World.FindObjectOfType<UserBar>()!;
            var cards = host.World.FindObjectOfType<CardManager>()!.m_CardNumbers!;
            var bet = GameEntry.CurrentBet;
            // The filter has to be registered before Play is clicked, and it uses the cards and
            // bet read above, so changing either in between would make its verdict wrong.
            game.GameServer.Rounds.Outcomes.Next(me.Id, Game, (r, all) =>
            {
                // Only the first BallsPerDraw balls belong to the opening draw; the bonus and the
                // extra-ball chance are both judged on these.
                var draw = all[..r.BallsPerDraw];
                if (!SlotBonusRules.Wins(cards, r.CellCount, 4, new HashSet<int>(draw.ToArray()))) return false;
                var score = new RoundScore(r, cards, 4, bet);
                score.MarkAll(draw);
                // Both theory cases need the bonus, and this comparison separates them: a draw is
                // accepted only if its extra-ball chance equals the case's flag.
                return score.ExtraBallChance == offer;
            });

            // One list shared by three listeners keeps the arrival order, which separate counters
            // would lose.
            var story = new List<string>();
            var bus = Events.instance;
            bus.AddListener<GPRovazoZuvuzMiniGameFinishedEvent>(story, _ => story.Add("finished"));
            bus.AddListener<ServerRoundOverResponseEvent>(story, _ => story.Add("over"));
            bus.AddListener<ServerInternalError>(story, _ => story.Add("erro"));

            game.RunUntilLive(() => bar.VisibleButton == PlayButtonType.Play && bar.ButtonOf(PlayButtonType.Play)!.IsClickable && machine.Round == MachineRoundState.Idle);
            GameProcess.Click(host, bar.ButtonOf(PlayButtonType.Play)!);
            var spins = 0;
            var ended = false;
            // The condition also acts as the player: each poll clicks at most one button and
            // returns false, until the round-over reply has been recorded.
            game.RunUntilLive(() =>
            {
                if (story.Contains("over")) return true;
                var controller = host.World.FindObjectOfType<RovazoZuvuzMiniGameController>();
                // The spin button is pressed only when no call is in progress and the panel is not
                // below -1 in Y. A Y of -300 blocks the click, 0 allows it, and a missing
                // RectTransform does not block it.
                if (controller is { IsActiveAndEnabled: true, m_CallInProgress: false, m_Button: { } spin } && spin.IsInteractable()
                    && machine.m_BonusGame?.GetComponent<RectTransform>() is not { AnchoredPosition.Y: < -1f })
                {
                    spins++;
                    GameProcess.Click(host, spin);
                }
                else if (!ended && machine.Round == MachineRoundState.ExtraBallOffer && bar.m_EndBtn is { Owner.ActiveInHierarchy: true } end)
                {
                    // Set before the click so that later polls, which may still see the offer, do
                    // not press End again.
                    ended = true;
                    GameProcess.Click(host, end);
                }
                return false;
            }, 90_000);
            game.RunUntilLive(() => machine.Round == MachineRoundState.Idle, 30_000);
            host.RunFrames(2);

            // Comparing the whole list also rules out a server error, a second finish or a second
            // round-over reply.
            Assert.Equal(["finished", "over"], story);
            Assert.True(spins > 0);
            Assert.Equal(offer, ended);
            var row = game.GameServer.Rounds.RoundsOf(me.Id)[^1];
            Assert.Equal((RoundRow.Settled, close), (row.State, row.SettledBy));
            Assert.Equal(game.Server.Data.LedgerSum(me.Id), (me.Coins, me.Dinero));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
