using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Sprites;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.Framework.Events;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Shell.Items;

namespace Trovala.Live.Tournament;

/// <summary>
/// The event form's drop-down of scheduled rounds (item 1012): the next rounds of the client's own schedule, at
/// most eight, behind an expand toggle that scrolls the form to the list when it opens.
/// </summary>
public sealed class TournamentDropDown : ItemLogicExtension
{
    public const int MaxItemCount = 8;
    public const float StretchSeconds = 0.3f;

    /// <summary>The asset of one entry, made under <see cref="m_ItemRoot"/> when the list needs one more.</summary>
    public string? DorpDownItem;
    public SceneObject? m_ItemRoot;
    public Toggle? m_Extend;
    public Image? m_ExtendImage;
    public Sprite? m_ExtendSprite;
    public Sprite? m_CompressSprite;
    public ScrollList? m_ScrollRect;
    public readonly List<TournamentDropdownItem> tournamentDropdownItems = [];

    /// <summary>Lays the shown entries out; the template sets it.</summary>
    public Action<IReadOnlyList<TournamentDropdownItem>>? Layout;

    private Tween? m_Stretch;

    public IReadOnlyList<TournamentItemData> m_YetItemList => GameEntry.TournamentManager?.TournamentData?.YetItemList ?? [];

    protected internal override void OnShow(object? userData)
    {
        base.OnShow(userData);
        if (userData is ScrollList scroll) m_ScrollRect = scroll;
        Subscribe(CallTournamentRefreshEventArgs.EventId, OnCallTournamentRefreshEventArgs);
        // The list was last worked out at the last arena reply, maybe at a lower level or hours ago.
        GameEntry.TournamentManager?.TournamentData?.RefreshTournamentData();
        InitItemTournamentList();
        if (m_Extend is not null)
        {
            m_Extend.OnValueChanged.RemoveAllListeners();
            m_Extend.OnValueChanged.AddListener(OnToggleValueChanged);
            Fold(m_Extend.IsOn);
        }
    }

    protected internal override void OnHide(bool isShutdown, object? userData)
    {
        UnSubscribe(CallTournamentRefreshEventArgs.EventId, OnCallTournamentRefreshEventArgs);
        m_Stretch?.Kill();
        m_Stretch = null;
        base.OnHide(isShutdown, userData);
    }

    private void OnCallTournamentRefreshEventArgs(object? sender, GameEventArgs e)
    {
        GameEntry.TournamentManager?.TournamentData?.RefreshTournamentData();
        InitItemTournamentList();
    }

    public void InitItemTournamentList()
    {
        foreach (var item in tournamentDropdownItems) item.Owner.SetActive(false);
        var list = m_YetItemList;
        for (var i = 0; i < Math.Min(list.Count, MaxItemCount); i++)
        {
            var entry = Entry(i);
            entry.Owner.SetActive(true);
            entry.Initilize(list[i]);
        }
        Layout?.Invoke(tournamentDropdownItems);
    }

    private TournamentDropdownItem Entry(int index)
    {
        if (index < tournamentDropdownItems.Count) return tournamentDropdownItems[index];
        var parent = m_ItemRoot ?? Owner;
        var made = (DorpDownItem is null ? null : parent.World.Instantiate(DorpDownItem, parent).GetComponent<TournamentDropdownItem>())
            ?? parent.World.CreateObject("TournamentDropdownItem", parent).AddComponent<TournamentDropdownItem>();
        tournamentDropdownItems.Add(made);
        return made;
    }

    public void OnToggleValueChanged(bool isOn)
    {
        Fold(isOn);
        if (!isOn) return;
        m_Stretch?.Kill();
        m_Stretch = World.Tweens.DelayedCall(0f, StretchRect).SetTarget(this);
    }

    private void Fold(bool isOn)
    {
        m_ItemRoot?.SetActive(isOn);
        if (m_ExtendImage is not null) m_ExtendImage.Sprite = isOn ? m_CompressSprite : m_ExtendSprite;
    }

    /// <summary>After the frame that opened the list: scroll the form to its end so the list comes into view.</summary>
    private void StretchRect()
    {
        if (m_ScrollRect is not { } scroll || !scroll.Owner.IsAlive) return;
        World.Tweens.Kill(scroll);
        m_Stretch = World.Tweens.To(() => scroll.NormalizedPosition, v => scroll.NormalizedPosition = v, Vector2.Zero, StretchSeconds).SetTarget(scroll);
    }
}
