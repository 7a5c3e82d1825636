/*
 * Lets AnalyticsComponent forward events without naming the module's class; SetAnalyticsHelper
 * must come before the other calls.
 */
namespace Trovala.Shell.Analytics;

public interface IAnalyticsManager
{
    void SetAnalyticsHelper(IAnalyticsHelper analyticsHelper);
    void Initialize();
    void Event(string eventName);
    void Event(string eventName, object[] args);
    void Event(string eventName, IDictionary<string, object> args);
    void InAppPurchase(string eventName, object[] args);
}
