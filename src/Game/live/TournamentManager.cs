using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Live;

/// <summary>
/// Tournaments: their schedule from the platform settings, the lobby-wide connection that fetches the arena
/// list, and the machine the player is in. Ticked once per frame by the lobby and machine procedures.
/// </summary>
public sealed class TournamentManager
{
    /// <summary>Seconds of engine time between two looks at the schedule (strictly more must have passed).</summary>
    public const double CheckInterval = 1.0;

    private double m_LastCheckTime;
    private bool m_WaitingArenaReply;

    /// <summary>
    /// Makes the lobby-wide tournament connection with the manager's reply callback; the game-server client plugs
    /// in here. Without it the manager runs with no connection.
    /// </summary>
    public static Func<Action<object?>, ITournamentConnection>? ConnectionFactory { get; set; }

    /// <summary>The lobby-wide tournament connection, present once <see cref="Initialize"/> has made one.</summary>
    public ITournamentConnection? Server { get; private set; }

    public int MachineId { get; private set; }

    public bool IsInitialized { get; private set; }

    /// <summary>Arena requests sent by <see cref="OnUpdate"/> (diagnostics).</summary>
    public int ArenaRequests { get; private set; }

    /// <summary>
    /// Builds the tournament data (from the platform settings, once the platform client has them), remembers the
    /// engine time, makes the connection and follows the tournament events of the bus.
    /// </summary>
    public void Initialize()
    {
        IsInitialized = true;
        m_LastCheckTime = Now;
        m_WaitingArenaReply = false;
        Server ??= ConnectionFactory?.Invoke(OnArenaResponse);
        var bus = Events.instance;
        bus.RemoveAllListeners(this);
        bus.AddListener<ServerTournamentPreEvent>(this, OnTournamentPre);
        bus.AddListener<ServerTournamentStartEvent>(this, OnTournamentStart);
        bus.AddListener<ServerTournamentEndEvent>(this, OnTournamentEnd);
    }

    /// <summary>
    /// Pumps the connection; at most once per second of engine time, and only when the last arena request has
    /// been answered, looks at the schedule and asks for a fresh arena list when a tournament is due.
    /// </summary>
    public void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        if (!IsInitialized) return;
        Server?.ProcessEvents();
        var now = Now;
        if (now - m_LastCheckTime <= CheckInterval || m_WaitingArenaReply) return;
        m_LastCheckTime = now;
        if (Server is null || !AnyTournamentDue()) return;
        m_WaitingArenaReply = true;
        ArenaRequests++;
        Server.SendMessage();
    }

    public void SetMachineID(int machineId) => MachineId = machineId;

    /// <summary>Whether a tournament's start has come and it is not running; the schedule arrives with the live features.</summary>
    private bool AnyTournamentDue() => false;

    private void OnArenaResponse(object? reply) => m_WaitingArenaReply = false;

    private void OnTournamentPre(ServerTournamentPreEvent e) { }

    private void OnTournamentStart(ServerTournamentStartEvent e) { }

    private void OnTournamentEnd(ServerTournamentEndEvent e) { }

    private static double Now => GameEntry.CurrentWorld?.Time.Time ?? 0d;
}
