namespace Trovala.Framework;

public enum FrameworkLogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
    Fatal = 4,
}

/// <summary>Where the framework's log entries end up; the application may plug in its own.</summary>
public interface ILogHelper
{
    void Log(FrameworkLogLevel level, object message);
}

/// <summary>
/// The framework's log. Process-wide, like the engine's log it writes to by default; the application swaps
/// the helper once at start-up (tests that swap it share the non-parallel collection).
/// </summary>
public static class Log
{
    private static ILogHelper? s_Helper = new DefaultLogHelper();

    public static ILogHelper? Helper => s_Helper;

    /// <summary>Sets the helper; null silences the log.</summary>
    public static void SetLogHelper(ILogHelper? helper) => s_Helper = helper;

    /// <summary>Restores the helper that writes to the engine's log.</summary>
    public static void ResetLogHelper() => s_Helper = new DefaultLogHelper();

    public static void Debug(object message) => Write(FrameworkLogLevel.Debug, message);
    public static void Info(object message) => Write(FrameworkLogLevel.Info, message);
    public static void Warning(object message) => Write(FrameworkLogLevel.Warning, message);
    public static void Error(object message) => Write(FrameworkLogLevel.Error, message);
    public static void Fatal(object message) => Write(FrameworkLogLevel.Fatal, message);

    public static void Debug(string format, params object?[] args) => Write(FrameworkLogLevel.Debug, Format(format, args));
    public static void Info(string format, params object?[] args) => Write(FrameworkLogLevel.Info, Format(format, args));
    public static void Warning(string format, params object?[] args) => Write(FrameworkLogLevel.Warning, Format(format, args));
    public static void Error(string format, params object?[] args) => Write(FrameworkLogLevel.Error, Format(format, args));
    public static void Fatal(string format, params object?[] args) => Write(FrameworkLogLevel.Fatal, Format(format, args));

    public static void Write(FrameworkLogLevel level, object message) => s_Helper?.Log(level, message);

    // A plain text (no arguments) is written as it is: messages quoting outside text may hold braces.
    private static string Format(string format, object?[]? args) =>
        args is null || args.Length == 0 ? format : string.Format(format, args);
}
