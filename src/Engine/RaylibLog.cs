using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Trovala.Engine.Core;

namespace Trovala.Engine;

/// <summary>Routes the native library's log lines into <see cref="EngineLog"/> (its chatty info lines as debug).</summary>
internal static unsafe class RaylibLog
{
    private static bool _installed;

    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        Raylib.SetTraceLogCallback(&OnLog);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* format, sbyte* args)
    {
        try
        {
            const int size = 1024;
            var buffer = stackalloc byte[size];
            var n = OperatingSystem.IsWindows()
                ? WindowsFormat(buffer, size, format, args)
                : UnixFormat(buffer, size, format, args);
            var text = n > 0
                ? System.Text.Encoding.UTF8.GetString(buffer, Math.Min(n, size - 1))
                : new string(format);
            // Tall accents overshoot the native rasteriser's size estimate; harmless, so not worth a warning.
            var benign = text.Contains("is bigger than expected font size", StringComparison.Ordinal);
            var mapped = benign ? LogLevel.Debug : (TraceLogLevel)level switch
            {
                TraceLogLevel.Warning => LogLevel.Warning,
                TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
                _ => LogLevel.Debug,
            };
            EngineLog.Write(mapped, "raylib: " + text);
        }
        catch
        {
            // A log line must never take the native side down with it.
        }
    }

    [DllImport("libc", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int UnixFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("msvcrt", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int WindowsFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
