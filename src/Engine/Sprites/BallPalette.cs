using Trovala.Engine.Rendering;

namespace Trovala.Engine.Sprites;

/// <summary>The five colour ranges of bingo balls, one per column of the card (1-15, 16-30, ..., 61-75).</summary>
public static class BallPalette
{
    public const int Ranges = 5;
    public const int NumbersPerRange = 15;
    public const int MaxNumber = Ranges * NumbersPerRange;

    /// <summary>Column (0 to 4) of a ball number from 1 to 75.</summary>
    public static int RangeOf(int number)
    {
        if (number < 1 || number > MaxNumber)
            throw new ArgumentOutOfRangeException(nameof(number), $"Ball numbers run from 1 to {MaxNumber}, not {number}.");
        return (number - 1) / NumbersPerRange;
    }

    /// <summary>Highlight, body and shadow colours of each range: blue, red, white, green, yellow.</summary>
    public static (Color Light, Color Body, Color Dark) Colors(int range) => range switch
    {
        0 => (Color.FromHex("#8FD0FF"), Color.FromHex("#1F6FE0"), Color.FromHex("#0A2A70")),
        1 => (Color.FromHex("#FF9A9A"), Color.FromHex("#D81E2A"), Color.FromHex("#650810")),
        2 => (Color.FromHex("#FFFFFF"), Color.FromHex("#D5D8E2"), Color.FromHex("#6E7384")),
        3 => (Color.FromHex("#9AF5A5"), Color.FromHex("#19A83A"), Color.FromHex("#064F16")),
        4 => (Color.FromHex("#FFF6A0"), Color.FromHex("#F2BE0C"), Color.FromHex("#8A5600")),
        _ => throw new ArgumentOutOfRangeException(nameof(range), $"Ball ranges run from 0 to {Ranges - 1}, not {range}."),
    };

    /// <summary>Colour for the number printed on a ball of the range (on the white disc).</summary>
    public static Color NumberColor(int range) => range switch
    {
        0 => Color.FromHex("#0D3C9C"),
        1 => Color.FromHex("#9C0F18"),
        2 => Color.FromHex("#2E3240"),
        3 => Color.FromHex("#0B6B24"),
        _ => Color.FromHex("#8A4B00"),
    };
}
