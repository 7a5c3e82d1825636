using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using Trovala.Backend.Platform.Signing;

namespace Trovala.Backend.Platform.Storage;

/// <summary>A signed-in session found by its token.</summary>
public sealed record Session(int PlayerId, string TokenHash, string Kind, DateTimeOffset ExpiresAt);

/// <summary>
/// Login tokens: 32 random bytes in base64url, handed out once and stored only as their SHA-256, so the
/// database file never holds a usable token.
/// </summary>
public static class Tokens
{
    public static (string Token, DateTimeOffset ExpiresAt) Issue(Sql sql, int playerId, string kind,
        DateTimeOffset now, TimeSpan lifetime)
    {
        var token = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
        var expires = now + lifetime;
        sql.Execute("""
            INSERT INTO tokens (token_hash, player_id, kind, created_at, expires_at)
            VALUES ($hash, $player, $kind, $now, $expires);
            """, ("$hash", Hash(token)), ("$player", playerId), ("$kind", kind), ("$now", Times.ToDb(now)),
            ("$expires", Times.ToDb(expires)));
        return (token, expires);
    }

    /// <summary>The session of a token that is known, not revoked, not expired and whose player still exists.</summary>
    public static Session? Find(Sql sql, string? token, DateTimeOffset now)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 256)
            return null;
        return sql.QueryOne("""
            SELECT t.player_id, t.token_hash, t.kind, t.expires_at FROM tokens t
            JOIN players p ON p.id = t.player_id
            WHERE t.token_hash = $hash AND t.revoked = 0 AND t.expires_at > $now AND p.deleted_at IS NULL;
            """,
            r => new Session(r.GetInt32(0), r.GetString(1), r.GetString(2), Times.FromDb(r.GetString(3))),
            ("$hash", Hash(token)), ("$now", Times.ToDb(now)));
    }

    /// <summary>Whether the session's token is still known, not revoked, not expired and its player still there.</summary>
    public static bool IsLive(Sql sql, Session session, DateTimeOffset now) =>
        sql.Scalar("""
            SELECT 1 FROM tokens t JOIN players p ON p.id = t.player_id
            WHERE t.token_hash = $hash AND t.player_id = $player AND t.revoked = 0 AND t.expires_at > $now
              AND p.deleted_at IS NULL;
            """, ("$hash", session.TokenHash), ("$player", session.PlayerId), ("$now", Times.ToDb(now))) is not null;

    /// <summary>
    /// Revokes a live token and says whether this call did it: of requests racing to spend one token, one wins.
    /// </summary>
    public static bool Spend(Sql sql, string tokenHash) =>
        sql.Execute("UPDATE tokens SET revoked = 1 WHERE token_hash = $hash AND revoked = 0;", ("$hash", tokenHash)) == 1;

    public static void Revoke(Sql sql, string tokenHash) =>
        sql.Execute("UPDATE tokens SET revoked = 1 WHERE token_hash = $hash;", ("$hash", tokenHash));

    public static void RevokeAll(Sql sql, int playerId) =>
        sql.Execute("UPDATE tokens SET revoked = 1 WHERE player_id = $p;", ("$p", playerId));

    public static string Hash(string token) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
