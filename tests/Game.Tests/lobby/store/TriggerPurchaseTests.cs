/*
 * Checks what the player sees when a purchase or the store's start fails, and how a verification
 * timeout ends. The first two tests fire the events themselves and look at the forms that open or
 * close, without a real purchase. The last one drives the rig's PurchaseManager through a scripted
 * payment, with the server's answer held back and the fake clock moved by hand. InitializeAsync
 * must call StartStore, since StartAsync alone creates no manager.
 */
using Trovala.Live.Triggers;
using Trovala.Lobby.StandIns;
using Trovala.Lobby.Store;
using Trovala.Platform;
using Trovala.Shell;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Tests.Lobby.Store;

[Collection(ProcessSingletons.Name)]
public sealed class TriggerPurchaseTests : IAsyncLifetime
{
    private StoreRig _rig = null!;

    public async Task InitializeAsync()
    {
        _rig = await StoreRig.StartAsync();
        _rig.StartStore();
    }

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    /// <summary>
    /// A null title key means that the reason opens no message dialog; the waiting form closes in
    /// all five cases.
    /// </summary>
    [Theory]
    [InlineData(EnumPurchaseFailedReason.Unknown, "general_buy_failed_title")]
    [InlineData(EnumPurchaseFailedReason.UserCancelled, "general_buy_user_cancelled_title")]
    [InlineData(EnumPurchaseFailedReason.PaymentDeclined, null)]
    [InlineData(EnumPurchaseFailedReason.ExistingPurchasePending, null)]
    [InlineData(EnumPurchaseFailedReason.PurchasingUnavailable, null)]
    public void A_failed_purchase_closes_the_waiting_form_and_shows_only_its_reason_s_dialog(EnumPurchaseFailedReason reason, string? titleKey)
    {
        GameEntry.Event!.Fire(this, new OnInitiatePurchaseEventArgs());
        _rig.RunUntil(() => _rig.IsOpen(EnumUIForm.PurchasePendingForm));
        Assert.NotNull(GameEntry.Trigger!.PurchasePendingFormSerialId);

        GameEntry.Event!.Fire(this, new OnPurchaseFailedEventArgs { productId = "trovala.coins.1", m_Reason = reason });
        // A fixed run of frames, since the cases without a dialog offer no condition to wait for.
        _rig.Settle(40);

        Assert.Null(_rig.Hub.UI.GetUIForm(EnumUIForm.PurchasePendingForm));
        Assert.Null(GameEntry.Trigger.PurchasePendingFormSerialId);
        if (titleKey is null) Assert.False(_rig.IsOpen(EnumUIForm.DialogMessageForm));
        else Assert.Equal(Qarn.Data.ConfigData!.GetLocalization(titleKey), _rig.Form<DialogMessageForm>(EnumUIForm.DialogMessageForm).m_TitleText!.Text);
    }

    [Theory]
    [InlineData(EnumIAPStatus.Pending, "general_Pending_msg")]
    [InlineData(EnumIAPStatus.Success, "")]
    [InlineData(EnumIAPStatus.NoProductsAvailable, "general_NoProductsAvailable_msg")]
    public void The_store_dialog_shows_the_message_of_the_status(EnumIAPStatus status, string key)
    {
        GameEntry.Event!.Fire(this, new OnIAPInitFailedEventArgs { m_Reason = status });
        _rig.RunUntil(() => _rig.IsOpen(EnumUIForm.DialogIAPInitUnsuccessfulForm));
        var dialog = _rig.Form<DialogIAPInitUnsuccessfulForm>(EnumUIForm.DialogIAPInitUnsuccessfulForm);
        Assert.Equal(key.Length == 0 ? "" : Qarn.Data.ConfigData!.GetLocalization(key), dialog.m_MessageText!.Text);
        Assert.Equal(Qarn.Data.ConfigData!.GetLocalization("general_buy_init_failed_title"), dialog.m_TitleText!.Text);
        // The title and the mode are the same for the three statuses; only the message differs.
        Assert.Equal(1, dialog.DialogMode);
    }

    [Fact]
    public void A_verification_left_unanswered_for_15_s_fails_and_its_late_answer_is_dropped()
    {
        var iap = _rig.Manager;
        _rig.Script.Add(StoreScriptStep.Pay);
        var hold = _rig.Hub.Faults.Hold("/purchase/verify", times: 1);
        iap.InitiatePurchase("trovala.coins.1", "coins_1");
        // The clock moves only once the request is waiting: delays count from the clock's time
        // when they are scheduled, so moving it earlier would shift the deadline.
        _rig.RunUntil(() => hold.Count == 1);

        _rig.Clock.Advance(14.9);
        _rig.Settle(2);
        Assert.DoesNotContain(nameof(OnCallPurchaseVerifyFailedEventArgs), _rig.Events);
        // 14.9 + 0.2 = 15.1 s, just past the limit, while the check before it stood just short of
        // it.
        _rig.Clock.Advance(0.2);
        _rig.Settle(2);
        Assert.Contains(nameof(OnCallPurchaseVerifyFailedEventArgs), _rig.Events);
        Assert.True(iap.HasRetry);

        hold.Release();
        // Gives the released answer 60 frames to come in, so that the missing success event means
        // it was dropped and not merely late.
        _rig.Settle(60);
        Assert.DoesNotContain(nameof(OnCallPurchaseVerifySuccessEventArgs), _rig.Events);
        // One entry, still unconfirmed: the timeout has kept the purchase in the ledger for the
        // retry.
        Assert.False(Assert.Single(_rig.Ledger().Entries).Confirmed);
        // The retry finds the receipt the platform took meanwhile: the same purchase, paid once.
        iap.RetryVerifyPurchase();
        // Runs what the retry has scheduled within half a second. The hold took one request only,
        // so this one is answered.
        _rig.Clock.Advance(0.5);
        _rig.RunUntil(() => _rig.Events.Contains(nameof(OnCallPurchaseVerifySuccessEventArgs)));
        Assert.True(_rig.Ledger().Entries[0].Confirmed);
        // Two verify requests reached the server, yet it holds a single purchase row.
        Assert.Equal(1L, _rig.Rows("SELECT COUNT(*) FROM purchases;"));
    }
}
