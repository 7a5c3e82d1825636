namespace Trovala.Rules.Features;

/// <summary>
/// The plate-and-pizza game the Rure wheel gives. Plates give rounds (type 2), scissors (1) or knives (0); the
/// first plate always gives rounds, so a game can always be played to its end. Each row of
/// <see cref="BoxesPerRow"/> boxes holds one ingredient type (0 ketchup, 1 cheese, 2 vegetables) with 1 to 3 of it
/// per box; a row stays until a normal pick uses a round. The game pays, for each type whose collected amount has
/// reached its target, that type's reward x the bet per card.
/// </summary>
public static class PlateGameRules
{
    public const int ToolKnife = 0;
    public const int ToolScissor = 1;
    public const int ToolRound = 2;

    public const int Types = 3;
    public const int BoxesPerRow = 3;
    public const int MaxPlates = 3;

    /// <summary>Prize multipliers of the bet for ketchup, cheese and vegetables.</summary>
    public static readonly int[] Rewards = [2, 3, 5];

    private const int SetupSalt = 0x504C;
    private const int PlateSalt = 0x5000;
    private const int RowSalt = 0x5200;

    /// <summary>The targets of a game (3 to 6 of each type).</summary>
    public static int[] TargetsOf(int seed)
    {
        var rng = FeatureSeed.Stream(seed, SetupSalt);
        var targets = new int[Types];
        for (int k = 0; k < Types; k++) targets[k] = rng.Next(3, 7);
        return targets;
    }

    /// <summary>What plate <paramref name="plate"/> (0-based, in opening order) gives: the tool type and how many.</summary>
    public static (int Type, int Value) PlateOf(int seed, int plate)
    {
        var rng = FeatureSeed.Stream(seed, PlateSalt + plate);
        if (plate == 0) return (ToolRound, rng.Next(2, 4));
        return rng.Next(4) switch
        {
            0 => (ToolScissor, 1),
            1 => (ToolKnife, 1),
            _ => (ToolRound, rng.Next(1, 3)),
        };
    }

    /// <summary>Row <paramref name="row"/> (0-based; a new row follows each normal pick): its ingredient type and the amount in each box.</summary>
    public static (int Type, int[] Values) RowOf(int seed, int row)
    {
        var rng = FeatureSeed.Stream(seed, RowSalt + row);
        var type = rng.Next(Types);
        var values = new int[BoxesPerRow];
        for (int i = 0; i < values.Length; i++) values[i] = rng.Next(1, 4);
        return (type, values);
    }

    /// <summary>The prize: the sum of rewards[k] x bet over the types whose collected amount reached its target.</summary>
    public static long PrizeOf(ReadOnlySpan<int> collected, ReadOnlySpan<int> targets, ReadOnlySpan<int> rewards, long bet)
    {
        long prize = 0;
        var n = Math.Min(collected.Length, Math.Min(targets.Length, rewards.Length));
        for (int k = 0; k < n; k++)
            if (collected[k] >= targets[k]) prize = checked(prize + rewards[k] * bet);
        return prize;
    }
}
