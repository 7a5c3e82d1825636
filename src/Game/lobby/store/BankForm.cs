using Trovala.Engine.UI;
using Trovala.Framework.Events;
using Trovala.Live.Bonus;
using Trovala.Platform;
using Trovala.Platform.KeyValue;
using Trovala.Shell;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Lobby.Store;

/// <summary>
/// The bank (form 20600 in the lobby, 30300 inside a machine): promotion packs, the hourly-bonus slots, coin
/// packs and chip packs, filled in that order at every open and whenever the form regains focus. A group whose
/// bundle is missing keeps what it showed; offers beyond the widgets are not shown.
/// </summary>
public sealed class BankForm : UGuiFormExtension
{
    public const string ContentKey = "bank";
    public const string PromotionBundle = "default_po";
    public const string CoinsBundle = "default_coins_product_bank";
    public const string DineroBundle = "default_dinero_product_bank";

    public Button? m_ReturnButton;
    public RectTransform? m_Content;
    public List<ItemBankPo> m_PoList = [];
    public List<ItemHourlyBonus> m_HourlyBonusList = [];
    public List<ItemBankCoins> m_CoinsList = [];
    public List<ItemBankDinero> m_DineroList = [];

    /// <summary>How many times the bank has been filled since it opened (a refocus fills it again).</summary>
    public int Fills { get; private set; }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        Fills = 0;
        Subscribe(OnGetBonusRewardDataEventArgs.EventId, OnGetBonusRewardData);
        if (m_ReturnButton is not null)
        {
            m_ReturnButton.OnClick.RemoveAllListeners();
            m_ReturnButton.OnClick.AddListener(Close);
        }
        Fill();
        GameEntry.Analytics?.Event("enter_bank");
    }

    protected override void OnRefocus(object? userData)
    {
        base.OnRefocus(userData);
        Fill();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        m_ReturnButton?.OnClick.RemoveAllListeners();
    }

    public void Fill()
    {
        Fills++;
        FillGroup(PromotionBundle, m_PoList);
        InitHourlyBonus();
        FillGroup(CoinsBundle, m_CoinsList);
        FillGroup(DineroBundle, m_DineroList);
    }

    private static void FillGroup<TWidget>(string bundleName, List<TWidget> widgets) where TWidget : ItemBankBase
    {
        var products = Qarn.Data.ContentsData?.GetProductBundle(ContentKey, bundleName)?.GetQarnArray("products");
        if (products is null) return;
        for (var i = 0; i < products.Size() && i < widgets.Count; i++)
            if (products.GetElementAt(i) is IQarnObject product) widgets[i].SetData(product);
    }

    public void InitHourlyBonus()
    {
        if (GameEntry.FunctionsLock?.GetIsLock(EnumFunction.hourly_bonus) ?? true)
        {
            foreach (var slot in m_HourlyBonusList)
            {
                slot.SetStatus(EnumCollectStatus.LevelLock);
                slot.InitLock();
            }
            return;
        }
        var bundle = GameEntry.RewardBonus?.HourlyBonusContentData.GetBonusBundle(RewardBonusManager.HourlyBundleName);
        if (bundle?.Bonus is not { } bonuses) return;
        for (var i = 0; i < bonuses.Count && i < m_HourlyBonusList.Count; i++)
        {
            var slot = m_HourlyBonusList[i];
            slot.SetTimes(bundle.BonusBundle?.CollectedAmount ?? 0, bundle.BonusBundle?.CollectMax ?? 0);
            slot.SetData((HourlyBonusBonusData)bonuses[i]);
        }
    }

    private void OnGetBonusRewardData(object sender, GameEventArgs e) => InitHourlyBonus();
}
