using System.Diagnostics;

namespace Trovala.Bench.Tests;

/// <summary>
/// An X server of one benchmark's own (Xvfb on a display it picks itself): the idle benchmark presses in its
/// window through the window system, and a press there must not land on another test's window.
/// </summary>
internal sealed class PrivateDisplay : IDisposable
{
    private readonly Process _server;

    private PrivateDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The display's name for DISPLAY (":100").</summary>
    public string Name { get; }

    public static bool CanStart => FindXvfb() is not null;

    public static PrivateDisplay Start()
    {
        var xvfb = FindXvfb() ?? throw new InvalidOperationException("There is no Xvfb to start.");
        // -displayfd: the server takes a free display number and writes it on the given descriptor once it listens.
        // -noreset: a benchmark closes its window and opens the next at once; a server that resets when its last
        // client leaves can refuse that next window ("Failed to open display") while it starts over.
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-noreset", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var server = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start.");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out var number))
        {
            try { server.Kill(); } catch (InvalidOperationException) { }
            server.Dispose();
            throw new InvalidOperationException("Xvfb did not say which display it took.");
        }
        return new PrivateDisplay(server, ":" + number);
    }

    private static string? FindXvfb() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, "Xvfb"))
            .FirstOrDefault(File.Exists);

    public void Dispose()
    {
        try
        {
            if (!_server.HasExited) _server.Kill();
            _server.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }
}
