using Trovala.Lobby.Store;
using Trovala.Engine.Core;

namespace Trovala.Lobby.Analytics;

/// <summary>
/// The attribution service's component, in its desktop stand-in form: it takes the API key and secret, an
/// initialisation, named events (with or without an argument list) and purchases carrying the store product,
/// and keeps what it was given in memory for the run (the newest <see cref="MaxRecords"/> calls). The first one
/// created registers itself as the service's instance.
/// </summary>
public sealed class AttributionSdkComponent : Component
{
    public const int MaxRecords = 1000;
    public const string NotConfiguredWarning = "The attribution service has no API key or secret; it records events but reports none.";

    private readonly List<AttributionRecord> m_Records = new();

    /// <summary>The registered instance, none before the first component and after it is gone.</summary>
    public static AttributionSdkComponent? Instance { get; private set; }

    public string m_ApiKey = "";

    /// <summary>Secret: never logged.</summary>
    public string m_ApiSecret = "";

    public bool IsInitialized { get; private set; }

    public IReadOnlyList<AttributionRecord> Records => m_Records;

    protected override void OnCreated()
    {
        if (Instance is null || !Instance.IsAlive) Instance = this;
    }

    protected override void OnTeardown()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void InitSDK()
    {
        if (string.IsNullOrEmpty(m_ApiKey) || string.IsNullOrEmpty(m_ApiSecret)) EngineLog.Warning(NotConfiguredWarning);
        IsInitialized = true;
    }

    public void TrackEvent(string name) => Add(new AttributionRecord(AttributionRecordKind.Event, name));

    public void TrackEvent(string name, object?[]? arguments) =>
        Add(new AttributionRecord(AttributionRecordKind.EventWithArguments, name, arguments?.ToArray() ?? []));

    public void TrackPurchase(string name, IStoreProduct? product, IDictionary<string, object> attributes, bool isRestored) =>
        Add(new AttributionRecord(AttributionRecordKind.Purchase, name, null, product,
            new Dictionary<string, object>(attributes, StringComparer.Ordinal), isRestored));

    /// <summary>Forgets the registered instance (tests).</summary>
    public static void ResetInstance() => Instance = null;

    private void Add(AttributionRecord record)
    {
        if (m_Records.Count == MaxRecords) m_Records.RemoveAt(0);
        m_Records.Add(record);
    }
}
