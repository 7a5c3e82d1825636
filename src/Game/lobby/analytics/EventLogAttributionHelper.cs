using System.Globalization;
using Trovala.Engine.Core;
using Trovala.Platform;
using Trovala.Platform.KeyValue;
using Trovala.Shell;
using Trovala.Shell.Analytics;
using Trovala.Shell.Hub;

namespace Trovala.Lobby.Analytics;

/// <summary>
/// The analytics helper that feeds both the attribution service and the platform's event log. Named events and
/// argument lists go to the attribution service as given; every event also reaches the event log as a map with
/// the run's defaults ("time_id", "player_id", "client_time", "device_id", "platform") added where the caller
/// gave none. A list of odd length cannot be paired: it is warned about and the event log gets nothing.
/// Purchases go to the attribution service only. The event log's answer is not awaited.
/// </summary>
public sealed class EventLogAttributionHelper : AnalyticsHelperBase
{
    public const string EventLogUnreachableWarning = "The event log can not be reached; the event was dropped.";
    public const string UnwritableArgumentWarning = "The event log can not write an argument of the event; the event was dropped.";

    // Events raised while the embedded platform is still starting, sent in order once its address is known.
    private readonly List<(string Name, Dictionary<string, object?> Map)> m_Held = new();
    private AttributionSdkComponent? m_Sdk;
    private string m_TimeId = "";

    /// <summary>Where the key and secret come from; the app's deployment settings unless a test sets others.</summary>
    public Func<DeploymentSettings?> Settings { get; set; } = static () => Qarn.Settings;

    /// <summary>Sends a name and map to the event log; the platform's event-log endpoint unless a test sets another.</summary>
    public Action<string, IDictionary<string, object?>> SendToEventLog { get; set; } =
        static (name, map) => Qarn.Apis.GetEventLogApi.Event(name, map);

    public AttributionSdkComponent? Sdk => m_Sdk;

    /// <summary>The run's analytics id, a new GUID made at initialisation.</summary>
    public string TimeId => m_TimeId;

    public override void Initialize()
    {
        m_Sdk = AttributionSdkSetup.Start(Owner, Settings);
        m_TimeId = Guid.NewGuid().ToString("D");
    }

    public override void Event(string eventName)
    {
        m_Sdk?.TrackEvent(eventName);
        Event(eventName, new Dictionary<string, object>(StringComparer.Ordinal));
    }

    public override void Event(string eventName, object[] args)
    {
        m_Sdk?.TrackEvent(eventName, args);
        if (!TryPairArguments(args, out var map)) return;
        Event(eventName, map);
    }

    public override void Event(string eventName, IDictionary<string, object> args)
    {
        // The caller's map stays as it was given; the defaults go into the copy that is sent.
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (args is not null)
            foreach (var (key, value) in args) map[key] = value;
        map.TryAdd(AENConst.time_id, m_TimeId);
        if (!map.ContainsKey(AENConst.player_id)) map[AENConst.player_id] = GameEntry.User?.MySelf?.Id ?? 0;
        if (!map.ContainsKey(AENConst.client_time)) map[AENConst.client_time] = DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture);
        if (!map.ContainsKey(AENConst.device_id)) map[AENConst.device_id] = DeviceExtension.GetDeviceID();
        if (!map.ContainsKey(AENConst.platform)) map[AENConst.platform] = DeviceExtension.GetPlatform();
        if (m_Held.Count > 0 || Settings() is { IsBaseUrlPending: true })
        {
            m_Held.Add((eventName, map));
            return;
        }
        Send(eventName, map);
    }

    protected override void OnTick(float deltaTime)
    {
        if (m_Held.Count == 0 || Settings() is { IsBaseUrlPending: true }) return;
        var held = m_Held.ToArray();
        m_Held.Clear();
        foreach (var (name, map) in held) Send(name, map);
    }

    private void Send(string eventName, Dictionary<string, object?> map)
    {
        try
        {
            SendToEventLog(eventName, map);
        }
        catch (Exception e) when (e is InvalidOperationException or DeploymentSettingsException)
        {
            // Analytics must never stop the game: without a platform to send to (not started yet, or the framework
            // is going down) the event is dropped.
            EngineLog.Warning(EventLogUnreachableWarning);
        }
        catch (QarnException)
        {
            EngineLog.Warning(UnwritableArgumentWarning);
        }
    }

    public override void InAppPurchase(string eventName, object[] args) => AttributionHelper.TrackPurchase(m_Sdk, eventName, args);
}
