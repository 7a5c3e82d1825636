/*
 * Adds a scrollable bar of level-gated functions to the level-up walk it inherits. OnOpen lets the
 * base form run first, then InitFunctionsUnlockBar reads the lock records, gets the fill from
 * UnlockBar.Width, sizes the fill and the content, and asks for one item per record. The scroll
 * position drives OnEndDrag, which colours the two arrows. OnClose undoes this: it drops the
 * listener, hides the items by their serials and empties both lists.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.UI;
using Trovala.Platform;
using Trovala.Platform.KeyValue;
using Trovala.Shell.GameData;
using Trovala.Shell.Hub;
using Trovala.Shell.Items;

namespace Trovala.Live.Unlock;

/// <summary>
/// The level-up form with the unlock bar (50700): the level-up walk, and a horizontal bar of the functions that
/// open with level, filled up to the player's experience and scrolled to where the fill ends.
/// </summary>
public sealed class LevelUpFunctionsUnlockForm : LevelUpForm
{
    public const float DimmedAlpha = 0.2f;

    public RectTransform? m_XpSlider;
    public ScrollList? m_ScrollRect;
    public RectTransform? m_UnlockBarPointParent;
    /// <summary>Where the points are laid out, inside the content (the content itself when none).</summary>
    public RectTransform? m_PointsParent;
    public Image? m_LeftArrow;
    public Image? m_RightArrow;

    private readonly List<ItemLeveUpFunction> m_PointList = [];
    /// <summary>
    /// Filled as soon as ShowItem returns, while m_PointList grows only in the item callbacks, so
    /// OnClose can also hide an item whose callback has not run.
    /// </summary>
    private readonly List<int> m_PointSerials = [];

    public IReadOnlyList<ItemLeveUpFunction> PointList => m_PointList;

    /// <summary>The bar's fill width and the horizontal scroll position it asked for.</summary>
    public float BarWidth { get; private set; }
    public float ContentWidth { get; private set; }
    public float ScrollPosition { get; private set; }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        // The base closes the form when no reward is pending, and then no items should be
        // requested.
        if (!Available) return;
        InitFunctionsUnlockBar();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        m_ScrollRect?.OnValueChanged.RemoveListener(OnEndDrag);
        foreach (var serial in m_PointSerials) HideItem(serial);
        m_PointSerials.Clear();
        m_PointList.Clear();
    }

    public void InitFunctionsUnlockBar()
    {
        var records = GameEntry.FunctionsLock?.FunctionsLockData?.GetDataList() ?? [];
        var n = records.Count;
        var user = GameEntry.User?.MySelf;
        var progressions = Qarn.Data.ProgressionsData;
        // With unlock levels 5, 10, 20 and 30, a player at level 12 whose experience is halfway
        // between those of levels 10 and 20 gets 2 * 400 + 200 = 1000. The content is then 1600
        // wide and the scroll position 0.625.
        BarWidth = UnlockBar.Width(records.Select(r => r.LevelUnlock).ToList(), level => XpOf(progressions?.GetLevelProgressionValueByLevel(level)),
            user?.Level ?? 0, user?.Xp ?? 0);
        ContentWidth = UnlockBar.PointWidth * n;
        // Without records the content has no width, and the check avoids dividing by zero.
        ScrollPosition = ContentWidth > 0 ? BarWidth / ContentWidth : 0;
        if (m_XpSlider is not null) m_XpSlider.SizeDelta = new Vector2(BarWidth, UnlockBar.Height);
        if (m_UnlockBarPointParent is not null) m_UnlockBarPointParent.SizeDelta = new Vector2(ContentWidth, m_UnlockBarPointParent.SizeDelta.Y);
        if (m_ScrollRect is not null) m_ScrollRect.NormalizedPosition = new Vector2(ScrollPosition, m_ScrollRect.NormalizedPosition.Y);
        foreach (var record in records)
        {
            m_PointSerials.Add(ShowItem<ItemLeveUpFunction>(EnumItem.LevelUpFunctionsUnlockBarPointItem, item =>
            {
                if (item.Logic is not ItemLeveUpFunction point) return;
                item.Owner.SetParent((m_PointsParent ?? m_UnlockBarPointParent)?.Owner ?? Owner);
                item.Owner.Transform.SetAsLastSibling();
                item.Owner.Transform.LocalScale = Vector2.One;
                item.Owner.Transform.LocalRotation = 0f;
                point.SetFunctionData(record);
                m_PointList.Add(point);
            }));
        }
        // The position was set before the listener is added, so this direct call gives the arrows
        // their first colours.
        OnEndDrag(new Vector2(ScrollPosition, 0));
        m_ScrollRect?.OnValueChanged.AddListener(OnEndDrag);
    }

    /// <summary>
    /// A missing value becomes null, not 0: UnlockBar then counts the whole point as filled.
    /// </summary>
    private static long? XpOf(IQarnObject? progression) =>
        progression is not null && progression.ContainsKey(DataConst.xp) && !progression.IsNull(DataConst.xp) ? progression.GetLong(DataConst.xp) : null;

    public void OnEndDrag(Vector2 position)
    {
        var dim = Color.White.WithAlpha(DimmedAlpha);
        // Both limits are inclusive: 0.1 or less dims the left arrow, 0.9 or more the right one,
        // and a position between them, such as 0.625, turns both white.
        if (position.X <= 0.1f)
        {
            if (m_LeftArrow is not null) m_LeftArrow.Color = dim;
        }
        else if (position.X >= 0.9f)
        {
            if (m_RightArrow is not null) m_RightArrow.Color = dim;
        }
        else
        {
            if (m_LeftArrow is not null) m_LeftArrow.Color = Color.White;
            if (m_RightArrow is not null) m_RightArrow.Color = Color.White;
        }
    }
}
