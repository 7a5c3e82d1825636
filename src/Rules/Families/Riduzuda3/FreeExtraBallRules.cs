using Trovala.Rules.Features;

namespace Trovala.Rules.Families.Riduzuda3;

/// <summary>
/// The free extra ball of the Riduzuda3 and ZadeVovaz machines: one round in three names one of its first three
/// extra balls (counted from 1) that is not charged when bought. Follows from the round's seed alone.
/// </summary>
public static class FreeExtraBallRules
{
    public const int Salt = 0x5A27;
    public const int MostFreeIndex = 3;

    /// <summary>Machine keys that play the free extra ball.</summary>
    public static bool Plays(string machineKey) => machineKey is "riduzuda3" or "zadevovaz";

    /// <summary>The free extra ball of the round counted from 1, or 0 when the round has none.</summary>
    public static int FreeIndex(int seed)
    {
        var rng = FeatureSeed.Stream(seed, Salt);
        return rng.Next(3) == 0 ? 1 + rng.Next(MostFreeIndex) : 0;
    }

    /// <summary>True when the extra ball after <paramref name="bought"/> bought ones is the round's free one.</summary>
    public static bool IsFree(int seed, int bought) => FreeIndex(seed) is var i and > 0 && i == bought + 1;
}
