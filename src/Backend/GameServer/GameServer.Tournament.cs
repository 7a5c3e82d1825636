using Trovala.Realtime;
using Trovala.Realtime.Server;

namespace Trovala.Backend.GameServer;

// The tournament pushes reach the players bound to the tournament's machines, each with its own payload (none: skipped).
public sealed partial class GameServer
{
    private Timer? _tournamentTimer;

    /// <summary>The tournament pushes (tests call <see cref="Tournament.TournamentPushes.Tick"/> after moving the clock).</summary>
    public Tournament.TournamentPushes Pushes { get; }

    private void StartTournamentTimer() =>
        _tournamentTimer = new Timer(_ =>
        {
            try { Pushes.Tick(); }
            catch (Exception e) { _log?.Invoke($"[GS] tournament tick failed ({e.GetType().Name})"); }
        }, null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));

    private void StopTournamentTimer() => _tournamentTimer?.Dispose();

    /// <summary>The demo's pool and start: the platform clock's time at start-up plus the lead.</summary>
    private static (Rules.Tournament.TournamentPool, DateTime)? DemoOf(Platform.PlatformData platform, Tournament.TournamentConfig config, TimeSpan? lead)
    {
        if (lead is not { } l) return null;
        var template = config.Demo ?? throw new Platform.Seed.PlatformSeedException(
            $"{Tournament.TournamentConfig.FileName} has no \"demo\" for the demo tournament.");
        return (template, platform.Clock.GetUtcNow().UtcDateTime + l);
    }

    /// <summary>
    /// A settled round earns tournament points at its bet's step. A failure here is logged and leaves the round
    /// settled: points are worth less than a reply.
    /// </summary>
    private void OnRoundSettled(Rounds.RoundRow row)
    {
        try
        {
            var step = Rounds.Table(row.GameId)?.StepOf(row.Bet) ?? -1;
            if (step >= 0) Pushes.AddPoints(row.PlayerId, row.GameId, row.Bet, step, row.Id);
        }
        catch (Exception e)
        {
            _log?.Invoke($"[GS] tournament points of round {row.Id} failed ({e.GetType().Name})");
        }
    }

    /// <summary>A player logging in within a round's announce window, or while it runs, hears of it at once, after the login reply.</summary>
    private void AnnounceAtLogin(GsSession session)
    {
        if (session.Tag is not SessionBinding binding) return;
        try
        {
            foreach (var (command, payload) in Pushes.AnnouncesAtLogin(binding.PlayerId, binding.GameId))
                session.Send(command, payload);
        }
        catch (Exception e)
        {
            _log?.Invoke($"[GS] tournament announce at login failed ({e.GetType().Name})");
        }
    }

    /// <summary>
    /// Pushes raised while a request is being answered (a settled round's threshold) wait here until its reply
    /// has gone out, so the player sees the round's end before what it earned. Each zone answers on its own worker.
    /// </summary>
    [ThreadStatic]
    private static List<Action>? t_afterReply;

    private static void BeginReply() => t_afterReply = [];

    private static void EndReply(List<Action>? pending)
    {
        foreach (var send in pending ?? []) send();
    }

    private static List<Action>? TakeAfterReply()
    {
        var pending = t_afterReply;
        t_afterReply = null;
        return pending;
    }

    private int PushToMachines(int[] gameIds, Func<int, GsObject?> payloadFor, string command)
    {
        var sent = 0;
        foreach (var session in BoundSessions())
        {
            if (session.Tag is not SessionBinding binding || Array.IndexOf(gameIds, binding.GameId) < 0) continue;
            if (payloadFor(binding.PlayerId) is not { } payload) continue;
            if (t_afterReply is { } pending) pending.Add(() => session.Send(command, payload));
            else session.Send(command, payload);
            sent++;
        }
        return sent;
    }
}
