using System.Globalization;
using Trovala.Realtime;

namespace Trovala.GameServer;

/// <summary>
/// The super lines of a spin reply: per drawn ball, a text array under the ball's number; an entry marked
/// "superlinha-" names the line in its two characters after the one that follows the marker's place.
/// </summary>
public static class SuperLines
{
    public const string Marker = "superlinha-";

    /// <summary>
    /// Ball number to line for every ball of <paramref name="numbers"/> whose array has at least three entries and
    /// a marked one. An entry too short to hold the line is skipped, and a second marked entry of the same ball
    /// does not replace the first (one line per ball).
    /// </summary>
    public static Dictionary<byte, byte> Read(GsObject reply, IReadOnlyList<int> numbers)
    {
        var lines = new Dictionary<byte, byte>();
        foreach (var number in numbers)
        {
            if (number is < 0 or > byte.MaxValue) continue;
            var ball = (byte)number;
            if (lines.ContainsKey(ball)) continue;
            var entries = ReplyValues.TextArray(reply, number.ToString(CultureInfo.InvariantCulture));
            if (entries is null || entries.Length < 3) continue;
            foreach (var entry in entries)
            {
                if (entry is null || !entry.Contains(Marker, StringComparison.Ordinal) || entry.Length < 14) continue;
                if (!byte.TryParse(entry.AsSpan(12, 2), NumberStyles.Integer, CultureInfo.InvariantCulture, out var line)) continue;
                lines[ball] = line;
                break;
            }
        }
        return lines;
    }
}
