/*
 * Plays a guest account through the client's own forms and compares what they show with the
 * platform's data. The first test uses two game sessions on one folder: the first collects a daily
 * bonus and finds the bank locked, then experience is added by the control tool, and the second
 * claims the levels and an hourly slot. The second test raises a level inside a machine and checks
 * that the unlock form is held until the lobby returns. Waits on form state come before the
 * checks, since answers arrive from the server while frames run.
 */
using Trovala.Live.Bonus;
using Trovala.Live.Unlock;
using Trovala.Lobby.Forms;
using Trovala.Lobby.Store;
using Trovala.Shell;
using Trovala.Shell.Forms;
using Trovala.Shell.Hub;
using Trovala.Tools.PlatformControl;

namespace Trovala.EndToEnd.Tests;

/// <summary>
/// A new player's bonuses and level-ups, through the app's own run and the real input path: the daily bonus
/// from the lobby bar, the bank's locked slots, then (after experience added as play would) the level-up walk
/// on the next start and an hourly collect. Every balance the client shows is the platform's and its ledger's.
/// </summary>
[Collection(LobbyDemoRuns.Name)]
public class LiveFeaturesFlowTests
{
    /// <summary>
    /// Compares three sources: the stored row, the client's copy and the sum of the ledger entries.
    /// A payment booked in one place only, or not yet received by the client, breaks one of the two
    /// equalities.
    /// </summary>
    private static void AssertBalancesAgree(GameProcess game, int player)
    {
        var row = game.Server.Data.GetPlayer(player)!;
        var me = GameEntry.User!.MySelf!;
        Assert.Equal((row.Coins, row.Dinero), (me.Coins, me.Dinero));
        Assert.Equal((row.Coins, row.Dinero), game.Server.Data.LedgerSum(player));
    }

    /// <summary>
    /// Looked up at each use, so a caller gets the bar of the game now running and not one kept
    /// from an earlier session.
    /// </summary>
    private static UserBarLobbyForm Bar(GameProcess game) => game.Host.World.FindObjectOfType<UserBarLobbyForm>()!;

    [Fact]
    public void A_guest_collects_the_daily_bonus_then_after_levelling_up_claims_each_level_and_an_hourly_slot_once()
    {
        // Declared outside both game blocks: the folder must survive the first session, because
        // the second continues with the same account and data.
        using var folder = new TempDir();
        int player;
        using (var game = new GameProcess(folder.Path))
        {
            var host = game.Host;
            game.SignInAsGuest();
            // Kept for the second session, which signs nobody in and must find the same player.
            player = game.Server.Data.LastSignedInPlayerId()!.Value;
            var start = GameEntry.User!.MySelf!.Coins;

            GameProcess.Click(host, Bar(game).m_DailyBonusButton!);
            // A form exists before it has faded in; full alpha is awaited so that the click meets
            // a finished form.
            host.RunUntil(() => host.World.FindObjectOfType<DailyBonusForm>() is { CanvasGroup.Alpha: >= 1f }, 600);
            var daily = host.World.FindObjectOfType<DailyBonusForm>()!;
            var day1 = daily.m_ItemDailyBonusList[0];
            Assert.Equal(EnumCollectStatus.Open, day1.Status);
            Assert.Equal(EnumCollectStatus.None, daily.m_ItemDailyBonusList[1].Status);
            GameProcess.Click(host, day1.m_Button!);
            // Both the form and the balance must change, as the status alone would not show that
            // the 5000 coins reached the client.
            game.RunUntilLive(() => day1.Status == EnumCollectStatus.Collected && GameEntry.User.MySelf.Coins == start + 5000);
            game.RunUntilLive(() => daily.TimerRunning);
            AssertBalancesAgree(game, player);
            // A second press on the collected day pays nothing.
            GameProcess.Click(host, day1.m_Button!);
            host.RunFrames(30);
            // Read from the server's row, so a second payment would show even if the client had
            // not yet heard of it.
            Assert.Equal(start + 5000, game.Server.Data.GetPlayer(player)!.Coins);

            GameProcess.Click(host, daily.m_ReturnButton!);
            host.RunUntil(() => !GameEntry.UI!.HasUIForm(EnumUIForm.DailyBonusForm), 120);
            GameProcess.Click(host, Bar(game).m_BankButton!);
            host.RunUntil(() => host.World.FindObjectOfType<BankForm>() is { CanvasGroup.Alpha: >= 1f }, 600);
            var bank = host.World.FindObjectOfType<BankForm>()!;
            Assert.All(bank.m_HourlyBonusList, s => Assert.Equal(EnumCollectStatus.LevelLock, s.Status));
            Assert.Equal(["coins_1", "coins_2", "coins_3", "coins_4"], bank.m_CoinsList.Select(w => w.PurchaseId));
        }

        var xp = new StringWriter();
        // Runs between the sessions, after the first game is disposed, on the same "platform"
        // folder. The 20000 points carry the player from level 1 to level 5.
        Assert.Equal(0, PlatformCommands.Run(["--data", Path.Combine(folder.Path, "platform"), "add-xp", "20000"], xp, TextWriter.Null));

        using (var game = new GameProcess(folder.Path))
        {
            var host = game.Host;
            game.WaitForLobby();
            // Taken before any claim, so that the later sums count only what this session pays.
            var before = game.Server.Data.GetPlayer(player)!;
            host.RunUntil(() => host.World.FindObjectOfType<LevelUpFunctionsUnlockForm>() is { CanvasGroup.Alpha: >= 1f }, 600);
            var levelUp = host.World.FindObjectOfType<LevelUpFunctionsUnlockForm>()!;
            // One reward waits for each level gained: 2, 3, 4 and 5.
            Assert.Equal(4, levelUp.PendingRewards.Count);
            Assert.Equal(4, levelUp.PointList.Count);
            for (var level = 2; level <= 5; level++)
            {
                Assert.Equal($"<size=110>Nível </size>{level}", levelUp.m_LevelText!.Text);
                game.RunUntilLive(() => levelUp.m_ClaimButton!.Interactable);
                // Read before the click, as the claim moves it on. After the last claim there may
                // be no next index, so the form's closing also ends the wait.
                var index = levelUp.PendingIndex;
                GameProcess.Click(host, levelUp.m_ClaimButton!);
                game.RunUntilLive(() => levelUp.PendingIndex > index || !GameEntry.UI!.HasUIForm(EnumUIForm.LevelUpFunctionsUnlockForm));
            }
            host.RunUntil(() => !GameEntry.UI!.HasUIForm(EnumUIForm.LevelUpFunctionsUnlockForm), 120);
            // 10000 + 12500 + 15000 + 17500 is 55000 coins for the four levels; the Dinero
            // expected for all of them together is 2.
            const long levelCoins = 10000 + 12500 + 15000 + 17500;
            game.RunUntilLive(() => GameEntry.User!.MySelf!.Coins == before.Coins + levelCoins && GameEntry.User.MySelf.Dinero == before.Dinero + 2);
            AssertBalancesAgree(game, player);

            GameProcess.Click(host, Bar(game).m_BankButton!);
            host.RunUntil(() => host.World.FindObjectOfType<BankForm>() is { CanvasGroup.Alpha: >= 1f }, 600);
            var bank = host.World.FindObjectOfType<BankForm>()!;
            var slot = bank.m_HourlyBonusList[0];
            // The slots that were LevelLock in the first session are open now that the level is 5.
            Assert.Equal([EnumCollectStatus.Open, EnumCollectStatus.Open, EnumCollectStatus.Open], bank.m_HourlyBonusList.Select(s => s.Status));
            GameProcess.Click(host, slot.m_Button!);
            game.RunUntilLive(() => slot.Status == EnumCollectStatus.OpenWait && slot.CountdownRunning);
            // The slot adds 3000 to the 55000, so the balance stands 58000 above the start of this
            // session.
            game.RunUntilLive(() => GameEntry.User!.MySelf!.Coins == before.Coins + levelCoins + 3000);
            // Pressed again while it counts down: the frames give a wrong second payment time to
            // happen, and the checks below must still find 58000.
            GameProcess.Click(host, slot.m_Button!);
            host.RunFrames(30);
            AssertBalancesAgree(game, player);
            Assert.Equal(before.Coins + levelCoins + 3000, game.Server.Data.GetPlayer(player)!.Coins);
            // Only hours and minutes are compared, as the seconds depend on how long the run took;
            // 59 minutes shows that a one-hour wait has just begun.
            Assert.StartsWith("00:59:", slot.m_TimerText!.Text);
        }
    }

    [Fact]
    public void An_unlock_reached_while_a_machine_plays_waits_for_the_return_to_the_lobby()
    {
        using var folder = new TempDir();
        using var game = new GameProcess(folder.Path);
        var host = game.Host;
        var lobby = game.SignInAsGuest();
        GameProcess.Click(host, lobby.ItemMachineSelectionList[0].m_Button!);
        game.RunUntilLive(() => GameEntry.Procedure!.CurrentProcedure is Trovala.Shell.Procedures.ProcedureMachineEnter
                                && host.World.FindObjectOfType<UserBarMachineForm>() is { CanvasGroup.Alpha: >= 1f });

        // The seed opens the jackpot at level 2.
        GameEntry.User!.MySelf!.Level = 2;
        GameEntry.Event!.Fire(this, new Trovala.Shell.GameEvents.OnLevelUpEventArgs());
        // Lets some frames pass, so a form opened too early would be there for the next check to
        // catch.
        host.RunFrames(10);
        Assert.False(GameEntry.UI!.HasUIForm(EnumUIForm.FunctionsUnlockForm));
        Assert.Equal(EnumFunction.jackpot, GameEntry.FunctionsLock!.HeldUnlock!.EFunction);

        game.LeaveMachine();
        game.WaitForLobby();
        host.RunUntil(() => GameEntry.UI!.GetUIForm(EnumUIForm.FunctionsUnlockForm) is FunctionsUnlockForm { LockData.EFunction: EnumFunction.jackpot }, 120);
        // The held unlock is cleared once its form is shown, so it is not left waiting for another
        // return.
        Assert.Null(GameEntry.FunctionsLock.HeldUnlock);
    }

    private sealed class TempDir : IDisposable
    {
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "trovala-e2e", Guid.NewGuid().ToString("N"));

        public void Dispose()
        {
            // Nothing in this class creates the folder; if it is missing, the
            // DirectoryNotFoundException is an IOException and is swallowed as well.
            try { Directory.Delete(Path, true); } catch (IOException) { }
        }
    }
}
