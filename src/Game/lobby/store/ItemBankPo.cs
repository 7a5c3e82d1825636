using Trovala.Engine.UI;
using Trovala.Live.Rewards;
using Trovala.Shell;
using Trovala.Toolkit.Utilities;

namespace Trovala.Lobby.Store;

/// <summary>A promotion pack of the bank: coins and chips for one price.</summary>
public sealed class ItemBankPo : ItemBankBase
{
    public Label? m_PriceText;
    public Label? m_CoinsText;
    public Label? m_DineroText;

    public override void InitializeUI()
    {
        ReadIds();
        foreach (var field in RewardItemData.ListOf(m_Product?.GetQarnArray("fields")))
        {
            if (field.ERewardType == EnumRewardItem.coins && m_CoinsText is not null) m_CoinsText.Text = AmountUtility.ThousandsSeparator(field.Value);
            else if (field.ERewardType == EnumRewardItem.dinero && m_DineroText is not null) m_DineroText.Text = AmountUtility.ThousandsSeparator(field.Value);
        }
        m_BuyAction = Purchase;
        var store = BankStore.Current;
        // Still starting: the price keeps what it showed, the press buys (the purchase flow answers it).
        if (store.Status == EnumIAPStatus.Pending) return;
        if (store.PriceOf(m_StoreId) is { } price)
        {
            if (m_PriceText is not null) m_PriceText.Text = price;
        }
        else
        {
            m_BuyAction = ShowPendingDialog;
        }
    }
}
