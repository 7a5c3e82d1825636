using System.Diagnostics;
using Trovala.App;
using Trovala.Backend.Platform;
using Trovala.Engine.Hosts;
using Trovala.Platform;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;
using QarnClient = Trovala.Platform.Qarn;

namespace Trovala.Bench.Startup;

/// <summary>
/// Cold start in the window (run it under Xvfb), each round a new process: a bare native program's start to its
/// first frame (the bare window under bench/, which only clears the screen) as the baseline; a returning guest's
/// start to the lobby shown (its forms open and drawn with the machine buttons; the stored token signs in
/// directly) and faded in, with the embedded platform stand-in; and a new player's start to the sign-in screen
/// drawn. The medians are printed with their ratios to the baseline, and the last lobby round's start-up steps with
/// their times, to show where the time goes. Targets: lobby under 1 s and at most 3x the bare first frame,
/// sign-in screen at most 2.5x.
/// Usage: startup [rounds=3] [app-folder]: the app in the folder given (src/App/bin/play, the ahead-of-time build
/// <c>./play</c> runs), else the one built beside the bench.
/// </summary>
public sealed class ColdStartBench : IBenchRunner
{
    private const double TargetLobbySeconds = 1.0;
    private const double TargetLobbyRatio = 3.0;
    private const double TargetSignInRatio = 2.5;
    private const string AppDll = "Trovala.App.dll";
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    public string Name => "startup";

    public string Description => "process start to the lobby and to the sign-in screen drawn (window) vs a bare window's first frame";

    public string[] SmokeArgs => ["1"];

    public bool NeedsDisplay => true;

    public int Run(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0]) : 3;
        var app = Path.GetFullPath(Path.Combine(args.Length > 1 ? args[1] : AppContext.BaseDirectory, AppDll));
        if (!File.Exists(app)) throw new FileNotFoundException($"No app at '{app}'.");
        Console.WriteLine($"app: {app} ({(JitWarmUp.IsPrecompiled(app) ? "" : "not ")}compiled ahead of time)");
        var folder = Path.Combine(Path.GetTempPath(), "trovala-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            PrepareReturningGuest(folder);
            var bare = new List<double>();
            var lobby = new List<double>();
            var faded = new List<double>();
            var signIn = new List<double>();
            var steps = new List<string>();
            var signInSteps = new List<string>();
            for (var i = 0; i < rounds; i++)
            {
                bare.Add(Measure(Path.Combine(AppContext.BaseDirectory, "Trovala.BareWindow.dll"), [], ["bare first-frame"], null)[0]);
                steps.Clear();
                var times = Measure(app, ["--data", folder], [StartupTrace.LobbyShownLine, StartupTrace.LobbyLine], steps);
                lobby.Add(times[0]);
                faded.Add(times[1]);
                signInSteps.Clear();
                signIn.Add(Measure(app, ["--data", Path.Combine(folder, "new-" + i)], [StartupTrace.SignInShownLine], signInSteps)[0]);
            }
            Console.WriteLine("last lobby round, as the app reports it (ms since its process started):");
            foreach (var step in steps) Console.WriteLine("  " + step);
            Console.WriteLine("last sign-in round:");
            foreach (var step in signInSteps) Console.WriteLine("  " + step);
            var b = Median(bare);
            var l = Median(lobby);
            var s = Median(signIn);
            string Rounds(List<double> v) => string.Join(", ", v.Select(x => $"{x * 1000:F0}"));
            Console.WriteLine($"bare window, first frame:             {b * 1000:F0} ms   rounds: {Rounds(bare)}");
            Console.WriteLine($"returning guest, lobby shown:         {l * 1000:F0} ms   rounds: {Rounds(lobby)}");
            Console.WriteLine($"  ... and faded in:                   {Median(faded) * 1000:F0} ms   rounds: {Rounds(faded)}");
            Console.WriteLine($"new player, sign-in screen drawn:     {s * 1000:F0} ms   rounds: {Rounds(signIn)}");
            Console.WriteLine($"ratio lobby shown / bare: {l / b:F2} (target at most {TargetLobbyRatio:F1}, and under {TargetLobbySeconds * 1000:F0} ms); " +
                              $"faded in / bare: {Median(faded) / b:F2}; sign-in / bare: {s / b:F2} (target at most {TargetSignInRatio:F1})");
            var ok = l < TargetLobbySeconds && l / b <= TargetLobbyRatio && s / b <= TargetSignInRatio;
            Console.WriteLine(ok ? "targets met" : "targets missed");
            return ok ? 0 : IBenchRunner.TargetsMissed;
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
    internal static void PrepareReturningGuest(string folder, Action<HeadlessHost>? atLobby = null)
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
            if (atLobby is not null)
            {
                host.RunFrames(120);
                atLobby(host);
            }
        }
        finally
        {
            server.StopAsync().GetAwaiter().GetResult();
            GameEntry.Reset();
            Events.ResetInstance();
        }
    }

    /// <summary>Seconds from starting the app to its printing each of <paramref name="markers"/>; the app is then stopped.</summary>
    private static double[] Measure(string app, string[] args, string[] markers, List<string>? trace)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(app);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (Path.GetFileName(app) == AppDll) psi.ArgumentList.Add("--startup-trace");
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
                    else if (line.StartsWith("[Info] ", StringComparison.Ordinal)) trace?.Add(line);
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
