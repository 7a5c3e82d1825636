using System.Globalization;
using Trovala.Engine.Core;
using Trovala.Platform.KeyValue;

namespace Trovala.Platform.Apis;

/// <summary>
/// POST "/event/log" {"name", "data"}: forwards an analytics event. "data" is the JSON text of the arguments carried
/// as a text value. No callback is set and the reply is not kept.
/// </summary>
public sealed class EventLogApi : BaseApi
{
    public const string NameKey = "name";
    public const string DataKey = "data";
    public const string OddArgumentsWarning = "Event log: the arguments are key-value pairs, so their number must be even; nothing was sent.";
    public const string DuplicateKeyWarning = "Event log: an argument key was given twice; nothing was sent.";

    private string m_EventLogPath = "/event/log";

    protected override void Initialize()
    {
        base.Initialize();
        m_EventLogPath = Domain + m_EventLogPath;
    }

    /// <summary>Arguments as a flat list of keys and values; an odd count or a repeated key sends nothing.</summary>
    public EventLogApi Event(string eventName, object?[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Length % 2 != 0)
        {
            EngineLog.Warning(OddArgumentsWarning);
            return this;
        }
        var map = new OrderedDictionary<string, object?>(args.Length / 2);
        for (var i = 0; i < args.Length; i += 2)
        {
            var key = Convert.ToString(args[i], CultureInfo.InvariantCulture) ?? "";
            if (!map.TryAdd(key, args[i + 1]))
            {
                EngineLog.Warning(DuplicateKeyWarning);
                return this;
            }
        }
        return Event(eventName, map);
    }

    public EventLogApi Event(string eventName, IDictionary<string, object?> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        return PostEvent(eventName, DefaultQarnDataSerializer.Instance.Object2Json(args));
    }

    public EventLogApi Event(string eventName, IQarnObject args)
    {
        ArgumentNullException.ThrowIfNull(args);
        return PostEvent(eventName, args.ToJson());
    }

    private EventLogApi PostEvent(string eventName, string dataJson)
    {
        var body = new QarnObject();
        body.PutUtfString(NameKey, eventName);
        body.PutUtfString(DataKey, dataJson);
        Request(m_EventLogPath, body);
        return this;
    }
}
