using System.Globalization;

namespace Trovala.Live.Bonus;

/// <summary>The clock the bonus statuses and countdowns read (tests set their own), and the platform's date-times.</summary>
public static class BonusClock
{
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    public static DateTime UtcNow => Clock.GetUtcNow().UtcDateTime;

    /// <summary>
    /// A platform date-time in UTC: a text with a zone is converted, one without is taken as the device's local
    /// time. An empty or unreadable text gives none.
    /// </summary>
    public static DateTime? ParseUtc(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        return DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal | DateTimeStyles.AdjustToUniversal, out var time)
            ? DateTime.SpecifyKind(time, DateTimeKind.Utc)
            : null;
    }
}
