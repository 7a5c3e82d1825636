/*
 * Passes paytable events on to the panels below its object and lends them markers from one pool.
 * At the first frame it collects the panels and gives each a reference to itself, through which
 * they fetch and return markers. Marks go only to panels that list the paytable's group, while
 * clearing goes to every panel.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Rules;
using Trovala.Shell.GameEvents;
using Trovala.Toolkit.Pools;

namespace Trovala.Machine.Paytables;

/// <summary>
/// The visual paytable display: a mini pattern panel per paytable group, each marking the cells the cards still
/// miss for its pattern and lighting its win text and outline while a card has won it. Markers are pooled.
/// </summary>
public class VisualPaytableMarker : PaytableMarker
{
    public VisualPaytableSingle[] m_VisualPaytableSingleList = [];
    public string m_ObjectPoolKey = "";
    public ObjectPool? m_MarkerPool;

    private readonly List<VisualPaytableSingle> _found = new();

    protected override void OnFirstFrame()
    {
        _found.Clear();
        Owner.GetComponentsInChildren(_found, includeInactive: true);
        m_VisualPaytableSingleList = [.. _found];
        foreach (var panel in m_VisualPaytableSingleList) panel.m_MarkerReference = this;
        m_MarkerPool = GetComponent<ObjectPool>();
        base.OnFirstFrame();
    }

    public VisualPaytableSingle[] GetVisualPaytableSingleList() => m_VisualPaytableSingleList;

    /// <summary>
    /// Null without a pool component, in which case VisualPaytableSingle.Mark places nothing.
    /// </summary>
    public SceneObject? getMarker() => m_MarkerPool?.GetObjectForType(m_ObjectPoolKey, false);

    public void poolMarker(SceneObject marker) => m_MarkerPool?.PoolObject(marker);

    public override void onGPPaytableMarking(GPPaytableMarking e)
    {
        if (e.m_Paytable is not Paytable paytable) return;
        foreach (var panel in m_VisualPaytableSingleList)
            if (panel.HasPaytableWithName(paytable.m_PaytableGroupName))
                panel.Mark(paytable, e.m_CardID, e.m_OneMissing, e.m_CoordinateOnCard, e.m_Number);
    }

    public override void onGPRemovePaytableMarking(GPRemovePaytableMarking e)
    {
        if (CardManager.GetInstance() is not { } cards) return;
        foreach (var panel in m_VisualPaytableSingleList)
            foreach (var card in cards.m_CardList)
                panel.ClearForCardNumber(card.m_CardID);
    }

    public override void onPaytableWin(GPPaytableWinMarking e)
    {
        if (e.param is null || !e.param.TryGetValue("card", out var c) || c is not BasicBingoCard card) return;
        var won = e.param.TryGetValue("paytable", out var p) ? p as Paytable : null;
        // The card's earlier wins are dropped before the new list is read, so an event without
        // "paytables" leaves the card with no win.
        foreach (var panel in m_VisualPaytableSingleList) panel.ClearWin(card.m_CardID);
        if (!e.param.TryGetValue("paytables", out var list) || list is not IEnumerable<Paytable> matched) return;
        // The matched paytable chooses the panel, but the won one, if given, is handed over. With
        // oneMissing false, VisualPaytableSingle.Mark records the win and returns before it reads
        // the coordinate, so (0, -1) and 0 are only fillers.
        foreach (var paytable in matched)
            foreach (var panel in m_VisualPaytableSingleList)
                if (panel.HasPaytableWithName(paytable.m_PaytableGroupName))
                    panel.Mark(won ?? paytable, card.m_CardID, false, new Vector2(0, -1), 0);
    }

    public override void onSpinEvent(ServerSpinEvent e)
    {
        foreach (var panel in m_VisualPaytableSingleList) panel.OnSpin();
    }

    public override void onChangeNumber(ServerChangeNumberEvent e)
    {
        foreach (var panel in m_VisualPaytableSingleList) panel.ClearAndReset();
    }

    public override void onCardWin(GPCardWinEvent e) { }

    public override void onServerRoundOverResponseEvent(ServerRoundOverResponseEvent e) { }
}
