using Trovala.Engine.UI;
using Trovala.Framework.Events;
using Trovala.Live.Rewards;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Toolkit.Utilities;

namespace Trovala.Lobby.Store;

/// <summary>
/// A coin or chip pack of the bank. While the store cannot sell it (still starting, or the product unknown) an
/// overlay covers it and a press on it shows the pending dialog; a fill once the store knows the product, or a
/// verified purchase of it, takes the overlay away.
/// </summary>
public class ItemBankProduct : ItemBankBase
{
    public Label? m_PriceText;
    public Label? m_AmountText;
    public Image? m_IconImage;
    public Button? m_PendingOverlay;

    private Action? m_OverlayAction;
    private bool m_Listening;

    public bool OverlayShown => m_PendingOverlay is { } overlay && overlay.Owner.ActiveSelf;

    protected override void OnBind()
    {
        base.OnBind();
        m_PendingOverlay?.OnClick.AddListener(() => m_OverlayAction?.Invoke());
        if (GameEntry.Event is { } events && !m_Listening)
        {
            m_Listening = true;
            events.Subscribe(OnCallPurchaseVerifySuccessEventArgs.EventId, OnVerifySuccess);
        }
    }

    protected override void OnTeardown()
    {
        if (m_Listening && GameEntry.Event is { } events && events.Check(OnCallPurchaseVerifySuccessEventArgs.EventId, OnVerifySuccess))
            events.Unsubscribe(OnCallPurchaseVerifySuccessEventArgs.EventId, OnVerifySuccess);
        m_Listening = false;
    }

    public override void InitializeUI()
    {
        ReadIds();
        var fields = RewardItemData.ListOf(m_Product?.GetQarnArray("fields"));
        if (fields.Count > 0 && m_AmountText is not null) m_AmountText.Text = AmountUtility.ThousandsSeparator(fields[0].Value);
        m_BuyAction = Purchase;
        if (BankStore.Current.PriceOf(m_StoreId) is { } price)
        {
            if (m_PriceText is not null) m_PriceText.Text = price;
            // A pack first filled while the store was starting must not stay covered once the store can sell it.
            m_PendingOverlay?.Owner.SetActive(false);
            return;
        }
        m_OverlayAction = ShowPendingDialog;
        m_PendingOverlay?.Owner.SetActive(true);
    }

    private void OnVerifySuccess(object sender, GameEventArgs e)
    {
        if (e is OnCallPurchaseVerifySuccessEventArgs verified && verified.m_StoreProductId == m_StoreId && !string.IsNullOrEmpty(m_StoreId))
            m_PendingOverlay?.Owner.SetActive(false);
    }
}

public sealed class ItemBankCoins : ItemBankProduct { }

public sealed class ItemBankDinero : ItemBankProduct { }
