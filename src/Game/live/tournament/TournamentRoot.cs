using Trovala.Engine.Core;
using Trovala.Framework.Events;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Shell.Items;

namespace Trovala.Live.Tournament;

/// <summary>
/// The event form's arena list (item 1011): every running tournament the player's level admits and at most two
/// coming ones, redrawn on each arena reply and counting down once a second.
/// </summary>
public sealed class TournamentRoot : ItemLogicExtension
{
    public const int MaxYetItemCount = 2;

    /// <summary>The asset of one widget, made under <see cref="m_ItemRoot"/> when the list needs one more.</summary>
    public string? itemTournamentTemplete;
    public SceneObject? m_ItemRoot;
    public readonly List<ItemTournament> m_ItemList = [];

    /// <summary>Lays the shown widgets out; the template sets it (none: they keep their places).</summary>
    public Action<IReadOnlyList<ItemTournament>>? Layout;

    private double internalTime;

    protected internal override void OnShow(object? userData)
    {
        base.OnShow(userData);
        Subscribe(CallTournamentRefreshEventArgs.EventId, OnCallTournamentRefreshEventArgs);
        internalTime = World.Time.Time;
        ReFreshView();
    }

    protected internal override void OnHide(bool isShutdown, object? userData)
    {
        UnSubscribe(CallTournamentRefreshEventArgs.EventId, OnCallTournamentRefreshEventArgs);
        base.OnHide(isShutdown, userData);
    }

    private void OnCallTournamentRefreshEventArgs(object? sender, GameEventArgs e) => ReFreshView();

    public void ReFreshView()
    {
        var infos = GameEntry.TournamentManager?.TournamentInfos;
        if (infos is null) return;
        var level = GameEntry.User?.MySelf?.Level ?? 0;
        var used = 0;
        var coming = 0;
        foreach (var info in infos)
        {
            if (level < info.FromLevel || level > info.ToLevel) continue;
            if (!info.IsRunning)
            {
                if (coming >= MaxYetItemCount) continue;
                coming++;
            }
            Widget(used++).Initialize(info);
        }
        for (var i = used; i < m_ItemList.Count; i++) m_ItemList[i].Active = false;
        Layout?.Invoke(m_ItemList);
    }

    private ItemTournament Widget(int index)
    {
        if (index < m_ItemList.Count) return m_ItemList[index];
        var parent = m_ItemRoot ?? Owner;
        var made = (itemTournamentTemplete is null ? null : parent.World.Instantiate(itemTournamentTemplete, parent).GetComponent<ItemTournament>())
            ?? parent.World.CreateObject("ItemTournament", parent).AddComponent<ItemTournament>();
        m_ItemList.Add(made);
        return made;
    }

    protected internal override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        var now = World.Time.Time;
        if (now - internalTime < 1.0) return;
        foreach (var item in m_ItemList) item.UpdateTime();
        internalTime = now;
    }
}
