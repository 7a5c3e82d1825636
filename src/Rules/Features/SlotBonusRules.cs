namespace Trovala.Rules.Features;

/// <summary>
/// The RovazoZuvuz slot bonus: a round whose balls complete the diamond (the middle cell of each edge) of a played
/// card wins a bonus game of three to five spins of four reels. Icons are numbered from 1; icon 5 pays nothing.
/// A spin pays bet x the icon's prize for each winning icon's folded reel mask: four alike, three alike from an
/// end, or two alike at an end (a pair at one end with a lone match at the other counts as the pair).
/// </summary>
public static class SlotBonusRules
{
    /// <summary>The middle cell of each edge of a 5 x 5 card, as a text code.</summary>
    public const string Pattern = "0010000000100010000000100";

    public const int Reels = 4;
    public const int Icons = 5;
    public const int MinSpins = 3;
    public const int MaxSpins = 5;

    private const int SpinsSalt = 0x534C;

    // Prize multipliers of the bet per icon (index = icon - 1): two, three and four alike.
    private static readonly int[][] Prizes =
    [
        [1, 3, 10],
        [2, 5, 20],
        [3, 8, 30],
        [5, 15, 50],
        [0, 0, 0],
    ];

    /// <summary>True when the balls drawn so far win the bonus game.</summary>
    public static bool Wins(ReadOnlySpan<int> numbers, int cellsPerCard, int cardsPlayed, IReadOnlySet<int> drawn) =>
        PlayedCards.Completes(Pattern, numbers, cellsPerCard, cardsPlayed, drawn);

    /// <summary>How many spins the bonus game of a round has.</summary>
    public static int SpinsOf(int seed) => FeatureSeed.Stream(seed, SpinsSalt).Next(MinSpins, MaxSpins + 1);

    /// <summary>The reel icons (1 to <see cref="Icons"/>) of spin <paramref name="spin"/> (0-based) of a round's bonus game.</summary>
    public static int[] IconsOf(int seed, int spin)
    {
        var rng = FeatureSeed.Stream(seed, SpinsSalt + 1 + spin);
        var icons = new int[Reels];
        for (int j = 0; j < Reels; j++) icons[j] = rng.Next(1, Icons + 1);
        return icons;
    }

    /// <summary>The reel mask of one icon: character j is "1" when reel j shows it.</summary>
    public static string MaskOf(ReadOnlySpan<int> icons, int icon)
    {
        Span<char> mask = stackalloc char[icons.Length];
        for (int j = 0; j < icons.Length; j++) mask[j] = icons[j] == icon ? '1' : '0';
        return new string(mask);
    }

    /// <summary>A pair at one end and a lone match at the other count as the pair only.</summary>
    public static string Fold(string mask) => mask switch
    {
        "1101" => "1100",
        "1011" => "0011",
        _ => mask,
    };

    /// <summary>How many alike a folded mask pays for (2, 3 or 4), or 0 when it pays nothing.</summary>
    public static int RunOf(string folded) => folded switch
    {
        "1111" => 4,
        "1110" or "0111" => 3,
        "1100" or "0011" => 2,
        _ => 0,
    };

    /// <summary>The prize multiplier of the bet for <paramref name="icon"/> shown <paramref name="run"/> alike.</summary>
    public static int PrizeOf(int icon, int run) =>
        icon < 1 || icon > Icons || run < 2 || run > 4 ? 0 : Prizes[icon - 1][run - 2];

    /// <summary>A spin's winning icons in ascending order and its prize at <paramref name="bet"/> per card.</summary>
    public static (int[] Winning, long Prize) Evaluate(ReadOnlySpan<int> icons, long bet)
    {
        var winning = new List<int>();
        long prize = 0;
        for (int icon = 1; icon <= Icons; icon++)
        {
            var multiplier = PrizeOf(icon, RunOf(Fold(MaskOf(icons, icon))));
            if (multiplier == 0) continue;
            winning.Add(icon);
            prize = checked(prize + bet * multiplier);
        }
        return ([.. winning], prize);
    }
}
