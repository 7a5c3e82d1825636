/*
 * Pins the exact text that the formatting helpers produce for numbers, sizes, durations, dates and
 * rich text. The constructor installs KeyEchoTexts as the text source before each case and Dispose
 * removes it afterwards, so expected strings show the requested key instead of a translation.
 * Tests whose output depends on separators open a CultureScope first and keep it until they end.
 * Both the text source and the culture are ambient state, so a helper must be called after they
 * are set.
 */
using Trovala.Toolkit.LocalTexts;
using Trovala.Toolkit.Utilities;

namespace Trovala.Tests.Toolkit;

/// <summary>Answers each key with a marked text so a test sees which key a format asked for.</summary>
public sealed class KeyEchoTexts : ILocalTextSource
{
    /// <summary>
    /// Localize and Get use different brackets, so an expected string also reveals which of the two
    /// calls a formatter made.
    /// </summary>
    public string Localize(string key) => "[" + key + "]";
    public string Get(string key) => "<" + key + ">";
}

/// <summary>
/// TextLookup.Source is static and shared. xUnit runs classes of one collection one after another,
/// which keeps other members of this collection from seeing or replacing the source midway.
/// </summary>
[Collection(ProcessSingletons.Name)]
public sealed class UtilsFormatTests : IDisposable
{
    public UtilsFormatTests() => TextLookup.Source = new KeyEchoTexts();
    public void Dispose() => TextLookup.Source = null;

    /// <summary>
    /// At most four digits survive, and the rest is cut, not rounded: 12.345 thousand becomes
    /// 12.34. For 1234567 the cut falls right after the separator of 1234.567, which must then go
    /// too. The rows put 9,999,999 in thousands and 10,000,000 in millions. 999,999,999 reads 1000
    /// and not 999.9, so some rounding comes before the cut.
    /// </summary>
    [Theory]
    [InlineData("en-US", 9999, "9999")]
    [InlineData("en-US", 12345, "12.34[LongNumberKey_k]")]
    [InlineData("en-US", 123456, "123.4[LongNumberKey_k]")]
    [InlineData("en-US", 1234567, "1234[LongNumberKey_k]")]
    [InlineData("en-US", 9999999, "9999[LongNumberKey_k]")]
    [InlineData("en-US", 10000000, "10[LongNumberKey_m]")]
    [InlineData("en-US", 999999999, "1000[LongNumberKey_m]")]
    [InlineData("en-US", 10000000000, "10[LongNumberKey_b]")]
    [InlineData("en-US", 1234.5678, "1234")]
    [InlineData("pt-BR", 12345, "12,34[LongNumberKey_k]")]
    [InlineData("pt-BR", 1234567, "1234[LongNumberKey_k]")]
    [InlineData("pt-BR", 9999999, "9999[LongNumberKey_k]")]
    [InlineData("pt-BR", 1234.5678, "1234")]
    public void FormatLongNumber_never_ends_in_the_decimal_separator(string culture, double number, string expected)
    {
        using var _ = new CultureScope(culture);
        Assert.Equal(expected, Utils.FormatLongNumber(number));
    }

    [Theory]
    [InlineData("en-US", 1234567.0, "1,234,567", "1,234,567")]
    [InlineData("pt-BR", 1234567.0, "1.234.567", "1.234.567")]
    [InlineData("en-US", 999.6, "1,000", "1,000")]
    [InlineData("pt-BR", -1500.0, "-1.500", "-1.500")]
    public void Balances_and_amounts_follow_the_current_culture(string culture, double number, string balance, string amount)
    {
        using var _ = new CultureScope(culture);
        Assert.Equal(balance, Utils.FormatBalance(number));
        Assert.True(Utils.ReadsAsBalance(balance, number));
        // The near miss shows that ReadsAsBalance compares the value and does not merely accept
        // any well-formed balance.
        Assert.False(Utils.ReadsAsBalance(balance, number + 1));
        Assert.Equal(balance, Utils.FormatNumber(number));
        // ThousandsSeparator is given a long, so the test rounds first; a bare cast would turn
        // 999.6 into 999 instead of the expected 1,000.
        Assert.Equal(amount, AmountUtility.ThousandsSeparator((long)Math.Round(number)));
        Assert.Equal(Utils.K_CoinsSpriteAsset + balance, Utils.FormatNumberWithCoinIcon(number));
    }

    [Theory]
    [InlineData("en-US", 0.256, "26%", "25.6%")]
    [InlineData("pt-BR", 0.256, "26%", "25,6%")]
    [InlineData("en-US", 1.0, "100%", "100.0%")]
    public void Percentages_follow_the_current_culture(string culture, double value, string whole, string oneDecimal)
    {
        using var _ = new CultureScope(culture);
        // Culture data may put a no-break space before the percent sign; removing it keeps the
        // expected text the same either way.
        Assert.Equal(whole, Utils.ConverToPercentage(value).Replace("\u00a0", ""));
        Assert.Equal(oneDecimal, Utils.ConverToPercentageRoundToOneDecimal(value).Replace("\u00a0", ""));
    }

    /// <summary>
    /// 11, 12, 13 and 111 take TH despite their last digit, while 21 goes back to ST. Zero and
    /// negative numbers get no suffix at all.
    /// </summary>
    [Theory]
    [InlineData(1, "Ordinal_ST")]
    [InlineData(2, "Ordinal_ND")]
    [InlineData(3, "Ordinal_RD")]
    [InlineData(4, "Ordinal_TH")]
    [InlineData(11, "Ordinal_TH")]
    [InlineData(12, "Ordinal_TH")]
    [InlineData(13, "Ordinal_TH")]
    [InlineData(111, "Ordinal_TH")]
    [InlineData(21, "Ordinal_ST")]
    [InlineData(0, null)]
    [InlineData(-3, null)]
    public void Ordinals_take_their_suffix_key(int n, string? key)
    {
        Assert.Equal(n + (key is null ? "" : "[" + key + "]"), Utils.FormatAddOrdinal(n));
    }

    /// <summary>
    /// Units step by 1024, but a unit is left once its rounded number would reach 1000. 1023999
    /// bytes are 999.999 KB, which would print as 1000.0, so the result moves up to 0.977 MB, shown
    /// as 1.0. long.MaxValue is just under 2^63 bytes, hence 8.0 EB.
    /// </summary>
    [Theory]
    [InlineData("en-US", 0L, 1, "0.0", "bytes")]
    [InlineData("en-US", 500L, 0, "500", "bytes")]
    [InlineData("en-US", 1536L, 1, "1.5", "KB")]
    [InlineData("en-US", 1023999L, 1, "1.0", "MB")]
    [InlineData("en-US", 1048576L, 2, "1.00", "MB")]
    [InlineData("pt-BR", 1536L, 1, "1,5", "KB")]
    [InlineData("en-US", long.MaxValue, 1, "8.0", "EB")]
    public void SizeSuffix_picks_the_largest_unit_below_a_thousand(string culture, long value, int decimals,
        string size, string unit)
    {
        using var _ = new CultureScope(culture);
        Assert.Equal(new FileDownloadSize(size, unit), Utils.SizeSuffix(value, decimals));
    }

    [Fact]
    public void Size_formats_refuse_negative_arguments_and_name_them()
    {
        // Both arguments are invalid here, so the expected name fixes the order of the checks:
        // decimalPlaces before value.
        Assert.Equal("decimalPlaces", Assert.Throws<ArgumentOutOfRangeException>(() => Utils.SizeSuffix(-5, -1)).ParamName);
        Assert.Equal("value", Assert.Throws<ArgumentOutOfRangeException>(() => Utils.SizeSuffix(-5, 1)).ParamName);
        Assert.Equal("decimalPlaces", Assert.Throws<ArgumentOutOfRangeException>(() => Utils.SizeInMB(5, -1)).ParamName);
        Assert.Equal("value", Assert.Throws<ArgumentOutOfRangeException>(() => Utils.SizeInMB(-5, 1)).ParamName);
        using var _ = new CultureScope("pt-BR");
        // Zero prints without decimals even though two are asked for; 1572864 / 1048576 = 1.5 does
        // get them, with the culture's comma.
        Assert.Equal("0", Utils.SizeInMB(0, 2));
        Assert.Equal("1,50", Utils.SizeInMB(1572864, 2));
    }

    /// <summary>
    /// 90000 seconds are 25 hours, or 1 day and 1 hour. formatTime drops the day, formatLongTime
    /// keeps counting hours, and FormatMinute shows days, hours and minutes, so 3725 becomes
    /// 00:01:02 with its 5 seconds lost.
    /// </summary>
    [Theory]
    [InlineData(3725, "01:02:05", "01:02:05", "00:01:02")]
    [InlineData(90000, "01:00:00", "25:00:00", "01:01:00")]
    public void Durations_as_hours_minutes_seconds(double seconds, string time, string longTime, string minute)
    {
        Assert.Equal(time, Utils.formatTime(seconds));
        Assert.Equal(longTime, Utils.formatLongTime(seconds));
        Assert.Equal(minute, Utils.FormatMinute(seconds));
    }

    /// <summary>
    /// Smaller units are dropped when two larger ones exist. With minutes alone, 59 minutes 30
    /// seconds round up to 60m and do not carry into an hour.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 30, 0, "1d 5h")]
    [InlineData(0, 3, 20, 0, "3h 20m")]
    [InlineData(0, 0, 59, 30, "60m")]
    [InlineData(0, 0, 0, 0, "0m")]
    public void FormatTimeKeepTwo_keeps_the_two_largest_units(int d, int h, int m, int s, string expected)
    {
        Assert.Equal(expected, Utils.FormatTimeKeepTwo(new TimeSpan(d, h, m, s)));
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("pt-BR")]
    public void Day_and_minute_second_formats(string culture)
    {
        using var _ = new CultureScope(culture);
        // The month comes first, so 7 March reads 03.07 under both cultures.
        Assert.Equal("03.07.24", Utils.FormatDay(new DateTime(2024, 3, 7).Ticks));
        Assert.Equal("02:05", Utils.FormatTimeMinSec(125));
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("pt-BR")]
    public void Tournament_day_is_the_localized_short_day_and_the_local_time_upper_cased(string culture)
    {
        using var _ = new CultureScope(culture);
        var date = new DateTime(2024, 3, 7, 15, 4, 0, DateTimeKind.Local); // a Thursday
        // Angle brackets show that the day name comes through Get, not Localize. The space after
        // the colon is part of the expected format.
        Assert.Equal("<THURSDAY_SHORT> 03: 04 PM", Utils.FormatGoldenTournamentDay(date));
    }

    [Fact]
    public void Game_names_and_rich_text_helpers()
    {
        Assert.Equal("[game_id_105]", Utils.FormatGameIdToName("105"));
        Assert.Equal("<s>x</s>", Utils.FormatDelLink("x"));
        Assert.Equal("<sprite=\"coin\" index=2>", PhotoTextUtility.Format("coin", 2));
        // Every entry, the last included, ends with a space and a line feed.
        Assert.Equal("key: a, value: 1 \nkey: b, value: 2 \n",
            Utils.DictionaryToString(new Dictionary<string, string> { ["a"] = "1", ["b"] = "2" }));
    }
}
