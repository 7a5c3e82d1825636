using System.Globalization;
using Trovala.Toolkit.LocalTexts;

namespace Trovala.Toolkit.Utilities;

/// <summary>
/// Number, time, size and text formats and small conversions. Every number format follows the current
/// culture's group and decimal separators.
/// </summary>
public static partial class Utils
{
    public enum eCurrencyType
    {
        coins = 0,
        dinero = 1,
    }

    public const string K_CoinsSpriteAsset = "<sprite=\"invite_coins\" index=0>";

    public static readonly string[] SizeSuffixes = ["bytes", "KB", "MB", "GB", "TB", "PB", "EB", "ZB", "YB"];

    /// <summary>Card bets and wins: group separators, no decimals.</summary>
    public static string FormatNumber(double number) => number.ToString("n0");

    private const string BalanceFormat = "N0";

    /// <summary>Every balance label's format.</summary>
    public static string FormatBalance(double number) => number.ToString(BalanceFormat);

    /// <summary>
    /// Whether the text already reads as <see cref="FormatBalance"/> of the number. The number is written on the
    /// stack, so a label that shows it already needs no new text.
    /// </summary>
    public static bool ReadsAsBalance(string text, double number)
    {
        Span<char> written = stackalloc char[64];
        return number.TryFormat(written, out var length, BalanceFormat) && text.AsSpan().SequenceEqual(written[..length]);
    }

    public static string FormatNumberWithCoinIcon(double number) => K_CoinsSpriteAsset + number.ToString("n0");

    public static string FormatDelLink(string text) => "<s>" + text + "</s>";

    /// <summary>
    /// A short form for large numbers: below 10 000 the number itself, else thousands, millions or billions with
    /// at most three decimals and the localized suffix; a written number longer than five characters is cut to
    /// four or five so that it never ends in the decimal separator.
    /// </summary>
    public static string FormatLongNumber(double number)
    {
        string written;
        var suffix = "";
        if (number < 10000)
        {
            written = number.ToString(CultureInfo.CurrentCulture);
        }
        else
        {
            double divisor;
            string key;
            if (number >= 10_000_000_000) { divisor = 1_000_000_000; key = "LongNumberKey_b"; }
            else if (number >= 10_000_000) { divisor = 1_000_000; key = "LongNumberKey_m"; }
            else { divisor = 1_000; key = "LongNumberKey_k"; }
            written = (number / divisor).ToString("#0.###", CultureInfo.CurrentCulture);
            suffix = TextLookup.Localize(key);
        }
        if (written.Length > 5)
        {
            // The separator is the culture's: under pt-BR it is ",", and looking for "." alone would leave
            // "1234," behind.
            var separator = NumberFormatInfo.CurrentInfo.NumberDecimalSeparator;
            written = string.CompareOrdinal(written, 4, separator, 0, separator.Length) == 0
                ? written[..4]
                : written[..5];
        }
        return written + suffix;
    }

    /// <summary>The number followed by its localized ordinal suffix; 0 and below stay bare.</summary>
    public static string FormatAddOrdinal(int number)
    {
        if (number <= 0) return number.ToString(CultureInfo.CurrentCulture);
        string key;
        switch (number % 100)
        {
            case 11:
            case 12:
            case 13:
                key = "Ordinal_TH";
                break;
            default:
                key = (number % 10) switch
                {
                    1 => "Ordinal_ST",
                    2 => "Ordinal_ND",
                    3 => "Ordinal_RD",
                    _ => "Ordinal_TH",
                };
                break;
        }
        return number.ToString(CultureInfo.CurrentCulture) + TextLookup.Localize(key);
    }

    public static string FormatGameIdToName(string gameId) => TextLookup.Localize("game_id_" + gameId);

    /// <summary>The fraction as a whole percentage ("26%").</summary>
    public static string ConverToPercentage(double value) => value.ToString("#0.%");

    public static string ConverToPercentageRoundToOneDecimal(double value) => value.ToString("#0.0%");

    public static string DictionaryToString(IDictionary<string, string> dictionary)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var pair in dictionary) sb.Append("key: ").Append(pair.Key).Append(", value: ").Append(pair.Value).Append(" \n");
        return sb.ToString();
    }
}
