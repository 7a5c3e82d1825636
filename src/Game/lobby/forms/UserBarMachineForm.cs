using Trovala.Engine.Core;
using Trovala.Framework.Events;
using Trovala.Live.Missions;
using Trovala.Lobby.Forms.Bars;
using Trovala.Shell.Forms;
using Trovala.Shell.Items;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Toolkit.Widgets;

namespace Trovala.Lobby.Forms;

/// <summary>
/// The in-machine user bar (form 30200), in its first, small form: a return button that fires
/// <see cref="OnLeaveMachineEventArgs"/>, and the toolkit's coin and chip balance bars.
/// </summary>
public sealed class UserBarMachineForm : UGuiFormExtension
{
    public CommonButton? m_ReturnButton;
    public AssetBarCoins? m_CoinsBar;
    public AssetBarDinero? m_DineroBar;
    public Transform? m_MissionTipsParent;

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
        if (m_ReturnButton is not null)
        {
            m_ReturnButton.OnClick.AddUniqueListener(OnReturn);
        }
        PlayerShown.ShowBalances(m_CoinsBar, m_DineroBar, PlayerShown.Current());
        // One balance display: a machine screen with its own title bar keeps only this form's return button.
        if (GameEntry.CurrentWorld?.FindObjectOfType<Trovala.Machine.Panels.TitleUserBar>() is not null) ShowBalanceBars(false);
        Events.instance.AddListener<ServerUserUpdateEvent>(this, OnServerUserUpdate);
        Subscribe(OnMissionUpdateEventArgs.EventId, OnMissionUpdate);
        Subscribe(CallTournamentNoticeEventArgs.EventId, OnCallTournamentNotice);
    }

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

    protected override void OnClose(bool isShutdown, object? userData)
    {
        Events.instance.RemoveListener<ServerUserUpdateEvent>(this, OnServerUserUpdate);
        m_ReturnButton?.OnClick.RemoveListener(OnReturn);
        base.OnClose(isShutdown, userData);
    }

    /// <summary>Shows or hides the coin and chip bars (a machine's own title bar shows the balances instead).</summary>
    public void ShowBalanceBars(bool show)
    {
        m_CoinsBar?.Owner.SetActive(show);
        m_DineroBar?.Owner.SetActive(show);
    }

    // The game server has just set the player's balances from a reply: the bars follow them.
    private void OnServerUserUpdate(ServerUserUpdateEvent e) => PlayerShown.ShowBalances(m_CoinsBar, m_DineroBar, PlayerShown.Current());

    private void OnReturn() => GameEntry.Event?.Fire(this, new OnLeaveMachineEventArgs());
}
