/*
 * Turns a decoded JSON dictionary into a record of one past tournament, and holds the small
 * reminder type beside it. Parse runs the constructor over a list, and the constructor reads its
 * scalar values through TextOf, which makes text of whatever type the decoder produced. That text
 * is then parsed per field, so a missing or unreadable value falls back to a default instead of
 * throwing.
 */
using System.Collections;
using System.Globalization;

namespace Trovala.GameServer.Tournament;

public sealed partial class TournamentMachineData
{
    /// <summary>One past tournament of the player, from a decoded JSON dictionary.</summary>
    public sealed class TournamentHistory
    {
        /// <summary>
        /// Fixes the month-first reading of startTime whatever the device's language: "3/4" is
        /// March 4.
        /// </summary>
        private static readonly CultureInfo DateCulture = CultureInfo.GetCultureInfo("en-US");

        public TournamentHistory(IDictionary<string, object?> data)
        {
            ArgumentNullException.ThrowIfNull(data);
            Name = TextOf(data, "name");
            Rank = int.TryParse(TextOf(data, "rank"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var rank) ? rank : 0;
            var ids = new List<int>();
            // A string is itself a sequence of characters, so without the exclusion "12" would
            // give the ids 1 and 2. Items that are not whole numbers are skipped.
            if (data.TryGetValue("game_id", out var list) && list is IEnumerable items and not string)
                foreach (var item in items)
                    if (int.TryParse(Convert.ToString(item, CultureInfo.InvariantCulture), NumberStyles.Integer, CultureInfo.InvariantCulture, out var gameId))
                        ids.Add(gameId);
            GameIDs = [.. ids];
            // The float style takes no thousands separators, so "1500.5" parses but "1,500" gives
            // 0.
            Prize = double.TryParse(TextOf(data, "prize"), NumberStyles.Float, CultureInfo.InvariantCulture, out var prize) ? prize : 0d;
            Date = DateTime.TryParse(TextOf(data, "startTime"), DateCulture, DateTimeStyles.None, out var date) ? date : default;
            IsGet = TextOf(data, "is_credit") == "Y";
            PendingRoundID = TextOf(data, "round_pending_id");
        }

        public string? Name { get; set; }
        public int Rank { get; set; }
        public int[] GameIDs { get; set; }
        public double Prize { get; set; }
        public DateTime Date { get; set; }
        public bool IsGet { get; set; }
        public string? PendingRoundID { get; set; }

        public static TournamentHistory[] Parse(IEnumerable<IDictionary<string, object?>>? list) =>
            list is null ? [] : [.. list.Select(d => new TournamentHistory(d))];

        /// <summary>
        /// An absent key and a null value both give null, which the TryParse calls turn into their
        /// defaults.
        /// </summary>
        private static string? TextOf(IDictionary<string, object?> data, string key) =>
            data.TryGetValue(key, out var v) && v is not null ? Convert.ToString(v, CultureInfo.InvariantCulture) : null;
    }

    /// <summary>A reminder the player set for a tournament's start.</summary>
    public sealed class TournamentReminder
    {
        public string? Name;

        public int GameID { get; set; }
        public float StartTimestamp { get; set; }
    }
}
