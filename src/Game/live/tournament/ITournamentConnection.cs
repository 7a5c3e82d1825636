namespace Trovala.Live.Tournament;

/// <summary>
/// The lobby-wide tournament connection as the tournament manager drives it: pumped once per frame, asked for the
/// arena list, and answering through the callback it was made with. The game-server client provides it.
/// </summary>
public interface ITournamentConnection
{
    /// <summary>Delivers whatever arrived since the last call (replies reach the manager's callback here).</summary>
    void ProcessEvents();

    /// <summary>Asks for a fresh tournament arena list.</summary>
    void SendMessage();

    /// <summary>
    /// Whether the connection is up. A connection that stays down (it failed, or it was lost) is replaced by the
    /// manager; one that cannot tell says it is up.
    /// </summary>
    bool IsConnected => true;
}
