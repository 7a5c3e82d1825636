using Trovala.Engine.Hosts;
using Trovala.Engine.UI;
using Trovala.Framework;
using Trovala.Shell.Items;

namespace Trovala.Bench.ShellForms;

/// <summary>
/// Steady state of the item module: every frame one set of pooled widgets is hidden and the other shown again
/// from the instances that came back to the group's pool, as a scrolling list does. Reports managed bytes and
/// CPU time per frame over an idle framework; showing and hiding from the pool should allocate nothing.
/// Usage: items [widgets=50] [frames=600]
/// </summary>
public sealed class ItemBench : IBenchRunner
{
    public string Name => "items";
    public string Description => "pooled item widgets shown and hidden every frame: bytes and ms per frame";

    public string[] SmokeArgs => ["50", "60"];

    private const string Asset = "Assets/Bench/Widget.prefab";

    private sealed class Widget : ItemLogic;

    public int Run(string[] args)
    {
        var widgets = args.Length > 0 ? int.Parse(args[0]) : 50;
        var frames = args.Length > 1 ? int.Parse(args[1]) : 600;
        var idle = Measure(0, frames);
        var busy = Measure(widgets, frames);
        Console.WriteLine($"idle         : {idle.Describe()}");
        Console.WriteLine($"{widgets,3} shown/hid : {busy.Describe()}");
        var extra = busy.Bytes - idle.Bytes;
        Console.WriteLine($"the item module allocates {extra:0.0} B/frame in steady state ({(extra <= 0.5 ? "zero: ok" : "NOT zero")})");
        return extra <= 0.5 ? 0 : IBenchRunner.TargetsMissed;
    }

    private static SteadyFrames Measure(int perFrame, int frames)
    {
        var folder = Path.Combine(Path.GetTempPath(), "trovala-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(new HostOptions { DataFolder = folder });
            var setup = new FrameworkSetup();
            setup.Configure<Trovala.Framework.Resources.ResourceComponent>(r => r.ReadOnlyPathSetting = folder);
            setup.AddComponent<ItemComponent>();
            var root = FrameworkRoot.Start(host.World, setup);
            host.World.Assets.RegisterPrefab(Asset, o => o.AddComponent<RectTransform>());
            host.RunFrame();
            var items = root.Get<ItemComponent>()!;
            items.AddItemGroup("Bench", 60, 4 * perFrame + 4, 600, 0);

            var flip = false;
            void Swap()
            {
                if (perFrame == 0) return;
                var hide = flip ? 0 : perFrame;
                var show = flip ? perFrame : 0;
                for (var i = 1; i <= perFrame; i++)
                {
                    if (items.HasItem(hide + i)) items.HideItem(hide + i);
                    items.ShowItem(show + i, typeof(Widget), Asset, "Bench");
                }
                flip = !flip;
            }
            for (var i = 0; i < 120; i++) { Swap(); host.RunFrame(); }
            return SteadyFrames.Measure(host, frames, Swap);
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
