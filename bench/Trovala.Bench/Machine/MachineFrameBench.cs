using System.Diagnostics;
using Trovala.App;
using Trovala.Engine.Hosts;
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
/// The machine screen mid-draw, as the machine demo plays it: the app headless against its embedded stand-ins,
/// a guest in the family's machine on auto spin with extra balls. The first round warms up; over the draws of
/// the later rounds (frames in which balls fly) the managed bytes this thread allocates and the time per frame
/// are measured.
/// Usage: machine-frame [rounds=4] [family=Rure]
/// </summary>
public sealed class MachineFrameBench : IBenchRunner
{
    public string Name => "machine-frame";

    public string Description => "the machine scene mid-draw, headless: managed bytes and ms per frame of the draws after the first round";

    public int Run(string[] args)
    {
        var rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? Math.Max(2, r) : 4;
        var family = args.Length > 1 ? args[1] : "Rure";
        var folder = Path.Combine(Path.GetTempPath(), "trovala-bench-" + Guid.NewGuid().ToString("N"));
        EmbeddedStandIns? standIns = null;
        try
        {
            var options = AppOptions.Parse([]);
            var settings = GameRun.LoadSettings(options);
            standIns = GameRun.StartEmbedded(settings, options, folder)!.GetAwaiter().GetResult();
            using var host = new HeadlessHost(new HostOptions { DataFolder = folder, FailOnHookException = false });
            GameRun.StartGame(host.World, settings, standIns.Platform);
            var world = host.World;
            Live(host, () => world.FindObjectOfType<LoginForm>() is { CanvasGroup.Alpha: >= 1f } && world.FindObjectOfType<GameStatusForm>() is null);
            Press(host, world.FindObjectOfType<LoginForm>()!.m_LoginComponents.OfType<GuestLoginComponent>().Single().m_Button!);
            Live(host, () => GameEntry.Procedure?.CurrentProcedure is ProcedureLobby
                             && world.FindObjectOfType<MachineSelectForm>() is { CanvasGroup.Alpha: >= 1f } m && m.ItemMachineSelectionList.Count > 0);
            var config = Trovala.Platform.Qarn.Data.ConfigData;
            var item = world.FindObjectOfType<MachineSelectForm>()!.ItemMachineSelectionList.First(i =>
                string.Equals(config?.GetMachinesDataById(i.MachineId)?.GetUtfString(GenericMachineScene.FamilyKey), family, StringComparison.OrdinalIgnoreCase));
            Press(host, item.m_Button!);
            Live(host, () => GameEntry.Procedure?.CurrentProcedure is ProcedureMachineEnter && world.FindObjectOfType<UserBar>() is { m_Machine: not null }
                             && GameEntry.CurrentBet > 0);
            var machine = world.FindObjectOfType<BingoMachine>()!;
            var overs = 0;
            Events.instance.AddListener<ServerRoundOverResponseEvent>(_ => overs++);
            host.RunFrames(30);
            Events.instance.Raise(new OnButtonSelected(PlayButtonType.AutoSpinWithExtraBall));
            if (machine.Round != MachineRoundState.Spinning) throw new InvalidOperationException($"No spin went out: {machine.Round}, bet {GameEntry.CurrentBet}.");
            // Auto spin buys extra balls, not the mega ball (dinero) that may close the phase: the player ends it.
            var bar = world.FindObjectOfType<UserBar>()!;
            void EndMegaOffer()
            {
                if (machine.Round == MachineRoundState.ExtraBallOffer && bar.VisibleButton == PlayButtonType.MegaBall)
                    Events.instance.Raise(new UIEndBtnClickedEvent(null));
            }
            try { Live(host, () => { EndMegaOffer(); return overs >= 1; }); }
            catch (TimeoutException) { throw new TimeoutException($"No round ended: {machine.Round}, balls {Trovala.Machine.Balls.BingoBallsManager.GetInstance()?.m_BallsCurrentlyOnScene.Count}."); }

            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            long bytes = 0;
            var times = new List<double>();
            var stop = Environment.TickCount64 + 90_000;
            while (overs < rounds && Environment.TickCount64 < stop)
            {
                EndMegaOffer();
                // Auto spin ends on a level-up or a coin shortfall; the bench starts it again between rounds.
                if (!bar.m_AutoSpin && machine.Round == MachineRoundState.Idle) Events.instance.Raise(new OnButtonSelected(PlayButtonType.AutoSpinWithExtraBall));
                var drawing = machine.Round == MachineRoundState.Drawing;
                var before = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                host.RunFrame();
                var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                if (drawing)
                {
                    bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                    times.Add(ms);
                }
                else Thread.Sleep(1);
            }
            times.Sort();
            var median = times.Count > 0 ? times[times.Count / 2] : 0;
            var p99 = times.Count > 0 ? times[(int)(times.Count * 0.99)] : 0;
            Console.WriteLine($"machine {family}, {overs - 1} rounds, {times.Count} draw frames: {(times.Count > 0 ? bytes / (double)times.Count : 0):0.0} B/frame  {median:0.000} ms median  {p99:0.000} ms p99");
            return 0;
        }
        finally
        {
            standIns?.StopAsync().GetAwaiter().GetResult();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static void Press(HeadlessHost host, Trovala.Engine.Core.Component target)
    {
        var at = target.Owner.GetComponent<RectTransform>()!.WorldRect.Center;
        host.Click(at.X, at.Y);
        host.RunFrames(1);
    }

    private static void Live(HeadlessHost host, Func<bool> condition)
    {
        var until = Environment.TickCount64 + 60_000;
        while (!condition())
        {
            if (Environment.TickCount64 > until) throw new TimeoutException("The machine bench's set-up timed out.");
            host.RunFrame();
            Thread.Sleep(1);
        }
    }
}
