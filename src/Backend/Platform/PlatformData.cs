using System.Text.Json.Nodes;
using Trovala.Backend.Platform.Seed;
using Trovala.Backend.Platform.Storage;

namespace Trovala.Backend.Platform;

/// <summary>
/// The platform's state for the parts of the system that change it from outside the REST paths: the
/// game-server stand-in (token check at machine login, balances, experience, mission progress, tournament
/// prizes) and tests. Each call is one transaction on the same database file the REST paths use.
/// </summary>
public sealed class PlatformData
{
    private readonly PlatformState _state;

    internal PlatformData(PlatformState state) => _state = state;

    /// <summary>Opens the state of a data folder without serving it (a second process on the same file).</summary>
    public static PlatformData Open(PlatformServerOptions options) => new(CreateState(options));

    internal static PlatformState CreateState(PlatformServerOptions options)
    {
        var seedFolder = options.SeedFolder ?? SeedLocator.Find();
        var dataFolder = options.DataFolder ?? SeedLocator.DefaultDataFolder();
        var database = new PlatformDatabase(dataFolder);
        var settings = ServerSettings.Load(seedFolder, options, dataFolder);
        var seed = SeedData.Load(seedFolder);
        return new PlatformState(options, settings, seed, database);
    }

    public SeedData Seed => _state.Seed;

    /// <summary>The platform's clock (tests move it).</summary>
    public TimeProvider Clock => _state.Clock;

    /// <summary>The player of a live login token (what the game server's extension login checks), or null.</summary>
    public PlayerRow? FindPlayerByToken(string token) =>
        _state.Database.Read(sql => Tokens.Find(sql, token, _state.Now) is { } s ? Players.Get(sql, s.PlayerId) : null);

    public PlayerRow? GetPlayer(int playerId) => _state.Database.Read(sql => Players.Get(sql, playerId));

    /// <summary>Every player, by id.</summary>
    public IReadOnlyList<PlayerRow> AllPlayers() => _state.Database.Read(Players.All);

    /// <summary>The player who signed in last (the newest login token), or none.</summary>
    public int? LastSignedInPlayerId() => _state.Database.Read(Players.LastSignedIn);

    /// <summary>Adds (or, with negative amounts, takes) coins and dinero; refuses to leave a balance below zero.</summary>
    public PlayerRow AddBalances(int playerId, long coins, long dinero) =>
        _state.Database.Write(sql => Players.AddBalances(sql, playerId, coins, dinero, Ledger.Adjustment, "", _state.Now));

    /// <summary>Adds experience; each level reached leaves its level-up reward pending.</summary>
    public (long Xp, int Level, int LevelsGained) AddXp(int playerId, long xp) =>
        _state.Database.Write(sql => Progress.AddXp(sql, _state.Seed, playerId, xp, _state.Now));

    public (long Current, long Target) AddMissionProgress(int playerId, int missionId, long amount) =>
        _state.Database.Write(sql => Missions.AddProgress(sql, _state.Seed, playerId, missionId, amount, _state.Now));

    /// <summary>Leaves a tournament round prize pending; the id is the "round_pending_id" the client claims it with.</summary>
    public string AddTournamentPrize(int playerId, int rank, long coins) =>
        _state.Database.Write(sql => PendingRewards.AddTournamentPrize(sql, playerId, rank, coins, _state.Now)!);

    public void SetJoinedMachine(int playerId) =>
        _state.Database.Write(sql =>
        {
            Players.SetJoinedMachine(sql, playerId);
            return 0;
        });

    /// <summary>The newest analytics events, newest first.</summary>
    public IReadOnlyList<(int? PlayerId, string Name, string Data)> RecentEvents(int count) =>
        _state.Database.Read(sql => EventLog.Recent(sql, count));

    /// <summary>The newest support tickets, newest first.</summary>
    public IReadOnlyList<SupportTicket> RecentSupportTickets(int count) =>
        _state.Database.Read(sql => SupportTickets.Recent(sql, count));

    /// <summary>The sums of a player's ledger rows: what the player's balances must be.</summary>
    public (long Coins, long Dinero) LedgerSum(int playerId) => _state.Database.Read(sql => Ledger.Sum(sql, playerId));

    /// <summary>A player's ledger rows, oldest first.</summary>
    public IReadOnlyList<LedgerRow> LedgerRows(int playerId) => _state.Database.Read(sql => Ledger.Rows(sql, playerId));

    /// <summary>The current time of the platform's clock.</summary>
    public DateTimeOffset Now => _state.Now;

    /// <summary>
    /// One write transaction on the platform's single writer, for the game server's own tables beside the
    /// platform's; nothing is kept when it throws.
    /// </summary>
    public T Write<T>(Func<Sql, T> work) => _state.Database.Write(work);

    public T Read<T>(Func<Sql, T> work) => _state.Database.Read(work);

    /// <summary>
    /// Runs <paramref name="work"/> on the platform's writer, after the writes queued before it, without holding the
    /// caller's thread meanwhile: its <see cref="Write{T}"/> calls go straight to the file (each all-or-nothing on its
    /// own, possibly sharing a commit with other callers' work) and its reads see them. The task ends once they have
    /// committed, with the work's result or its exception.
    /// </summary>
    public Task<T> OnWriterAsync<T>(Func<T> work) => _state.Database.RunAsWriterAsync(_ => work());

    /// <summary>
    /// Runs <paramref name="erase"/> inside every account deletion on this database file (whichever state of the
    /// process serves it), before the platform's own rows go, until the result is disposed.
    /// </summary>
    public IDisposable OnPlayerErase(Action<Sql, int> erase) => PlayerErasure.AddHook(_state.Database.FilePath, erase);

    /// <summary>Tells, on the writer, whenever a write's changes were taken back (see <see cref="PlatformDatabase.RolledBack"/>).</summary>
    public event Action? RolledBack
    {
        add => _state.Database.RolledBack += value;
        remove => _state.Database.RolledBack -= value;
    }

    /// <summary>Tells, on the writer, whenever the file may hold what this writer did not write (see <see cref="PlatformDatabase.ChangedElsewhere"/>).</summary>
    public event Action? ChangedElsewhere
    {
        add => _state.Database.ChangedElsewhere += value;
        remove => _state.Database.ChangedElsewhere -= value;
    }

    /// <summary>Lets go of the database file (for a state opened with <see cref="Open"/>).</summary>
    public void Release() => _state.Database.Release();
}
