using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Framework.Events;
using Trovala.Lobby.Forms.Bars;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Items;
using Trovala.Shell.Forms;
using Trovala.Shell.Hub;
using Trovala.Toolkit.Widgets;

namespace Trovala.Lobby.Forms;

/// <summary>
/// The lobby's user bar (form 20300), in its first, small form: the player's name and level, redrawn whenever
/// they change, and the toolkit's coin and chip balance bars, which count up when the player record arrives.
/// Its default tab is the machine list, so opening the bar opens the machine selection (unless the lobby's
/// return from a machine has already opened it).
/// </summary>
public sealed class UserBarLobbyForm : UGuiFormExtension
{
    public Label? m_NameText;
    public Label? m_LevelText;
    public AssetBarCoins? m_CoinsBar;
    public AssetBarDinero? m_DineroBar;
    public Button? m_BankButton;
    public Button? m_DailyBonusButton;
    public Transform? m_TipsParent;

    private PlayerShown m_Shown;
    private TipHost<ITournamentNoticeTip>? m_TournamentNoticeTip;

    /// <summary>The tournament notice tip, once a notice has created it.</summary>
    public ITournamentNoticeTip? TournamentNoticeTip => m_TournamentNoticeTip?.Tip;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        if (m_BankButton is not null)
        {
            m_BankButton.OnClick.RemoveAllListeners();
            m_BankButton.OnClick.AddListener(static () => GameEntry.UI?.OpenUIForm(EnumUIForm.BankForm));
        }
        Refresh(force: true);
        OpenMachinesTab();
        Subscribe(CallTournamentNoticeEventArgs.EventId, OnCallTournamentNotice);
    }

    private void OnCallTournamentNotice(object sender, GameEventArgs e)
    {
        var poolId = ((CallTournamentNoticeEventArgs)e).poolID;
        m_TournamentNoticeTip ??= new TipHost<ITournamentNoticeTip>(this, EnumItem.TournamentNoticeTipItem, static () => TournamentNotice.TipLogic);
        m_TournamentNoticeTip.Use(m_TipsParent, tip => tip.ShowNoticeTournamentTips(poolId));
    }

    private static void OpenMachinesTab()
    {
        var ui = GameEntry.UI;
        if (ui is null || ui.HasUIForm(EnumUIForm.MachineForm)) return;
        ui.OpenUIForm(EnumUIForm.MachineForm);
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
