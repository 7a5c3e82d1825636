using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Live.Missions;
using Trovala.Shell;
using Trovala.Shell.Forms;
using Trovala.Shell.Hub;
using Trovala.Shell.Items;

namespace Trovala.Live.Unlock;

/// <summary>
/// The lobby's event page (form 20500): the daily missions and the tournaments, each shown once its function is
/// open for the player and covered by its lock mask until then. The content widgets are shown at every opening
/// and hidden at every closing; the masks stay with the form and are reused, so a locked section never gets two.
/// </summary>
public sealed class EventForm : UGuiFormExtension
{
    public Transform? m_DailyMissionParent;
    public ItemFunctionsLockMask? m_ItemDailyMissionLockMask;
    public ItemLogic? m_ItemDailyMission;
    public Transform? m_TournamentParent;
    public ItemLogic? m_TournamentRoot;
    public Transform? m_TournamentDropdownParent;
    public ItemLogic? m_TournamentDropDown;
    public ItemFunctionsLockMask? m_ItemTournamentLockMask;
    public ScrollList? m_ScrollRect;

    // A show under way is not repeated by an opening that comes before it arrives.
    private bool m_MissionShowing;
    private bool m_TournamentShowing;
    private bool m_DropDownShowing;
    private bool m_MissionMaskShowing;
    private bool m_TournamentMaskShowing;

    /// <summary>
    /// The widget classes of the tournament section (the arena list, item 1011, and the drop-down, item 1012);
    /// the tournament room sets them when it registers its templates; until then an open section stays empty.
    /// </summary>
    public static Type? TournamentRootLogic { get; set; }
    public static Type? TournamentDropDownLogic { get; set; }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        InitDailyMission();
        InitTournament();
        InitTournamentDropDown();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        HideContent(ref m_ItemDailyMission);
        HideContent(ref m_TournamentRoot);
        HideContent(ref m_TournamentDropDown);
        m_MissionShowing = m_TournamentShowing = m_DropDownShowing = false;
    }

    private static bool IsLocked(EnumFunction function) => GameEntry.FunctionsLock?.GetIsLock(function) ?? true;

    private void InitDailyMission()
    {
        if (IsLocked(EnumFunction.daily_mission))
        {
            ShowMask(EnumFunction.daily_mission, m_DailyMissionParent, m_ItemDailyMissionLockMask, ref m_MissionMaskShowing,
                mask => m_ItemDailyMissionLockMask = mask);
            return;
        }
        HideMask(ref m_ItemDailyMissionLockMask);
        if (m_ItemDailyMission is not null || m_MissionShowing) return;
        m_MissionShowing = true;
        ShowItem<ItemDailyMissions>(EnumItem.DailyMissionsItem, item =>
        {
            m_MissionShowing = false;
            Place(item, m_DailyMissionParent);
            m_ItemDailyMission = item.Logic;
        });
    }

    private void InitTournament()
    {
        if (IsLocked(EnumFunction.tournament))
        {
            ShowMask(EnumFunction.tournament, m_TournamentParent, m_ItemTournamentLockMask, ref m_TournamentMaskShowing,
                mask => m_ItemTournamentLockMask = mask);
            return;
        }
        HideMask(ref m_ItemTournamentLockMask);
        if (m_TournamentRoot is not null || m_TournamentShowing) return;
        if (TournamentRootLogic is null) return;
        m_TournamentShowing = true;
        Show(EnumItem.TournamentItem, TournamentRootLogic, null, item =>
        {
            m_TournamentShowing = false;
            Place(item, m_TournamentParent);
            m_TournamentRoot = item.Logic;
        });
    }

    private void InitTournamentDropDown()
    {
        if (IsLocked(EnumFunction.tournament) || m_TournamentDropDown is not null || m_DropDownShowing) return;
        if (TournamentDropDownLogic is null) return;
        m_DropDownShowing = true;
        Show(EnumItem.TournamentDropdownItem, TournamentDropDownLogic, m_ScrollRect, item =>
        {
            m_DropDownShowing = false;
            Place(item, m_TournamentDropdownParent);
            m_TournamentDropDown = item.Logic;
        });
    }

    private void Show(EnumItem id, Type? logic, object? userData, Action<Item> onShown)
    {
        // Until the tournament room names its widgets, an open section stays empty.
        if (logic is null) return;
        ShowItem(id, logic, onShown, userData);
    }

    private void ShowMask(EnumFunction function, Transform? parent, ItemFunctionsLockMask? existing, ref bool showing,
        Action<ItemFunctionsLockMask> keep)
    {
        if (existing is not null || showing) return;
        showing = true;
        var flag = function == EnumFunction.daily_mission;
        ShowItem<ItemFunctionsLockMask>(EnumItem.FunctionsLockMaskItem, item =>
        {
            if (flag) m_MissionMaskShowing = false;
            else m_TournamentMaskShowing = false;
            Place(item, parent);
            var mask = (ItemFunctionsLockMask)item.Logic!;
            keep(mask);
            mask.SetFunctionsData(function);
        });
    }

    private void HideMask(ref ItemFunctionsLockMask? mask)
    {
        if (mask is null) return;
        HideItem(mask.Owner.GetComponent<Item>());
        mask = null;
    }

    private void HideContent(ref ItemLogic? content)
    {
        if (content is null) return;
        HideItem(content.Owner.GetComponent<Item>());
        content = null;
    }

    /// <summary>Under the section's parent at scale 1, no rotation, covering it.</summary>
    private static void Place(Item item, Transform? parent)
    {
        var owner = item.Owner;
        if (parent is not null) owner.SetParent(parent.Owner, false);
        owner.Transform.LocalScale = System.Numerics.Vector2.One;
        owner.Transform.LocalRotation = 0f;
        owner.GetComponent<RectTransform>()?.Stretch();
    }
}
