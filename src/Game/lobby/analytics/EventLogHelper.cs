using Trovala.Shell.Analytics;

namespace Trovala.Lobby.Analytics;

/// <summary>The analytics helper that sends nothing anywhere: every operation does nothing.</summary>
public sealed class EventLogHelper : AnalyticsHelperBase
{
    public override void Initialize() { }

    public override void Event(string eventName) { }

    public override void Event(string eventName, object[] args) { }

    public override void Event(string eventName, IDictionary<string, object> args) { }

    public override void InAppPurchase(string eventName, object[] args) { }
}
