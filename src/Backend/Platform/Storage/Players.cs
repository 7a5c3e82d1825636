using Microsoft.Data.Sqlite;
using Trovala.Backend.Platform.Seed;

namespace Trovala.Backend.Platform.Storage;

/// <summary>The player rows: accounts, profile, balances and level. Rows marked deleted by older versions are never found; a deletion now removes the row (<see cref="PlayerErasure"/>).</summary>
public static class Players
{
    private const string Columns =
        "id, guest_device, facebook_uid, google_uid, email, first_name, last_name, full_name, gender, language, " +
        "country, currency, coins, dinero, xp, level, joined_machine";

    /// <summary>The profile texts a client may set through "/player/update", by request key and column.</summary>
    public static readonly IReadOnlyList<(string Key, string Column)> ProfileKeys =
    [
        ("email", "email"), ("first_name", "first_name"), ("last_name", "last_name"), ("full_name", "full_name"),
        ("gender", "gender"), ("language", "language"), ("country", "country"), ("currency", "currency"),
    ];

    public static PlayerRow? Get(Sql sql, int id) =>
        sql.QueryOne($"SELECT {Columns} FROM players WHERE id = $id AND deleted_at IS NULL;", Map, ("$id", id));

    /// <summary>Every player not deleted, by id.</summary>
    public static List<PlayerRow> All(Sql sql) =>
        sql.Query($"SELECT {Columns} FROM players WHERE deleted_at IS NULL ORDER BY id;", Map);

    /// <summary>The player whose login token is the newest, or none when nobody has signed in.</summary>
    public static int? LastSignedIn(Sql sql) =>
        sql.Query("""
            SELECT t.player_id FROM tokens t JOIN players p ON p.id = t.player_id
            WHERE p.deleted_at IS NULL ORDER BY t.created_at DESC, t.rowid DESC LIMIT 1;
            """, r => r.GetInt32(0)) is [var id] ? id : null;

    public static PlayerRow? FindByGuestDevice(Sql sql, string deviceId) =>
        sql.QueryOne($"SELECT {Columns} FROM players WHERE guest_device = $d AND deleted_at IS NULL;", Map, ("$d", deviceId));

    public static PlayerRow? FindByUid(Sql sql, string provider, string uid) =>
        sql.QueryOne($"SELECT {Columns} FROM players WHERE {UidColumn(provider)} = $u AND deleted_at IS NULL;", Map, ("$u", uid));

    public static int Create(Sql sql, ServerSettings settings, DateTimeOffset now, string? guestDevice,
        string language, string country, string currency, string platform)
    {
        sql.Execute("""
            INSERT INTO players (guest_device, language, country, currency, platform, coins, dinero, xp, level, created_at)
            VALUES ($device, $language, $country, $currency, $platform, $coins, $dinero, $xp, $level, $now);
            """,
            ("$device", guestDevice), ("$language", language), ("$country", country), ("$currency", currency),
            ("$platform", platform), ("$coins", settings.NewPlayerCoins), ("$dinero", settings.NewPlayerDinero),
            ("$xp", settings.NewPlayerXp), ("$level", settings.NewPlayerLevel), ("$now", Times.ToDb(now)));
        var id = (int)sql.LastInsertId();
        Ledger.Add(sql, id, settings.NewPlayerCoins, settings.NewPlayerDinero, Ledger.Opening, "", now);
        return id;
    }

    public static void SetUid(Sql sql, int id, string provider, string uid) =>
        sql.Execute($"UPDATE players SET {UidColumn(provider)} = $u WHERE id = $id;", ("$u", uid), ("$id", id));

    public static void SetNamesIfEmpty(Sql sql, int id, string fullName, string firstName, string email) =>
        sql.Execute("""
            UPDATE players SET
                full_name = CASE WHEN full_name = '' THEN $full ELSE full_name END,
                first_name = CASE WHEN first_name = '' THEN $first ELSE first_name END,
                email = CASE WHEN email = '' THEN $email ELSE email END
            WHERE id = $id;
            """, ("$full", fullName), ("$first", firstName), ("$email", email), ("$id", id));

    /// <summary>Sets one profile column; the column comes from <see cref="ProfileKeys"/>, never from input.</summary>
    public static void SetProfile(Sql sql, int id, int profileKeyIndex, string value) =>
        sql.Execute($"UPDATE players SET {ProfileKeys[profileKeyIndex].Column} = $v WHERE id = $id;", ("$v", value), ("$id", id));

    /// <summary>
    /// Adds to both balances and writes the change's ledger row; refuses a change that would leave either below
    /// zero. A change of nothing writes no row.
    /// </summary>
    public static PlayerRow AddBalances(Sql sql, int id, long coins, long dinero, string reason, string reference, DateTimeOffset now) =>
        AddBalances(sql, Get(sql, id) ?? throw PlatformRequestException.Refused("Unknown player."), coins, dinero, reason, reference, now);

    /// <summary>
    /// As <see cref="AddBalances(Sql, int, long, long, string, string, DateTimeOffset)"/>, from <paramref name="player"/>
    /// as this transaction last read or wrote it (a round reads its player once and hands the row on).
    /// </summary>
    public static PlayerRow AddBalances(Sql sql, PlayerRow player, long coins, long dinero, string reason, string reference, DateTimeOffset now)
    {
        var id = player.Id;
        long newCoins, newDinero;
        try
        {
            newCoins = checked(player.Coins + coins);
            newDinero = checked(player.Dinero + dinero);
        }
        catch (OverflowException)
        {
            throw PlatformRequestException.Refused("Balance out of range.");
        }
        if (newCoins < 0 || newDinero < 0)
            throw PlatformRequestException.Refused("Not enough balance.");
        if (coins == 0 && dinero == 0) return player;
        sql.Execute("UPDATE players SET coins = $c, dinero = $d WHERE id = $id;", ("$c", newCoins), ("$d", newDinero), ("$id", id));
        Ledger.Add(sql, id, coins, dinero, reason, reference, now);
        return player with { Coins = newCoins, Dinero = newDinero };
    }

    public static void SetXpAndLevel(Sql sql, int id, long xp, int level) =>
        sql.Execute("UPDATE players SET xp = $xp, level = $level WHERE id = $id;", ("$xp", xp), ("$level", level), ("$id", id));

    public static void SetJoinedMachine(Sql sql, int id) =>
        sql.Execute("UPDATE players SET joined_machine = 1 WHERE id = $id;", ("$id", id));

    private static string UidColumn(string provider) => provider switch
    {
        Signing.SignInTokens.Facebook => "facebook_uid",
        Signing.SignInTokens.Google => "google_uid",
        _ => throw new ArgumentOutOfRangeException(nameof(provider)),
    };

    private static PlayerRow Map(SqliteDataReader r) => new(
        r.GetInt32(0), r.IsDBNull(1) ? null : r.GetString(1), r.IsDBNull(2) ? null : r.GetString(2),
        r.IsDBNull(3) ? null : r.GetString(3), r.GetString(4), r.GetString(5), r.GetString(6), r.GetString(7),
        r.GetString(8), r.GetString(9), r.GetString(10), r.GetString(11), r.GetInt64(12), r.GetInt64(13),
        r.GetInt64(14), r.GetInt32(15), r.GetInt64(16) != 0);
}
