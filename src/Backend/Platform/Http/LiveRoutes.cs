/*
 * Maps the reward, bonus and mission paths to the storage classes that do the work. Each handler
 * takes its arguments from the query or body, then runs one transaction through Call with the
 * signed session's player id. Claims use Write and pass the two returned amounts to RewardReply
 * with the id or ids the caller sent, while listings use Read and return the storage result.
 */
using System.Text.Json.Nodes;
using Trovala.Backend.Platform.Storage;

namespace Trovala.Backend.Platform.Http;

/// <summary>"/ext/...": bonuses, pending rewards, missions and tournament prizes.</summary>
internal static class LiveRoutes
{
    public static IEnumerable<Route> All() =>
    [
        new("GET", "/ext/bonus/collect/get", Access.Signed, c =>
        {
            // Collecting is a GET that changes state, hence Writes: true on this route.
            var collectId = c.RequiredQuery("collect_id");
            var (coins, dinero) = c.Write(sql => Bonuses.Collect(sql, c.Platform.Seed, c.Session.PlayerId, collectId, c.Now));
            return RewardReply.Build(coins, dinero, "collect_id", collectId);
        }, Writes: true),
        new("GET", "/ext/bonus/rewarded/get", Access.Signed,
            c => c.Read(sql => Bonuses.State(sql, c.Platform.Seed, c.Session.PlayerId, c.Now))),
        new("GET", "/ext/generic/pending-rewards/get", Access.Signed,
            c => c.Read(sql => new JsonObject { ["pending_rewards"] = PendingRewards.ListOpen(sql, c.Session.PlayerId) })),
        new("POST", "/ext/generic/rewarded", Access.Signed, c =>
        {
            var ids = c.Body.RequiredTextArray("ids");
            var (coins, dinero) = c.Write(sql => PendingRewards.Claim(sql, c.Session.PlayerId, ids, c.Now));
            // The ids are copied into a JSON array for the reply, in the order sent and with any
            // repeats.
            var idArray = new JsonArray();
            foreach (var id in ids)
                idArray.Add(id);
            return RewardReply.Build(coins, dinero, "ids", idArray);
        }),
        new("GET", "/ext/mission/get", Access.Signed,
            c => c.Read(sql => Missions.List(sql, c.Platform.Seed, c.Session.PlayerId, c.Now))),
        new("POST", "/ext/mission/rewarded", Access.Signed, c =>
        {
            var id = c.Body.RequiredInt("id");
            var (coins, dinero) = c.Write(sql => Missions.Reward(sql, c.Platform.Seed, c.Session.PlayerId, id, c.Now));
            return RewardReply.Build(coins, dinero, "id", id);
        }),
        new("POST", "/ext/tournament/rewarded", Access.Signed, c =>
        {
            var id = c.Body.RequiredText("round_pending_id");
            // Shares Claim with the generic route: the single id goes in as a list of one, with
            // TournamentRoundPending as an extra argument.
            var (coins, dinero) = c.Write(sql =>
                PendingRewards.Claim(sql, c.Session.PlayerId, [id], c.Now, PendingRewards.TournamentRoundPending));
            return RewardReply.Build(coins, dinero, "round_pending_id", id);
        }),
    ];
}
