using Trovala.Rules;

namespace Trovala.Backend.GameServer.Rounds;

/// <summary>
/// A machine's free extra balls: for rules with free extra balls, the round's seed picks which of its extra
/// balls (1 for the first) the player gets without paying, sent as "freeEbs" with the spin reply.
/// </summary>
public static class FreeExtraBalls
{
    public const string Key = "freeEbs";

    public static int[] Of(MachineRules rules, int seed)
    {
        var count = Math.Min(rules.FreeExtraBalls, rules.MaxExtraBalls);
        if (count <= 0) return [];
        // Its own stream from the seed, so the draw's order stays the one every other machine gets from it.
        var rng = new Random(unchecked(seed * 486187739 + 97));
        var all = Enumerable.Range(1, rules.MaxExtraBalls).ToArray();
        rng.Shuffle(all);
        var picked = all[..count];
        Array.Sort(picked);
        return picked;
    }

    public static bool IsFree(MachineRules rules, int seed, int extraBall) => rules.FreeExtraBalls > 0 && Of(rules, seed).Contains(extraBall);
}
