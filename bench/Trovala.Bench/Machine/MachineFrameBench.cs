using System.Diagnostics;
using Trovala.App;
using Trovala.Bench.Frame;
using Trovala.Engine.Hosts;
using Trovala.Engine.Input;
using Trovala.Engine.UI;
using Trovala.Lobby.Account;
using Trovala.Lobby.Forms;
using Trovala.Machine;
using Trovala.Machine.Bar;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;

namespace Trovala.Bench.Machine;

/// <summary>
/// The machine screen mid-draw, as the machine demo plays it: the app against its embedded stand-ins, a guest in
/// the family's machine on auto spin with extra balls. The first round warms up; over the draws of the later
/// rounds (frames in which balls fly) the managed bytes this thread allocates and the time per frame are
/// measured. In a window (the default; under Xvfb here) the frames put on the screen are kept, and once the
/// rounds are over a bare native loop draws the same frames again: the CPU ratio of the two is printed. With
/// "headless" the app runs on the headless host (allocations only); "types" lists the runtime's allocation
/// samples of the draws by type. Without a family, every family is measured, each in a process of its own (see
/// <see cref="MachineFrameFamilies"/>). Targets: no managed byte per draw frame, and main-thread CPU at most
/// 1.10x the bare loop's.
/// Usage: machine-frame [rounds=4] [family, or every family] [headless] [types]
/// </summary>
public sealed class MachineFrameBench : IBenchRunner
{
    public string Name => "machine-frame";

    public string Description => "the machine scene mid-draw: managed bytes per frame after the first round, CPU vs a bare Raylib loop (needs a display)";

    public string[] SmokeArgs => ["2", "Rure"];

    internal const double TargetCpuRatio = 1.10;

    public bool NeedsDisplay => true;

    public int Run(string[] args)
    {
        var rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? Math.Max(2, r) : 4;
        var types = args.Contains("types");
        var window = !args.Contains("headless");
        if (args.Length < 2 || args[1] is "types" or "headless") return MachineFrameFamilies.Run(Name, rounds, window);
        var family = args[1];
        var recordFrames = 600;
        var folder = Path.Combine(Path.GetTempPath(), "trovala-bench-" + Guid.NewGuid().ToString("N"));
        EmbeddedStandIns? standIns = null;
        try
        {
            var options = AppOptions.Parse([]);
            var settings = GameRun.LoadSettings(options);
            standIns = GameRun.StartEmbedded(settings, options, folder)!.GetAwaiter().GetResult();
            using Host host = window
                ? new WindowHost(new HostOptions { DataFolder = folder, FailOnHookException = false, Title = "machine frame bench" })
                : new HeadlessHost(new HostOptions { DataFolder = folder, FailOnHookException = false });
            var windowHost = host as WindowHost;
            windowHost?.SetTargetFps(0);
            void Step() { if (windowHost is not null) windowHost.RunFrame(); else ((HeadlessHost)host).RunFrame(); }
            GameRun.StartGame(host.World, settings, standIns.Platform);
            var world = host.World;
            Live(Step, () => world.FindObjectOfType<LoginForm>() is { CanvasGroup.Alpha: >= 1f } && world.FindObjectOfType<GameStatusForm>() is null);
            Press(host, Step, world.FindObjectOfType<LoginForm>()!.m_LoginComponents.OfType<GuestLoginComponent>().Single().m_Button!);
            Live(Step, () => GameEntry.Procedure?.CurrentProcedure is ProcedureLobby
                             && world.FindObjectOfType<MachineSelectForm>() is { CanvasGroup.Alpha: >= 1f } m && m.ItemMachineSelectionList.Count > 0);
            var config = Trovala.Platform.Qarn.Data.ConfigData;
            var item = world.FindObjectOfType<MachineSelectForm>()!.ItemMachineSelectionList.First(i =>
                string.Equals(config?.GetMachinesDataById(i.MachineId)?.GetUtfString(Trovala.Lobby.Forms.ItemMachineSelection.FamilyKey), family, StringComparison.OrdinalIgnoreCase));
            // A popup the lobby opens by itself takes the press: it is closed, and the machine pressed again.
            var popups = new Trovala.Tools.BingoBot.PlatformPopups();
            var pressedAt = -1;
            Live(Step, () =>
            {
                if (GameEntry.Procedure?.CurrentProcedure is not ProcedureLobby) return true;
                pressedAt++;
                if (popups.Open(world, out var close))
                {
                    if (close is not null) Press(host, Step, close);
                }
                else if (pressedAt % 600 == 0) Press(host, Step, item.m_Button!);
                return false;
            });
            Live(Step, () => GameEntry.Procedure?.CurrentProcedure is ProcedureMachineEnter && world.FindObjectOfType<UserBar>() is { m_Machine: not null }
                             && GameEntry.CurrentBet > 0);
            var machine = world.FindObjectOfType<BingoMachine>()!;
            var began = Environment.TickCount64;
            var overs = 0;
            Events.instance.AddListener<ServerRoundOverResponseEvent>(_ => overs++);
            for (var i = 0; i < 30; i++) Step();
            Events.instance.Raise(new OnButtonSelected(PlayButtonType.AutoSpinWithExtraBall));
            if (machine.Round is not (MachineRoundState.Spinning or MachineRoundState.Drawing)) throw new InvalidOperationException($"No spin went out: {machine.Round}, bet {GameEntry.CurrentBet}.");
            // Auto spin buys extra balls, not the mega ball (dinero) that may close the phase: the player ends it.
            var bar = world.FindObjectOfType<UserBar>()!;
            var vazadIzudi = VazadIzudiBenchPlay.For(world);
            // An offer auto spin does not take (no coins left for it) is ended too, after a while, as a player would.
            var offerFrames = 0;
            void EndMegaOffer()
            {
                vazadIzudi?.Step(bar);
                offerFrames = machine.Round == MachineRoundState.ExtraBallOffer ? offerFrames + 1 : 0;
                if (machine.Round == MachineRoundState.ExtraBallOffer && (bar.VisibleButton == PlayButtonType.MegaBall || offerFrames == 600))
                    Events.instance.Raise(new UIEndBtnClickedEvent(null));
            }
            Events.instance.AddListener<ServerRoundOverResponseEvent>(_ => Console.WriteLine($"round {overs} over after {Environment.TickCount64 - began} ms"));
            try { Live(Step, () => { EndMegaOffer(); return overs >= 1; }); }
            catch (TimeoutException) { throw new TimeoutException($"No round ended: {machine.Round}, balls {Trovala.Machine.Balls.BingoBallsManager.GetInstance()?.m_BallsCurrentlyOnScene.Count}."); }

            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            long bytes = 0;
            var times = new List<double>();
            var allocating = new Dictionary<long, int>();
            var recorded = windowHost is not null ? new RecordedFrames(host.Renderer!.WindowWidth, host.Renderer.WindowHeight) : null;
            var ours = new FrameStats(recordFrames);
            using var sampler = types ? new AllocationSampler(onlyThisThread: true) : null;
            var stop = Environment.TickCount64 + 900_000;
            while (overs < rounds && Environment.TickCount64 < stop)
            {
                EndMegaOffer();
                // Auto spin ends on a level-up or a coin shortfall; the bench starts it again between rounds.
                if (!bar.m_AutoSpin && machine.Round == MachineRoundState.Idle) Events.instance.Raise(new OnButtonSelected(PlayButtonType.AutoSpinWithExtraBall));
                var drawing = machine.Round == MachineRoundState.Drawing;
                if (sampler is not null) sampler.Counting = drawing;
                var presented = windowHost?.PresentedFrames ?? 0;
                var before = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                var cpu = FrameStats.ThreadCpuMs();
                Step();
                var cpuMs = FrameStats.ThreadCpuMs() - cpu;
                var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                if (sampler is not null) sampler.Counting = false;
                if (drawing)
                {
                    var b = GC.GetAllocatedBytesForCurrentThread() - before;
                    bytes += b;
                    if (b > 0) allocating[b] = allocating.GetValueOrDefault(b) + 1;
                    times.Add(ms);
                    // The frames the bare loop draws again: presented ones only (an unchanged frame costs us less).
                    if (recorded is not null && recorded.Frames.Count < recordFrames && windowHost!.PresentedFrames > presented)
                    {
                        if (recorded.Frames.Count == 0) ours.Begin();
                        ours.Add(ms, cpuMs);
                        recorded.Add(windowHost.LastPresentedFrame);
                        if (recorded.Frames.Count == recordFrames) ours.End();
                    }
                }
                else if (windowHost is null) Thread.Sleep(1);
            }
            times.Sort();
            var median = times.Count > 0 ? times[times.Count / 2] : 0;
            var p99 = times.Count > 0 ? times[(int)(times.Count * 0.99)] : 0;
            var perFrame = times.Count > 0 ? bytes / (double)times.Count : 0;
            var met = perFrame == 0;
            Console.WriteLine($"machine {family}, {(window ? "window" : "headless")}, {overs - 1} rounds after the first, {times.Count} draw frames: " +
                              $"{perFrame:0.0} managed B/frame (target 0)  {median:0.000} ms median  {p99:0.000} ms p99");
            if (recorded is not null && windowHost is not null)
            {
                if (recorded.Frames.Count < recordFrames) ours.End();
                var width = host.Renderer!.WindowWidth;
                var height = host.Renderer.WindowHeight;
                host.Dispose();
                var bare = MachineBareLoop.Run(recorded, width, height, warmup: Math.Min(120, recorded.Frames.Count));
                Console.WriteLine($"{recorded.Frames.Count} presented draw frames replayed ({recorded.Frames.Sum(f => f.Count) / Math.Max(1, recorded.Frames.Count)} native draws a frame, {recorded.LayerCount} cached layers):");
                // Our managed bytes here include the bench's own copy of each frame: the draw-frame figure above is ours.
                Console.WriteLine(ours.Describe("ours") + " (bytes include the bench's copy of the frame)");
                Console.WriteLine(bare.Describe("bare"));
                var ratio = ours.CpuMedian / bare.CpuMedian;
                met &= ratio <= TargetCpuRatio;
                Console.WriteLine($"ratio ours/bare: main-thread CPU median {ratio:F2}x (target at most {TargetCpuRatio:F2}x), p99 {ours.CpuPercentile(99) / bare.CpuPercentile(99):F2}x; " +
                                  $"wall median {ours.Median / bare.Median:F2}x; process CPU {ours.CpuMsPerFrame / bare.CpuMsPerFrame:F2}x");
            }
            if (types)
            {
                Console.WriteLine("draw frames that allocated, by bytes: " + string.Join(", ", allocating.OrderByDescending(p => p.Key * p.Value).Take(20).Select(p => $"{p.Key} B x{p.Value}")));
                foreach (var (type, count) in sampler!.Top(25)) Console.WriteLine($"  {count,6}  {type}");
            }
            return met ? 0 : IBenchRunner.TargetsMissed;
        }
        finally
        {
            standIns?.StopAsync().GetAwaiter().GetResult();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static void Press(Host host, Action step, Trovala.Engine.Core.Component target)
    {
        var at = target.Owner.GetComponent<RectTransform>()!.WorldRect.Center;
        foreach (var kind in (PointerKind[])[PointerKind.Move, PointerKind.Down, PointerKind.Up])
            host.World.Input.QueuePointer(new PointerEvent(kind, at));
        step();
    }

    private static void Live(Action step, Func<bool> condition)
    {
        var until = Environment.TickCount64 + 60_000;
        while (!condition())
        {
            if (Environment.TickCount64 > until) throw new TimeoutException("The machine bench's set-up timed out.");
            step();
            Thread.Sleep(1);
        }
    }
}
