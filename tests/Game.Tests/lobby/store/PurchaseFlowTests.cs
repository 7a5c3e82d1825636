/*
 * Follows purchases through the PurchaseManager, from the buy press over order, payment,
 * verification and store confirmation to the claim, including refusals, failed starts and
 * purchases handed over again. Each test first prepares the script of store steps, the faults, the
 * orders or the ledger and then calls StartStore, since the start hands over unconfirmed ledger
 * entries. A handed-over purchase carries no purchase id, so the manager looks it up in the
 * client's order list before it can verify. Confirmed in the ledger marks the point where the
 * store may forget a purchase, and most checks turn on when that flag is set. Delays run on the
 * rig's clock and pass only when a test advances it.
 */
using Trovala.Engine.Core;
using Trovala.Lobby.StandIns;
using Trovala.Lobby.Store;
using Trovala.Platform;
using Trovala.Shell;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Tests.Lobby.Store;

[Collection(ProcessSingletons.Name)]
public sealed class PurchaseFlowTests : IAsyncLifetime
{
    /// <summary>
    /// Bought under the purchase id coins_2, which credits 550,000 coins and no Dinero.
    /// </summary>
    private const string Coins2 = "trovala.coins.2";
    private StoreRig _rig = null!;

    /// <summary>
    /// The store is left unstarted, unlike the payment platform behind the rig, so that a test can
    /// add ledger entries or a start failure first.
    /// </summary>
    public async Task InitializeAsync() => _rig = await StoreRig.StartAsync();

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    /// <summary>
    /// Pays on the platform and writes an unconfirmed ledger entry by hand, without going through
    /// the manager. Added before StartStore, the entry is handed over at the start; added later,
    /// the returned StorePurchase lets a test hand it over itself, with the same transaction id and
    /// receipt.
    /// </summary>
    private StorePurchase PaidEntry(string product = Coins2)
    {
        StorePaymentGrant? grant = null;
        StorePayment.Pay(_rig.World, Qarn.Settings, product, g => grant = g);
        _rig.RunUntil(() => grant is not null);
        _rig.Ledger().Add(new StoreLedgerEntry(grant!.TransactionId, product, grant.Receipt, false, false, 0));
        return new StorePurchase(new LocalStoreProduct(product, product, null), grant.TransactionId, grant.Receipt);
    }

    /// <summary>
    /// Creates the order on the platform only. The client's order list does not change until the
    /// caller fetches it, and a lookup made before that will not see the order.
    /// </summary>
    private void CreateOrder(string product, string purchaseId)
    {
        bool? done = null;
        Qarn.Apis.GetCreateOrderApi.CreateOrder(product, purchaseId, "DesktopStore").OnResponse(ok => done = ok);
        _rig.RunUntil(() => done.HasValue);
        Assert.True(done);
    }

    [Fact]
    public void A_paid_purchase_is_verified_confirmed_and_claimed_once_and_the_balance_equals_the_ledger()
    {
        var before = _rig.Balances();
        var iap = _rig.StartStore();
        _rig.Script.Add(StoreScriptStep.Pay);

        iap.InitiatePurchase(Coins2, "coins_2");
        _rig.RunUntil(() => _rig.IsOpen(EnumUIForm.DialogClaimForm));

        Assert.False(iap.IsPurchaseInProgress);
        // The whole list is compared, so a missing, repeated or misplaced event fails; the claim's
        // own event comes only after the click below.
        Assert.Equal(["OnInitiatePurchaseEventArgs", "OnProcessPurchaseEventArgs", "OnCallPurchaseVerifyEventArgs",
            "OnCallPurchaseVerifySuccessEventArgs"], _rig.Events);
        Assert.True(Assert.Single(_rig.Ledger().Entries).Confirmed);
        var claim = _rig.Form<DialogClaimForm>(EnumUIForm.DialogClaimForm);
        Assert.Equal("[coin]" + 550_000L.ToString("N0"), DrawnLabel.Of(claim.m_RewardLabels[0]));
        Assert.False(claim.m_RewardLabels[1].Owner.ActiveSelf);

        _rig.Hub.Click(claim.m_ClaimButton!);
        _rig.RunUntil(() => !_rig.IsOpen(EnumUIForm.DialogClaimForm));
        _rig.Settle();

        Assert.Equal((before.Coins + 550_000, before.Dinero), _rig.Balances());
        // Three accounts must agree: the rig's balances, the sum of the platform's ledger rows and
        // the client's user record.
        Assert.Equal(_rig.Balances(), _rig.Hub.Server!.Data.LedgerSum(_rig.PlayerId));
        Assert.Equal(before.Coins + 550_000, GameEntry.User!.MySelf!.Coins);
        Assert.Contains("PurchaseReceiveSuccessEventArgs", _rig.Events);
    }

    [Fact]
    public void Pressing_buy_twice_quickly_sends_one_order_and_one_store_purchase()
    {
        var iap = _rig.StartStore();
        _rig.Script.Add(StoreScriptStep.Pay);
        // A second step is scripted so that a second purchase would have something to run on. One
        // step remaining at the end proves that only one reached the store.
        _rig.Script.Add(StoreScriptStep.Pay);

        iap.InitiatePurchase(Coins2, "coins_2");
        iap.InitiatePurchase(Coins2, "coins_2");
        _rig.RunUntil(() => _rig.Events.Contains("OnCallPurchaseVerifySuccessEventArgs"));
        _rig.Settle();

        Assert.Equal(1L, _rig.Rows("SELECT COUNT(*) FROM orders;"));
        Assert.Single(_rig.Ledger().Entries);
        Assert.Single(iap.SentVerifications);
        Assert.Equal(1, _rig.Script.Remaining);
    }

    [Fact]
    public void A_refused_verification_leaves_the_purchase_open_and_a_retry_sends_the_same_receipt_400_ms_later_for_one_credit()
    {
        var before = _rig.Balances();
        var iap = _rig.StartStore();
        _rig.Script.Add(StoreScriptStep.Pay);
        // Only the first verification is refused, so the retry gets through to the platform.
        _rig.Hub.Faults.Refuse("/purchase/verify", 503, times: 1);

        iap.InitiatePurchase(Coins2, "coins_2");
        _rig.RunUntil(() => _rig.Events.Contains("OnCallPurchaseVerifyFailedEventArgs"));
        _rig.Settle();

        // Not confirmed with the store: a refusal never closes a paid transaction.
        Assert.False(Assert.Single(_rig.Ledger().Entries).Confirmed);
        // The purchase still counts as running after the refusal, which keeps its receipt
        // available for the retry.
        Assert.True(iap.IsPurchaseInProgress);
        var form = _rig.Form<PurchaseVerifyForm>(EnumUIForm.PurchaseVerifyForm);
        Assert.Equal(3, form.DialogMode);

        _rig.Hub.Click(form.m_ConfirmButton!);
        Assert.Single(iap.SentVerifications);
        // The retry waits 0.4 s after the click. At 0.39 s there is still one verification; 0.02 s
        // more makes 0.41 s and lets the second go out.
        _rig.Clock.Advance(0.39);
        Assert.Single(iap.SentVerifications);
        _rig.Clock.Advance(0.02);
        _rig.RunUntil(() => _rig.IsOpen(EnumUIForm.DialogClaimForm));

        Assert.Equal(2, iap.SentVerifications.Count);
        // Product, transaction id and purchase id are all equal, so the retry repeats the same
        // purchase, and the platform ends up with one purchase row for it.
        Assert.Equal(iap.SentVerifications[0], iap.SentVerifications[1]);
        Assert.True(_rig.Ledger().Entries[0].Confirmed);
        Assert.False(iap.IsPurchaseInProgress);
        Assert.Equal(1L, _rig.Rows("SELECT COUNT(*) FROM purchases;"));
        _rig.Hub.Click(_rig.Form<DialogClaimForm>(EnumUIForm.DialogClaimForm).m_ClaimButton!);
        _rig.RunUntil(() => !_rig.IsOpen(EnumUIForm.DialogClaimForm));
        Assert.Equal(before.Coins + 550_000, _rig.Balances().Coins);
    }

    [Fact]
    public void A_purchase_handed_over_again_at_start_up_is_verified_under_its_order_s_purchase_id()
    {
        CreateOrder(Coins2, "coins_2");
        // Needed before the start: the lookup reads the client's list, and the order made above is
        // so far known only to the platform.
        _rig.Fetch(Qarn.Apis.GetOrderListApi.GetOrderList());
        var paid = PaidEntry();

        var iap = _rig.StartStore();
        _rig.RunUntil(() => _rig.Events.Contains("OnCallPurchaseVerifySuccessEventArgs"));

        // The receipt and ledger entry do not name coins_2; it can only have come from the order
        // found by product.
        Assert.Equal([(Coins2, paid.TransactionId, "coins_2")], iap.SentVerifications);
        Assert.True(_rig.Ledger().Entries[0].Confirmed);
        _rig.RunUntil(() => _rig.IsOpen(EnumUIForm.DialogClaimForm));
    }

    [Fact]
    public void A_purchase_handed_over_without_an_order_looks_in_a_fresh_order_list_once_then_stays_open()
    {
        PaidEntry();
        // Capturing starts before the store does, because the lookup's error may be logged during
        // the start.
        using var log = EngineLog.Capture();

        var iap = _rig.StartStore();
        _rig.Settle(60);

        // Without an order there is no purchase id to verify under, so nothing is sent and the
        // unconfirmed entry is left for a later start.
        Assert.Empty(iap.SentVerifications);
        Assert.False(_rig.Ledger().Entries[0].Confirmed);
        Assert.Contains("IAP VerifyOrderPurchase GetOrderByStoreId " + Coins2 + " is Null", string.Join("\n", log.At(LogLevel.Error)));
    }

    [Fact]
    public void Without_an_order_record_the_lookup_waits_20_times_5_s_apart_and_then_stays_silent()
    {
        PaidEntry();
        // No order record at all is a different case from a list without a match: here the lookup
        // waits for the record instead of fetching the list again.
        Qarn.Data.OrderData = null;

        var iap = _rig.StartStore();
        // 125 s is more than the 100 s that 20 waits of 5 s take, so a twenty-first wait would
        // appear in the recorded delays.
        _rig.Clock.Advance(5 * 25);

        Assert.Equal(Enumerable.Repeat(5.0, 20), _rig.Clock.Delays);
        // Nothing is scheduled any more, so the lookup has really ended rather than being between
        // two waits.
        Assert.Equal(0, _rig.Clock.Waiting);
        Assert.Empty(iap.SentVerifications);
        Assert.False(_rig.Ledger().Entries[0].Confirmed);
    }

    [Fact]
    public void Two_lookups_each_keep_their_own_wait_count()
    {
        // The start comes before the ledger entries here, so the two direct calls below are the
        // lookups under test.
        var iap = _rig.StartStore();
        Qarn.Data.OrderData = null;
        var first = PaidEntry();
        var second = PaidEntry("trovala.coins.3");

        iap.VerifyOrderPurchase(first, 0, refetched: false);
        // After 50 s the first lookup has used 10 waits. A count shared with the second would then
        // grow by two every 5 s and reach 20 at 75 s, and the second would give up before its
        // order arrives at 100 s.
        _rig.Clock.Advance(5 * 10);
        iap.VerifyOrderPurchase(second, 0, refetched: false);
        _rig.Clock.Advance(5 * 10);
        // The first has waited all 20 times; the second only 10, and finds the order list once it is in.
        CreateOrder("trovala.coins.3", "coins_3");
        _rig.Fetch(Qarn.Apis.GetOrderListApi.GetOrderList());
        _rig.Clock.Advance(5);
        _rig.Settle();

        Assert.Equal([("trovala.coins.3", second.TransactionId, "coins_3")], iap.SentVerifications);
    }

    /// <summary>
    /// Only a cancel by the user has a reason and title of its own; a declined payment and an
    /// unavailable product both end as Unknown with the general failure title.
    /// </summary>
    [Theory]
    [InlineData(StoreScriptStep.Cancel, EnumPurchaseFailedReason.UserCancelled, "general_buy_user_cancelled_title")]
    [InlineData(StoreScriptStep.Decline, EnumPurchaseFailedReason.Unknown, "general_buy_failed_title")]
    [InlineData(StoreScriptStep.Unavailable, EnumPurchaseFailedReason.Unknown, "general_buy_failed_title")]
    public void A_store_failure_ends_the_purchase_with_its_reason_and_dialog(StoreScriptStep step, EnumPurchaseFailedReason reason, string titleKey)
    {
        var iap = _rig.StartStore();
        _rig.Script.Add(step);

        iap.InitiatePurchase(Coins2, "coins_2");
        _rig.RunUntil(() => _rig.IsOpen(EnumUIForm.DialogMessageForm));

        // The failure must be the last event, so nothing further is reported for a purchase that
        // has ended.
        var failed = Assert.IsType<OnPurchaseFailedEventArgs>(_rig.EventArgs.Last());
        Assert.Equal((Coins2, reason), (failed.productId, failed.m_Reason));
        Assert.False(iap.IsPurchaseInProgress);
        Assert.Equal(Qarn.Data.ConfigData!.GetLocalization(titleKey), _rig.Form<DialogMessageForm>(EnumUIForm.DialogMessageForm).m_TitleText!.Text);
        // No payment was made, so no entry may be left that the next start would hand over.
        Assert.Empty(_rig.Ledger().Entries);
        _rig.Settle();
        Assert.False(_rig.IsOpen(EnumUIForm.PurchasePendingForm));
    }

    [Fact]
    public void A_purchase_while_the_product_has_an_unconfirmed_one_fails_as_existing_purchase_pending()
    {
        PaidEntry();
        // Keeps the handed-over purchase waiting for an order record. With an order list it could
        // be looked up, and the test needs it unconfirmed when the new purchase starts.
        Qarn.Data.OrderData = null;
        var iap = _rig.StartStore();
        _rig.Script.Add(StoreScriptStep.Pay);

        iap.InitiatePurchase(Coins2, "coins_2");
        _rig.Settle();

        // The reason is the general Unknown, so the message text is what tells this case from
        // other failures.
        Assert.Contains(_rig.EventArgs, e => e is OnPurchaseFailedEventArgs { m_Reason: EnumPurchaseFailedReason.Unknown, m_Message: var m }
                                             && m!.Contains("not finished", StringComparison.Ordinal));
        Assert.Single(_rig.Ledger().Entries);
        // The scripted payment is still there: the purchase was turned down before any money was
        // asked for.
        Assert.Equal(1, _rig.Script.Remaining);
    }

    [Theory]
    [InlineData(StoreInitFailureReason.PurchasingUnavailable, EnumIAPStatus.PurchasingUnavailable, "general_PurchasingUnavailable_msg")]
    [InlineData(StoreInitFailureReason.NoProductsAvailable, EnumIAPStatus.NoProductsAvailable, "general_NoProductsAvailable_msg")]
    [InlineData(StoreInitFailureReason.AppNotKnown, EnumIAPStatus.AppNotKnown, "general_AppNotKnown_msg")]
    public void A_store_that_fails_to_start_shows_the_status_message_and_buys_nothing(StoreInitFailureReason reason, EnumIAPStatus status, string messageKey)
    {
        // Has to be set before StartStore, which is when the failure is reported.
        _rig.Script.InitFailure = reason;
        using var log = EngineLog.Capture();
        var iap = _rig.StartStore();
        _rig.RunUntil(() => _rig.IsOpen(EnumUIForm.DialogIAPInitUnsuccessfulForm));

        Assert.Equal(status, iap.GetInitStatus());
        var dialog = _rig.Form<DialogIAPInitUnsuccessfulForm>(EnumUIForm.DialogIAPInitUnsuccessfulForm);
        Assert.Equal(Qarn.Data.ConfigData!.GetLocalization(messageKey), dialog.m_MessageText!.Text);
        Assert.StartsWith("IAP OnInitializeFailed  error : " + reason + " message : ", log.At(LogLevel.Error).First(l => l.Contains("IAP")));
        iap.InitiatePurchase(Coins2, "coins_2");
        _rig.Settle();
        Assert.Contains("OnIAPInitUnsuccessfulEventArgs", _rig.Events);
        // The buy press after a failed start must stop before the initiate event, so no purchase
        // begins.
        Assert.DoesNotContain("OnInitiatePurchaseEventArgs", _rig.Events);
    }

    [Fact]
    public void An_unknown_product_ends_the_start_with_an_error_and_a_failure_and_the_next_purchase_still_runs()
    {
        var iap = _rig.StartStore();
        _rig.Script.Add(StoreScriptStep.Pay);
        using var log = EngineLog.Capture();

        iap.InitiatePurchase("no.such.product", "nothing");
        _rig.Settle();

        // The manager must drop its running state on this early exit as well, or the purchase
        // further down would be ignored like a second press.
        Assert.False(iap.IsPurchaseInProgress);
        // A whole log entry is compared here, not a part of one, so its exact spacing counts.
        Assert.Contains("IAP  no.such.productNot Available To Purchase", log.At(LogLevel.Error));
        Assert.Contains(_rig.EventArgs, e => e is OnPurchaseFailedEventArgs { m_Reason: EnumPurchaseFailedReason.Unknown });
        iap.InitiatePurchase(Coins2, "coins_2");
        _rig.RunUntil(() => _rig.Events.Contains("OnCallPurchaseVerifySuccessEventArgs"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_a_failed_verification_by_close_or_support_ends_the_running_purchase(bool support)
    {
        var iap = _rig.StartStore();
        _rig.Script.Add(StoreScriptStep.Pay);
        _rig.Hub.Faults.Refuse("/purchase/verify", 503);
        iap.InitiatePurchase(Coins2, "coins_2");
        _rig.RunUntil(() => _rig.Events.Contains("OnCallPurchaseVerifyFailedEventArgs"));
        _rig.Settle();
        var form = _rig.Form<PurchaseVerifyForm>(EnumUIForm.PurchaseVerifyForm);

        // The cancel button leads to support and the other button closes; both have to end the
        // purchase in the same way.
        _rig.Hub.Click(support ? form.m_CancelButton! : form.m_OtherButton!);
        _rig.Settle();

        Assert.False(iap.IsPurchaseInProgress);
        // With the retry gone, a later call cannot send the receipt of a purchase the player has
        // left.
        Assert.False(iap.HasRetry);
        Assert.Equal(support, _rig.IsOpen(EnumUIForm.DialogSupportForm));
        // The paid purchase stays open with the store for the next start.
        Assert.False(Assert.Single(_rig.Ledger().Entries).Confirmed);
        // The verification form was fading out under the support dialog: once that goes, it is gone too.
        if (support) _rig.Form<Trovala.Lobby.Account.DialogSupportForm>(EnumUIForm.DialogSupportForm).Close(true);
        _rig.Settle();
        Assert.Null(_rig.Hub.UI.GetUIForm(EnumUIForm.PurchaseVerifyForm));
    }

    [Fact]
    public void The_receipt_back_event_names_the_handed_over_product_and_its_resolved_purchase_id()
    {
        // The coins_3 order has to be in the client's list first, or the handed-over purchase
        // could not be resolved to its purchase id.
        CreateOrder("trovala.coins.3", "coins_3");
        _rig.Fetch(Qarn.Apis.GetOrderListApi.GetOrderList());
        var iap = _rig.StartStore();
        // A deferred step leaves coins_2 without a finished payment, so it is still running when
        // the other purchase arrives.
        _rig.Script.Add(StoreScriptStep.Defer);
        iap.InitiatePurchase(Coins2, "coins_2");
        _rig.Settle();

        // While coins_2 runs, the store hands over a coins_3 purchase made earlier.
        iap.ProcessPurchase(PaidEntry("trovala.coins.3"));
        _rig.RunUntil(() => iap.SentVerifications.Count == 1);
        _rig.Settle(60);

        var backs = _rig.Hub.Server!.Data.RecentEvents(50).Where(e => e.Name == "purchase_receipt_back").Select(e => e.Data).ToList();
        // Both values must come from the handed-over purchase; taking them from the running one
        // would report coins_2 here.
        Assert.Contains(backs, d => d.Contains("\"product_name\":\"trovala.coins.3\"") && d.Contains("\"purchase_id\":\"coins_3\""));
        Assert.Contains(backs, d => d.Contains("\"product_name\":\"" + Coins2 + "\"") && d.Contains("\"purchase_id\":\"coins_2\""));
        // Handling coins_3 must not end coins_2, which still waits for its payment.
        Assert.True(iap.IsPurchaseInProgress);
    }
}
