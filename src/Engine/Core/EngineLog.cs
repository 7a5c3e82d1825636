namespace Trovala.Engine.Core;

public enum LogLevel { Debug, Info, Warning, Error }

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The engine's debug log. Process-wide like the native library's own log, but a test can capture what
/// its own flow writes with <see cref="Capture"/> without seeing other tests' lines.
/// </summary>
public static class EngineLog
{
    private static readonly AsyncLocal<ILogSink?> Scoped = new();

    /// <summary>Where lines go when no capture is active. Defaults to standard error.</summary>
    public static ILogSink Sink { get; set; } = new ConsoleSink();

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var scoped = Scoped.Value;
        if (scoped is not null) { scoped.Write(level, message); return; }
        if (level < MinimumLevel) return;
        Sink.Write(level, message);
    }

    /// <summary>Captures every line written from the calling flow (and what it starts) until disposed.</summary>
    public static LogCapture Capture() => new(Scoped);

    public sealed class LogCapture : ILogSink, IDisposable
    {
        private readonly AsyncLocal<ILogSink?> _slot;
        private readonly ILogSink? _previous;
        private readonly List<(LogLevel Level, string Message)> _lines = new();

        internal LogCapture(AsyncLocal<ILogSink?> slot)
        {
            _slot = slot;
            _previous = slot.Value;
            slot.Value = this;
        }

        public IReadOnlyList<(LogLevel Level, string Message)> Lines { get { lock (_lines) return _lines.ToArray(); } }

        public IEnumerable<string> At(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Message);

        public void Write(LogLevel level, string message) { lock (_lines) _lines.Add((level, message)); }

        public void Dispose() => _slot.Value = _previous;
    }

    private sealed class ConsoleSink : ILogSink
    {
        public void Write(LogLevel level, string message) => Console.Error.WriteLine($"[{level}] {message}");
    }
}
