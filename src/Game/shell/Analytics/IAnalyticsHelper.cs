namespace Trovala.Shell.Analytics;

/// <summary>Where analytics events end up: the platform's event log, the attribution service, or nowhere.</summary>
public interface IAnalyticsHelper
{
    void Initialize();

    void Event(string eventName);

    /// <summary>Arguments as a flat list: key, value, key, value, ...</summary>
    void Event(string eventName, object[] args);

    /// <summary>Arguments as a map from key to value.</summary>
    void Event(string eventName, IDictionary<string, object> args);

    void InAppPurchase(string eventName, object[] args);
}
