using System.Text.Json;
using System.Text.Json.Nodes;
using Trovala.Backend.Platform.Seed;
using Trovala.Rules.Tournament;

namespace Trovala.Backend.GameServer.Tournament;

/// <summary>
/// How the stand-in runs tournaments, from the seed folder's "tournaments.json": the announce lead, the update
/// period, how a round's prize is split over the prize ranks of the distribution, and the template of the demo
/// tournament. The schedule itself is the settings record's, which the lobby reads too.
/// </summary>
public sealed class TournamentConfig
{
    public const string FileName = "tournaments.json";

    public TournamentConfig(TimeSpan announceLead, TimeSpan updatePeriod, IReadOnlyDictionary<int, int[]> prizeSplits, TournamentPool? demo)
    {
        if (announceLead < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(announceLead));
        if (updatePeriod <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(updatePeriod));
        AnnounceLead = announceLead;
        UpdatePeriod = updatePeriod;
        PrizeSplits = prizeSplits ?? throw new ArgumentNullException(nameof(prizeSplits));
        Demo = demo;
    }

    /// <summary>How long before its start a round is announced ("announce_lead_seconds").</summary>
    public TimeSpan AnnounceLead { get; }

    /// <summary>Time between two updates of a running round ("update_period_seconds").</summary>
    public TimeSpan UpdatePeriod { get; }

    /// <summary>Per number of prize ranks, the share of each rank ("prize_split"); other counts split equally.</summary>
    public IReadOnlyDictionary<int, int[]> PrizeSplits { get; }

    /// <summary>The demo tournament's pool ("demo"): its start comes from the command line.</summary>
    public TournamentPool? Demo { get; }

    /// <summary>
    /// The prize of each rank from 1 to <paramref name="ranks"/>: the split's shares of the prize, rounded down, so
    /// the ranks never pay out more than the prize together.
    /// </summary>
    public long[] PrizesOf(long prize, int ranks)
    {
        if (ranks <= 0 || prize <= 0) return ranks <= 0 ? [] : new long[ranks];
        var shares = PrizeSplits.TryGetValue(ranks, out var split) ? split : [.. Enumerable.Repeat(1, ranks)];
        long total = shares.Sum(s => (long)s);
        var prizes = new long[ranks];
        for (var i = 0; i < ranks; i++) prizes[i] = total <= 0 ? 0 : (long)((Int128)prize * shares[i] / total);
        return prizes;
    }

    public static TournamentConfig Load(string seedFolder)
    {
        var path = Path.Combine(seedFolder, FileName);
        JsonObject root;
        try
        {
            root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? throw new PlatformSeedException($"{FileName} is not a JSON object.");
        }
        catch (JsonException)
        {
            throw new PlatformSeedException($"{FileName} is not valid JSON.");
        }
        catch (IOException)
        {
            throw new PlatformSeedException($"{FileName} cannot be read.");
        }
        var lead = Seconds(root, "announce_lead_seconds", 0);
        var period = Seconds(root, "update_period_seconds", 1);
        var splits = new Dictionary<int, int[]>();
        foreach (var node in root["prize_split"] as JsonArray ?? [])
        {
            var ranks = node?["ranks"] is JsonValue r && r.TryGetValue<int>(out var n) ? n : 0;
            int[] shares = node?["shares"] is JsonArray a ? [.. a.Select(s => s is JsonValue v && v.TryGetValue<int>(out var x) ? x : -1)] : [];
            if (ranks <= 0 || shares.Length != ranks || shares.Any(s => s < 0) || shares.All(s => s == 0))
                throw new PlatformSeedException($"{FileName}: every \"prize_split\" entry needs \"ranks\" and as many \"shares\" of zero or more, not all zero.");
            splits[ranks] = shares;
        }
        TournamentPool? demo = null;
        if (root["demo"] is JsonObject d)
        {
            demo = TournamentSettings.Pools(new JsonArray(d.DeepClone())).Single();
            if (demo.RoundDuration <= 0 || demo.MachineIds.Length == 0)
                throw new PlatformSeedException($"{FileName}: \"demo\" needs machines and a \"round_duration\" above zero.");
        }
        return new TournamentConfig(lead, period, splits, demo);
    }

    private static TimeSpan Seconds(JsonObject root, string key, int min) =>
        root[key] is JsonValue v && v.TryGetValue<int>(out var s) && s >= min
            ? TimeSpan.FromSeconds(s)
            : throw new PlatformSeedException($"{FileName} needs a whole number \"{key}\" of at least {min}.");
}
