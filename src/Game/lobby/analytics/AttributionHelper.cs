using Trovala.Lobby.Store;
using Trovala.Platform;
using Trovala.Shell.Analytics;

namespace Trovala.Lobby.Analytics;

/// <summary>
/// The analytics helper for the attribution service alone: named events and their argument lists go to it,
/// maps go nowhere, and a purchase goes to it with the store product.
/// </summary>
public sealed class AttributionHelper : AnalyticsHelperBase
{
    private AttributionSdkComponent? m_Sdk;

    /// <summary>Where the key and secret come from; the app's deployment settings unless a test sets others.</summary>
    public Func<DeploymentSettings?> Settings { get; set; } = static () => Qarn.Settings;

    public AttributionSdkComponent? Sdk => m_Sdk;

    public override void Initialize() => m_Sdk = AttributionSdkSetup.Start(Owner, Settings);

    public override void Event(string eventName) => m_Sdk?.TrackEvent(eventName);

    public override void Event(string eventName, object[] args) => m_Sdk?.TrackEvent(eventName, args);

    public override void Event(string eventName, IDictionary<string, object> args) { }

    public override void InAppPurchase(string eventName, object[] args) => TrackPurchase(m_Sdk, eventName, args);

    internal static void TrackPurchase(AttributionSdkComponent? sdk, string eventName, object[]? args) =>
        sdk?.TrackPurchase(eventName, args is { Length: > 0 } ? args[0] as IStoreProduct : null, new Dictionary<string, object>(), false);
}
