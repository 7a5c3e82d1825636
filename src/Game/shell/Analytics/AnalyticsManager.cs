/*
 * Forwards analytics calls to a single helper held in one field. AnalyticsComponent fetches this
 * module from the framework, hands it a helper through SetAnalyticsHelper and then calls
 * Initialize. Forwarding calls made before a helper is set throw FrameworkException, because they
 * go through RequireHelper.
 */
using Trovala.Framework;

namespace Trovala.Shell.Analytics;

/// <summary>The framework module behind the analytics component: it hands every call to its one helper.</summary>
public sealed class AnalyticsManager : FrameworkModule, IAnalyticsManager
{
    public const string InvalidHelperMessage = "Analytics helper is invalid.";

    private IAnalyticsHelper? m_AnalyticsHelper;

    public IAnalyticsHelper? Helper => m_AnalyticsHelper;

    /// <summary>
    /// Null throws before the assignment takes place, so a helper set earlier stays in use.
    /// </summary>
    public void SetAnalyticsHelper(IAnalyticsHelper analyticsHelper) =>
        m_AnalyticsHelper = analyticsHelper ?? throw new FrameworkException(InvalidHelperMessage);

    public void Initialize() => RequireHelper().Initialize();

    public void Event(string eventName) => RequireHelper().Event(eventName);

    public void Event(string eventName, object[] args) => RequireHelper().Event(eventName, args);

    public void Event(string eventName, IDictionary<string, object> args) => RequireHelper().Event(eventName, args);

    public void InAppPurchase(string eventName, object[] args) => RequireHelper().InAppPurchase(eventName, args);

    private IAnalyticsHelper RequireHelper() => m_AnalyticsHelper ?? throw new FrameworkException(InvalidHelperMessage);

    /// <summary>
    /// Events are forwarded at the moment of the call, so no queue needs draining here.
    /// </summary>
    protected override void Update(float elapseSeconds, float realElapseSeconds) { }

    protected override void Shutdown() { }
}
