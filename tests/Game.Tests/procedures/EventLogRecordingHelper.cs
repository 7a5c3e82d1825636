using Trovala.Platform;
using Trovala.Shell.Analytics;

namespace Trovala.Tests.Procedures;

/// <summary>
/// An analytics helper made by the analytics component from its type name: it records each event by name and
/// sends it to the platform's event log, so tests can read the sequence both here and in the stand-in's log.
/// </summary>
public sealed class EventLogRecordingHelper : AnalyticsHelperBase
{
    static EventLogRecordingHelper() => AnalyticsComponent.RegisterHelperType<EventLogRecordingHelper>();

    public static string TypeName
    {
        get
        {
            AnalyticsComponent.RegisterHelperType<EventLogRecordingHelper>();
            return typeof(EventLogRecordingHelper).FullName!;
        }
    }

    public readonly List<string> Names = new();
    public readonly List<(string Name, object[] Args)> Calls = new();

    public override void Initialize() { }

    public override void Event(string eventName) => Event(eventName, Array.Empty<object>());

    public override void Event(string eventName, object[] args)
    {
        Names.Add(eventName);
        Calls.Add((eventName, args));
        Qarn.Apis.GetEventLogApi.Event(eventName, args);
    }

    public override void Event(string eventName, IDictionary<string, object> args) =>
        Event(eventName, args.SelectMany(p => new[] { p.Key, p.Value }).ToArray());

    public override void InAppPurchase(string eventName, object[] args) => Names.Add(eventName);
}
