/*
 * Plays one daily mission to its end against the in-process server, through real clicks and waits
 * on live state. The mission starts at 18 of 20, so the first round must raise the progress toast
 * and the second the complete toast, whose button claims the reward. Every step leans on the one
 * before it: mission data fetched, machine entered, two rounds played, claim made. The server's
 * balance and ledger have the last word on what was paid.
 */
using Trovala.Lobby.Forms;
using Trovala.Machine;
using Trovala.Machine.Bar;
using Trovala.Shell;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;

namespace Trovala.EndToEnd.Tests;

/// <summary>A daily mission through play: rounds on a machine report its progress, its toasts come and its claim pays once.</summary>
[Collection(LobbyDemoRuns.Name)]
public sealed class MissionFlowTests
{
    [Fact]
    public void Rounds_raise_the_progress_toast_then_the_complete_toast_whose_claim_pays_the_reward_once()
    {
        var dir = Path.Combine(Path.GetTempPath(), "trovala-e2e", Guid.NewGuid().ToString("N"));
        try
        {
            using var game = new GameProcess(dir);
            var host = game.Host;
            var lobby = game.SignInAsGuest();
            var player = GameEntry.User!.MySelf!.Id;
            // "Jogue 20 rodadas": two rounds short of its goal.
            game.Server.Data.AddMissionProgress(player, 1, 18);
            // Allows for the explicit fetch just below, so the later check passes only if
            // finishing the mission caused at least one more request.
            var fetched = GameEntry.DailyMission!.FetchRequests + 1;
            GameEntry.DailyMission.CallGetDailyMission();
            game.RunUntilLive(() => GameEntry.DailyMission.MissionData.GetDailyMissionDataById(1) is { Current: 18 });

            var config = Trovala.Platform.Qarn.Data.ConfigData!;
            // The exact type comparison shuts out machines whose protocol merely derives from
            // BingoProtocolV2.
            var item = lobby.ItemMachineSelectionList.First(i =>
                Trovala.GameServer.BingoProtocolFactory.Create(config.GetMachinesDataById(i.MachineId)!.GetUtfString(GenericMachineScene.FamilyKey), 0, 0)
                    .GetType() == typeof(Trovala.GameServer.BingoProtocolV2));
            GameProcess.Click(host, item.m_Button!);
            // The procedure alone is not enough: the bar must hold its machine and bet steps, and
            // a bet must be set, before a round can be played.
            game.RunUntilLive(() => GameEntry.Procedure!.CurrentProcedure is ProcedureMachineEnter
                                    && host.World.FindObjectOfType<UserBar>() is { m_Machine: not null } b && b.MachineBetSteps.Count > 0
                                    && GameEntry.CurrentBet > 0);
            var bar = host.World.FindObjectOfType<UserBar>()!;
            var machine = host.World.FindObjectOfType<BingoMachine>()!;
            game.RunUntilLive(() => host.World.FindObjectOfType<UserBarMachineForm>() is { CanvasGroup.Alpha: >= 1f });
            var userBar = host.World.FindObjectOfType<UserBarMachineForm>()!;

            // Plays one round from idle to idle, ending it at an extra-ball offer instead of
            // buying, so each call adds one round to the mission.
            void PlayRound()
            {
                game.RunUntilLive(() => bar.VisibleButton == PlayButtonType.Play && bar.ButtonOf(PlayButtonType.Play)!.IsClickable
                                        && machine.Round == MachineRoundState.Idle);
                GameProcess.Click(host, bar.ButtonOf(PlayButtonType.Play)!);
                game.RunUntilLive(() => machine.Round is MachineRoundState.Idle or MachineRoundState.ExtraBallOffer, 30_000);
                if (machine.Round == MachineRoundState.ExtraBallOffer) GameProcess.Click(host, bar.m_EndBtn!);
                game.RunUntilLive(() => machine.Round == MachineRoundState.Idle, 30_000);
            }

            PlayRound();
            // 18 + 1 = 19 of 20. The colour markup is part of the compared text.
            game.RunUntilLive(() => userBar.MissionUpdateTips is { m_ProgressText.Text: "<color=#ff4d1d>19</color>/20" });
            Assert.Null(userBar.MissionCompleteTips);

            PlayRound();
            game.RunUntilLive(() => userBar.MissionCompleteTips is { m_CompleteBtn.Interactable: true });
            var complete = userBar.MissionCompleteTips!;
            Assert.Equal("<sprite=\"ic_coins\" index=1>" + Trovala.Toolkit.Utilities.AmountUtility.ThousandsSeparator(20000), complete.m_RewardText!.Text);
            // The finished mission was fetched again: the platform holds its reward now.
            game.RunUntilLive(() => GameEntry.DailyMission.MissionData.GetDailyMissionDataById(1) is { Pending: true });
            Assert.True(GameEntry.DailyMission.FetchRequests > fetched);

            // Read from the server after both rounds have settled, so the only change expected
            // from here on is the reward.
            var before = game.Server.Data.GetPlayer(player)!.Coins;
            GameProcess.Click(host, complete.m_CompleteBtn!);
            // The second press follows at once, before the test waits for any reply: a double
            // click must still pay 20000 once.
            GameProcess.Click(host, complete.m_CompleteBtn!);
            game.RunUntilLive(() => GameEntry.DailyMission.MissionData.GetDailyMissionDataById(1) is { Rewarded: true });
            game.RunUntilLive(() => GameEntry.User!.MySelf!.Coins == before + 20000);
            Assert.Equal(before + 20000, game.Server.Data.GetPlayer(player)!.Coins);

            // A second claim of the same mission is refused and pays nothing.
            GameEntry.DailyMission.CallRewardMission(1);
            host.RunFrames(60);
            game.RunUntilLive(() => GameEntry.DailyMission.MissionData.GetDailyMissionDataById(1) is { Rewarded: true });
            // The mission already reads Rewarded, so that flag cannot tell when the repeated claim
            // is done; the pause and the frames give a wrong payment time to show.
            Thread.Sleep(200);
            host.RunFrames(10);
            Assert.Equal(before + 20000, game.Server.Data.GetPlayer(player)!.Coins);
            var ledger = game.Server.Data.LedgerSum(player);
            Assert.Equal(ledger.Coins, game.Server.Data.GetPlayer(player)!.Coins);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
