using Trovala.Engine.Core;

namespace Trovala.Shell.Analytics;

/// <summary>Base of the analytics helpers: a scene component under the analytics component's object.</summary>
public abstract class AnalyticsHelperBase : Component, IAnalyticsHelper
{
    public const string OddArgumentsWarning =
        "The number of arguments is ann odd number. The arguments are key-value pairs so the number of arguments should be even.";

    public abstract void Initialize();

    public abstract void Event(string eventName);

    public abstract void Event(string eventName, object[] args);

    public abstract void Event(string eventName, IDictionary<string, object> args);

    public abstract void InAppPurchase(string eventName, object[] args);

    /// <summary>
    /// Turns a flat key, value, key, value list into a map (each key by its text). An odd count cannot be
    /// paired: the engine log gets the warning and the caller gets false, so nothing half-paired is sent.
    /// </summary>
    protected static bool TryPairArguments(object[]? args, out Dictionary<string, object> map)
    {
        map = new Dictionary<string, object>(StringComparer.Ordinal);
        if (args is null) return true;
        if (args.Length % 2 != 0)
        {
            EngineLog.Warning(OddArgumentsWarning);
            return false;
        }
        for (var i = 0; i < args.Length; i += 2)
            map[args[i]?.ToString() ?? ""] = args[i + 1];
        return true;
    }
}
