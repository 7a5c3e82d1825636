using System.Text.Json.Nodes;
using Trovala.Backend.Platform.Seed;
using Trovala.Backend.Platform.Signing;

namespace Trovala.Backend.Platform.Storage;

/// <summary>Sign-in, account links, logout, token refresh and account deletion.</summary>
public static class Accounts
{
    public const string TypeSignUp = "sign_up";
    public const string TypeSignIn = "sign_in";

    public const string KindGuest = "guest";

    /// <summary>Finds the guest player of the device, or makes one, and opens a session.</summary>
    public static JsonObject LoginGuest(Sql sql, ServerSettings settings, DeviceInfo device, DateTimeOffset now)
    {
        var player = Players.FindByGuestDevice(sql, device.DeviceId);
        var created = player is null;
        var id = player?.Id ?? Players.Create(sql, settings, now, device.DeviceId, device.Language, device.Country,
            device.Currency, device.Platform);
        return OpenSession(sql, settings, id, KindGuest, created, now);
    }

    /// <summary>Finds the player linked to the account the stand-in token names, or makes one, and opens a session.</summary>
    public static JsonObject LoginLinked(Sql sql, ServerSettings settings, DeviceInfo device, SignInIdentity identity,
        DateTimeOffset now)
    {
        var player = Players.FindByUid(sql, identity.Provider, identity.Subject);
        var created = player is null;
        int id;
        if (player is null)
        {
            id = Players.Create(sql, settings, now, null, device.Language, device.Country, device.Currency, device.Platform);
            Players.SetUid(sql, id, identity.Provider, identity.Subject);
            Players.SetNamesIfEmpty(sql, id, identity.Name, identity.FirstName, identity.Email);
        }
        else
        {
            id = player.Id;
        }
        return OpenSession(sql, settings, id, identity.Provider, created, now);
    }

    /// <summary>
    /// Links the signed-in player to an account and leaves the link bonus as a pending reward (once per
    /// provider). An account already linked to another player, or a player already linked to another
    /// account of the provider, is refused.
    /// </summary>
    public static JsonObject Link(Sql sql, SeedData seed, int playerId, SignInIdentity identity, DateTimeOffset now)
    {
        var player = Players.Get(sql, playerId) ?? throw PlatformRequestException.Refused("Unknown player.");
        var current = identity.Provider == SignInTokens.Facebook ? player.FacebookUid : player.GoogleUid;
        if (current is not null && current != identity.Subject)
            throw PlatformRequestException.Refused("The player is already linked to another account.");
        var owner = Players.FindByUid(sql, identity.Provider, identity.Subject);
        if (owner is not null && owner.Id != playerId)
            throw PlatformRequestException.Refused("The account is linked to another player.");
        if (current is null)
        {
            Players.SetUid(sql, playerId, identity.Provider, identity.Subject);
            Players.SetNamesIfEmpty(sql, playerId, identity.Name, identity.FirstName, identity.Email);
            var bonusKey = identity.Provider == SignInTokens.Facebook ? "bind_facebook_bonus" : "bind_google_bonus";
            PendingRewards.Add(sql, playerId, PendingRewards.AccountLinkBonus,
                new JsonObject { ["from"] = identity.Provider + "_link" }, seed.RewardOfKey(bonusKey), now,
                onceKey: "link:" + identity.Provider);
        }
        return new JsonObject
        {
            ["player_id"] = playerId,
            [identity.Provider + "_uid"] = identity.Subject,
        };
    }

    public static JsonObject Direct(Session session) => new()
    {
        ["player_id"] = session.PlayerId,
        ["type"] = "direct",
        ["expired_at"] = Times.ToReply(session.ExpiresAt),
    };

    /// <summary>Ends the session of the token the request came with.</summary>
    public static JsonObject Logout(Sql sql, Session session)
    {
        Tokens.Revoke(sql, session.TokenHash);
        return new JsonObject { ["token"] = "", ["type"] = "logout", ["expired_at"] = "" };
    }

    /// <summary>
    /// Hands out a new token for the session and ends the old one. The old token is spent in the same step: of
    /// refreshes racing with one token one gets a new token, the others are refused like any revoked token.
    /// </summary>
    public static JsonObject Refresh(Sql sql, ServerSettings settings, Session session, DateTimeOffset now)
    {
        if (!Tokens.Spend(sql, session.TokenHash))
            throw PlatformRequestException.Unauthorized();
        var (token, expires) = Tokens.Issue(sql, session.PlayerId, session.Kind, now, settings.TokenLifetime);
        return new JsonObject
        {
            ["token"] = token,
            ["type"] = "refresh",
            ["expired_at"] = Times.ToReply(expires),
            ["player_id"] = session.PlayerId,
        };
    }

    /// <summary>
    /// Deletes the player with every row it has (sessions, orders, purchases, rewards, collects, missions, events,
    /// tickets, ledger, the game server's rounds). Ids are never given out again, so the device and accounts it had
    /// sign in as a new player afterwards.
    /// </summary>
    public static JsonObject Delete(Sql sql, string databasePath, int playerId)
    {
        PlayerErasure.Erase(sql, databasePath, playerId);
        return new JsonObject { ["player_id"] = playerId, ["deleted"] = true };
    }

    private static JsonObject OpenSession(Sql sql, ServerSettings settings, int playerId, string kind, bool created,
        DateTimeOffset now)
    {
        var (token, expires) = Tokens.Issue(sql, playerId, kind, now, settings.TokenLifetime);
        return new JsonObject
        {
            ["token"] = token,
            ["type"] = created ? TypeSignUp : TypeSignIn,
            ["expired_at"] = Times.ToReply(expires),
            ["player_id"] = playerId,
            ["login_platform"] = kind,
        };
    }
}
