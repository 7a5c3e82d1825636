/*
 * Turns the command line into an immutable record, checking values as they are read so that a bad
 * one stops the launch with a message for the user. Parse walks the arguments from left to right
 * and replaces its record with a changed copy for each option, so a repeated option takes its last
 * value. Conflicts between options are checked after the walk. Failures in Parse's own checks
 * surface as ArgumentException, whereas TryParseHostPort reports bad text by returning false. The
 * usage text is built once from the demo and machine catalogues, so its lists follow them.
 */
using System.Globalization;
using Trovala.Engine.Platform;

namespace Trovala.App;

/// <summary>The command line: which host, how many frames, where the screenshot goes, which platform, or a demo.</summary>
public sealed record AppOptions
{
    // First: the usage text below names them.
    /// <summary>The game ids of the shared machine catalogue, the machines a demo can open.</summary>
    public static IReadOnlyList<int> GameIds { get; } = [.. Trovala.Rules.MachineCatalogue.LoadDefault().Machines.Select(m => m.GameId)];

    /// <summary>
    /// Shared by the usage text and the --game error, so both list the same ids.
    /// </summary>
    private static string GameIdsText => string.Join(", ", GameIds);

    /// <summary>
    /// Static initialisers run in textual order and this one reads GameIds through GameIdsText.
    /// Moved above GameIds it would join a null list, and the type would fail to initialise.
    /// </summary>
    public static readonly string Usage =
        "usage: Trovala.App [--headless] [--frames N] [--screenshot PATH] [--window WxH] [--data DIR]\n" +
        "                   [--platform-url URL] [--game-server HOST:PORT] [--demo NAME [--family F] [--game N]] [--startup-trace]\n" +
        "                   [--draw-every-frame] [--no-static-layers] [--fixed-step] [--store-script LIST]\n" +
        "                   [--tournament-demo [LEAD]]\n" +
        "  --headless          run without a window (no drawing, no sound)\n" +
        "  --frames N          run N frames, then exit\n" +
        "  --screenshot PATH   write a PNG of the last frame, then exit (needs a window)\n" +
        "  --window WxH        initial window size in pixels (default 1280x720)\n" +
        "  --data DIR          the user's data folder (default: Trovala in the per-user data folder)\n" +
        "  --platform-url URL  use the platform at URL (https, or http on loopback) instead of starting the embedded stand-ins\n" +
        "  --game-server HOST:PORT  hand out this game server instead of starting the embedded one\n" +
        "  --demo NAME         show a demo scene instead of the game (" + Demos.DemoCatalog.NamesText + ")\n" +
        "  --family F          the machine family the cards and machine demos show (default Dedize, machine: Rure)\n" +
        "  --game N            the machine the machine demo opens, by game id (" + GameIdsText + ")\n" +
        "  --startup-trace     print when the first frame and the lobby have been drawn (ms since the process started)\n" +
        "  --draw-every-frame  draw every frame, also those that look the same as the one on the screen\n" +
        "  --no-static-layers  draw the static parts of the screens from their own draws every frame, not from textures\n" +
        "  --fixed-step        each frame moves the game's clock on by 1/60 s, however long it took (repeatable screenshots)\n" +
        "  --store-script LIST what the desktop store does with the next purchases instead of asking on its sheet:\n" +
        "                      pay, cancel, decline, defer, unavailable, exit-after-pay, and init-fail:REASON, comma-separated\n" +
        "  --tournament-demo [LEAD]  the embedded game server runs a one-minute tournament on machines 1, 3 and 5,\n" +
        "                      starting LEAD seconds after launch (default 10)";

    public bool Headless { get; init; }
    /// <summary>
    /// Zero means that no --frames was given; Parse accepts only positive numbers, so the two
    /// cannot be confused.
    /// </summary>
    public int Frames { get; init; }
    /// <summary>
    /// Kept as typed, unlike DataFolder, so a relative path depends on the current directory when
    /// it is used.
    /// </summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>A demo scene to show instead of the game; null runs the game.</summary>
    public string? Demo { get; init; }

    /// <summary>The machine family of a demo that shows one; null for its default.</summary>
    public string? Family { get; init; }

    /// <summary>The game id of the machine the machine demo opens; null: the one of <see cref="Family"/>.</summary>
    public int? GameId { get; init; }

    /// <summary>
    /// Only a flag: parsing goes on after it, so a bad option further along still throws. Showing
    /// Usage is up to the caller.
    /// </summary>
    public bool Help { get; init; }
    /// <summary>
    /// The usage text states this default size as well, so change both together.
    /// </summary>
    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;
    public string? DataFolder { get; init; }
    public string? PlatformUrl { get; init; }

    /// <summary>The game server to hand out ("--game-server HOST:PORT"); null: the embedded one.</summary>
    public string? GameServerHost { get; init; }

    /// <summary>
    /// Set together with GameServerHost and meaningful only when that is not null; otherwise it
    /// stays 0.
    /// </summary>
    public int GameServerPort { get; init; }
    public bool StartupTrace { get; init; }
    public bool DrawEveryFrame { get; init; }
    public bool NoStaticLayers { get; init; }
    public bool FixedStep { get; init; }

    /// <summary>Seconds from launch to the embedded game server's demo tournament; null: no demo.</summary>
    public int? TournamentDemoLead { get; init; }

    /// <summary>The desktop store's script ("--store-script LIST"), checked when parsed; null: the store asks on its sheet.</summary>
    public string? StoreScript { get; init; }

    /// <summary>
    /// An empty list gives the defaults. Option names are matched with exact case.
    /// </summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        for (var i = 0; i < args.Count; i++)
        {
            // Reads the argument after the current option and moves the loop's own index onto it,
            // so the loop's next step passes over the value. Call it once per option, since a
            // second call would consume another argument.
            string Value()
            {
                // The index has not moved yet, so the message names the option and not its value.
                if (i + 1 >= args.Count) throw new ArgumentException($"Option '{args[i]}' needs a value.");
                return args[++i];
            }
            // Tried before the switch because its LEAD is optional, which Value() cannot express.
            // The index goes by reference so that the reader can move past a LEAD it has used.
            if (Trovala.Rules.Tournament.TournamentDemo.TryRead(args, ref i, out var lead))
            {
                o = o with { TournamentDemoLead = lead };
                continue;
            }
            switch (args[i])
            {
                case "--headless": o = o with { Headless = true }; break;
                case "--frames":
                    var v = Value();
                    // NumberStyles.None admits digits only, so "+5", "1,000" and " 5" fail, as
                    // does a number too big for an int. The test on n is then left to catch zero.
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
                    // Case is ignored here but the user's spelling is what gets stored, so code
                    // that looks the family up later must ignore case too.
                    if (!Trovala.Audio.Families.MachineFamilies.All.Contains(f, StringComparer.OrdinalIgnoreCase))
                        throw new ArgumentException($"There is no machine family named '{f}' (try: {string.Join(", ", Trovala.Audio.Families.MachineFamilies.All)}).");
                    o = o with { Family = f };
                    break;
                case "--game":
                    var g = Value();
                    if (!int.TryParse(g, NumberStyles.None, CultureInfo.InvariantCulture, out var game) || !GameIds.Contains(game))
                        throw new ArgumentException($"There is no machine with game id '{g}' (try: {GameIdsText}).");
                    o = o with { GameId = game };
                    break;
                case "--window":
                    var size = Value();
                    var parts = size.Split('x');
                    // "1280x720" splits into exactly two parts; "1280" gives one and "1280x720x2"
                    // three, and both are refused before parts[1] is read. The separator is a
                    // lower-case x only.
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
                    // Made absolute now, so a later change of the current directory does not move
                    // the data folder.
                    o = o with { DataFolder = Path.GetFullPath(folder) };
                    break;
                case "--platform-url":
                    var url = Value();
                    if (!DeviceInfo.TryGetWebAddress(url, out var address))
                        throw new ArgumentException($"--platform-url needs an http or https address, not '{url}'.");
                    // Needs the address parsed just above, so the two checks cannot swap places.
                    // Being a valid web address is not enough: plain http has to pass this rule as
                    // well.
                    if (!Trovala.Platform.DeploymentSettings.IsSecureEnough(address))
                        throw new ArgumentException("--platform-url: " + Trovala.Platform.DeploymentSettings.PlainHttpRefused);
                    o = o with { PlatformUrl = url.Trim() };
                    break;
                case "--game-server":
                    var gameServer = Value();
                    if (!TryParseHostPort(gameServer, out var gsHost, out var gsPort))
                        throw new ArgumentException($"--game-server needs HOST:PORT with a port from 1 to 65535, not '{gameServer}'.");
                    o = o with { GameServerHost = gsHost, GameServerPort = gsPort };
                    break;
                case "--startup-trace": o = o with { StartupTrace = true }; break;
                case "--draw-every-frame": o = o with { DrawEveryFrame = true }; break;
                case "--no-static-layers": o = o with { NoStaticLayers = true }; break;
                case "--fixed-step": o = o with { FixedStep = true }; break;
                case "--store-script":
                    var script = Value();
                    // The parsed script is thrown away; this call only finds mistakes at launch
                    // instead of at the first purchase. FormatException is rewrapped so that
                    // callers have a single exception type to handle.
                    try { Trovala.Lobby.StandIns.StoreScript.Parse(script); }
                    catch (FormatException e) { throw new ArgumentException("--store-script: " + e.Message); }
                    o = o with { StoreScript = script };
                    break;
                case "--help" or "-h": o = o with { Help = true }; break;
                // Stray values end up here too: in "--frames 10 20" the 20 is reported as an
                // unknown option.
                default: throw new ArgumentException($"Unknown option '{args[i]}'.");
            }
        }
        // Checked after the loop so that the conflict is found whichever of the two options comes
        // first.
        if (o.TournamentDemoLead is not null && o.GameServerHost is not null)
            throw new ArgumentException("--tournament-demo runs on the embedded game server, not with --game-server.");
        return o;
    }

    /// <summary>
    /// Splits "host:port" (an IPv6 address in brackets, "[::1]:9933"). The host is a name or an address of
    /// letters, digits, dots, hyphens and colons only, so nothing else rides along into the settings record.
    /// </summary>
    public static bool TryParseHostPort(string? text, out string host, out int port)
    {
        // The out values are set first so that each early return leaves an empty host and port 0.
        host = "";
        port = 0;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        // The last colon is the one before the port: "[::1]:9933" splits at index 5 into "[::1]"
        // and "9933", leaving the colons inside the brackets alone.
        var colon = text.LastIndexOf(':');
        // Refuses text with no colon (-1), an empty host such as ":80" (0) and an empty port such
        // as "host:".
        if (colon <= 0 || colon == text.Length - 1) return false;
        var hostPart = text[..colon];
        // Without brackets a second colon would make the split ambiguous, so "::1:9933" is
        // refused. A bracketed address without a port fails too: "[::1]" is cut at its last colon
        // into "[:", which has no closing bracket.
        if (hostPart.StartsWith('['))
        {
            if (!hostPart.EndsWith(']') || hostPart.Length < 3) return false;
            // The host is returned without its brackets, so "[::1]" becomes "::1"; code that joins
            // it to a port again has to put them back.
            hostPart = hostPart[1..^1];
        }
        else if (hostPart.Contains(':')) return false;
        // A colon can get this far only from inside brackets, since the branch above turned away
        // the others.
        if (hostPart.Length > 253 || !hostPart.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or ':')) return false;
        // Digits only, so a sign or a space fails, and so does a number too large for an int; 0
        // and 65536 fail on the range.
        if (!int.TryParse(text[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var p) || p is < 1 or > 65535)
            return false;
        // Assigned only once all checks have passed, so a caller never sees a host without its
        // port.
        host = hostPart;
        port = p;
        return true;
    }
}
