using System.Diagnostics;
using Trovala.App;
using Trovala.Bench.Startup;

namespace Trovala.Bench.Idle;

/// <summary>
/// What the game costs while nobody touches it, in its window (run under Xvfb): the whole process's CPU time (all
/// threads, user and system, so the software renderer's threads count) over a stretch of seconds, as cores busy,
/// for the returning guest's lobby, the machine-loading screen (a machine clicked in the window), the sign-in screen
/// of a new player and the showcase demo, each beside a bare native window that only clears itself at 60 frames per
/// second, measured in the same run. Resident memory is printed beside the bare window's, with the lobby's largest
/// owners. The lobby is also measured drawing every frame (as if something on it moved all the time), with and
/// without its static layers, to show what each saving is worth. The popups the platform opens by itself over the
/// lobby are closed first, in the window, as a player would close them. Target: the idle lobby at most 2x the bare
/// window.
/// Usage: idle [--seconds 10] [--settle 3]
/// </summary>
public sealed class IdleBench : IBenchRunner
{
    private const double TargetRatio = 2.0;
    private const double TargetLobbyMegabytes = 200;
    private const string BareDll = "Trovala.BareWindow.dll";
    private const string AppDll = "Trovala.App.dll";

    public string Name => "idle";
    public string Description => "CPU (cores) and memory of the idle lobby and other screens vs a bare 60 fps window (needs a display)";

    public string[] SmokeArgs => ["--seconds", "1", "--settle", "1"];
    public bool NeedsDisplay => true;

    private sealed record Figure(string Name, double Cores, long Rss);

    public int Run(string[] args)
    {
        var seconds = Arg(args, "--seconds", 10);
        var settle = Arg(args, "--settle", 3);
        // "--app DIR": the app in that folder (src/App/bin/play, the ahead-of-time build ./play runs), else the one
        // built beside the bench. The bare window is always the bench's own.
        var appIndex = Array.IndexOf(args, "--app");
        var appDll = Path.GetFullPath(Path.Combine(appIndex >= 0 && appIndex + 1 < args.Length ? args[appIndex + 1] : AppContext.BaseDirectory, AppDll));
        if (!File.Exists(appDll)) throw new FileNotFoundException($"No app at '{appDll}'.");
        Console.WriteLine($"app: {appDll} ({(Trovala.App.JitWarmUp.IsPrecompiled(appDll) ? "" : "not ")}compiled ahead of time)");
        var folder = Path.Combine(Path.GetTempPath(), "trovala-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var managed = new List<string>();
            var popups = new WindowPopups();
            ColdStartBench.PrepareReturningGuest(folder, host =>
            {
                popups.Learn(host);
                managed.AddRange(ManagedOwners(host));
            });
            Action<AppProcess> lobby = popups.CloseAll;
            var figures = new List<Figure>();
            List<(string Owner, long Bytes)>? owners = null;

            figures.Add(Measure("bare window", BareDll, [], "bare first-frame", settle, seconds, null, out var bareOwners));
            figures.Add(Measure("lobby", appDll, ["--data", folder], StartupTrace.LobbyLine, settle, seconds, lobby, out owners));
            figures.Add(Measure("lobby, every frame", appDll, ["--data", folder, "--draw-every-frame"], StartupTrace.LobbyLine, settle, seconds, lobby, out _));
            figures.Add(Measure("  ... no static layers", appDll, ["--data", folder, "--draw-every-frame", "--no-static-layers"], StartupTrace.LobbyLine, settle, seconds, lobby, out _));
            figures.Add(Measure("machine loading", appDll, ["--data", folder], StartupTrace.LobbyLine, settle, seconds, app =>
            {
                popups.CloseAll(app);
                ClickFirstMachine(app);
            }, out _));
            figures.Add(Measure("sign-in (new player)", appDll, ["--data", Path.Combine(folder, "new")], StartupTrace.FirstFrameLine, settle + 2, seconds, null, out _));
            figures.Add(Measure("showcase demo", appDll, ["--demo", "showcase", "--data", Path.Combine(folder, "demo")], StartupTrace.FirstFrameLine, settle, seconds, null, out _));

            var bare = figures[0];
            Console.WriteLine($"process CPU over {seconds} s after {settle} s of settling (cores busy), resident memory:");
            foreach (var f in figures)
                Console.WriteLine($"  {f.Name,-22} {f.Cores,6:F3} cores  {f.Cores / bare.Cores,6:F2}x bare   RSS {f.Rss / 1048576.0,7:F1} MB  {(double)f.Rss / bare.Rss,5:F2}x bare");
            if (owners is not null)
            {
                Console.WriteLine("lobby's resident memory by owner (largest first), beside the bare window's:");
                var bareBy = bareOwners.ToDictionary(o => o.Owner, o => o.Bytes);
                foreach (var (owner, bytes) in owners.Take(14))
                    Console.WriteLine($"  {bytes / 1048576.0,7:F1} MB  (bare {bareBy.GetValueOrDefault(owner) / 1048576.0,5:F1} MB)  {owner}");
            }
            Console.WriteLine("what the game itself holds in the lobby (the same start-up, headless, in this process):");
            foreach (var line in managed) Console.WriteLine("  " + line);
            var ratio = figures[1].Cores / bare.Cores;
            var lobbyMegabytes = figures[1].Rss / 1048576.0;
            Console.WriteLine($"ratio idle lobby / bare window: {ratio:F2} (target at most {TargetRatio:F1}); " +
                              $"idle lobby resident: {lobbyMegabytes:F0} MB (target at most {TargetLobbyMegabytes:F0} MB, the embedded stand-ins included)");
            var ok = ratio <= TargetRatio && lobbyMegabytes <= TargetLobbyMegabytes;
            Console.WriteLine(ok ? "targets met" : "targets missed");
            return ok ? 0 : IBenchRunner.TargetsMissed;
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>The game's own largest holdings once the lobby is up: the managed heap, the synthesized clips, the painted atlases.</summary>
    private static IEnumerable<string> ManagedOwners(Trovala.Engine.Hosts.HeadlessHost host)
    {
        var clips = Trovala.Audio.Library.GameSoundLibrary.Names.Where(Trovala.Audio.Library.GameSoundLibrary.IsMade)
            .Select(Trovala.Audio.Library.GameSoundLibrary.Get).ToList();
        var clipBytes = clips.Sum(c => (long)c.SampleCount * c.Channels * sizeof(float));
        var images = host.World.Get<Trovala.Engine.Sprites.SpriteLibrary>()!.Painted
            .SelectMany(a => a.Names.Select(a.Get)).Select(sp => sp.Image).Distinct().ToList();
        var imageBytes = images.Sum(i => (long)i.Rgba.Length);
        var heap = GC.GetTotalMemory(forceFullCollection: true);
        yield return $"{heap / 1048576.0,7:F1} MB  managed heap after a full collection (the bench's own objects included)";
        yield return $"{clipBytes / 1048576.0,7:F1} MB  {clips.Count} synthesized sound clips made so far (32-bit float PCM)";
        yield return $"{imageBytes / 1048576.0,7:F1} MB  {images.Count} painted atlas pages (RGBA, kept beside their GPU copies)";
    }

    private static Figure Measure(string name, string dll, string[] args, string marker, int settle, int seconds,
        Action<AppProcess>? after, out List<(string Owner, long Bytes)> owners)
    {
        var allArgs = Path.GetFileName(dll) == AppDll ? args.Append("--startup-trace") : args;
        using var process = new AppProcess(dll, allArgs);
        process.WaitFor(marker);
        after?.Invoke(process);
        Thread.Sleep(TimeSpan.FromSeconds(settle));
        var cpu = process.CpuTime();
        var clock = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        var used = process.CpuTime() - cpu;
        var cores = used.TotalSeconds / clock.Elapsed.TotalSeconds;
        var rss = process.ResidentBytes();
        owners = process.ResidentByOwner();
        return new Figure(name, cores, rss);
    }

    /// <summary>
    /// Presses the lobby's first machine card through the window system (the same path a player's click takes):
    /// the card's middle, from the lobby's grid layout at the default window size.
    /// </summary>
    private static void ClickFirstMachine(AppProcess app)
    {
        Thread.Sleep(500);
        var cell = Trovala.Lobby.Forms.MachineFormTemplates.CellSize;
        var spacing = Trovala.Lobby.Forms.MachineFormTemplates.CellSpacing;
        var columns = Trovala.Lobby.Forms.MachineFormTemplates.Columns;
        var margin = Trovala.Lobby.Forms.MachineFormTemplates.ListMargin;
        var width = 1280 - 2 * margin;
        var gridWidth = columns * cell.X + (columns - 1) * spacing.X;
        var x = margin + (width - gridWidth) / 2 + cell.X / 2;
        var y = Trovala.Lobby.Forms.MachineFormTemplates.ListTop + 6 + cell.Y / 2;
        WindowInput.Click(app, x, y);
        app.WaitFor(StartupTrace.ProcedureLine + " ProcedureMachineLoad");
        Thread.Sleep(1000);
    }

    private static int Arg(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v > 0 ? v : fallback;
    }
}
