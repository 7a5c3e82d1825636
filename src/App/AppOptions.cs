using System.Globalization;
using Trovala.Engine.Platform;

namespace Trovala.App;

/// <summary>The command line: which host, how many frames, where the screenshot goes, which platform, or a demo.</summary>
public sealed record AppOptions
{
    public static readonly string Usage =
        "usage: Trovala.App [--headless] [--frames N] [--screenshot PATH] [--window WxH] [--data DIR]\n" +
        "                   [--platform-url URL] [--demo NAME [--family F]] [--startup-trace]\n" +
        "  --headless          run without a window (no drawing, no sound)\n" +
        "  --frames N          run N frames, then exit\n" +
        "  --screenshot PATH   write a PNG of the last frame, then exit (needs a window)\n" +
        "  --window WxH        initial window size in pixels (default 1280x720)\n" +
        "  --data DIR          the user's data folder (default: Trovala in the per-user data folder)\n" +
        "  --platform-url URL  use the platform at URL (https, or http on loopback) instead of starting the embedded stand-in\n" +
        "  --demo NAME         show a demo scene instead of the game (" + Demos.DemoCatalog.NamesText + ")\n" +
        "  --family F          the machine family the cards demo shows (default Dedize)\n" +
        "  --startup-trace     print when the first frame and the lobby have been drawn (ms since the process started)";

    public bool Headless { get; init; }
    public int Frames { get; init; }
    public string? ScreenshotPath { get; init; }

    /// <summary>A demo scene to show instead of the game; null runs the game.</summary>
    public string? Demo { get; init; }

    /// <summary>The machine family of a demo that shows one; null for its default.</summary>
    public string? Family { get; init; }

    public bool Help { get; init; }
    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;
    public string? DataFolder { get; init; }
    public string? PlatformUrl { get; init; }
    public bool StartupTrace { get; init; }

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
                case "--family":
                    var f = Value();
                    if (!Trovala.Audio.MachineFamilies.All.Contains(f, StringComparer.OrdinalIgnoreCase))
                        throw new ArgumentException($"There is no machine family named '{f}' (try: {string.Join(", ", Trovala.Audio.MachineFamilies.All)}).");
                    o = o with { Family = f };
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
                case "--data":
                    var folder = Value();
                    if (string.IsNullOrWhiteSpace(folder)) throw new ArgumentException("--data needs a folder.");
                    o = o with { DataFolder = Path.GetFullPath(folder) };
                    break;
                case "--platform-url":
                    var url = Value();
                    if (!DeviceInfo.TryGetWebAddress(url, out var address))
                        throw new ArgumentException($"--platform-url needs an http or https address, not '{url}'.");
                    if (!Trovala.Platform.DeploymentSettings.IsSecureEnough(address))
                        throw new ArgumentException("--platform-url: " + Trovala.Platform.DeploymentSettings.PlainHttpRefused);
                    o = o with { PlatformUrl = url.Trim() };
                    break;
                case "--startup-trace": o = o with { StartupTrace = true }; break;
                case "--help" or "-h": o = o with { Help = true }; break;
                default: throw new ArgumentException($"Unknown option '{args[i]}'.");
            }
        }
        return o;
    }
}
