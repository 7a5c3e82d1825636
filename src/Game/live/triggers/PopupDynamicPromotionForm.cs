/*
 * Runs a purchase popup for one product taken from the content object passed at opening. OnInit
 * keeps the labels' built texts; OnOpen restores them, clears the buy button and looks up the
 * product, and InitializeUI then fills in the amounts, the price and the button's action.
 * SetProductPendingStatus binds the button to OnClickBuy or OnProductPendingClick, and a
 * purchase-verified event carrying the same store id switches it to buying while the form is open.
 * OnClose reports the closing from the same content object.
 */
using Trovala.Engine.UI;
using Trovala.Framework.Events;
using Trovala.Lobby.Store;
using Trovala.Platform;
using Trovala.Platform.KeyValue;
using Trovala.Shell;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Toolkit.Utilities;

namespace Trovala.Live.Triggers;

/// <summary>
/// A promotion popup (DynamicPo1 to DynamicPo8): the coins and chips of the platform's offered product, its store
/// price, and a buy button that starts the purchase. A product the store does not know explains instead that it
/// cannot be bought now, until a verified purchase of the same product rebinds the button.
/// </summary>
public sealed class PopupDynamicPromotionForm : UGuiFormExtension
{
    public const string UnavailableTitleKey = "general_pending_title";
    public const string UnavailableMessageKey = "general_disconnect_msg";
    public const string UnavailableConfirmKey = "general_ok";

    public Label? coinsAmountText;
    public Label? dineroAmountText;
    public Label? priceText;
    public Button? closeButton;
    public Button? buyButton;

    private IQarnObject? contentData;
    private IQarnObject? productData;
    private string storeId = "";
    private string purchaseId = "";
    private string m_TemplateCoinsText = "";
    private string m_TemplateDineroText = "";
    private string m_TemplatePriceText = "";
    /// <summary>
    /// Remembers the last binding made by SetProductPendingStatus. OnOpen clears the button without
    /// resetting this flag, so BuyStartsPurchase checks the listener count before trusting it.
    /// </summary>
    private bool m_BuyBinds;

    public IQarnObject? ContentData => contentData;
    public IQarnObject? ProductData => productData;
    public string StoreId => storeId;
    public string PurchaseId => purchaseId;

    /// <summary>What the buy button does now: none, the purchase, or the unavailable dialog.</summary>
    public bool? BuyStartsPurchase => buyButton is null || buyButton.OnClick.ListenerCount == 0 ? null : m_BuyBinds;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        closeButton?.OnClick.AddUniqueListener(() => Close());
        // Captured once, before OnOpen writes over the labels, so that each later opening can
        // start from the built texts.
        m_TemplateCoinsText = coinsAmountText?.Text ?? "";
        m_TemplateDineroText = dineroAmountText?.Text ?? "";
        m_TemplatePriceText = priceText?.Text ?? "";
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        Subscribe(OnCallPurchaseVerifySuccessEventArgs.EventId, OnPurchaseVerifySuccess);
        // User data of another type becomes null; GetProductData then finds nothing and the form
        // opens with its built texts and an unbound buy button.
        contentData = userData as IQarnObject;
        if (coinsAmountText is not null) coinsAmountText.Text = m_TemplateCoinsText;
        if (dineroAmountText is not null) dineroAmountText.Text = m_TemplateDineroText;
        if (priceText is not null) priceText.Text = m_TemplatePriceText;
        // Drops the binding of an earlier opening, so a form reused for content without a product
        // cannot start the previous product's purchase.
        buyButton?.OnClick.RemoveAllListeners();
        storeId = "";
        purchaseId = "";
        productData = GetProductData();
        if (productData is not null) InitializeUI();
    }

    /// <summary>
    /// Walks payload, product_bundles[0], products[0] and returns null as soon as a level is absent
    /// or a list is empty. Further bundles or products are ignored.
    /// </summary>
    public IQarnObject? GetProductData()
    {
        var bundles = contentData?.GetQarnObject("payload")?.GetQarnArray("product_bundles");
        if (bundles is null || bundles.Size() == 0) return null;
        var products = bundles.GetQarnObject(0)?.GetQarnArray("products");
        if (products is null || products.Size() == 0) return null;
        return products.GetQarnObject(0);
    }

    private void InitializeUI()
    {
        purchaseId = PurchaseUtility.GetPurchaseId(productData);
        storeId = PurchaseUtility.GetStoreId(productData);
        if (productData!.GetQarnArray("fields") is not { } fields) return;
        for (var i = 0; i < fields.Size(); i++)
        {
            // Fields are matched by name, so their order does not matter; unknown names are
            // skipped, a repeated name overwrites the earlier amount, and a field without a value
            // shows 0.
            if (fields.GetQarnObject(i) is not { } field) continue;
            // Amounts are 64-bit: a pack above 2,147,483,647 coins must show what it gives.
            var value = field.ContainsKey("value") ? field.GetLong("value") : 0;
            switch (field.GetUtfString("field_name"))
            {
                case nameof(EnumRewardItem.coins):
                    if (coinsAmountText is not null) coinsAmountText.Text = PhotoTextUtility.Format(PhotoTextUtility.CoinsSprite, 0) + AmountUtility.ThousandsSeparator(value);
                    break;
                case nameof(EnumRewardItem.dinero):
                    if (dineroAmountText is not null) dineroAmountText.Text = PhotoTextUtility.Format(PhotoTextUtility.DineroSprite, 0) + AmountUtility.ThousandsSeparator(value);
                    break;
            }
        }
        // Null here means there is no store manager. In both cases no product can be looked up
        // yet, so the buy button is bound to the purchase and the price label keeps its built
        // text.
        if (GameEntry.IAP?.GetInitStatus() is null or EnumIAPStatus.Pending)
        {
            SetProductPendingStatus(false);
            return;
        }
        if (PurchaseUtility.GetProduct(storeId) is { } product)
        {
            SetProductPendingStatus(false);
            if (priceText is not null) priceText.Text = product.LocalizedPriceString ?? "";
        }
        else
        {
            SetProductPendingStatus(true);
        }
    }

    /// <summary>Binds the buy button to the unavailable dialog (pending) or to the purchase.</summary>
    public void SetProductPendingStatus(bool isPending)
    {
        if (buyButton is null) return;
        // Listeners add up, so the old one must go first: after a switch from unavailable to
        // buying, one press would otherwise open the dialog and start the purchase as well.
        buyButton.OnClick.RemoveAllListeners();
        if (isPending) buyButton.OnClick.AddListener(OnProductPendingClick);
        else buyButton.OnClick.AddListener(OnClickBuy);
        m_BuyBinds = !isPending;
    }

    public void OnClickBuy()
    {
        if (productData is null) return;
        GameEntry.IAP?.InitiatePurchase(storeId, purchaseId);
    }

    public void OnProductPendingClick() =>
        GameEntry.UI?.OpenDialog(new DialogParams
        {
            Mode = 1,
            Title = Localized(UnavailableTitleKey),
            Message = Localized(UnavailableMessageKey),
            ConfirmText = UnavailableConfirmKey,
            OnClickConfirm = static _ => { },
        });

    private void OnPurchaseVerifySuccess(object sender, GameEventArgs e)
    {
        // Verified purchases of other products also arrive here; comparing store ids keeps them
        // from rebinding this form's button.
        if (((OnCallPurchaseVerifySuccessEventArgs)e).m_StoreProductId == storeId) SetProductPendingStatus(false);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        var payload = contentData?.GetQarnObject("payload");
        var formName = payload?.GetQarnObject("keys")?.GetUtfString("po_form_name") ?? "";
        var key = contentData?.GetUtfString("key") ?? "";
        // A shutdown is not a player closing the popup, so it is not counted. The form name comes
        // from payload.keys, the content key from the top level of the content object.
        if (!isShutdown) GameEntry.Analytics?.Event("popup_close", "popup_name", formName, "popup_content_key", key);
        base.OnClose(isShutdown, userData);
    }

    /// <summary>
    /// Falls back to the key itself when the configuration or the translation is missing.
    /// </summary>
    private static string Localized(string key) => Qarn.Data.ConfigData?.GetLocalization(key) ?? key;
}
