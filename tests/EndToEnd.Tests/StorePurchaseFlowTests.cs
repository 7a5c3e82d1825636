/*
 * Starts the game twice over one data folder, against one platform server that outlives both runs.
 * The first run signs in as a guest, buys through the promotion and ends while its verification
 * request is held. The second run finds the purchase left in the store's ledger file, and the test
 * claims it in the dialog. Between and after the runs the test reads that file itself, and it
 * compares the coins on screen with the platform's own records.
 */
using System.Text.Json.Nodes;
using Trovala.App.Demos;
using Trovala.Backend.Platform;
using Trovala.Lobby.StandIns;
using Trovala.Lobby.Store;
using Trovala.Live.Triggers;
using Trovala.Shell.Forms;
using Trovala.Shell.Hub;

namespace Trovala.EndToEnd.Tests;

/// <summary>
/// A store purchase through the game's own run against a platform stand-in the test runs ("--platform-url"),
/// through the real input path: the promotion's buy button and the store sheet's "Comprar". The run ends while
/// the platform still holds the verification; the next start hands the paid purchase over again, and it is
/// verified, claimed once and confirmed in the store's ledger.
/// </summary>
[Collection(LobbyDemoRuns.Name)]
public class StorePurchaseFlowTests
{
    [Fact]
    public async Task A_purchase_left_unverified_when_the_game_ended_is_handed_over_verified_and_claimed_once_at_the_next_start()
    {
        var dir = Path.Combine(Path.GetTempPath(), "trovala-e2e", Guid.NewGuid().ToString("N"));
        var platformDir = Path.Combine(dir, "platform-under-test");
        var faults = new PlatformFaults();
        await using var platform = await PlatformServer.StartAsync(new PlatformServerOptions { DataFolder = platformDir, Port = 0, Faults = faults });
        try
        {
            // The hold has to be in place before the game starts, or the verification could pass
            // before it is caught. It takes one request, so the verification of the second run
            // goes through.
            var hold = faults.Hold("/purchase/verify", times: 1);
            long startCoins;
            using (var game = new GameProcess(dir, platform.BaseUrl))
            {
                var host = game.Host;
                game.SignInAsGuest();
                startCoins = GameEntry.User!.MySelf!.Coins;
                Assert.NotNull(StoreDemo.OpenPromotion(StoreDemo.PromotionKey));
                host.RunUntil(() => GameEntry.UI!.GetUIForm(EnumUIForm.DynamicPo1) is { CanvasGroup.Alpha: >= 1f }, 120);
                var promotion = (PopupDynamicPromotionForm)GameEntry.UI!.GetUIForm(EnumUIForm.DynamicPo1)!;
                Assert.Equal("R$ 1,99", promotion.priceText!.Text);

                GameProcess.Click(host, promotion.buyButton!);
                var sheet = StoreSheet.Of(host.World);
                Assert.True(sheet.IsShowing);
                Assert.Equal("Oferta Sem Moedas", sheet.ProductTitle);
                GameProcess.Click(host, sheet.BuyButton!);
                // The request must have reached the platform before the block ends the game;
                // otherwise the run could stop before verification had begun.
                game.RunUntilLive(() => hold.Count == 1);
                Assert.True(GameEntry.IAP!.IsPurchaseInProgress);
            }
            // The game has ended; the platform's answer to the verification it was holding goes nowhere.
            hold.Release();
            var ledger = new StoreLedger(Path.Combine(dir, StoreLedger.FolderName, StoreLedger.FileName));
            var paid = Assert.Single(ledger.Entries);
            Assert.False(paid.Confirmed);

            // The same folder brings back the ledger and the guest's sign-in, so this run goes to
            // the lobby without signing in again.
            using (var again = new GameProcess(dir, platform.BaseUrl))
            {
                var host = again.Host;
                again.WaitForLobby();
                again.RunUntilLive(() => GameEntry.UI!.GetUIForm(EnumUIForm.DialogClaimForm) is { CanvasGroup.Alpha: >= 1f });
                var claim = (DialogClaimForm)GameEntry.UI!.GetUIForm(EnumUIForm.DialogClaimForm)!;
                Assert.Equal("promo_1", claim.PurchaseId);
                GameProcess.Click(host, claim.m_ClaimButton!);
                again.RunUntilLive(() => GameEntry.UI!.GetUIForm(EnumUIForm.DialogClaimForm) is null);
                again.RunUntilLive(() => GameEntry.User!.MySelf!.Coins == startCoins + 400_000);
                // Thirty more frames give a second claim or a late coin change time to show before
                // the balances are compared.
                host.RunFrames(30);

                var player = platform.Data.FindPlayerByToken(Trovala.Platform.Qarn.Data.LoginData.GetToken())!;
                Assert.Equal((startCoins + 400_000, GameEntry.User.MySelf.Dinero), (player.Coins, player.Dinero));
                Assert.Equal((player.Coins, player.Dinero), platform.Data.LedgerSum(player.Id));
                Assert.Equal(1L, platform.Data.Read(sql => (long)sql.Scalar("SELECT COUNT(*) FROM purchases WHERE claimed_at IS NOT NULL;")!));
                // One row in total, besides one claimed row, shows that handing the purchase over
                // again did not record it twice.
                Assert.Equal(1L, platform.Data.Read(sql => (long)sql.Scalar("SELECT COUNT(*) FROM purchases;")!));
            }
            // A new ledger object reads the file as the second run left it; `paid` still holds the
            // entry from before.
            ledger = new StoreLedger(ledger.Path);
            Assert.True(Assert.Single(ledger.Entries).Confirmed);
            Assert.Equal(paid.TransactionId, ledger.Entries[0].TransactionId);
        }
        finally
        {
            // The platform is disposed only after this block and may still have files open, so a
            // failed delete must not fail the test.
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
