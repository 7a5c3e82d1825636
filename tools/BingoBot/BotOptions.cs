using System.Globalization;

namespace Trovala.Tools.BingoBot;

/// <summary>The bot's command line, with the app's option names for the two servers.</summary>
public sealed class BotOptions
{
    public const string Usage =
        "usage: BingoBot --game ID --rounds N [--round-seed N] [--extra-balls never|always|N] [--logins N]\n" +
        "                [--game-server HOST:PORT --platform-url URL [--data DIR]] [--quiet] [--arena]\n" +
        "                [--tournament-demo [LEAD] [--level N]]";

    public int Game { get; set; } = 7;
    public int Rounds { get; set; } = 20;

    /// <summary>Seed of the first round (and of the cards); each next round takes the next seed. Only with the in-process servers.</summary>
    public int? RoundSeed { get; set; }

    /// <summary>How many extra balls to buy per round: 0 never, <see cref="int.MaxValue"/> always.</summary>
    public int ExtraBalls { get; set; }

    /// <summary>Machine mode: how many times the guest enters the machine; the rounds are shared out between the visits.</summary>
    public int Logins { get; set; } = 1;

    public string? GameServer { get; set; }
    public string? PlatformUrl { get; set; }

    /// <summary>The data folder of outside servers, to read the ledger from their database.</summary>
    public string? DataFolder { get; set; }

    /// <summary>Coins the guest is topped up to before playing (in-process servers only; the benchmark's long runs).</summary>
    public long? StartCoins { get; set; }

    /// <summary>Prints the tournament arena list; without "--rounds" no round is played.</summary>
    public bool Arena { get; set; }

    /// <summary>
    /// Seconds from the start to the demo tournament ("--tournament-demo [LEAD]", read as the app reads it): the
    /// bot joins it, plays while it runs and prints its events, rank and prize. Null: no demo.
    /// </summary>
    public int? TournamentDemoLead { get; set; }

    /// <summary>The level the guest is raised to before a demo ("--level"); null: the demo pool's lowest.</summary>
    public int? Level { get; set; }

    /// <summary>Prints only the summary.</summary>
    public bool Quiet { get; set; }

    /// <summary>Real time between two fixed steps; the benchmark pumps without waiting.</summary>
    public TimeSpan Step { get; set; } = TimeSpan.FromSeconds(0.02);

    public static BotOptions Parse(IReadOnlyList<string> args)
    {
        var o = new BotOptions();
        var roundsGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            if (Trovala.Rules.Tournament.TournamentDemo.TryRead(args, ref i, out var lead))
            {
                o.TournamentDemoLead = lead;
                continue;
            }
            switch (args[i])
            {
                case "--game": o.Game = Int(Value(), "--game", 1); break;
                case "--rounds": o.Rounds = Int(Value(), "--rounds", 0); roundsGiven = true; break;
                case "--round-seed": o.RoundSeed = Int(Value(), "--round-seed", 0); break;
                case "--extra-balls":
                    var v = Value();
                    o.ExtraBalls = v switch { "never" => 0, "always" => int.MaxValue, _ => Int(v, "--extra-balls", 0) };
                    break;
                case "--logins": o.Logins = Int(Value(), "--logins", 1); break;
                case "--game-server": o.GameServer = Value(); break;
                case "--platform-url": o.PlatformUrl = Value(); break;
                case "--data": o.DataFolder = Value(); break;
                case "--quiet": o.Quiet = true; break;
                case "--arena": o.Arena = true; break;
                case "--level": o.Level = Int(Value(), "--level", 1); break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        if (o.Arena && !roundsGiven) o.Rounds = 0;
        // In a demo the rounds are played while the tournament runs; "--rounds" caps them.
        if (o.TournamentDemoLead is not null && !roundsGiven) o.Rounds = int.MaxValue;
        if (o.Level is not null && o.TournamentDemoLead is null) throw new ArgumentException("--level goes with --tournament-demo");
        if (o.TournamentDemoLead is not null && o.GameServer is not null && o.DataFolder is null)
            throw new ArgumentException("--tournament-demo raises the guest's level in the database: outside servers need --data");
        if ((o.GameServer is null) != (o.PlatformUrl is null))
            throw new ArgumentException("--game-server and --platform-url go together");
        if (o.GameServer is not null && o.RoundSeed is not null)
            throw new ArgumentException("--round-seed needs the in-process servers");
        return o;
    }

    private static int Int(string text, string name, int min) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min
            ? n : throw new ArgumentException($"{name} needs a whole number of at least {min}");
}
