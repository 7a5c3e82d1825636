using Trovala.Shell.Hub;

namespace Trovala.Shell.Procedures;

/// <summary>
/// The procedures' once-per-frame tick of the tournament manager, which pumps the lobby-wide tournament
/// connection. That connection raises the same connection events as a machine's own; while it is being pumped
/// here, <see cref="IsPumping"/> tells the machine-load step that such an event is not its machine's.
/// </summary>
public static class TournamentTick
{
    public static bool IsPumping { get; private set; }

    public static void Run(float elapseSeconds, float realElapseSeconds)
    {
        var tournaments = GameEntry.TournamentManager;
        if (tournaments is null) return;
        var outer = IsPumping;
        IsPumping = true;
        try { tournaments.OnUpdate(elapseSeconds, realElapseSeconds); }
        finally { IsPumping = outer; }
    }
}
