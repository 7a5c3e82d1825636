using System.Diagnostics;
using Trovala.App;
using Trovala.Backend.Platform;
using Trovala.Engine.Hosts;
using Trovala.Platform;
using Trovala.Shell;
using Trovala.Shell.Procedures;
using QarnClient = Trovala.Platform.Qarn;

namespace Trovala.Bench.Startup;

/// <summary>
/// Cold start of the app in its window (run it under Xvfb): from the process start to the lobby shown (its forms
/// open and drawn with the machine buttons), for a returning guest (the stored token signs in directly) with the
/// embedded platform stand-in, beside the showcase demo's process start to its first frame in the same run. The
/// time until the machine list has also finished its 0.3 s fade-in is printed beside it. Each round is a new
/// process; the medians are printed with their ratio. Targets: lobby under 2 s, at most 3 times the empty start.
/// The last lobby round's start-up steps are printed with their times, to show where the time goes.
/// Usage: startup [rounds=3]
/// </summary>
public sealed class ColdStartBench : IBenchRunner
{
    private const double TargetLobbySeconds = 2.0;
    private const double TargetRatio = 3.0;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    public string Name => "startup";

    public string Description => "process start to the lobby drawn (window, embedded stand-in) vs the demo's first frame";

    public int Run(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0]) : 3;
        var folder = Path.Combine(Path.GetTempPath(), "trovala-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            PrepareReturningGuest(folder);
            var empty = new List<double>();
            var lobby = new List<double>();
            var faded = new List<double>();
            var steps = new List<string>();
            for (var i = 0; i < rounds; i++)
            {
                empty.Add(Measure(["--demo", "showcase", "--data", Path.Combine(folder, "demo")], [StartupTrace.FirstFrameLine], null)[0]);
                steps.Clear();
                var times = Measure(["--data", folder], [StartupTrace.LobbyShownLine, StartupTrace.LobbyLine], steps);
                lobby.Add(times[0]);
                faded.Add(times[1]);
            }
            Console.WriteLine("last lobby round, as the app reports it (ms since its process started):");
            foreach (var step in steps) Console.WriteLine("  " + step);
            var e = Median(empty);
            var l = Median(lobby);
            var ratio = l / e;
            Console.WriteLine($"empty start (showcase, first frame): {e * 1000:F0} ms   rounds: {string.Join(", ", empty.Select(v => $"{v * 1000:F0}"))}");
            Console.WriteLine($"cold start to the lobby shown:       {l * 1000:F0} ms   rounds: {string.Join(", ", lobby.Select(v => $"{v * 1000:F0}"))}");
            Console.WriteLine($"  ... and faded in:                  {Median(faded) * 1000:F0} ms   rounds: {string.Join(", ", faded.Select(v => $"{v * 1000:F0}"))}");
            Console.WriteLine($"ratio lobby shown / empty: {ratio:F2} (target at most {TargetRatio:F1}); faded in / empty: {Median(faded) / e:F2}; lobby target under {TargetLobbySeconds * 1000:F0} ms");
            var ok = l < TargetLobbySeconds && ratio <= TargetRatio;
            Console.WriteLine(ok ? "targets met" : "targets missed");
            return ok ? 0 : 2;
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// A first run in this process over the bench's data folder: the guest signs in (the platform login the
    /// sign-in form's guest button makes), so later runs find the stored token and go straight to the lobby.
    /// </summary>
    internal static void PrepareReturningGuest(string folder)
    {
        var server = PlatformServer.StartAsync(new PlatformServerOptions
            { DataFolder = Path.Combine(folder, GameRun.PlatformFolderName), Port = 0 }).GetAwaiter().GetResult();
        try
        {
            var settings = DeploymentSettings.LoadDefault();
            settings.PlatformBaseUrl = server.BaseUrl;
            QarnClient.Settings = settings;
            using var host = new HeadlessHost(new HostOptions { DataFolder = folder, AudioEnabled = false, FailOnHookException = false });
            GameStartup.Start(host.World, GameRun.CreateStartupOptions());
            host.RunUntil(() => GameEntry.Procedure?.CurrentProcedure is ProcedureLogin, 2000);
            bool? signedIn = null;
            QarnClient.Apis.GetLoginApi(EPlatformLoginApiEnum.GUEST).Login().OnResponse(ok => signedIn = ok);
            host.RunUntil(() => signedIn.HasValue, 2000);
            if (signedIn != true) throw new InvalidOperationException("The guest sign-in of the preparation failed.");
            GameEntry.Event!.Fire(host, new LoginSuccessEventArgs());
            host.RunUntil(() => GameEntry.Procedure?.CurrentProcedure is ProcedureLobby, 2000);
        }
        finally
        {
            server.StopAsync().GetAwaiter().GetResult();
            GameEntry.Reset();
            Events.ResetInstance();
        }
    }

    /// <summary>Seconds from starting the app to its printing each of <paramref name="markers"/>; the app is then stopped.</summary>
    private static double[] Measure(string[] args, string[] markers, List<string>? trace)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "Trovala.App.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(app);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--startup-trace");
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(psi) ?? throw new InvalidOperationException("The app did not start.");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        try
        {
            var times = new double[markers.Length];
            var read = Task.Run(() =>
            {
                var next = 0;
                while (next < markers.Length && process.StandardOutput.ReadLine() is { } line)
                {
                    if (line.StartsWith("startup ", StringComparison.Ordinal)) trace?.Add(line["startup ".Length..]);
                    if (line.StartsWith(markers[next] + " ", StringComparison.Ordinal)) times[next++] = clock.Elapsed.TotalSeconds;
                }
                return next == markers.Length;
            });
            if (!read.Wait(Timeout) || !read.Result)
                throw new InvalidOperationException($"The app never printed '{markers[^1]}' (is there a display? run under xvfb-run).");
            return times;
        }
        finally
        {
            if (!process.HasExited) process.Kill(true);
            process.WaitForExit();
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }
}
