/*
 * Writes a JSON text by hand into one StringBuilder. Build writes the opening, has AppendMachine
 * add one record after another until the text is near the requested size, then closes it. One
 * Random passes through all the calls, so the order of its draws is part of the output: a draw
 * added, removed or moved changes the values that follow. The benchmark and its
 * allocation-counting child process each build the text for themselves and rely on getting the
 * same one.
 */
using System.Globalization;
using System.Text;

namespace Trovala.Bench.Qarn;

/// <summary>
/// A platform "configs" reply of the shape the lobby fetches at start-up: one record per machine with its bet
/// steps, paytable patterns, jackpots, extra-ball prices and tournament rewards. Built from a fixed seed so every
/// run measures the same text.
/// </summary>
public static class PlatformReplyFixture
{
    private static readonly string[] Families = ["dedize", "rure", "vazezev", "davizaviv", "rovazozuvuz", "riduzuda", "raridede"];
    private static readonly string[] Patterns = ["line", "double_line", "corners", "cross", "letter_t", "pyramid", "full_card", "x"];

    public static string Build(int targetBytes = 100 * 1024)
    {
        var random = new Random(20240611);
        var text = new StringBuilder(targetBytes + 4096);
        text.Append("{\"code\":0,\"success\":true,\"message\":\"OK\",\"data\":{\"version\":\"1.4.2\",\"configs\":[");
        // The length is tested before each record, so the last one can carry the text past
        // targetBytes. A targetBytes of 200 makes the limit 0 and gives an empty configs array,
        // which is still valid JSON.
        for (int id = 1; text.Length < targetBytes - 200; id++)
        {
            if (id > 1) text.Append(',');
            AppendMachine(text, random, id);
        }
        text.Append("],\"server_time\":1718101234567,\"next_refresh\":3600.0}}");
        return text.ToString();
    }

    private static void AppendMachine(StringBuilder text, Random random, int id)
    {
        var family = Families[random.Next(Families.Length)];
        text.Append("{\"game_id\":").Append(100 + id)
            .Append(",\"name\":\"").Append(char.ToUpperInvariant(family[0])).Append(family[1..]).Append(' ').Append(id).Append('"')
            .Append(",\"family\":\"").Append(family).Append('"')
            .Append(",\"enabled\":").Append(random.Next(10) > 0 ? "true" : "false")
            .Append(",\"min_level\":").Append(random.Next(1, 60))
            .Append(",\"cards\":").Append(4)
            .Append(",\"protocol\":").Append(random.Next(1, 3))
            .Append(",\"rtp\":").Append(Number(0.9 + random.NextDouble() * 0.08))
            .Append(",\"bet_steps\":[");
        long bet = 100;
        for (int i = 0; i < 12; i++)
        {
            if (i > 0) text.Append(',');
            text.Append(bet);
            // Whole-number growth by half, rounded down: 100, 150, 225, 337, 505.
            bet = bet * 3 / 2;
        }
        text.Append("],\"paytable\":[");
        // Gives 5 to 8, as the upper bound is exclusive. Patterns has 8 entries and is indexed
        // from 0 below this count, so a higher bound needs more entries.
        int patterns = random.Next(5, 9);
        for (int p = 0; p < patterns; p++)
        {
            if (p > 0) text.Append(',');
            text.Append("{\"pattern\":\"").Append(Patterns[p]).Append("\",\"multiplier\":").Append(Number(1.5 + random.Next(0, 400) / 4.0))
                .Append(",\"interrupt\":").Append(random.Next(0, 2) == 0 ? "false" : "true")
                .Append(",\"cells\":[");
            int cells = random.Next(4, 11);
            for (int c = 0; c < cells; c++)
            {
                if (c > 0) text.Append(',');
                text.Append(random.Next(0, 15));
            }
            text.Append("]}");
        }
        // grand is drawn from 2^32 up to 2^40, so it is always too large for a 32-bit integer.
        text.Append("],\"jackpots\":{\"mini\":").Append(Number(random.Next(1000, 9000) + 0.5))
            .Append(",\"major\":").Append(Number(random.Next(10000, 90000) + 0.25))
            .Append(",\"grand\":").Append(random.NextInt64(1L << 32, 1L << 40))
            .Append(",\"unlock_bet\":").Append(random.Next(1, 12))
            .Append("},\"extra_ball\":{\"max\":").Append(random.Next(8, 13))
            .Append(",\"mega_chance\":").Append(Number(random.NextDouble() * 0.1))
            .Append(",\"prices\":[");
        for (int i = 0; i < 10; i++)
        {
            if (i > 0) text.Append(',');
            text.Append(random.Next(50, 5000));
        }
        text.Append("]},\"tournament\":{\"id\":\"t").Append(id).Append("-2024\",\"active\":true,\"rewards\":[");
        for (int rank = 1; rank <= 5; rank++)
        {
            if (rank > 1) text.Append(',');
            text.Append("{\"rank\":").Append(rank).Append(",\"coins\":").Append(1_000_000 / rank).Append(",\"chips\":").Append(50 / rank).Append('}');
        }
        text.Append("]},\"server\":{\"host\":\"127.0.0.1\",\"port\":").Append(9933)
            .Append(",\"zone\":\"Zona").Append(100 + id).Append("\",\"room\":\"Sala").Append(100 + id).Append("\"}")
            .Append(",\"bundle\":\"Assets/GameMain/Machines/").Append(family).Append("\",\"tags\":[\"new\",\"hot\"],\"bonus\":{}}");
    }

    /// <summary>
    /// Writes at least one decimal and at most four, so 7 becomes 7.0 and keeps its fraction. The
    /// invariant culture makes the separator a point, which JSON requires.
    /// </summary>
    private static string Number(double value) => value.ToString("0.0###", CultureInfo.InvariantCulture);
}
