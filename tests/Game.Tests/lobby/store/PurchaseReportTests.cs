/*
 * Compares what a purchase reports to the platform's event log and to attribution, and covers the
 * order lookup's second look, the opening of the claim dialog and the state of a store before and
 * after its start. Several tests write orders, rewards or ledger entries directly, to build a
 * state in which platform, store and client disagree. StartStore then hands the unconfirmed entry
 * over, and the test waits for the verification event before it checks the outcome.
 */
using Trovala.Engine.Core;
using Trovala.Framework.UI;
using Trovala.Lobby.Analytics;
using Trovala.Lobby.StandIns;
using Trovala.Lobby.Store;
using Trovala.Platform;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Tests.Lobby.Store;

/// <summary>What a purchase reports (analytics, the claim dialog's opening) and the order lookup's second look.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class PurchaseReportTests : IAsyncLifetime
{
    private StoreRig _rig = null!;

    public async Task InitializeAsync() => _rig = await StoreRig.StartAsync();

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    /// <summary>
    /// Pays on the platform and returns the grant without touching the store's ledger. Callers that
    /// want the purchase handed over at the start add the entry themselves.
    /// </summary>
    private StorePaymentGrant Pay(string product)
    {
        StorePaymentGrant? grant = null;
        StorePayment.Pay(_rig.World, Qarn.Settings, product, g => grant = g);
        _rig.RunUntil(() => grant is not null);
        return grant!;
    }

    /// <summary>
    /// Reads up to 100 events from the platform and keeps those with the purchase_ prefix, so other
    /// game events do not disturb the count.
    /// </summary>
    private List<string> PurchaseEvents() => _rig.Hub.Server!.Data.RecentEvents(100).Where(e => e.Name.StartsWith("purchase_", StringComparison.Ordinal))
        .Select(e => e.Name).Reverse().ToList();

    [Fact]
    public void A_purchase_reports_each_step_and_a_refused_verification_its_failure_and_the_completed_purchase_goes_to_attribution_only()
    {
        var iap = _rig.StartStore();
        _rig.Script.Add(StoreScriptStep.Pay);
        _rig.Hub.Faults.Refuse("/purchase/verify", 503, times: 1);
        iap.InitiatePurchase("trovala.coins.1", "coins_1");
        _rig.RunUntil(() => _rig.Events.Contains(nameof(OnCallPurchaseVerifyFailedEventArgs)));
        iap.RetryVerifyPurchase();
        // Passes the 0.4 s delay before a retry is sent.
        _rig.Clock.Advance(0.5);
        _rig.RunUntil(() => _rig.Events.Contains(nameof(OnCallPurchaseVerifySuccessEventArgs)));
        // Eight is the sum of one click, one receipt, two verification starts, two answers, one
        // failure and one completion. The events are posted separately, so the last may arrive
        // after the success event.
        _rig.RunUntil(() => PurchaseEvents().Count >= 8);

        // The event log's posts race each other to the platform: the names count, not their order of arrival.
        Assert.Equal(new[] { "purchase_click", "purchase_receipt_back", "purchase_verify_start", "purchase_verify_back", "purchase_verify_failure",
            "purchase_verify_start", "purchase_verify_back", "purchase_verify_complete" }.Order(), PurchaseEvents().Order());
        // purchase_complete is not purchase_verify_complete: the first goes to the attribution
        // component, the second to the platform's event log.
        var complete = Assert.Single(AttributionSdkComponent.Instance!.Records, r => r.Name == "purchase_complete");
        Assert.Equal("trovala.coins.1", complete.Product!.StoreProductId);
        Assert.DoesNotContain("purchase_complete", _rig.Hub.Server!.Data.RecentEvents(100).Select(e => e.Name));
        // The time limit of an answered verification passes without a second outcome.
        _rig.Clock.Advance(20);
        _rig.Settle(5);
        Assert.Single(_rig.Events, nameof(OnCallPurchaseVerifyFailedEventArgs));
    }

    [Fact]
    public void A_verified_purchase_with_nothing_waiting_on_the_platform_opens_no_claim_dialog()
    {
        // Verified and claimed in an earlier run whose confirmation never reached the store.
        var grant = Pay("trovala.coins.1");
        bool? ok = null;
        Qarn.Apis.GetCreateOrderApi.CreateOrder("trovala.coins.1", "coins_1", "DesktopStore").OnResponse(v => ok = v);
        _rig.RunUntil(() => ok.HasValue);
        // Reset before the second request; otherwise the true left by the order would end the next
        // wait at once.
        ok = null;
        Qarn.Apis.GetPurchaseApi(EPlatformPurchaseApiEnum.STORE_IAP).Verify(grant.Receipt, "DesktopStore", "coins_1").OnResponse(v => ok = v);
        _rig.RunUntil(() => ok.HasValue);
        _rig.Hub.Server!.Data.Write(sql => Trovala.Backend.Platform.Storage.Purchases.Reward(sql, _rig.PlayerId, "coins_1", DateTimeOffset.UtcNow));
        // The list must hold the order, so that the entry handed over at the start can be resolved
        // and verified again.
        _rig.Fetch(Qarn.Apis.GetOrderListApi.GetOrderList());
        _rig.Ledger().Add(new StoreLedgerEntry(grant.TransactionId, "trovala.coins.1", grant.Receipt, false, false, 0));
        var opened = new List<string>();
        // Records each form as it opens. A check at the end would miss a claim dialog that opened,
        // found nothing and closed again.
        GameEntry.Event!.Subscribe(OpenUIFormSuccessEventArgs.EventId, (_, e) => opened.Add(((OpenUIFormSuccessEventArgs)e).UIForm.UIFormAssetName));
        var before = _rig.Balances();

        _rig.StartStore();
        _rig.RunUntil(() => _rig.Events.Contains(nameof(OnCallPurchaseVerifySuccessEventArgs)));
        _rig.Settle(60);

        // The repeated verification still has to confirm the entry, or the store would hand it
        // over at each start.
        Assert.True(_rig.Ledger().Entries[0].Confirmed);
        Assert.DoesNotContain(opened, a => a.Contains("DialogClaimForm", StringComparison.Ordinal));
        Assert.Equal(before, _rig.Balances());
    }

    [Fact]
    public void An_order_made_after_the_list_was_fetched_is_found_by_the_second_look()
    {
        var grant = Pay("trovala.coins.3");
        _rig.Ledger().Add(new StoreLedgerEntry(grant.TransactionId, "trovala.coins.3", grant.Receipt, false, false, 0));
        // The order exists on the platform, but the client's list was fetched before it.
        _rig.Hub.Server!.Data.Write(sql => Trovala.Backend.Platform.Storage.Purchases.CreateOrder(sql, _rig.Hub.Server.Data.Seed, _rig.PlayerId,
            "trovala.coins.3", "coins_3", "DesktopStore", DateTimeOffset.UtcNow));
        // Guards the setup: if the client's list already had the order, the first look would find
        // it and the second would not be tested.
        Assert.Null(Qarn.Data.OrderData!.GetOrderByStoreId("trovala.coins.3"));

        var iap = _rig.StartStore();
        _rig.RunUntil(() => _rig.Events.Contains(nameof(OnCallPurchaseVerifySuccessEventArgs)));

        Assert.Equal([("trovala.coins.3", grant.TransactionId, "coins_3")], iap.SentVerifications);
    }

    [Fact]
    public void The_store_reports_ready_only_once_it_has_started()
    {
        // A manager of its own, not yet initialized, since StartStore would skip the state
        // examined first. Its separate ledger file keeps the rig's entries out of it.
        var iap = new PurchaseManager(new LocalStoreService(StoreCatalogue.LoadDefault(), () => _rig.World,
            () => new StoreLedger(Path.Combine(_rig.Folder.Path, "other.json"))));
        using var log = EngineLog.Capture();
        Assert.False(iap.GetIsInitialized());
        Assert.Contains(PurchaseManager.NotInitializedLog, log.At(LogLevel.Error));
        Assert.Null(iap.GetProduct("trovala.coins.1"));
        // Before the start, a known product gives an empty price and no product rather than an
        // exception, so callers can ask at any time.
        Assert.Equal("", iap.GetLocalizedPriceString("trovala.coins.1"));

        iap.Initialize();

        // Checked directly after Initialize with no waiting in between: this local store finishes
        // its start within the call.
        Assert.True(iap.GetIsInitialized());
        Assert.False(iap.IsInitPending);
        Assert.Equal("DesktopStore", iap.AppStore);
        Assert.Equal("R$ 0,99", iap.GetLocalizedPriceString("trovala.coins.1"));
        Assert.Equal("", iap.GetLocalizedPriceString("no.such.product"));
        Assert.Null(iap.GetProduct(""));
        // The count follows the default catalogue and has to change along with it.
        Assert.Equal(12, iap.RegisteredProductIds.Count);
    }
}
