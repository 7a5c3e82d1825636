/*
 * Opens promotion popups from JSON content and checks the amounts, price and buy button they show.
 * StoreRig supplies the hub, a started store and a record of purchase events; Content builds the
 * offer, Open shows it, and the tests click or fire events and run frames until the effect
 * arrives. The button's state is read through BuyStartsPurchase: true buys, false explains the
 * problem, null has no action.
 */
using Trovala.Live.Triggers;
using Trovala.Lobby.Store;
using Trovala.Platform.KeyValue;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Tests.Lobby.Store;

/// <summary>
/// Tests in one xUnit collection do not run at the same time, which these need because GameEntry
/// holds shared static state.
/// </summary>
[Collection(ProcessSingletons.Name)]
public sealed class PromotionFormTests : IAsyncLifetime
{
    private StoreRig _rig = null!;

    public async Task InitializeAsync()
    {
        _rig = await StoreRig.StartAsync();
        _rig.StartStore();
    }

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    /// <summary>
    /// Three dollar signs make triple braces the insertion marks, so the JSON's own single and
    /// double braces stay literal. The default store id is in the catalogue; a test passes another
    /// to get a product the store does not know.
    /// </summary>
    private static IQarnObject Content(string fields, string storeId = "trovala.coins.2", string form = "DynamicPo2") =>
        DefaultQarnDataSerializer.Instance.Json2Object($$$"""
        {"id": 90, "key": "promo_test", "payload": {"key": "promo_test", "keys": {"module_type": "dynamic_po", "po_form_name": "{{{form}}}"},
         "product_bundles": [{"id": "b", "name": "b", "products": [{"googleplay_id": "{{{storeId}}}", "purchase_id": "coins_2", "fields": {{{fields}}} }]}]}}
        """);

    private PopupDynamicPromotionForm Open(IQarnObject content, EnumUIForm id = EnumUIForm.DynamicPo2) =>
        _rig.Hub.Open<PopupDynamicPromotionForm>(id, content);

    /// <summary>
    /// A null means the product lacks that field and its label must be empty; the xp field is
    /// ignored. 3000000000 is above int.MaxValue, 2,147,483,647, so the amount must be carried in a
    /// wider type.
    /// </summary>
    [Theory]
    [InlineData("""[{"field_name": "coins", "value": 2500}, {"field_name": "dinero", "value": 15}]""", "2,500", "15")]
    [InlineData("""[{"field_name": "coins", "value": 2500}]""", "2,500", null)]
    [InlineData("""[{"field_name": "xp", "value": 99}, {"field_name": "dinero", "value": 15}]""", null, "15")]
    [InlineData("""[{"field_name": "coins", "value": 3000000000}]""", "3,000,000,000", null)]
    public void The_offer_shows_the_product_s_coins_and_chips_and_the_store_price(string fields, string? coins, string? dinero)
    {
        // Fixes the grouping of the amounts to commas. The price keeps its decimal comma, as it is
        // the store's ready-made text.
        using var _ = new CultureScope("en-US");
        var form = Open(Content(fields));

        Assert.Equal(coins is null ? "" : "[coin]" + coins, DrawnLabel.Of(form.coinsAmountText!));
        Assert.Equal(dinero is null ? "" : "[chip]" + dinero, DrawnLabel.Of(form.dineroAmountText!));
        Assert.Equal("R$ 4,99", form.priceText!.Text);
        Assert.True(form.BuyStartsPurchase);
    }

    [Fact]
    public void Buying_starts_the_purchase_and_the_offer_stays_open()
    {
        // Cancel makes the purchase end in a failure event, the point at which the offer must
        // still be open.
        _rig.Script.Add(Trovala.Lobby.StandIns.StoreScriptStep.Cancel);
        var form = Open(Content("""[{"field_name": "coins", "value": 2500}]"""));

        _rig.Hub.Click(form.buyButton!);
        _rig.RunUntil(() => _rig.Events.Contains(nameof(OnPurchaseFailedEventArgs)));

        Assert.Equal(nameof(OnInitiatePurchaseEventArgs), _rig.Events[0]);
        Assert.Equal(("trovala.coins.2", "coins_2"), (_rig.Manager.CurrentStoreId, _rig.Manager.CurrentPurchaseId));
        Assert.True(_rig.IsOpen(EnumUIForm.DynamicPo2));
    }

    [Fact]
    public void A_product_the_store_does_not_know_explains_itself_until_a_verified_purchase_of_it_rebinds_the_button()
    {
        var form = Open(Content("""[{"field_name": "coins", "value": 2500}]""", storeId: "trovala.unknown"), EnumUIForm.DynamicPo5);
        Assert.False(form.BuyStartsPurchase);
        Assert.Equal("", form.priceText!.Text);

        _rig.Hub.Click(form.buyButton!);
        _rig.RunUntil(() => _rig.IsOpen(EnumUIForm.DialogMessageForm));
        Assert.Equal(Trovala.Platform.Qarn.Data.ConfigData!.GetLocalization("general_disconnect_msg"),
            _rig.Form<DialogMessageForm>(EnumUIForm.DialogMessageForm).m_MessageText!.Text);
        Assert.Empty(_rig.Events);

        var other = new OnCallPurchaseVerifySuccessEventArgs { m_StoreProductId = "trovala.coins.1" };
        // A verified purchase of coins.1 must leave the button as it is; the second event carries
        // this offer's own id and turns it from false to true.
        GameEntry.Event!.Fire(this, other);
        _rig.Settle(2);
        Assert.False(form.BuyStartsPurchase);
        GameEntry.Event!.Fire(this, new OnCallPurchaseVerifySuccessEventArgs { m_StoreProductId = "trovala.unknown" });
        _rig.Settle(2);
        Assert.True(form.BuyStartsPurchase);
    }

    [Fact]
    public void While_the_store_is_starting_the_button_buys_and_no_price_shows()
    {
        // A store that has not answered its start yet.
        var starting = new PurchaseManager(new SilentStore());
        // The swap has to come before Open, so that the form meets a manager that is still
        // starting. SilentStore never calls its listener, so the status stays Pending.
        GameEntry.UseIAP(starting);
        starting.Initialize();
        Assert.Equal(Trovala.Shell.EnumIAPStatus.Pending, starting.GetInitStatus());
        var form = Open(Content("""[{"field_name": "coins", "value": 2500}]"""));
        Assert.True(form.BuyStartsPurchase);
        Assert.Equal("", form.priceText!.Text);
    }

    [Fact]
    public void Closing_sends_popup_close_with_the_form_name_and_content_key()
    {
        var form = Open(Content("""[{"field_name": "coins", "value": 2500}]"""));
        _rig.Hub.Click(form.closeButton!);
        // The close event has to reach the server, so the test runs frames until it is listed
        // there before reading its data.
        _rig.RunUntil(() => _rig.Hub.Server!.Data.RecentEvents(20).Any(e => e.Name == "popup_close"));

        var close = _rig.Hub.Server!.Data.RecentEvents(20).First(e => e.Name == "popup_close");
        Assert.Contains("\"popup_name\":\"DynamicPo2\"", close.Data);
        Assert.Contains("\"popup_content_key\":\"promo_test\"", close.Data);
        Assert.False(_rig.IsOpen(EnumUIForm.DynamicPo2));
    }

    [Fact]
    public void Content_without_product_bundles_leaves_the_template_and_a_buy_button_without_action()
    {
        // The payload has keys but no product_bundles, so there is no product to bind to the
        // button; closing must still work.
        var content = DefaultQarnDataSerializer.Instance.Json2Object("""{"key": "bare", "payload": {"keys": {"po_form_name": "DynamicPo1"}}}""");
        var form = Open(content, EnumUIForm.DynamicPo1);
        Assert.Null(form.BuyStartsPurchase);
        _rig.Hub.Click(form.closeButton!);
        _rig.RunUntil(() => !_rig.IsOpen(EnumUIForm.DynamicPo1));
    }

    private sealed class SilentStore : IStoreService
    {
        public void Initialize(IReadOnlyList<StoreProductDefinition> products, IStoreListener listener) { }
    }
}
