namespace Trovala.Backend.GameServer;

/// <summary>
/// One turn at a time per player and machine, across sessions: a player's second session on a machine (the one
/// that displaces the first) and the first one's last request and end never interleave, as they did not when a
/// whole zone took turns. Different players, and one player's different machines, never wait for each other.
/// Waiting holds no thread; a key nobody holds or waits for keeps nothing.
/// </summary>
internal sealed class PlayerTurns
{
    private readonly object _gate = new();
    private readonly Dictionary<(int Player, int Game), Turn> _turns = new();

    /// <summary>Waits for the key's turn; disposing what it gives ends the turn.</summary>
    public async ValueTask<IDisposable> EnterAsync(int playerId, int gameId)
    {
        Turn turn;
        lock (_gate)
        {
            if (!_turns.TryGetValue((playerId, gameId), out turn!)) _turns[(playerId, gameId)] = turn = new Turn(this, (playerId, gameId));
            turn.Users++;
        }
        await turn.Semaphore.WaitAsync().ConfigureAwait(false);
        return turn;
    }

    private void Leave(Turn turn)
    {
        turn.Semaphore.Release();
        lock (_gate)
            if (--turn.Users == 0)
            {
                _turns.Remove(turn.Key);
                turn.Semaphore.Dispose();
            }
    }

    private sealed class Turn(PlayerTurns owner, (int, int) key) : IDisposable
    {
        public (int, int) Key { get; } = key;
        public SemaphoreSlim Semaphore { get; } = new(1, 1);

        /// <summary>Holders and waiters; under the owner's gate.</summary>
        public int Users;

        public void Dispose() => owner.Leave(this);
    }
}
