using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Platform.KeyValue;
using Trovala.Shell.Forms;
using Trovala.Shell.Hub;
using Trovala.Live.Unlock;

namespace Trovala.Lobby.Store;

/// <summary>A bank offer: the product object it shows and its buy button.</summary>
public abstract class ItemBankBase : Component
{
    public const string StoreIdKey = "googleplay_id";
    public const string PurchaseIdKey = "purchase_id";

    public Button? m_BuyButton;

    protected IQarnObject? m_Product;
    protected string m_StoreId = "";
    protected string m_PurchaseId = "";
    private bool m_Bound;

    public IQarnObject? Product => m_Product;
    public string StoreId => m_StoreId;
    public string PurchaseId => m_PurchaseId;

    /// <summary>What a buy press does now (a purchase, or the pending dialog while the store cannot sell it).</summary>
    protected Action? m_BuyAction;

    public void SetData(IQarnObject product)
    {
        m_Product = product;
        Bind();
        InitializeUI();
    }

    // Bound before the first fill as well as on the first frame: a bank filled in the frame it opens must
    // already take presses.
    protected override void OnFirstFrame() => Bind();

    private void Bind()
    {
        if (m_Bound) return;
        m_Bound = true;
        OnBind();
    }

    protected virtual void OnBind() => m_BuyButton?.OnClick.AddListener(OnClickBuy);

    public virtual void OnClickBuy() => m_BuyAction?.Invoke();

    public abstract void InitializeUI();

    protected void ReadIds()
    {
        m_StoreId = Text(m_Product, StoreIdKey);
        m_PurchaseId = Text(m_Product, PurchaseIdKey);
    }

    protected void Purchase() => BankStore.Current.InitiatePurchase(m_StoreId, m_PurchaseId);

    private static string Text(IQarnObject? product, string key)
    {
        if (product is null || !product.ContainsKey(key) || product.IsNull(key)) return "";
        return product.GetData(key)?.Data as string ?? "";
    }

    /// <summary>The store cannot sell the offer yet: one button, which only closes.</summary>
    public static void ShowPendingDialog() =>
        GameEntry.UI?.OpenDialog(new DialogParams
        {
            Mode = 1,
            Title = LiveAssets.Text("general_pending_title"),
            Message = LiveAssets.Text("general_disconnect_msg"),
            ConfirmText = "general_ok",
        });
}
