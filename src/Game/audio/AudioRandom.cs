namespace Trovala.Audio;

/// <summary>The audio's one source of random choices; tests seed it to make choices repeatable.</summary>
public static class AudioRandom
{
    private static Random s_Random = new();

    public static void Seed(int seed) => s_Random = new Random(seed);

    /// <summary>0 to <paramref name="count"/> - 1, each equally likely.</summary>
    public static int Next(int count) => s_Random.Next(count);

    /// <summary>Uniform between the bounds (either order).</summary>
    public static float Range(float a, float b) => a + (float)s_Random.NextDouble() * (b - a);
}
