using System.Diagnostics;

namespace Trovala.Bench.Platform;

/// <summary>
/// The stand-ins in a process of their own (the backend program built beside this one), so a load client measures
/// the server across a process boundary, as a real client would, and not what the two share inside one runtime.
/// </summary>
internal sealed class StandInProcess : IDisposable
{
    private readonly Process _process;

    private StandInProcess(Process process, string baseUrl, string gameServer)
    {
        _process = process;
        BaseUrl = baseUrl;
        GameServer = gameServer;
    }

    public string BaseUrl { get; }

    /// <summary>"127.0.0.1:PORT" of its game server.</summary>
    public string GameServer { get; }

    public int Id => _process.Id;

    public static StandInProcess Start(string dataFolder)
    {
        var program = FindProgram();
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in new[] { program, "--port", "0", "--game-port", "0", "--data", dataFolder, "--quiet" }) start.ArgumentList.Add(arg);
        var process = Process.Start(start) ?? throw new InvalidOperationException("the backend program did not start");
        var url = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the backend program printed no address");
        var game = process.StandardOutput.ReadLine() ?? "";
        return new StandInProcess(process, url.Trim(), game.Trim());
    }

    /// <summary>The backend program of the same build: src/Backend's output, found above this program's folder.</summary>
    private static string FindProgram()
    {
        // This program runs from bench/Trovala.Bench/bin/CONFIGURATION/net10.0.
        var configuration = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Parent?.Name ?? "Release";
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Backend", "bin", configuration, "net10.0", "Trovala.Backend.dll");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("Build src/Backend first (dotnet build Trovala.slnx -c Release).");
    }

    public void Dispose()
    {
        try { _process.Kill(); } catch (InvalidOperationException) { }
        _process.WaitForExit(5000);
        _process.Dispose();
    }
}
