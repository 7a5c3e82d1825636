/*
 * Writes each arena event to a text output: Listen subscribes for the given owner, prints a count
 * and then one Line per tournament.
 */
using System.Globalization;
using Trovala.GameServer.Tournament;
using Trovala.Shell.GameEvents;

namespace Trovala.Tools.BingoBot;

/// <summary>Prints the tournament arena list the machine connection receives, one line per entry.</summary>
public static class ArenaPrinter
{
    public static void Listen(object owner, TextWriter output) =>
        Events.instance.AddListener<ServerResponseTournamentArena>(owner, e =>
        {
            // A missing parameter, key or array counts as no tournaments, so the count line still
            // appears, with 0.
            var entries = e.param?.GetValueOrDefault("tournaments") as TournamentMachineData.TournamentInfo[] ?? [];
            output.WriteLine($"arena: {entries.Length} tournaments");
            foreach (var t in entries) output.WriteLine("  " + Line(t));
        });

    /// <summary>
    /// The invariant culture keeps the number format the same on each machine.
    /// </summary>
    public static string Line(TournamentMachineData.TournamentInfo t) => string.Create(CultureInfo.InvariantCulture,
        $"id {t.id} \"{t.Name}\" machines [{string.Join(",", t.GameIDs)}] levels {t.FromLevel}-{t.ToLevel} " +
        $"{(t.IsRunning ? "running, " + t.Duration + " s left" : "starts in " + t.StartSeconds + " s")} " +
        $"lasting {t.TotalDuration} s prize {t.Prize} players {t.UserCount}");
}
