using System.Globalization;
using Trovala.Toolkit.LocalTexts;

namespace Trovala.Toolkit.Utilities;

public static partial class Utils
{
    private static readonly string[] ShortDayKeys =
    [
        "Sunday_short", "Monday_short", "Tuesday_short", "Wednesday_short", "Thursday_short", "Friday_short",
        "Saturday_short",
    ];

    private static readonly DateTime Epoch2010 = DateTime.Parse("2010-1-1", CultureInfo.InvariantCulture);

    /// <summary>Hours of the day part, minutes and seconds ("01:02:05"); whole days are dropped.</summary>
    public static string formatTime(double seconds)
    {
        var t = TimeSpan.FromSeconds(seconds);
        return string.Format("{0:D2}:{1:D2}:{2:D2}", t.Hours, t.Minutes, t.Seconds);
    }

    /// <summary>Total hours, minutes and seconds ("25:00:00").</summary>
    public static string formatLongTime(double seconds)
    {
        var t = TimeSpan.FromSeconds(seconds);
        return string.Format("{0:D2}:{1:D2}:{2:D2}", (int)t.TotalHours, t.Minutes, t.Seconds);
    }

    /// <summary>Whole days, hours of the day part and minutes.</summary>
    public static string FormatMinute(double seconds)
    {
        var t = TimeSpan.FromSeconds(seconds);
        return string.Format("{0:D2}:{1:D2}:{2:D2}", t.Days, t.Hours, t.Minutes);
    }

    public static string FormatTimeMinSec(double seconds) => TimeSpan.FromSeconds(seconds).ToString(@"mm\:ss");

    /// <summary>The two largest units: "1d 5h", "3h 20m", or the minutes rounded up ("60m", "0m").</summary>
    public static string FormatTimeKeepTwo(TimeSpan duration)
    {
        if (duration.TotalDays >= 1) return $"{(int)duration.TotalDays}d {duration.Hours}h";
        if (duration.TotalHours >= 1) return $"{(int)duration.TotalHours}h {duration.Minutes}m";
        return $"{(long)Math.Ceiling(duration.TotalMinutes)}m";
    }

    /// <summary>A date given as ticks, as "MM.dd.yy".</summary>
    public static string FormatDay(long ticks) => new DateTime(ticks).ToString("MM.dd.yy");

    /// <summary>The localized short day name of the date, then its local time as "hh: mm tt", upper-cased.</summary>
    public static string FormatGoldenTournamentDay(DateTime date)
    {
        var day = TextLookup.Get(ShortDayKeys[(int)date.DayOfWeek]);
        return (day + " " + date.ToLocalTime().ToString("hh: mm tt")).ToUpper(CultureInfo.CurrentCulture);
    }

    /// <summary>Whole seconds from now until the date, truncated; negative for a past date.</summary>
    public static int ToSecondsFromNow(DateTime date)
    {
        var now = date.Kind == DateTimeKind.Utc ? DateTime.UtcNow : DateTime.Now;
        return (int)(date - now).TotalSeconds;
    }

    /// <summary>Seconds on the local clock since 2010-01-01 00:00.</summary>
    public static double TotalSeconds() => (DateTime.Now - Epoch2010).TotalSeconds;

    public static double TimeDifferenceInDays(DateTime first, DateTime second) => (second - first).TotalDays;
}
