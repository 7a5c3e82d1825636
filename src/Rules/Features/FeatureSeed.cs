namespace Trovala.Rules.Features;

/// <summary>
/// Derives the independent streams a feature needs from a round's one seed, so every feature outcome replays from
/// the round row alone and no feature shares the draw's own stream.
/// </summary>
public static class FeatureSeed
{
    /// <summary>A stable mix of a seed and a salt (the same on every platform and run), non-negative.</summary>
    public static int Mix(int seed, int salt)
    {
        unchecked
        {
            ulong z = (ulong)(uint)seed << 32 | (uint)salt;
            z += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            z ^= z >> 31;
            return (int)(z & 0x7FFFFFFF);
        }
    }

    /// <summary>A generator of the stream named by <paramref name="salt"/> of the seed.</summary>
    public static Random Stream(int seed, int salt) => new(Mix(seed, salt));

    /// <summary>A stable hash of a list of numbers (a card set), for outcomes tied to the cards rather than a round.</summary>
    public static int Of(ReadOnlySpan<int> numbers)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (var n in numbers) h = (h ^ (uint)n) * 16777619;
            return (int)(h & 0x7FFFFFFF);
        }
    }
}
