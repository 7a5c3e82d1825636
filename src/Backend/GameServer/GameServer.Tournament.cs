using Trovala.Realtime;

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

    private int PushToMachines(int[] gameIds, Func<int, GsObject?> payloadFor, string command)
    {
        var sent = 0;
        foreach (var session in BoundSessions())
        {
            if (session.Tag is not SessionBinding binding || Array.IndexOf(gameIds, binding.GameId) < 0) continue;
            if (payloadFor(binding.PlayerId) is not { } payload) continue;
            session.Send(command, payload);
            sent++;
        }
        return sent;
    }
}
