namespace Trovala.Rules;

/// <summary>
/// Where the rules report a malformed input they go on from. The rules know no log of their own; the client
/// points this at its error log, the stand-in at its own. Unset, the report is dropped.
/// </summary>
public static class RulesLog
{
    public static Action<string>? Error { get; set; }

    internal static void WriteError(string message) => Error?.Invoke(message);
}
