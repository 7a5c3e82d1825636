namespace Trovala.Toolkit.Utilities;

/// <summary>Debug log calls kept in the code for development; in the game they write nothing.</summary>
public static class QA
{
    public static void Log(string message) { }

    public static void LogFormat(string format, params object?[] args) { }

    public static void LogSFSObject(string message, object? sfsObject) { }
}
