/*
 * Connects the event bus to a set of abstract handlers, so that a concrete paytable display only
 * writes its reactions. Each event reaches a private method that passes it on to the matching
 * abstract one. Supporting another event takes a change in four places: the subscription, its
 * removal, the private method and the abstract handler.
 */
using Trovala.Engine.Core;
using Trovala.Shell.GameEvents;

namespace Trovala.Machine.Paytables;

/// <summary>
/// Base of the paytable displays beside the cards: it subscribes the card manager's, the cards' and the game
/// server's events to its handlers (through their virtual slots) at its first frame and removes them at teardown.
/// </summary>
public abstract class PaytableMarker : Component
{
    /// <summary>
    /// A derived class that overrides this must call the base method, or none of its handlers will
    /// be reached.
    /// </summary>
    protected override void OnFirstFrame()
    {
        var bus = Events.instance;
        bus.AddListener<GPCardWinEvent>(this, OnCardWin);
        bus.AddListener<ServerSpinEvent>(this, OnSpin);
        bus.AddListener<GPPaytableMarking>(this, OnMarking);
        bus.AddListener<GPRemovePaytableMarking>(this, OnRemoveMarking);
        bus.AddListener<ServerRoundOverResponseEvent>(this, OnRoundOver);
        bus.AddListener<GPPaytableWinMarking>(this, OnPaytableWin);
        bus.AddListener<ServerChangeNumberEvent>(this, OnChangeNumber);
    }

    /// <summary>
    /// Mirrors OnFirstFrame line by line; a listener added there needs its removal here, and an
    /// override must call the base method.
    /// </summary>
    protected override void OnTeardown()
    {
        var bus = Events.instance;
        bus.RemoveListener<GPCardWinEvent>(this, OnCardWin);
        bus.RemoveListener<ServerSpinEvent>(this, OnSpin);
        bus.RemoveListener<GPPaytableMarking>(this, OnMarking);
        bus.RemoveListener<GPRemovePaytableMarking>(this, OnRemoveMarking);
        bus.RemoveListener<ServerRoundOverResponseEvent>(this, OnRoundOver);
        bus.RemoveListener<GPPaytableWinMarking>(this, OnPaytableWin);
        bus.RemoveListener<ServerChangeNumberEvent>(this, OnChangeNumber);
    }

    /// <summary>
    /// The bus only knows these private methods, while the virtual call inside each picks the
    /// derived class's version.
    /// </summary>
    private void OnCardWin(GPCardWinEvent e) => onCardWin(e);
    private void OnSpin(ServerSpinEvent e) => onSpinEvent(e);
    private void OnMarking(GPPaytableMarking e) => onGPPaytableMarking(e);
    private void OnRemoveMarking(GPRemovePaytableMarking e) => onGPRemovePaytableMarking(e);
    private void OnRoundOver(ServerRoundOverResponseEvent e) => onServerRoundOverResponseEvent(e);
    private void OnPaytableWin(GPPaytableWinMarking e) => onPaytableWin(e);
    private void OnChangeNumber(ServerChangeNumberEvent e) => onChangeNumber(e);

    /// <summary>
    /// A concrete display must implement each handler, with an empty body for an event it ignores.
    /// </summary>
    public abstract void onGPPaytableMarking(GPPaytableMarking e);
    public abstract void onSpinEvent(ServerSpinEvent e);
    public abstract void onPaytableWin(GPPaytableWinMarking e);
    public abstract void onCardWin(GPCardWinEvent e);
    public abstract void onServerRoundOverResponseEvent(ServerRoundOverResponseEvent e);
    public abstract void onGPRemovePaytableMarking(GPRemovePaytableMarking e);
    public abstract void onChangeNumber(ServerChangeNumberEvent e);
}
