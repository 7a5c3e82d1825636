using System.Globalization;

namespace Trovala.Shell;

/// <summary>The point-grouped number format of the jackpot displays ("1.234.567").</summary>
public static class StringExtension
{
    // An explicit format rather than a named culture: the result must not depend on which cultures the
    // machine happens to have installed, nor on the player's own settings.
    private static readonly NumberFormatInfo PointGrouped = new()
    {
        NumberGroupSeparator = ".",
        NumberDecimalSeparator = ",",
        NumberGroupSizes = [3],
        NegativeSign = "-",
    };

    /// <summary>
    /// The value rounded to a whole number (halves away from zero), at least two digits, grouped by three
    /// with "." (0 -> "00", 1234567 -> "1.234.567", -1234 -> "-1.234").
    /// </summary>
    public static string ConvertPtValueFormat(this double value) => value.ToString("0,0", PointGrouped);

    /// <summary>
    /// Whether the text already reads as <see cref="ConvertPtValueFormat"/> of the value. The value is written on
    /// the stack, so a count-up redraws (and allocates a text) only when the shown number changes.
    /// </summary>
    public static bool ReadsAsPtValue(string? text, double value)
    {
        if (text is null) return false;
        Span<char> written = stackalloc char[64];
        return value.TryFormat(written, out var length, "0,0", PointGrouped) && text.AsSpan().SequenceEqual(written[..length]);
    }
}
