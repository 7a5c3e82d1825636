using Trovala.Backend.Platform;
using Trovala.Backend.Platform.Storage;

namespace Trovala.Backend.GameServer.Rounds;

/// <summary>
/// The rounds' rows (<see cref="RoundStore"/>) with what the writer last read or wrote of them kept in memory: each
/// player's current card set, open round and latest round per machine, and each machine's jackpot. A round's
/// requests then read none of these rows from the file, only write them. The memory is used on the writer's
/// connection only (<see cref="Sql.OnWriter"/>), where every change of these rows is made together with its
/// statement; it is dropped whenever a write's changes are taken back and whenever the file may hold what this
/// writer did not write (another connection's commit), so it never holds what the file does not.
/// </summary>
internal sealed class RoundRows
{
    private readonly object _gate = new();
    private readonly Dictionary<(int Player, int Game), Known> _known = new();
    private readonly Dictionary<int, long> _jackpots = new();

    public RoundRows(PlatformData platform)
    {
        platform.RolledBack += Forget;
        platform.ChangedElsewhere += Forget;
    }

    /// <summary>What is known of one player's rows on one machine; a null row with its flag set is known to be absent.</summary>
    private sealed class Known
    {
        public bool CardsKnown;
        public CardSetRow? Cards;
        public bool OpenKnown;
        public RoundRow? Open;
        public bool LatestKnown;
        public RoundRow? Latest;
    }

    /// <summary>Drops everything kept (the file is read again).</summary>
    public void Forget()
    {
        lock (_gate)
        {
            _known.Clear();
            _jackpots.Clear();
        }
    }

    /// <summary>Drops what is kept of one player (whose rows went from the file).</summary>
    public void ForgetPlayer(int playerId)
    {
        lock (_gate)
            foreach (var key in _known.Keys.Where(k => k.Player == playerId).ToList())
                _known.Remove(key);
    }

    public CardSetRow? CurrentCardSet(Sql sql, int playerId, int gameId) =>
        Kept(sql, playerId, gameId, RoundStore.CurrentCardSet, k => (k.CardsKnown, k.Cards), (k, cards) => (k.CardsKnown, k.Cards) = (true, cards));

    public CardSetRow NewCardSet(Sql sql, int playerId, int gameId, int[] numbers, DateTimeOffset now)
    {
        var cards = RoundStore.NewCardSet(sql, playerId, gameId, numbers, now);
        if (sql.OnWriter) Remember(playerId, gameId, k => (k.CardsKnown, k.Cards) = (true, cards));
        return cards;
    }

    public RoundRow? OpenRound(Sql sql, int playerId, int gameId) =>
        Kept(sql, playerId, gameId, RoundStore.OpenRound, k => (k.OpenKnown, k.Open), (k, open) => (k.OpenKnown, k.Open) = (true, open));

    public RoundRow? LatestRound(Sql sql, int playerId, int gameId) =>
        Kept(sql, playerId, gameId, RoundStore.LatestRound, k => (k.LatestKnown, k.Latest), (k, latest) => (k.LatestKnown, k.Latest) = (true, latest));

    /// <summary>One of a player's rows on a machine: as kept, on the writer, when it is; else read (and kept there).</summary>
    private T? Kept<T>(Sql sql, int playerId, int gameId, Func<Sql, int, int, T?> read, Func<Known, (bool Known, T? Row)> kept,
        Action<Known, T?> keep) where T : class
    {
        if (!sql.OnWriter) return read(sql, playerId, gameId);
        lock (_gate)
            if (_known.TryGetValue((playerId, gameId), out var k) && kept(k) is (true, var row)) return row;
        var fresh = read(sql, playerId, gameId);
        Remember(playerId, gameId, k => keep(k, fresh));
        return fresh;
    }

    /// <summary>Writes a new round (the player's newest on the machine); its id.</summary>
    public long Insert(Sql sql, RoundRow row, DateTimeOffset now)
    {
        var id = RoundStore.Insert(sql, row, now);
        if (sql.OnWriter)
        {
            var written = row with { Id = id };
            Remember(row.PlayerId, row.GameId, k =>
            {
                (k.LatestKnown, k.Latest) = (true, written);
                if (written.State == RoundRow.Open) (k.OpenKnown, k.Open) = (true, written);
            });
        }
        return id;
    }

    /// <summary>Writes a round's changes (its balls bought, its win, its settlement).</summary>
    public void Update(Sql sql, RoundRow row, DateTimeOffset? settledAt = null)
    {
        RoundStore.Update(sql, row, settledAt);
        if (!sql.OnWriter) return;
        lock (_gate)
        {
            if (!_known.TryGetValue((row.PlayerId, row.GameId), out var k)) return;
            if (k.Latest?.Id == row.Id) k.Latest = row;
            if (k.Open?.Id == row.Id) k.Open = row.State == RoundRow.Open ? row : null;
            // Rounds only ever go from open to settled; an open one not kept as the open one is not known after all.
            else if (row.State == RoundRow.Open) k.OpenKnown = false;
        }
    }

    /// <summary>A draw a feature changed on the open round (the magic ball), with the win it now gives.</summary>
    public void SetDraw(Sql sql, RoundRow row, int[] balls, long win)
    {
        sql.Execute("UPDATE rounds SET balls = $b, win = $w WHERE id = $id;", ("$b", RoundStore.Ints(balls)), ("$w", win), ("$id", row.Id));
        if (!sql.OnWriter) return;
        lock (_gate)
        {
            if (!_known.TryGetValue((row.PlayerId, row.GameId), out var k)) return;
            if (k.Latest?.Id == row.Id) k.Latest = k.Latest with { Balls = balls, Win = win };
            if (k.Open?.Id == row.Id) k.Open = k.Open with { Balls = balls, Win = win };
        }
    }

    public long Jackpot(Sql sql, int gameId, long seed)
    {
        if (!sql.OnWriter) return RoundStore.Jackpot(sql, gameId, seed);
        lock (_gate)
            if (_jackpots.TryGetValue(gameId, out var known)) return known;
        var value = RoundStore.Jackpot(sql, gameId, seed);
        lock (_gate) _jackpots[gameId] = value;
        return value;
    }

    public void SetJackpot(Sql sql, int gameId, long value)
    {
        RoundStore.SetJackpot(sql, gameId, value);
        if (sql.OnWriter) lock (_gate) _jackpots[gameId] = value;
    }

    /// <summary>Players and machines kept at most; past it everything is dropped and read again as needed.</summary>
    private const int MostKept = 100_000;

    private void Remember(int playerId, int gameId, Action<Known> change)
    {
        lock (_gate)
        {
            if (!_known.TryGetValue((playerId, gameId), out var k))
            {
                if (_known.Count >= MostKept) _known.Clear();
                _known[(playerId, gameId)] = k = new Known();
            }
            change(k);
        }
    }
}
