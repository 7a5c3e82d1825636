namespace Trovala.Realtime;

/// <summary>Log levels, on a scale where larger is more severe.</summary>
public enum GsLogLevel
{
    Debug = 100,
    Info = 200,
    Warn = 300,
    Error = 400,
}

/// <summary>One line of the library's log. Lines name commands, zones, rooms and sizes, never values.</summary>
public readonly record struct GsLogEntry(GsLogLevel Level, string Message);
