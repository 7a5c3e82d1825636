using System.Globalization;

namespace Trovala.Backend.Platform.Storage;

/// <summary>Date-time texts: a fixed-width UTC form in the database (so text order is time order) and in replies.</summary>
public static class Times
{
    private const string DbFormat = "yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'";
    private const string ReplyFormat = "yyyy-MM-dd'T'HH:mm:ss'Z'";

    public static string ToDb(DateTimeOffset time) =>
        time.UtcDateTime.ToString(DbFormat, CultureInfo.InvariantCulture);

    public static DateTimeOffset FromDb(string text) =>
        DateTimeOffset.ParseExact(text, DbFormat, CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);

    /// <summary>ISO 8601 in UTC with the zone written, so the client's parser needs no local-time guess.</summary>
    public static string ToReply(DateTimeOffset time) =>
        time.UtcDateTime.ToString(ReplyFormat, CultureInfo.InvariantCulture);

    public static DateTimeOffset StartOfUtcDay(DateTimeOffset time) =>
        new(time.UtcDateTime.Date, TimeSpan.Zero);

    public static string DayKey(DateTimeOffset time) =>
        time.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
