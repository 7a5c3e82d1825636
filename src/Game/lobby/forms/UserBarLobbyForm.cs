using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Framework.Events;
using Trovala.Lobby.Forms.Bars;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Shell.Items;
using Trovala.Toolkit.Widgets;

namespace Trovala.Lobby.Forms;

/// <summary>
/// The lobby's user bar (form 20300): the player's name, level, coins and chips along the top, the bank and
/// daily-bonus buttons, the settings gear, the tournament notice tip, and the bottom tabs, whose default tab (the
/// machine list) opens with the bar.
/// </summary>
public sealed class UserBarLobbyForm : UGuiFormExtension
{
    public Label? m_NameText;
    public Label? m_LevelText;
    public AssetBarCoins? m_CoinsBar;
    public AssetBarDinero? m_DineroBar;
    public Button? m_BankButton;
    public Button? m_DailyBonusButton;
    /// <summary>The settings gear (its <see cref="Trovala.Lobby.Account.OpenSettingComponent"/> opens the form).</summary>
    public Button? m_SettingButton;
    public LobbyBottomBar? m_BottomBar;
    public Transform? m_TipsParent;

    private PlayerShown m_Shown;
    private TipHost<ITournamentNoticeTip>? m_TournamentNoticeTip;

    /// <summary>The tournament notice tip, once a notice has created it.</summary>
    public ITournamentNoticeTip? TournamentNoticeTip => m_TournamentNoticeTip?.Tip;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        Refresh(force: true);
        m_BankButton?.OnClick.AddUniqueListener(OnBank);
        m_BottomBar?.OnOpen();
        Subscribe(CallTournamentNoticeEventArgs.EventId, OnCallTournamentNotice);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        m_BankButton?.OnClick.RemoveListener(OnBank);
        m_BottomBar?.OnClose();
        base.OnClose(isShutdown, userData);
    }

    // The bottom bar switches to its bank tab, which opens the bank.
    private void OnBank() => GameEntry.Event?.Fire(this, new LobbyCallOpenBankEventArgs(EnumUIForm.BankForm));

    private void OnCallTournamentNotice(object sender, GameEventArgs e)
    {
        var poolId = ((CallTournamentNoticeEventArgs)e).poolID;
        m_TournamentNoticeTip ??= new TipHost<ITournamentNoticeTip>(this, EnumItem.TournamentNoticeTipItem, static () => TournamentNotice.TipLogic);
        m_TournamentNoticeTip.Use(m_TipsParent, tip => tip.ShowNoticeTournamentTips(poolId));
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        Refresh(force: false);
    }

    private void Refresh(bool force)
    {
        var now = PlayerShown.Current();
        if (!force && now == m_Shown) return;
        m_Shown = now;
        if (m_NameText is not null) m_NameText.Text = string.IsNullOrWhiteSpace(now.Name) ? LobbyTexts.Get(LobbyTexts.Player) : now.Name!;
        if (m_LevelText is not null) m_LevelText.Text = LobbyTexts.Format(LobbyTexts.Level, now.Level);
        if (force) PlayerShown.ShowBalances(m_CoinsBar, m_DineroBar, now);
    }
}
