/*
 * Isolates what event delivery allocates by running the same setup twice, first with no events and
 * then with the requested number, and subtracting the bytes per frame. Each Measure call builds
 * its own host, data folder and framework root, subscribes four handlers, warms up, and then hands
 * its firing function to SteadyFrames. Run prints both results and turns the difference into the
 * exit code.
 */
using Trovala.Engine.Hosts;
using Trovala.Framework;
using Trovala.Framework.Events;
using Trovala.Framework.Procedures;
using Trovala.Framework.StateMachines;

namespace Trovala.Bench.Framework;

/// <summary>
/// Steady state of the framework's update in the headless host: a running procedure and a number of pooled
/// events fired and delivered every frame. Reports managed bytes and CPU time per frame; the framework's own
/// work should allocate nothing once warm.
/// Usage: framework [events=200] [frames=600]
/// </summary>
public sealed class FrameworkBench : IBenchRunner
{
    public string Name => "framework";
    public string Description => "framework update with 200 pooled events per frame: bytes and ms per frame";

    public string[] SmokeArgs => ["200", "60"];

    private sealed class PingEventArgs : GameEventArgs
    {
        /// <summary>
        /// Handlers are subscribed under this id and events report it through Id, so both must come
        /// from the same value.
        /// </summary>
        public static readonly int EventId = EventIdRegistry.IdOf<PingEventArgs>();
        public override int Id => EventId;
        public int Value;
        /// <summary>
        /// Puts the payload back to its default so that a reused instance carries nothing over.
        /// </summary>
        public override void Clear() => Value = 0;
    }

    private sealed class Idle : ProcedureBase
    {
        public int Updates;
        protected override void OnUpdate(IFsm<IProcedureManager> owner, float elapseSeconds, float realElapseSeconds) => Updates++;
    }

    public int Run(string[] args)
    {
        var events = args.Length > 0 ? int.Parse(args[0]) : 200;
        var frames = args.Length > 1 ? int.Parse(args[1]) : 600;
        var (empty, _) = Measure(0, frames);
        // Only this run's delivery count is kept; without events the count stays 0.
        var (busy, delivered) = Measure(events, frames);
        Console.WriteLine($"framework idle : {empty.Describe()}");
        Console.WriteLine($"{events} events : {busy.Describe()}");
        var extra = busy.Bytes - empty.Bytes;
        Console.WriteLine($"event delivery allocates {extra:0.0} B/frame in steady state ({(extra <= 0.5 ? "zero: ok" : "NOT zero")}); delivered {delivered}");
        // The half byte absorbs stray one-off allocations: over 600 frames it allows 300 bytes in
        // all, far less than one object per event would cost.
        return extra <= 0.5 ? 0 : IBenchRunner.TargetsMissed;
    }

    private static (SteadyFrames Frames, long Delivered) Measure(int perFrame, int frames)
    {
        // A fresh folder name for each measurement keeps the two runs from seeing each other's
        // data.
        var folder = Path.Combine(Path.GetTempPath(), "trovala-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(new HostOptions { DataFolder = folder });
            var setup = new FrameworkSetup().Configure<ProcedureComponent>(p => p.SetEntrance<Idle>());
            setup.Configure<Trovala.Framework.Resources.ResourceComponent>(r => r.ReadOnlyPathSetting = folder);
            var root = FrameworkRoot.Start(host.World, setup);
            var pool = root.Get<EventComponent>()!;
            long delivered = 0;
            for (var i = 0; i < 4; i++)
            {
                // Each handler its own closure: the pool refuses the same handler twice.
                var weight = i + 1;
                // Capturing the per-iteration weight gives each delegate its own target, so no two
                // compare equal. Multiplying and then dividing leaves the value at 1, so the sum
                // counts deliveries.
                pool.Subscribe(PingEventArgs.EventId, (_, e) => delivered += ((PingEventArgs)e).Value * weight / weight);
            }
            void Fire()
            {
                for (var i = 0; i < perFrame; i++)
                {
                    var e = ReferencePool.Acquire<PingEventArgs>();
                    e.Value = 1;
                    pool.Fire(root, e);
                }
            }
            // Fills pools and caches before measuring. The delivery counter already runs here, so
            // these 120 frames are part of the printed total: 200 events reaching 4 handlers add
            // up to 96,000.
            for (var i = 0; i < 120; i++) { Fire(); host.RunFrame(); }
            var measured = SteadyFrames.Measure(host, frames, Fire);
            return (measured, delivered);
        }
        finally
        {
            // The host is disposed when the try block ends, before this runs. A folder that was
            // never created raises an IOException subclass and is ignored too.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
