using Trovala.Engine.Core;
using Trovala.Framework.Events;
using Trovala.Live.Missions;
using Trovala.Lobby.Forms.Bars;
using Trovala.Platform;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Shell.Items;
using Trovala.Toolkit.Widgets;

namespace Trovala.Lobby.Forms;

/// <summary>
/// The in-machine user bar (form 30200): the way back to the lobby (asked first), the bank, the settings gear,
/// the balances, the mission toasts and the tournament notice tip. A balance that rises counts up over two
/// seconds; one that falls is written at once, so a bet never shows money the player no longer has.
/// </summary>
public sealed class UserBarMachineForm : UGuiFormExtension
{
    public CommonButton? m_ReturnButton;
    public CommonButton? m_BankButton;
    /// <summary>The settings gear (its <see cref="Trovala.Lobby.Account.OpenSettingComponent"/> opens the form).</summary>
    public CommonButton? m_SettingButton;
    public AssetBarCoins? m_CoinsBar;
    public AssetBarDinero? m_DineroBar;
    public Transform? m_MissionTipsParent;

    private bool m_BalancesShown = true;
    private TipHost<ItemMissionUpdateTips>? m_MissionUpdateTips;
    private TipHost<ItemMissionCompleteTips>? m_MissionCompleteTips;
    private TipHost<ITournamentNoticeTip>? m_TournamentNoticeTip;
    private int m_TournamentPoolId;

    public ItemMissionUpdateTips? MissionUpdateTips => m_MissionUpdateTips?.Tip;
    public ItemMissionCompleteTips? MissionCompleteTips => m_MissionCompleteTips?.Tip;
    public ITournamentNoticeTip? TournamentNoticeTip => m_TournamentNoticeTip?.Tip;

    /// <summary>The pool of the last tournament notice.</summary>
    public int TournamentPoolId => m_TournamentPoolId;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        m_ReturnButton?.OnClick.AddUniqueListener(OnReturn);
        m_BankButton?.OnClick.AddUniqueListener(OnBank);
        PlayerShown.ShowBalances(m_CoinsBar, m_DineroBar, PlayerShown.Current());
        // One balance display: a machine screen with its own title bar keeps only this form's buttons.
        ShowBalanceBars(GameEntry.CurrentWorld?.FindObjectOfType<Trovala.Machine.Panels.TitleUserBar>() is null);
        Events.instance.AddListener<ServerUserUpdateEvent>(this, OnServerUserUpdate);
        Events.instance.AddListener<ServerLoginEvent>(this, OnServerLogin);
        Subscribe(OnMissionUpdateEventArgs.EventId, OnMissionUpdate);
        Subscribe(CallTournamentNoticeEventArgs.EventId, OnCallTournamentNotice);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        Events.instance.RemoveListener<ServerUserUpdateEvent>(this, OnServerUserUpdate);
        Events.instance.RemoveListener<ServerLoginEvent>(this, OnServerLogin);
        m_ReturnButton?.OnClick.RemoveListener(OnReturn);
        m_BankButton?.OnClick.RemoveListener(OnBank);
        base.OnClose(isShutdown, userData);
    }

    /// <summary>Shows or hides the coin and chip bars (a machine's own title bar shows the balances instead).</summary>
    public void ShowBalanceBars(bool show)
    {
        m_BalancesShown = show;
        m_CoinsBar?.Owner.SetActive(show);
        m_DineroBar?.Owner.SetActive(show);
        if (show) PlayerShown.ShowBalances(m_CoinsBar, m_DineroBar, PlayerShown.Current());
    }

    private void OnServerUserUpdate(ServerUserUpdateEvent e) => UpdateBalances();

    private void OnServerLogin(ServerLoginEvent e) => UpdateBalances();

    /// <summary>Brings the shown balances to the player's: a rise counts up over two seconds, a fall is written at once.</summary>
    public void UpdateBalances()
    {
        if (!m_BalancesShown) return;
        var now = PlayerShown.Current();
        Follow(m_CoinsBar, now.Coins);
        Follow(m_DineroBar, now.Dinero);
    }

    private static void Follow(AssetBarCurrency? bar, long balance)
    {
        if (bar is null) return;
        if (bar.CurrentAmount >= balance) bar.SetBalanceLabel(balance);
        else bar.AnimateBalanceLabel(balance, AssetBarCurrency.DefaultSeconds);
    }

    private void OnReturn() => GameEntry.UI?.OpenDialog(new DialogParams
    {
        Mode = 2,
        Title = Text("ingame_back_lobby_title"),
        Message = Text("ingame_back_lobby_msg"),
        ConfirmText = "ingame_back_lobby_ok",
        OnClickConfirm = _ => GameEntry.Event?.Fire(this, new OnLeaveMachineEventArgs()),
        CancelText = "ingame_back_lobby_cancel",
    });

    private static string Text(string key) => Qarn.Data.ConfigData?.GetLocalization(key) ?? key;

    private void OnBank() => GameEntry.UI?.OpenUIForm(EnumUIForm.BankMachineForm);

    private void OnMissionUpdate(object sender, GameEventArgs e)
    {
        var update = (OnMissionUpdateEventArgs)e;
        var (id, current, target) = (update.MissionId, update.Current, update.Target);
        if (current < target)
        {
            m_MissionUpdateTips ??= new TipHost<ItemMissionUpdateTips>(this, EnumItem.MissionUpdateTipsItem, static () => typeof(ItemMissionUpdateTips));
            m_MissionUpdateTips.Use(m_MissionTipsParent, tip => tip.ShowMissionUpdateTips(id, current, target));
        }
        else
        {
            m_MissionCompleteTips ??= new TipHost<ItemMissionCompleteTips>(this, EnumItem.MissionCompleteTipsItem, static () => typeof(ItemMissionCompleteTips));
            m_MissionCompleteTips.Use(m_MissionTipsParent, tip => tip.ShowMissionUpdateTips(id, current, target));
        }
    }

    private void OnCallTournamentNotice(object sender, GameEventArgs e)
    {
        var poolId = m_TournamentPoolId = ((CallTournamentNoticeEventArgs)e).poolID;
        m_TournamentNoticeTip ??= new TipHost<ITournamentNoticeTip>(this, EnumItem.TournamentNoticeTipItem, static () => TournamentNotice.TipLogic);
        m_TournamentNoticeTip.Use(m_MissionTipsParent, tip => tip.ShowNoticeTournamentTips(poolId));
    }
}
