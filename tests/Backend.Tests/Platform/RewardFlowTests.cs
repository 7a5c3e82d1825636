/*
 * Follows the ways a player is paid or recorded: daily and hourly bonuses, the account link bonus,
 * missions, tournament prizes, purchases and logged events. Each test signs in a guest on a fresh
 * server, calls the endpoints the client would, and moves p.Clock where time matters. Progress and
 * prizes that have no endpoint here are put in directly through p.Server.Data. A claim that breaks
 * a game rule is refused with HTTP status OK and the failure in the body, while an unknown token
 * gets Unauthorized. The helpers at the end dig single entries out of the nested state answers.
 */
using System.Net;
using System.Text.Json.Nodes;
using Trovala.Backend.Platform.Signing;

namespace Trovala.Backend.Tests.Platform;

public sealed class RewardFlowTests
{
    [Fact]
    public async Task Daily_bonus_days_open_one_per_utc_day_in_order()
    {
        await using var p = await PlatformFixture.StartAsync();
        var (token, _) = await p.LoginGuestAsync("device-A");

        var state = await DailyState(p, token);
        // A collect_amount of 1 means the day can be collected now and 0 that it cannot, as the
        // refused day 2 shows.
        Assert.Equal(1, state["daily_day1"]!["collect_amount"]!.GetValue<int>());
        Assert.Equal(0, state["daily_day2"]!["collect_amount"]!.GetValue<int>());
        (await p.GetAsync("/ext/bonus/collect/get?&collect_id=collect_daily_day2", token)).Refused(HttpStatusCode.OK);

        var paid = (await p.GetAsync("/ext/bonus/collect/get?&collect_id=collect_daily_day1", token)).Ok();
        Assert.Equal(5000, paid["coins"]!.GetValue<long>());
        // Day 1 pays coins only; the answer gives no dinero amount.
        Assert.Null(paid["dinero"]);

        state = await DailyState(p, token);
        Assert.Equal(1, state["collected_amount"]!.GetValue<int>());
        // Day 2 counts as next in line as soon as day 1 is collected, yet it stays shut until its
        // collect_time, the coming UTC midnight. Both fields have to be read to know whether a
        // collect will work.
        Assert.Equal(1, state["daily_day2"]!["collect_amount"]!.GetValue<int>());
        Assert.Equal("2026-03-11T00:00:00Z", state["daily_day2"]!["collect_time"]!.GetValue<string>());
        (await p.GetAsync("/ext/bonus/collect/get?&collect_id=collect_daily_day2", token)).Refused(HttpStatusCode.OK);

        // The client opens a day one second before its collect time; that second is accepted.
        p.Clock.Set(new DateTimeOffset(2026, 3, 10, 23, 59, 59, TimeSpan.Zero));
        // Day 2 pays 10000, twice day 1, and the clock is still on 10 March when it does.
        var second = (await p.GetAsync("/ext/bonus/collect/get?&collect_id=collect_daily_day2", token)).Ok();
        Assert.Equal(10000, second["coins"]!.GetValue<long>());
    }

    [Fact]
    public async Task Hourly_slots_wait_their_cooldown_and_share_a_daily_limit()
    {
        await using var p = await PlatformFixture.StartAsync();
        var (token, _) = await p.LoginGuestAsync("device-A");

        (await p.GetAsync("/ext/bonus/collect/get?&collect_id=collect_hourly_slot1", token)).Ok();
        (await p.GetAsync("/ext/bonus/collect/get?&collect_id=collect_hourly_slot1", token)).Refused(HttpStatusCode.OK);
        // The refused second try is not counted, so one collect stands against the daily maximum
        // of 6. Both numbers sit on the group, not on the slot.
        var state = await HourlyState(p, token);
        Assert.Equal(1, state["collected_amount"]!.GetValue<int>());
        Assert.Equal(6, state["collect_max"]!.GetValue<int>());
        Assert.Equal("2026-03-10T13:00:00Z", state["hourly_slot1"]!["collect_time"]!.GetValue<string>());

        // One hour brings the clock to the slot's collect_time, and the same slot opens again.
        p.Clock.Advance(TimeSpan.FromHours(1));
        (await p.GetAsync("/ext/bonus/collect/get?&collect_id=collect_hourly_slot1", token)).Ok();
    }

    [Fact]
    public async Task Linking_facebook_leaves_one_link_bonus_and_a_taken_account_is_refused()
    {
        await using var p = await PlatformFixture.StartAsync();
        var key = LoginTests.SignInKey(p);
        var (token, id) = await p.LoginGuestAsync("device-A");
        var (otherToken, _) = await p.LoginGuestAsync("device-B");
        // Signed with the server's own key, so the link and login calls treat it as a real
        // Facebook sign-in for subject fb-1.
        var fb = SignInTokens.Create(key, SignInTokens.Facebook, "fb-1", p.Clock.GetUtcNow().AddHours(1), "Caio Reis");

        // The same token is then sent twice more. A repeat by the same player is accepted, while
        // the player of device-B is refused because fb-1 is already taken.
        var linked = (await p.PostAsync("/player/facebook-link", LoginTests.SignInBody(SignInTokens.Facebook, fb), token)).Ok();
        (await p.PostAsync("/player/facebook-link", LoginTests.SignInBody(SignInTokens.Facebook, fb), token)).Ok();
        (await p.PostAsync("/player/facebook-link", LoginTests.SignInBody(SignInTokens.Facebook, fb), otherToken)).Refused(HttpStatusCode.OK);

        Assert.Equal("fb-1", linked["facebook_uid"]!.GetValue<string>());
        var pending = (await p.GetAsync("/ext/generic/pending-rewards/get", token)).Ok()["pending_rewards"]!.AsArray();
        // Two accepted link calls leave one bonus, so the repeat must not add another.
        var bonus = Assert.Single(pending)!;
        Assert.Equal("AccountLinkBonus", bonus["type"]!.GetValue<string>());
        Assert.Equal("facebook_link", bonus["extra_info"]!["from"]!.GetValue<string>());
        Assert.Equal(2, bonus["fields"]!.AsArray().Count);
        // The Facebook sign-in now reaches the linked guest player.
        var login = (await p.PostAsync("/login/facebook", LoginTests.SignInBody(SignInTokens.Facebook, fb))).Ok();
        // This login sends no player token, so the guest's id can only be found through the linked
        // subject.
        Assert.Equal(id, login["player_id"]!.GetValue<int>());
    }

    [Fact]
    public async Task A_finished_mission_pays_its_reward_once()
    {
        await using var p = await PlatformFixture.StartAsync();
        var (token, id) = await p.LoginGuestAsync("device-A");

        (await p.PostAsync("/ext/mission/rewarded", new JsonObject { ["id"] = 1 }, token)).Refused(HttpStatusCode.OK);
        // A mission without progress was refused just above; progress is what makes it claimable.
        p.Server.Data.AddMissionProgress(id, 1, 15);
        // Progress stops at the target: 15 + 15 would be 30, but the mission needs 20, so the
        // result is 20 of 20.
        Assert.Equal((20L, 20L), p.Server.Data.AddMissionProgress(id, 1, 15));
        var mission = await Mission(p, token, 1);
        // A finished but unpaid mission is pending and no longer opening. Claiming it clears
        // pending and sets rewarded.
        Assert.True(mission["pending"]!.GetValue<bool>());
        Assert.False(mission["opening"]!.GetValue<bool>());

        var paid = (await p.PostAsync("/ext/mission/rewarded", new JsonObject { ["id"] = 1 }, token)).Ok();
        Assert.Equal(20000, paid["coins"]!.GetValue<long>());
        (await p.PostAsync("/ext/mission/rewarded", new JsonObject { ["id"] = 1 }, token)).Refused(HttpStatusCode.OK);
        mission = await Mission(p, token, 1);
        Assert.True(mission["rewarded"]!.GetValue<bool>());
        Assert.False(mission["pending"]!.GetValue<bool>());

        // A new UTC day brings the list back afresh.
        p.Clock.Advance(TimeSpan.FromDays(1));
        // The reset is seen through the mission list itself: progress that stood at 20 reads 0 a
        // day later.
        Assert.Equal(0, (await Mission(p, token, 1))["current"]!.GetValue<long>());
    }

    [Fact]
    public async Task A_tournament_prize_pays_once_whichever_claim_path_comes_first()
    {
        await using var p = await PlatformFixture.StartAsync();
        var (token, id) = await p.LoginGuestAsync("device-A");
        // Two prizes are needed because each can be claimed once: the first is tried on the
        // tournament path and then the generic one, the second the other way round.
        var first = p.Server.Data.AddTournamentPrize(id, 2, 40000);
        var second = p.Server.Data.AddTournamentPrize(id, 1, 90000);

        var pending = (await p.GetAsync("/ext/generic/pending-rewards/get", token)).Ok()["pending_rewards"]!.AsArray();
        // The prize added first, rank 2, comes first in the list.
        Assert.Equal(2, pending[0]!["extra_info"]!["rank"]!.GetValue<int>());

        // The id returned by AddTournamentPrize works on both paths, as round_pending_id here and
        // inside ids on the generic one.
        var paid = (await p.PostAsync("/ext/tournament/rewarded", new JsonObject { ["round_pending_id"] = first }, token)).Ok();
        Assert.Equal(40000, paid["coins"]!.GetValue<long>());
        (await p.PostAsync("/ext/generic/rewarded", new JsonObject { ["ids"] = new JsonArray(first) }, token)).Refused(HttpStatusCode.OK);
        (await p.PostAsync("/ext/generic/rewarded", new JsonObject { ["ids"] = new JsonArray(second) }, token)).Ok();
        (await p.PostAsync("/ext/tournament/rewarded", new JsonObject { ["round_pending_id"] = second }, token)).Refused(HttpStatusCode.OK);
        // The starting 250000 plus 40000 and 90000 gives 380000; a double payment on either path
        // would show here.
        Assert.Equal(250000 + 130000, (await p.GetAsync("/player/get", token)).Ok()["coins"]!.GetValue<long>());
    }

    [Fact]
    public async Task A_verified_receipt_leaves_a_pending_purchase_that_pays_once()
    {
        await using var p = await PlatformFixture.StartAsync();
        var (token, _) = await p.LoginGuestAsync("device-A");
        var (otherToken, _) = await p.LoginGuestAsync("device-B");
        // Reads the store key from the server's data folder, so that receipts signed in the test
        // pass the server's check.
        var receiptKey = Trovala.Backend.Platform.Signing.StoreReceiptKeyFile.LoadOrCreate(p.DataFolder);
        var receipt = StoreReceipts.Create(receiptKey, "txn-1", "trovala.coins.2", p.Clock.GetUtcNow());

        // The order is opened before the receipt is verified, so the order list further down can
        // show its status move to verified.
        var order = (await p.PostAsync("/purchase/order/create", new JsonObject
        { ["product_id"] = "trovala.coins.2", ["purchase_id"] = "coins_2", ["store"] = "DesktopStore" }, token)).Ok();
        Assert.Equal("coins_2", order["purchase_id"]!.GetValue<string>());
        // Sent three times: the owner may repeat it without harm, but another player cannot use
        // the same receipt.
        var verify = new JsonObject { ["receipt"] = receipt, ["store"] = "DesktopStore", ["purchase_id"] = "coins_2" };
        (await p.PostAsync("/purchase/verify", verify, token)).Ok();
        (await p.PostAsync("/purchase/verify", verify.DeepClone(), token)).Ok();
        (await p.PostAsync("/purchase/verify", verify.DeepClone(), otherToken)).Refused(HttpStatusCode.OK);
        // The receipt is for trovala.coins.2, so claiming coins_1 with it has to fail although its
        // signature is good.
        var wrongProduct = new JsonObject { ["receipt"] = receipt, ["store"] = "DesktopStore", ["purchase_id"] = "coins_1" };
        (await p.PostAsync("/purchase/verify", wrongProduct, token)).Refused(HttpStatusCode.OK);
        // A new transaction id rules out a refusal for reuse; what sets this receipt apart is the
        // key it was signed with.
        var forged = new JsonObject
        {
            ["receipt"] = StoreReceipts.Create(new byte[32], "txn-2", "trovala.coins.2", p.Clock.GetUtcNow()),
            ["store"] = "DesktopStore", ["purchase_id"] = "coins_2",
        };
        (await p.PostAsync("/purchase/verify", forged, token)).Refused(HttpStatusCode.OK);

        var pending = (await p.GetAsync("/purchase/pending-purchases/get", token)).Ok()["pending_purchases"]!.AsArray();
        // Five verify calls leave one pending purchase: the repeat added nothing and the refused
        // ones left no trace.
        var entry = Assert.Single(pending)!;
        Assert.Equal("coins_2", entry["purchase_id"]!.GetValue<string>());
        Assert.Equal(550000, entry["fields"]![0]!["value"]!.GetValue<long>());
        var orders = (await p.GetAsync("/purchase/order/list", token)).Ok()["orders"]!.AsArray();
        Assert.Equal("verified", Assert.Single(orders)!["status"]!.GetValue<string>());

        // Verifying only makes the purchase pending. The coins arrive with this call, which also
        // removes the entry, so a second one finds nothing to pay.
        var paid = (await p.PostAsync("/purchase/reward-purchase", new JsonObject { ["purchase_id"] = "coins_2" }, token)).Ok();
        Assert.Equal(550000, paid["coins"]!.GetValue<long>());
        (await p.PostAsync("/purchase/reward-purchase", new JsonObject { ["purchase_id"] = "coins_2" }, token)).Refused(HttpStatusCode.OK);
        Assert.Empty((await p.GetAsync("/purchase/pending-purchases/get", token)).Ok()["pending_purchases"]!.AsArray());
        // 250000 to start with plus 550000 paid once gives 800000.
        Assert.Equal(800000, (await p.GetAsync("/player/get", token)).Ok()["coins"]!.GetValue<long>());
    }

    [Fact]
    public async Task Orders_for_unknown_products_are_refused_and_orders_update_only_for_their_owner()
    {
        await using var p = await PlatformFixture.StartAsync();
        var (token, _) = await p.LoginGuestAsync("device-A");
        var (otherToken, _) = await p.LoginGuestAsync("device-B");

        (await p.PostAsync("/purchase/order/create", new JsonObject
        { ["product_id"] = "trovala.coins.2", ["purchase_id"] = "coins_9", ["store"] = "DesktopStore" }, token)).Refused(HttpStatusCode.OK);
        // The refused order above differs in its purchase_id, coins_9, which is unknown even
        // though its product_id is a real one.
        var order = (await p.PostAsync("/purchase/order/create", new JsonObject
        { ["product_id"] = "trovala.coins.1", ["purchase_id"] = "coins_1", ["store"] = "DesktopStore" }, token)).Ok();
        var update = new JsonObject { ["order_id"] = order["order_id"]!.GetValue<string>(), ["status"] = "cancelled", ["message"] = "user" };

        (await p.PostAsync("/purchase/order/update", update, otherToken)).Refused(HttpStatusCode.OK);
        // The other player's attempt with the same order id was refused, so the status changes
        // only now, under the owner's token.
        Assert.Equal("cancelled", (await p.PostAsync("/purchase/order/update", update.DeepClone(), token)).Ok()["status"]!.GetValue<string>());
    }

    [Fact]
    public async Task Events_are_logged_before_and_after_sign_in()
    {
        await using var p = await PlatformFixture.StartAsync();

        (await p.PostAsync("/event/log", new JsonObject { ["name"] = "launch", ["data"] = "{\"device_id\":\"d\"}" })).Ok();
        // Signing in between the two events gives one without a player and one with.
        var (token, id) = await p.LoginGuestAsync("device-A");
        (await p.PostAsync("/event/log", new JsonObject { ["name"] = "enter_lobby", ["data"] = "{}" }, token)).Ok();
        (await p.PostAsync("/event/log", new JsonObject { ["name"] = "x" }, "unknown-token")).Refused(HttpStatusCode.Unauthorized);

        // Newest first. The event sent with the unknown token is not among the two, so a refused
        // event is not stored.
        var events = p.Server.Data.RecentEvents(2);
        Assert.Equal(("enter_lobby", (int?)id), (events[0].Name, events[0].PlayerId));
        Assert.Equal(("launch", (int?)null), (events[1].Name, events[1].PlayerId));
        // The data field is kept as the string that was sent, not parsed and written anew.
        Assert.Equal("{\"device_id\":\"d\"}", events[1].Data);
    }

    /// <summary>
    /// Picks the entry with content_id 2, which holds the seven-day bonus. First throws if the
    /// entry is missing, so a changed seed fails here and not in a later assertion.
    /// </summary>
    private static async Task<JsonObject> DailyState(PlatformFixture p, string token) =>
        (JsonObject)(await p.GetAsync("/ext/bonus/rewarded/get", token)).Ok()["bonus_rewards"]!.AsArray()
            .First(e => e!["content_id"]!.GetValue<int>() == 2)!["bonus_rewards"]!["daily_bonus_7days"]!;

    /// <summary>
    /// As for the daily state, but the hourly slots sit under content_id 3.
    /// </summary>
    private static async Task<JsonObject> HourlyState(PlatformFixture p, string token) =>
        (JsonObject)(await p.GetAsync("/ext/bonus/rewarded/get", token)).Ok()["bonus_rewards"]!.AsArray()
            .First(e => e!["content_id"]!.GetValue<int>() == 3)!["bonus_rewards"]!["hourly_bonus_slots"]!;

    /// <summary>
    /// The list is nested under "missions" twice. Reads fresh state on each call, so call it again
    /// after a claim or a clock change.
    /// </summary>
    private static async Task<JsonObject> Mission(PlatformFixture p, string token, int id) =>
        (JsonObject)(await p.GetAsync("/ext/mission/get", token)).Ok()["missions"]!["missions"]!.AsArray()
            .First(m => m!["id"]!.GetValue<int>() == id)!;
}
