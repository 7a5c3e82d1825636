using System.Globalization;

namespace Trovala.App;

/// <summary>The command line: which host, how many frames, where the screenshot goes, which demo.</summary>
public sealed record AppOptions
{
    public static readonly string Usage =
        "usage: Trovala.App [--headless] [--frames N] [--screenshot PATH] [--demo NAME] [--window WxH]\n" +
        "  --headless         run without a window (no drawing, no sound)\n" +
        "  --frames N         run N frames, then exit\n" +
        "  --screenshot PATH  write a PNG of the last frame, then exit (needs a window)\n" +
        "  --demo NAME        choose a demo scene (" + Demos.DemoCatalog.NamesText + ")\n" +
        "  --window WxH       initial window size in pixels (default 1280x720)";

    public bool Headless { get; init; }
    public int Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public string Demo { get; init; } = Demos.DemoCatalog.DefaultName;
    public bool Help { get; init; }
    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;

    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        for (var i = 0; i < args.Count; i++)
        {
            string Value()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"Option '{args[i]}' needs a value.");
                return args[++i];
            }
            switch (args[i])
            {
                case "--headless": o = o with { Headless = true }; break;
                case "--frames":
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                        throw new ArgumentException($"--frames needs a positive whole number, not '{v}'.");
                    o = o with { Frames = n };
                    break;
                case "--screenshot": o = o with { ScreenshotPath = Value() }; break;
                case "--demo":
                    var d = Value();
                    if (!Demos.DemoCatalog.Has(d)) throw new ArgumentException($"There is no demo named '{d}' (try: {Demos.DemoCatalog.NamesText}).");
                    o = o with { Demo = d };
                    break;
                case "--window":
                    var size = Value();
                    var parts = size.Split('x');
                    if (parts.Length != 2
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                        || w < 160 || h < 90 || w > 16384 || h > 16384)
                        throw new ArgumentException($"--window needs a size such as 1280x720, not '{size}'.");
                    o = o with { WindowWidth = w, WindowHeight = h };
                    break;
                case "--help" or "-h": o = o with { Help = true }; break;
                default: throw new ArgumentException($"Unknown option '{args[i]}'.");
            }
        }
        return o;
    }
}
