using System.Text.Json.Nodes;
using Trovala.Backend.Platform.Seed;
using Trovala.Rules;

namespace Trovala.Backend.GameServer.Rounds;

/// <summary>What the stand-in plays on one machine: the catalogue's rules and the machine's seeded bet steps, ascending.</summary>
public sealed record MachineTable(MachineRules Rules, IReadOnlyList<int> Bets)
{
    /// <summary>Ball timing the login hands out with the machine.</summary>
    public const float BallDelay = 0.1f;
    public const int BallSpeed = 10;

    public int GameId => Rules.GameId;

    /// <summary>The step of a bet per card, or -1 when it is none.</summary>
    public int StepOf(int bet)
    {
        for (int i = 0; i < Bets.Count; i++)
            if (Bets[i] == bet) return i;
        return -1;
    }

    /// <summary>
    /// How many of the steps, from the lowest, a player whose level allows bets up to <paramref name="maxBet"/> may
    /// stake (null: all); always at least the lowest and the step a visit starts at (<paramref name="startStep"/>,
    /// the platform's "default_bet"), so every player can play the bet the game puts them on.
    /// </summary>
    public int StepsUpTo(long? maxBet, int startStep = 0)
    {
        if (maxBet is not { } cap) return Bets.Count;
        var allowed = 0;
        while (allowed < Bets.Count && Bets[allowed] <= cap) allowed++;
        return Math.Min(Bets.Count, Math.Max(Math.Max(1, startStep + 1), allowed));
    }

    /// <summary>The machines of the catalogue, each with its bet progression ("bet_" + key) from the seed.</summary>
    public static Dictionary<int, MachineTable> Load(SeedData seed, MachineCatalogue catalogue)
    {
        var tables = new Dictionary<int, MachineTable>();
        foreach (var rules in catalogue.Machines)
        {
            var bets = BetsOf(seed, rules.Key);
            tables[rules.GameId] = new MachineTable(WithJackpotMinBet(rules, bets), bets);
        }
        return tables;
    }

    // A jackpot whose catalogue entry names no smallest bet takes the machine's second step, the step the
    // machine's bet bar marks as the jackpot's.
    private static MachineRules WithJackpotMinBet(MachineRules rules, IReadOnlyList<int> bets)
    {
        if (rules.Jackpot is not { MinBet: <= 0 } jackpot) return rules;
        var set = rules.Set.WithJackpot(jackpot with { MinBet = JackpotRules.MinBetOf(bets) });
        return new MachineRules(rules.GameId, rules.Key, rules.RuleSet, set, rules.Protocol);
    }

    private static int[] BetsOf(SeedData seed, string key)
    {
        if (seed.Progressions["progressions"] is not JsonArray list) return [];
        foreach (var p in list)
        {
            if (SeedData.TextOf(p?["name"]) != "bet_" + key || p?["values"] is not JsonArray values) continue;
            var bets = values.Select(v => SeedData.IntOf(v?["bet_step"]) ?? 0).Where(b => b > 0).Distinct().ToList();
            bets.Sort();
            return [.. bets];
        }
        return [];
    }
}
