namespace Trovala.Shell.Analytics;

/// <summary>The helper used when no other is configured: every event is accepted and dropped.</summary>
public class DefaultAnalyticsHelper : AnalyticsHelperBase
{
    public override void Initialize() { }

    public override void Event(string eventName) { }

    public override void Event(string eventName, object[] args) { }

    public override void Event(string eventName, IDictionary<string, object> args) { }

    public override void InAppPurchase(string eventName, object[] args) { }
}
