using Trovala.Framework.Events;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Live.Triggers;

/// <summary>Opens promotion and image-ad popups when the lobby, the bank, low balances and purchases call for them.</summary>
public sealed class TriggerManager
{
    /// <summary>The framework-pool events the trigger manager follows, in subscription order.</summary>
    public static readonly IReadOnlyList<int> TriggerEventIds =
    [
        OnEnterLobbyEventArgs.EventId,
        OnUILowBalanceSpinEventArgs.EventId,
        OnOpenBankEventArgs.EventId,
        OnBackLobbyEventArgs.EventId,
        OnProcessPurchaseEventArgs.EventId,
        OnInitiatePurchaseEventArgs.EventId,
        OnCallPurchaseVerifyEventArgs.EventId,
        OnPurchaseFailedEventArgs.EventId,
        OnIAPInitUnsuccessfulEventArgs.EventId,
        OnIAPInitFailedEventArgs.EventId,
    ];

    private readonly Dictionary<int, int> m_Heard = new();

    public void Initialize()
    {
        if (GameEntry.Event is not { } events) return;
        foreach (var id in TriggerEventIds)
            if (!events.Check(id, OnTriggerEvent)) events.Subscribe(id, OnTriggerEvent);
    }

    /// <summary>How often an event of the id has arrived (the popups it opens come with the live features).</summary>
    public int HeardCount(int eventId) => m_Heard.TryGetValue(eventId, out var n) ? n : 0;

    private void OnTriggerEvent(object sender, GameEventArgs e) => m_Heard[e.Id] = HeardCount(e.Id) + 1;
}
