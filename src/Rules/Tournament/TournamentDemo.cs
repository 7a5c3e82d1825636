using System.Globalization;

namespace Trovala.Rules.Tournament;

/// <summary>
/// The demo tournament: one round of a template pool, starting a lead of whole seconds after launch, so a player
/// or the bot sees a tournament's whole life within a minute or two. The app and the bot read the option with
/// <see cref="TryRead"/>, so "--tournament-demo [LEAD]" means the same to both.
/// </summary>
public static class TournamentDemo
{
    public const string Option = "--tournament-demo";
    public const int DefaultLeadSeconds = 10;

    /// <summary>A day: a demo further off than that is a typing error, not a demo.</summary>
    public const int MaxLeadSeconds = 86_400;

    /// <summary>
    /// Reads the option at <paramref name="i"/>: false when it is another option. A following whole number is the
    /// lead in seconds (and <paramref name="i"/> moves onto it); anything starting with "-" is the next option.
    /// </summary>
    public static bool TryRead(IReadOnlyList<string> args, ref int i, out int leadSeconds)
    {
        ArgumentNullException.ThrowIfNull(args);
        leadSeconds = 0;
        if (i < 0 || i >= args.Count || args[i] != Option) return false;
        leadSeconds = DefaultLeadSeconds;
        if (i + 1 >= args.Count || args[i + 1].StartsWith('-')) return true;
        var text = args[i + 1];
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var lead) || lead > MaxLeadSeconds)
            throw new ArgumentException($"{Option} takes a lead of 0 to {MaxLeadSeconds} whole seconds, not '{text}'.");
        leadSeconds = lead;
        i++;
        return true;
    }

    /// <summary>
    /// The pool and weekly slot that give exactly one round of <paramref name="template"/>, at
    /// <paramref name="startUtc"/> cut to whole seconds: the pool is live for one second from that start and its
    /// slot sits on that weekday and time, so <see cref="TournamentSchedule"/> needs no special case for it.
    /// </summary>
    public static (TournamentPool Pool, TournamentSlot Slot) OneRound(TournamentPool template, DateTime startUtc)
    {
        ArgumentNullException.ThrowIfNull(template);
        var utc = startUtc.Kind == DateTimeKind.Local ? startUtc.ToUniversalTime() : startUtc;
        var start = new DateTime(utc.Ticks - utc.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Utc);
        var slot = new TournamentSlot(template.RoundId, (int)start.DayOfWeek + 1, start.TimeOfDay);
        var pool = template with { StartUtc = start, EndUtc = start.AddSeconds(1), RoundInterval = 1, IsApply = true };
        return (pool, slot);
    }
}
