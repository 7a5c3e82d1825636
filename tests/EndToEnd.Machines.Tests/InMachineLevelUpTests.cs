/*
 * Brings a guest to one experience point short of level 2, spins once, and holds back the
 * pending-rewards reply so that the moments before and after it can be told apart. The form has to
 * stay away while the reply is held, appear after its release, and credit the ledger only once its
 * claim button is pressed. Client state is read from GameEntry and the machine, platform state
 * from game.Server.Data, and the two purses are compared at the end. The hold must be in place
 * before the spin, since the fetch follows it.
 */
using Trovala.Live.Unlock;
using Trovala.Machine;
using Trovala.Machine.Bar;
using Trovala.Shell;
using Trovala.Shell.Forms;
using Trovala.Shell.Hub;

namespace Trovala.EndToEnd.Tests;

/// <summary>A level reached by a spin in a machine, through the real input path against the embedded stand-ins.</summary>
[Collection(LobbyDemoRuns.Name)]
public sealed class InMachineLevelUpTests
{
    [Fact]
    public void A_spin_that_crosses_a_level_shows_the_level_up_form_once_its_fetch_replies_and_the_reward_is_claimed_once()
    {
        var dir = Path.Combine(Path.GetTempPath(), "trovala-e2e", Guid.NewGuid().ToString("N"));
        try
        {
            using var game = new GameProcess(dir);
            var host = game.Host;
            var lobby = game.SignInAsGuest();
            var (bar, machine) = game.EnterMachine(lobby.ItemMachineSelectionList[0].m_Button!);
            var me = GameEntry.User!.MySelf!;
            game.RunUntilLive(() => bar.VisibleButton == PlayButtonType.Play && bar.ButtonOf(PlayButtonType.Play)!.IsClickable);

            // One point short of level 2 on the platform: the next spin's experience crosses it.
            Assert.Equal(1, game.Server.Data.AddXp(me.Id, GameEntry.User.NextLevelProgression!.Xp - 1).Level);
            game.ClosePlatformPopups = false;
            var fetch = game.Server.Faults.Hold("/ext/generic/pending-rewards/get", times: 1);
            // A local function rather than a stored number, so each call counts the ledger's
            // reward rows afresh.
            int Rewards() => game.Server.Data.LedgerRows(me.Id).Count(r => r.Reason == Trovala.Backend.Platform.Storage.Ledger.Reward);

            GameProcess.Click(host, bar.ButtonOf(PlayButtonType.Play)!);
            game.RunUntilLive(() => fetch.Count == 1);
            Assert.Equal(2, me.Level);
            // Keeps the game running for half a second of wall-clock time with the fetch still
            // held, so a form that did not wait for the reply would have time to show.
            var until = Environment.TickCount64 + 500;
            game.RunUntilLive(() => Environment.TickCount64 > until);
            Assert.Null(LevelUp());

            // Level 2 lies below the seed's last unlock: the form with the unlock bar.
            fetch.Release();
            game.RunUntilLive(() => LevelUp() is LevelUpFunctionsUnlockForm { CanvasGroup.Alpha: >= 1f, m_ClaimButton.Interactable: true });
            var form = LevelUp()!;
            Assert.Equal("<size=110>Nível </size>2", form.m_LevelText!.Text);
            Assert.Equal("<sprite=\"ic_coins\" index=0> " + Trovala.Toolkit.Utilities.AmountUtility.ThousandsSeparator(10_000), form.RewardText);
            Assert.Equal(0, Rewards());

            GameProcess.Click(host, form.m_ClaimButton!);
            game.RunUntilLive(() => Rewards() == 1);
            // The "or" belongs to the pattern, so this reads: no form is open, and the round is
            // either Idle or ExtraBallOffer.
            game.RunUntilLive(() => LevelUp() is null && machine.Round is MachineRoundState.Idle or MachineRoundState.ExtraBallOffer, 30_000);
            Assert.Equal(10_000, game.Server.Data.LedgerRows(me.Id).Single(r => r.Reason == Trovala.Backend.Platform.Storage.Ledger.Reward).Coins);

            // Nothing claims it again: the next fetch has no level-up left, and the purse is the ledger's.
            if (machine.Round == MachineRoundState.ExtraBallOffer) GameProcess.Click(host, bar.m_EndBtn!);
            game.RunUntilLive(() => machine.Round == MachineRoundState.Idle, 30_000);
            // True for a missing list as well as an empty one, because the property pattern does
            // not match null.
            game.RunUntilLive(() => Trovala.Platform.Qarn.Data.GenericPendingRewardsData?.GetPendingRewardsDataByType("LevelUpBonus") is not { Count: > 0 });
            Assert.Equal(1, Rewards());
            game.RunUntilLive(() => game.Server.Data.LedgerSum(me.Id) == (me.Coins, me.Dinero));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }

        // Tries the unlock variant first, then the plain form; null means neither is open.
        static LevelUpForm? LevelUp() => GameEntry.UI!.GetUIForm(EnumUIForm.LevelUpFunctionsUnlockForm) as LevelUpForm
                                         ?? GameEntry.UI!.GetUIForm(EnumUIForm.LevelUpForm) as LevelUpForm;
    }
}
