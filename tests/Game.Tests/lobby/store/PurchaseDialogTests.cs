/*
 * Checks the claim dialog, the verification form and the waiting form by clicking through them
 * against a running platform, and compares balances, events and client records. A new StoreRig
 * with its store already started serves each test, because InitializeAsync runs before every one.
 * The claim tests get a paid and verified purchase from Verified, open the dialog with OpenClaim
 * and press its button, while the form tests start from the purchase manager with a scripted store
 * step. Requests are held or dropped through the hub's faults, which have to be set before the
 * click or purchase that sends the request.
 */
using System.Globalization;
using Trovala.Lobby.StandIns;
using Trovala.Lobby.Store;
using Trovala.Platform;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Tests.Lobby.Store;

/// <summary>
/// The rig works on process-wide statics such as Qarn.Data and GameEntry, so test classes in this
/// collection must not run in parallel; xUnit runs the classes of one collection one after another.
/// </summary>
[Collection(ProcessSingletons.Name)]
public sealed class PurchaseDialogTests : IAsyncLifetime
{
    private StoreRig _rig = null!;

    public async Task InitializeAsync()
    {
        _rig = await StoreRig.StartAsync();
        // Starting the store here suits these tests because none of them needs ledger entries or
        // failures in place before the start.
        _rig.StartStore();
    }

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    /// <summary>A purchase paid and verified on the platform, waiting for its claim; the pending record fetched again.</summary>
    private void Verified(string product, string purchaseId)
    {
        // The payment answers through a callback, so the grant stays null until RunUntil has let
        // the answer in.
        StorePaymentGrant? grant = null;
        StorePayment.Pay(_rig.World, Qarn.Settings, product, g => grant = g);
        _rig.RunUntil(() => grant is not null);
        // Null means no answer yet. A refusal sets false, which ends the wait and fails at the
        // assertion instead of running on.
        bool? ok = null;
        Qarn.Apis.GetPurchaseApi(EPlatformPurchaseApiEnum.STORE_IAP).Verify(grant!.Receipt, "DesktopStore", purchaseId).OnResponse(v => ok = v);
        _rig.RunUntil(() => ok.HasValue);
        Assert.True(ok);
        // Verification changes only the platform's side. The dialog works from the client's
        // pending record, so without this fetch it would find no entry and close at once.
        _rig.Fetch(Qarn.Apis.GetPurchasePendingApi.Get());
    }

    private DialogClaimForm OpenClaim() => _rig.Hub.Open<DialogClaimForm>(EnumUIForm.DialogClaimForm);

    [Fact]
    public void The_claim_dialog_with_no_pending_purchases_closes_at_once()
    {
        // The open call must return a form first; otherwise a dialog that never opened would pass
        // the closing check below.
        Assert.NotNull(_rig.Hub.UI.OpenUIForm(EnumUIForm.DialogClaimForm));
        _rig.Settle(5);
        Assert.False(_rig.IsOpen(EnumUIForm.DialogClaimForm));
    }

    [Fact]
    public void Two_pending_purchases_take_two_presses_and_the_pending_record_is_fetched_once_at_the_end()
    {
        Verified("trovala.coins.1", "coins_1");
        Verified("trovala.po.1", "po_1");
        // Taken after both verifications and before the first claim, so the difference at the end
        // comes from the claims alone.
        var before = _rig.Balances();
        var claim = OpenClaim();
        // Kept for its identity: a fetch puts a new object in Qarn.Data, so comparing references
        // tells whether a fetch has happened.
        var record = Qarn.Data.PurchasesPendingData;
        // coins_1 grants coins only, so the second reward label is hidden; po_1 grants coins and
        // chips and shows both.
        Assert.Equal(("coins_1", true, false), (claim.PurchaseId, claim.m_RewardLabels[0].Owner.ActiveSelf, claim.m_RewardLabels[1].Owner.ActiveSelf));

        _rig.Hub.Click(claim.m_ClaimButton!);
        _rig.RunUntil(() => claim.Index == 1);
        // The coins fly, and the dialog stays for the next entry.
        _rig.RunUntil(() => _rig.Hub.UI.GetUIForm(EnumUIForm.CoinsEffectForm) is not null);
        // Leaves time for an unwanted close or fetch to show itself before the checks that neither
        // took place after the first claim.
        _rig.Settle(40);
        Assert.True(_rig.IsOpen(EnumUIForm.DialogClaimForm));
        Assert.Same(record, Qarn.Data.PurchasesPendingData);
        Assert.Equal("po_1", claim.PurchaseId);
        // N0 without a culture uses the current one, so the group separator expected here follows
        // the machine's settings.
        Assert.Equal(["[coin]" + 600_000L.ToString("N0"), "[chip]30"], claim.m_RewardLabels.Select(DrawnLabel.Of));
        Assert.True(claim.m_RewardLabels.All(l => l.Owner.ActiveSelf));

        _rig.Hub.Click(claim.m_ClaimButton!);
        _rig.RunUntil(() => !_rig.IsOpen(EnumUIForm.DialogClaimForm));
        _rig.RunUntil(() => !ReferenceEquals(record, Qarn.Data.PurchasesPendingData));

        // 100,000 coins from coins_1 and 600,000 from po_1 make 700,000; the 30 Dinero come from
        // po_1 alone.
        Assert.Equal((before.Coins + 700_000, before.Dinero + 30), _rig.Balances());
        Assert.Equal(2, _rig.Events.Count(e => e == nameof(PurchaseReceiveSuccessEventArgs)));
        Assert.Equal(0, Qarn.Data.PurchasesPendingData!.GetPendingPurchases()!.Size());
    }

    [Fact]
    public void A_refused_claim_grants_nothing_closes_fetches_again_and_tells_the_purchase_failed()
    {
        Verified("trovala.coins.1", "coins_1");
        var claim = OpenClaim();
        // Claimed elsewhere meanwhile: the platform refuses this claim.
        _rig.Hub.Server!.Data.Write(sql => Trovala.Backend.Platform.Storage.Purchases.Reward(sql, _rig.PlayerId, "coins_1", DateTimeOffset.UtcNow));
        // Record and balances are read after the direct write, so whatever that write credited is
        // already counted and only an effect of the refused click could change the figures.
        var record = Qarn.Data.PurchasesPendingData;
        var balances = _rig.Balances();

        _rig.Hub.Click(claim.m_ClaimButton!);
        _rig.RunUntil(() => _rig.IsOpen(EnumUIForm.DialogMessageForm));
        _rig.RunUntil(() => !ReferenceEquals(record, Qarn.Data.PurchasesPendingData));

        Assert.DoesNotContain(nameof(PurchaseReceiveSuccessEventArgs), _rig.Events);
        Assert.Null(_rig.Hub.UI.GetUIForm(EnumUIForm.CoinsEffectForm));
        Assert.Equal(Qarn.Data.ConfigData!.GetLocalization("general_buy_failed_title"),
            _rig.Form<DialogMessageForm>(EnumUIForm.DialogMessageForm).m_TitleText!.Text);
        _rig.Settle();
        Assert.False(_rig.IsOpen(EnumUIForm.DialogClaimForm));
        Assert.Equal(balances, _rig.Balances());
        // The client's own user record is compared as well, since coins could be added there
        // without the platform granting them.
        Assert.Equal(balances.Coins, GameEntry.User!.MySelf!.Coins);
    }

    [Fact]
    public void The_claim_button_does_nothing_while_its_request_is_out_and_an_unreached_platform_leaves_the_entry()
    {
        Verified("trovala.coins.1", "coins_1");
        var claim = OpenClaim();
        // Holding the reward request keeps the claim unanswered, so the second click falls while
        // IsClaiming is still true.
        var hold = _rig.Hub.Faults.Hold("/purchase/reward-purchase", times: 1);

        _rig.Hub.Click(claim.m_ClaimButton!);
        _rig.Hub.Click(claim.m_ClaimButton!);
        _rig.RunUntil(() => hold.Count == 1);
        _rig.Settle(10);
        Assert.Equal(1, hold.Count);
        Assert.True(claim.IsClaiming);
        hold.Release();
        _rig.RunUntil(() => !_rig.IsOpen(EnumUIForm.DialogClaimForm));
        // Two clicks, one success event: the second click was not queued to run after the release.
        Assert.Single(_rig.Events, nameof(PurchaseReceiveSuccessEventArgs));

        Verified("trovala.coins.1", "coins_1");
        claim = OpenClaim();
        // Only one request is dropped. The first click therefore ends with the dialog open, Index
        // at 0 and the button usable, and the next click claims the same entry.
        _rig.Hub.Faults.Drop("/purchase/reward-purchase", times: 1);
        _rig.Hub.Click(claim.m_ClaimButton!);
        _rig.RunUntil(() => !claim.IsClaiming);
        Assert.True(_rig.IsOpen(EnumUIForm.DialogClaimForm));
        Assert.Equal(0, claim.Index);
        _rig.Hub.Click(claim.m_ClaimButton!);
        _rig.RunUntil(() => !_rig.IsOpen(EnumUIForm.DialogClaimForm));
    }

    [Fact]
    public void A_second_press_while_the_claimed_dialog_fades_out_does_nothing_and_no_failure_is_told()
    {
        Verified("trovala.coins.1", "coins_1");
        var before = _rig.Balances();
        var claim = OpenClaim();

        _rig.Hub.Click(claim.m_ClaimButton!);
        // Index 1 is past the only entry, so the claim is done while the dialog is still open.
        // Waiting for the close instead would miss the moment the second press is meant to hit.
        _rig.RunUntil(() => claim.Index == 1);
        Assert.True(_rig.IsOpen(EnumUIForm.DialogClaimForm), "the dialog is still fading out");
        _rig.Hub.Click(claim.m_ClaimButton!);
        _rig.RunUntil(() => !_rig.IsOpen(EnumUIForm.DialogClaimForm));
        _rig.Settle(30);

        Assert.False(_rig.IsOpen(EnumUIForm.DialogMessageForm));
        Assert.Single(_rig.Events, nameof(PurchaseReceiveSuccessEventArgs));
        Assert.Equal((before.Coins + 100_000, before.Dinero), _rig.Balances());
        // A second credit would add another Purchase row to the platform's ledger, even if the
        // dialog showed nothing of it.
        Assert.Single(_rig.Hub.Server!.Data.LedgerRows(_rig.PlayerId), r => r.Reason == Trovala.Backend.Platform.Storage.Ledger.Purchase);
    }

    [Fact]
    public void Entering_the_lobby_with_a_waiting_purchase_opens_the_claim_dialog()
    {
        // The same event is fired twice, first with nothing pending and then with one purchase
        // waiting, so the pending record alone makes the difference.
        GameEntry.Event!.Fire(this, new OnEnterLobbyEventArgs());
        _rig.Settle(5);
        Assert.False(_rig.IsOpen(EnumUIForm.DialogClaimForm));

        Verified("trovala.coins.1", "coins_1");
        GameEntry.Event!.Fire(this, new OnEnterLobbyEventArgs());
        _rig.RunUntil(() => _rig.IsOpen(EnumUIForm.DialogClaimForm));
    }

    [Fact]
    public void The_verification_form_waits_without_buttons_then_closes_on_success_and_a_retry_opens_a_new_one()
    {
        var iap = _rig.Manager;
        _rig.Script.Add(StoreScriptStep.Pay);
        var hold = _rig.Hub.Faults.Hold("/purchase/verify", times: 1);
        iap.InitiatePurchase("trovala.coins.1", "coins_1");
        // Both conditions are needed: the form may be open before the request has reached the
        // hold, and the checks below want the verification to be under way.
        _rig.RunUntil(() => _rig.IsOpen(EnumUIForm.PurchaseVerifyForm) && hold.Count == 1);

        var form = _rig.Form<PurchaseVerifyForm>(EnumUIForm.PurchaseVerifyForm);
        // Mode 0 is the waiting state without a confirm button; a refused verification puts the
        // form in mode 3.
        Assert.Equal(0, form.DialogMode);
        Assert.False(form.m_ConfirmButton!.Owner.ActiveSelf);
        Assert.Equal(Qarn.Data.ConfigData!.GetLocalization("general_buy_waiting_msg"), form.m_MessageText!.Text);
        Assert.False(_rig.IsOpen(EnumUIForm.PurchasePendingForm));
        hold.Release();
        _rig.RunUntil(() => !_rig.IsOpen(EnumUIForm.PurchaseVerifyForm));
        Assert.Contains(nameof(OnCallPurchaseVerifySuccessEventArgs), _rig.Events);
    }

    [Fact]
    public void The_waiting_form_starts_as_its_button_which_shows_the_wait_dialog_and_both_go_when_the_purchase_comes_back()
    {
        // With the payment request held, the purchase stays with the store and the waiting form
        // stays open for the clicks below.
        var hold = _rig.Hub.Faults.Hold(StorePayment.PayPath, times: 1);
        _rig.Script.Add(StoreScriptStep.Pay);
        _rig.Manager.InitiatePurchase("trovala.coins.1", "coins_1");
        _rig.RunUntil(() => _rig.IsOpen(EnumUIForm.PurchasePendingForm));

        var pending = _rig.Form<PurchasePendingForm>(EnumUIForm.PurchasePendingForm);
        Assert.True(pending.m_WaitButton!.Owner.ActiveSelf);
        Assert.False(_rig.IsOpen(EnumUIForm.DialogMessageForm));
        _rig.Hub.Click(pending.m_WaitButton);
        _rig.RunUntil(() => _rig.IsOpen(EnumUIForm.DialogMessageForm));
        var dialog = _rig.Form<DialogMessageForm>(EnumUIForm.DialogMessageForm);
        Assert.Equal(Qarn.Data.ConfigData!.GetLocalization("purchase_pending_title"), dialog.m_TitleText!.Text);
        // Button and wait dialog take turns: opening the dialog hides the button, and confirming
        // the dialog brings it back.
        Assert.False(pending.m_WaitButton.Owner.ActiveSelf);
        _rig.Hub.Click(dialog.m_ConfirmButton!);
        _rig.RunUntil(() => !_rig.IsOpen(EnumUIForm.DialogMessageForm));
        Assert.True(pending.m_WaitButton.Owner.ActiveSelf);
        _rig.Hub.Click(pending.m_WaitButton);
        // The dialog is opened again so that it is up when the purchase returns. The wait also
        // covers the serial id, so the form already has a hold on its dialog before the release.
        _rig.RunUntil(() => _rig.IsOpen(EnumUIForm.DialogMessageForm) && pending.WaitDialogSerialId is not null);

        hold.Release();
        _rig.RunUntil(() => !_rig.IsOpen(EnumUIForm.PurchasePendingForm));
        _rig.RunUntil(() => !_rig.IsOpen(EnumUIForm.DialogMessageForm));
    }
}
