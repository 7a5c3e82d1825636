/*
 * Builds the routes through which a signed-in player reads, edits, links or deletes their own
 * account. The player id is taken from the session and not from the request, so a handler reaches
 * only the caller's row. Input is read before the write starts, and each handler makes one
 * database call.
 */
using Trovala.Backend.Platform.Storage;

namespace Trovala.Backend.Platform.Http;

/// <summary>"/player/...": the own player record, its profile texts, account links and account deletion.</summary>
internal static class PlayerRoutes
{
    public static IEnumerable<Route> All() =>
    [
        new("GET", "/player/get", Access.Signed, c => c.Read(sql => PlayerRecord.Build(Own(sql, c)))),
        new("POST", "/player/update", Access.Signed, c =>
        {
            // Only profile texts can be set here: balances, experience and level belong to the platform.
            var changes = new List<(int Index, string Value)>();
            // The index into ProfileKeys is kept because SetProfile picks the text by it; an
            // absent key adds nothing, so that text stays as it was.
            for (var i = 0; i < Players.ProfileKeys.Count; i++)
                if (c.Body.OptionalText(Players.ProfileKeys[i].Key, 128) is { } value)
                    changes.Add((i, value));
            return c.Write(sql =>
            {
                // Called for its throw: a missing row ends the write before any text is set.
                Own(sql, c);
                foreach (var (index, value) in changes)
                    Players.SetProfile(sql, c.Session.PlayerId, index, value);
                // Read again so the reply carries the new texts; with no changes it is simply the
                // current record.
                return PlayerRecord.Build(Own(sql, c));
            });
        }),
        new("POST", "/player/facebook-link", Access.Signed, c =>
        {
            c.Body.Device();
            var identity = LoginRoutes.FacebookIdentity(c);
            return c.Write(sql => Accounts.Link(sql, c.Platform.Seed, c.Session.PlayerId, identity, c.Now));
        }),
        new("POST", "/player/google-link", Access.Signed, c =>
        {
            c.Body.Device();
            var identity = LoginRoutes.GoogleIdentity(c);
            return c.Write(sql => Accounts.Link(sql, c.Platform.Seed, c.Session.PlayerId, identity, c.Now));
        }),
        new("POST", "/player/delete/confirm", Access.Signed,
            c => c.Write(sql => Accounts.Delete(sql, c.Platform.Database.FilePath, c.Session.PlayerId))),
    ];

    private static PlayerRow Own(Sql sql, Call c) =>
        Players.Get(sql, c.Session.PlayerId) ?? throw PlatformRequestException.Unauthorized();
}
