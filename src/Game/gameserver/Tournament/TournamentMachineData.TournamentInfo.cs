/*
 * Reads the entries of the arena list and works out when each tournament starts on the local
 * clock. ParseServerObjects builds one entry per server object. StartSeconds is fixed at parsing
 * while RunningSecond is advanced from outside, and StartDateTime combines the two with the shared
 * Clock on every read. Its result therefore stays right only while RunningSecond is kept current.
 */
using Trovala.Realtime;

namespace Trovala.GameServer.Tournament;

public sealed partial class TournamentMachineData
{
    /// <summary>One entry of the arena list: a tournament running now or coming up.</summary>
    public sealed class TournamentInfo
    {
        /// <summary>Seconds since the arena reply; the owner of the list keeps it up to date.</summary>
        public int RunningSecond;

        public TournamentInfo(GsObject data)
        {
            ArgumentNullException.ThrowIfNull(data);
            // A missing list becomes empty, because ContainMachine searches the array without a
            // null check.
            GameIDs = ReplyValues.IntArray(data, "gameIDs") ?? [];
            IsRunning = ReplyValues.Bool(data, "isRunning");
            Duration = ReplyValues.Int(data, "duration");
            TotalDuration = ReplyValues.Int(data, "total_duration");
            UserCount = ReplyValues.Int(data, "userCount");
            Prize = ReplyValues.Double(data, "prize");
            Name = ReplyValues.Text(data, "name");
            FromLevel = ReplyValues.Int(data, "fromLevel");
            ToLevel = ReplyValues.Int(data, "toLevel");
            id = ReplyValues.Int(data, "id");
            StartSeconds = ReplyValues.Long(data, "start_second");
            // An upcoming entry's timestamp means nothing yet.
            StartTimeStamp = IsRunning ? ReplyValues.Long(data, "startTimestamp") : 0L;
        }

        public int[] GameIDs { get; set; }
        public bool IsRunning { get; set; }
        public int Duration { get; set; }
        public int TotalDuration { get; set; }
        public int UserCount { get; set; }
        public double Prize { get; set; }
        public string? Name { get; set; }
        public int FromLevel { get; set; }
        public int ToLevel { get; set; }
#pragma warning disable IDE1006 // the arena entry's id keeps the server's lower-case name
        public int id { get; set; }
#pragma warning restore IDE1006
        public long StartSeconds { get; set; }
        public long StartTimeStamp { get; set; }

        /// <summary>The local start time, to the minute.</summary>
        public DateTime StartDateTime
        {
            get
            {
                // With StartSeconds 300 and RunningSecond 120 the start is 180 seconds from now.
                // As the clock and RunningSecond advance together, the sum stays put; once
                // RunningSecond passes StartSeconds, the time lies in the past.
                var at = Clock.GetLocalNow().DateTime.AddSeconds(StartSeconds - RunningSecond);
                // Drops the seconds rather than rounding, so 14:05:42 becomes 14:05:00.
                return new DateTime(at.Year, at.Month, at.Day, at.Hour, at.Minute, 0, at.Kind);
            }
        }

        /// <summary>
        /// IndexOf gives -1 for an absent machine, and index 0 is a valid hit.
        /// </summary>
        public bool ContainMachine(int machineID) => Array.IndexOf(GameIDs, machineID) >= 0;

        public static TournamentInfo[] ParseServerObjects(GsObject[]? objects) => ParseAll(objects, o => new TournamentInfo(o));
    }
}
