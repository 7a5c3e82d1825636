/*
 * Starts a server per test, fetches the start-up replies and walks their JSON by key. The helpers
 * Int and Kind do much of the type checking: they fail on a missing key or another JSON kind, so a
 * call to Int whose result is dropped is still an assertion. Several tests also follow references
 * from one record to another, such as a machine's key into the settings and on to a bet
 * progression, because a record can be well formed and still point at nothing. No test changes
 * shared state, so their order does not matter.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Trovala.Backend.Platform.Seed;

namespace Trovala.Backend.Tests.Platform;

/// <summary>The records the client fetches at start, with every key its record accessors read, in the type they read.</summary>
public sealed class StartupRecordTests
{
    /// <summary>
    /// Expected families, kept by hand: a family added to or dropped from the configuration needs
    /// the same change here.
    /// </summary>
    private static readonly string[] Families =
    [
        "Dedize", "Rure", "VazEzev", "DavizaVuziv", "RovazoZuvuz", "Riduzuda3", "RariDede3", "Dizazed", "RavoruZadi",
        "ZadeVovaz", "VazadIzudi",
    ];

    /// <summary>
    /// Each path becomes a case of its own with its own server. The sign-in token is sent along
    /// even for paths that other tests fetch without one, such as "/setting/get".
    /// </summary>
    public static TheoryData<string> AllGets => new()
    {
        "/setting/get", "/ext/hot-update/assets/get", "/config/get", "/content/get", "/progression/get",
        "/product/store/ids/get", "/player/get", "/purchase/pending-purchases/get", "/ext/generic/pending-rewards/get",
        "/purchase/order/list", "/ext/bonus/rewarded/get", "/ext/mission/get",
    };

    [Theory]
    [MemberData(nameof(AllGets))]
    public async Task Every_startup_reply_is_an_envelope_without_empty_objects(string path)
    {
        await using var p = await PlatformFixture.StartAsync();
        var (token, _) = await p.LoginGuestAsync("device-A");

        var answer = await p.GetAsync(path, token);

        var data = answer.Ok();
        // A null result means that no empty object was found anywhere in the data. Empty arrays
        // are allowed: "pending_rewards" is one for a new player.
        Assert.Null(JsonRules.FindEmptyObject(data));
        // Compares a sequence, so the three keys must come in this order and with no fourth beside
        // them.
        Assert.Equal(["code", "success", "data"], answer.Envelope.Select(kv => kv.Key));
    }

    [Fact]
    public async Task Settings_carry_the_game_server_sign_in_switches_version_and_tournament_tables()
    {
        await using var p = await PlatformFixture.StartAsync();

        // No token is passed: the sign-in switches must be readable before anybody has signed in.
        var data = (await p.GetAsync("/setting/get")).Ok();

        var details = data["gameBasicDetails"]!.AsObject();
        // The reply spells these keys "sever_"; a lookup under another spelling gives null and
        // fails.
        Kind(JsonValueKind.String, details["sever_ip"]);
        Assert.InRange(Int(details["sever_port"]), 1, 65535);
        // With no option set, the download root lies under the server's own address. A configured
        // root replaces it, as the options test shows.
        Assert.StartsWith(p.Server.BaseUrl, details["cdn_root"]!.GetValue<string>());
        // Either setting passes, because JSON true and false are two separate kinds; text or a
        // number in their place fails.
        foreach (var key in new[] { "google_login", "facebook_login", "guest_login", "apple_login" })
            Assert.Contains(details[key]!.GetValueKind(), new[] { JsonValueKind.True, JsonValueKind.False });
        var version = details["version"]!["android_version"]!;
        Assert.False(version["force_update_game"]!.GetValue<bool>());
        Kind(JsonValueKind.String, version["force_update_game_version"]);
        Kind(JsonValueKind.Object, data["storeConfigurations"]);
        Assert.False(data["isTestDevice"]!.GetValue<bool>());

        foreach (var pool in details["tournament_pools"]!.AsArray())
        {
            foreach (var key in new[] { "round_id", "round_duration", "round_initial_prize", "round_interval", "round_idle_time", "id" })
                Int(pool![key]);
            Assert.Equal(2, pool!["level_limits"]!.AsArray().Count);
            Assert.NotEmpty(pool["machine_id_array"]!.AsArray());
            foreach (var key in new[] { "start_date_time", "end_date_time", "machine_icon", "machine_name" })
                Kind(JsonValueKind.String, pool[key]);
            Kind(JsonValueKind.True, pool["is_apply"]);
            var roundId = Int(pool["round_id"]);
            // The pool refers to its round by id, so that id must exist in the rounds table, or
            // the pool would have no start day or time.
            Assert.Contains(details["tournament_rounds"]!.AsArray(), r => Int(r!["id"]) == roundId);
        }
        foreach (var round in details["tournament_rounds"]!.AsArray())
        {
            // Days count from 1 to 7. A .NET DayOfWeek number would fail for Sunday, which is 0
            // there.
            Assert.InRange(Int(round!["start_day"]), 1, 7);
            // The time is text that TimeSpan can parse, such as "20:30:00"; the parsed value
            // itself is not needed.
            Assert.True(TimeSpan.TryParse(round["start_time"]!.GetValue<string>(), out _));
        }
        foreach (var entry in details["tournament_prize_distribution"]!.AsArray())
        {
            Assert.Equal(2, entry!["ccu"]!.AsArray().Count);
            Int(entry["collect_prize_min_points"]);
        }
        Assert.NotEmpty(details["tournament_points_rate"]!.AsArray());
    }

    [Fact]
    public async Task Doubles_keep_their_decimal_point_through_the_reply()
    {
        await using var p = await PlatformFixture.StartAsync();

        // Takes the raw text, because the parsed tree gives 1 and 1.0 the same Number kind and
        // would hide a lost decimal point.
        var text = (await p.GetAsync("/setting/get")).Text;

        // The searched text has no space after the colon, so it also relies on the reply being
        // written compactly.
        Assert.Contains("\"rate\":1.0", text);
        Assert.Contains("\"rate\":2.0", text);
    }

    [Fact]
    public async Task Game_server_address_and_download_root_follow_the_options()
    {
        // The options are set before the server starts. Nothing has to listen on these addresses,
        // as the test reads them back and does not connect to them.
        await using var p = await PlatformFixture.StartAsync(configure: o =>
        {
            o.GameServerHost = "127.0.0.2";
            o.GameServerPort = 19933;
            o.CdnRoot = "http://127.0.0.1:1/files/";
        });

        var details = (await p.GetAsync("/setting/get")).Ok()["gameBasicDetails"]!;

        Assert.Equal("127.0.0.2", details["sever_ip"]!.GetValue<string>());
        Assert.Equal(19933, details["sever_port"]!.GetValue<int>());
        // The whole address is compared, closing slash included.
        Assert.Equal("http://127.0.0.1:1/files/", details["cdn_root"]!.GetValue<string>());
    }

    [Fact]
    public async Task Every_machine_family_has_a_lobby_entry_and_a_bet_progression_reachable_from_its_key()
    {
        await using var p = await PlatformFixture.StartAsync();
        var (token, _) = await p.LoginGuestAsync("device-A");

        // Three replies are needed because the chain from a machine to its bet steps crosses all
        // of them.
        var config = (await p.GetAsync("/config/get", token)).Ok();
        var settings = (await p.GetAsync("/setting/get")).Ok();
        var progressions = (await p.GetAsync("/progression/get", token)).Ok();

        var machines = config["machines"]!.AsArray();
        // Both sides are sorted, so the order of the machines is free, but a missing, extra or
        // doubled family fails.
        Assert.Equal(Families.Order(), machines.Select(m => m!["family"]!.GetValue<string>()).Order());
        var lobby = config["lobby_structure"]!.AsArray();
        foreach (var machine in machines)
        {
            var id = Int(machine!["id"]);
            foreach (var key in new[] { "key", "name", "icon_asset", "machine_sence", "machine_asset" })
                Assert.NotEmpty(machine[key]!.GetValue<string>());
            Assert.Contains(lobby, e => Int(e!["id"]) == id);
            // First cannot come up empty here, since the line above has already found the entry;
            // Int then requires a numeric position.
            Int(lobby.First(e => Int(e!["id"]) == id)!["order"]);

            // The chain the client walks for a machine's bet steps: machine "key" -> settings -> progression.
            var progressionName = settings["gameBasicDetails"]![machine["key"]!.GetValue<string>()]!["bet_progression"]!.GetValue<string>();
            // A name without a matching progression makes First throw, which fails the test for
            // that machine.
            var progression = progressions["progressions"]!.AsArray().First(x => x!["name"]!.GetValue<string>() == progressionName)!;
            var steps = progression["values"]!.AsArray().Select(v => Int(v!["bet_step"])).ToList();
            Assert.True(steps.Count >= 2, $"machine {id} needs at least two bet steps");
            // Sorting must change nothing, so the steps have to arrive in rising order: 1, 2, 5
            // passes and 2, 1, 5 fails.
            Assert.Equal(steps.Order(), steps);
            // Patterns point at their machine through "game_id", which holds the machine's "id".
            Assert.Contains(config["machine_patterns"]!.AsArray(), pt => Int(pt!["game_id"]) == id);
        }
        // Two entries sharing a position would shrink the distinct count: positions 1, 2, 2 give 2
        // against 3 entries.
        Assert.Equal(lobby.Count, lobby.Select(e => Int(e!["order"])).Distinct().Count());
    }

    [Fact]
    public async Task Config_carries_texts_switches_unlocks_and_bet_defaults()
    {
        await using var p = await PlatformFixture.StartAsync();
        var (token, _) = await p.LoginGuestAsync("device-A");

        var config = (await p.GetAsync("/config/get", token)).Ok();

        var language = config["language"]!.AsObject();
        // One known Portuguese text stands as a sample for the table; the next line checks that
        // the table is flat, with a string under each key.
        Assert.Equal("Coletar", language["general_claim"]!.GetValue<string>());
        Assert.All(language, kv => Kind(JsonValueKind.String, kv.Value));
        foreach (var key in new[] { "facebook_display", "google_display", "sound_display", "support_display",
                     "language_display", "rating_display", "logout_display", "delete_account_display" })
            Assert.Contains(config["lobby_setting"]![key]!.GetValueKind(), new[] { JsonValueKind.True, JsonValueKind.False });
        // The records are keyed by level, written as text, and repeat it as a number inside: key
        // "5" needs "level_unlock" 5. A key that is not a number makes int.Parse throw.
        foreach (var (level, record) in config["unlock_functions"]!.AsObject())
        {
            Assert.Equal(int.Parse(level), Int(record!["level_unlock"]));
            Assert.InRange(Int(record["function_type"]), 1, 4);
            foreach (var key in new[] { "function_name_key", "lock_desc_key", "lock_bg", "lock_role_icon", "lock_text_bg",
                         "unlock_desc_key", "unlock_pop_icon", "unlock_pop_bg", "unlock_progress_function_icon" })
                Kind(JsonValueKind.String, record[key]);
            // The record carries a text key and not the text, so the language table must hold that
            // key or the function would have no name to show.
            Assert.True(language.ContainsKey(record["function_name_key"]!.GetValue<string>()));
        }
        // Despite the similar name this is a separate record from "unlock_functions" above, and it
        // must be there too.
        Kind(JsonValueKind.Object, config["function_unlock"]);
        Int(config["default_bet"]);
        Int(config["bet_tips_time"]);
        // Pattern names are looked up the same way, through a key into the language table.
        foreach (var pattern in config["machine_patterns"]!.AsArray())
            Assert.True(language.ContainsKey(pattern!["language_key"]!.GetValue<string>()));
    }

    [Fact]
    public async Task Dialog_buttons_are_short_labels_and_the_message_the_store_shares_with_the_machine_fits_both()
    {
        await using var p = await PlatformFixture.StartAsync();
        var (token, _) = await p.LoginGuestAsync("device-A");
        var language = (await p.GetAsync("/config/get", token)).Ok()["language"]!.AsObject();
        // Reads one text by its key; a key missing from the table throws and so fails the test.
        string Text(string key) => language[key]!.GetValue<string>();

        // The link failure's two buttons (restart, close) and the other dialogs' buttons fit a button.
        foreach (var key in new[] { "bind_facebook_fail_login", "bind_facebook_fail_no", "bind_google_fail_login", "bind_google_fail_no",
                     "general_claim", "general_ok", "general_disconnect_try_again" })
            Assert.True(Text(key).Length <= 16 && !Text(key).EndsWith('.'), $"{key}: \"{Text(key)}\" is no button label");
        // The bank's and the offers' "cannot sell this yet" say it with the machine's lost-connection message.
        var shared = Text("general_disconnect_msg");
        // The message is shown both inside and outside a machine, so a word that fits one place
        // alone is ruled out. Ignoring case also catches it at the start of a sentence.
        Assert.DoesNotContain("máquina", shared, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("lobby", shared, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public async Task Contents_store_ids_and_hot_update_list_carry_what_the_lobby_and_store_read()
    {
        await using var p = await PlatformFixture.StartAsync();
        var (token, _) = await p.LoginGuestAsync("device-A");

        var contents = (await p.GetAsync("/content/get", token)).Ok()["contents"]!.AsArray();
        var store = (await p.GetAsync("/product/store/ids/get", token)).Ok()["googleplay_ids"]!.AsArray();
        // Fetched without a token, unlike the two replies above.
        var hot = (await p.GetAsync("/ext/hot-update/assets/get")).Ok()["hot_update_assets"]!.AsArray();

        // These keys must be present, but other contents may stand beside them.
        var keys = contents.Select(c => c!["key"]!.GetValue<string>()).ToList();
        foreach (var key in new[] { "bank", "daily_bonus", "hourly_bonus_times", "bind_facebook_bonus", "bind_google_bonus" })
            Assert.Contains(key, keys);
        var bank = contents.First(c => c!["key"]!.GetValue<string>() == "bank")!;
        var bundles = bank["payload"]!["product_bundles"]!.AsArray().Select(b => b!["name"]!.GetValue<string>());
        // Here the list must match exactly, in number, name and order.
        Assert.Equal(["default_po", "default_coins_product_bank", "default_dinero_product_bank"], bundles);
        // Collected once as a set, because the products of all bundles below are looked up in it.
        var storeIds = store.Select(s => s!["id"]!.GetValue<string>()).ToHashSet();
        foreach (var content in contents)
        {
            Int(content!["id"]);
            // Contents without a payload or without product bundles fall back to an empty list and
            // are skipped, so bonuses and shop contents can share this loop.
            foreach (var bundle in content["payload"]?["product_bundles"]?.AsArray() ?? [])
                foreach (var product in bundle!["products"]!.AsArray())
                {
                    // The product's store id must be among the ids sent for the store, or the shop
                    // would offer something the store list does not know.
                    Assert.Contains(product!["googleplay_id"]!.GetValue<string>(), storeIds);
                    Assert.NotEmpty(product["purchase_id"]!.GetValue<string>());
                    // Products may grant these two currencies and nothing else; a field with
                    // another name fails.
                    Assert.All(product["fields"]!.AsArray(), f => Assert.Contains(f!["field_name"]!.GetValue<string>(), new[] { "coins", "dinero" }));
                }
        }
        Assert.All(store, s => Int(s!["type"]));
        // Single throws unless the list has exactly one entry.
        var file = hot.Single()!["file"]!.GetValue<string>();
        // Expects three single digits and then a number of any length, as in "1_0_0_12". The
        // pattern is open at its end, so a file extension may follow.
        Assert.Matches("^[0-9]_[0-9]_[0-9]_[0-9]+", file);
        Kind(JsonValueKind.String, hot.Single()!["path"]);
    }

    [Fact]
    public async Task Player_record_carries_every_key_the_client_reads()
    {
        await using var p = await PlatformFixture.StartAsync();
        var (token, id) = await p.LoginGuestAsync("device-A");

        var player = (await p.GetAsync("/player/get", token)).Ok();

        // The id in the record must be the one the login handed out.
        Assert.Equal(id, Int(player["player_id"]));
        // A new guest has no linked account, yet these values must still be strings: a JSON null
        // would fail in Kind.
        foreach (var key in new[] { "gender", "email", "currency", "language", "country", "first_name", "last_name",
                     "full_name", "facebook_uid", "google_uid" })
            Kind(JsonValueKind.String, player[key]);
        Assert.Equal("pt-BR", player["language"]!.GetValue<string>());
        // The opening balances of a new player. They change with the seed, and this test must
        // follow.
        Assert.Equal(250000, player["coins"]!.GetValue<long>());
        Assert.Equal(20, player["dinero"]!.GetValue<long>());
        Assert.Equal(0, player["xp"]!.GetValue<long>());
        Assert.Equal(1, Int(player["level"]));
        Assert.False(player["joined_machine"]!.GetValue<bool>());
        Assert.Equal("level_progression", player["progressions"]![0]!["progression_name"]!.GetValue<string>());
        // The order counts here: coins come before dinero.
        Assert.Equal(["coins", "dinero"], player["objects"]!.AsArray().Select(o => o!["objects_name"]!.GetValue<string>()));
    }

    [Fact]
    public async Task Level_table_rises_level_by_level_with_xp_and_max_bet()
    {
        await using var p = await PlatformFixture.StartAsync();
        var (token, _) = await p.LoginGuestAsync("device-A");

        var progressions = (await p.GetAsync("/progression/get", token)).Ok()["progressions"]!.AsArray();

        var levels = progressions.First(x => x!["name"]!.GetValue<string>() == "level_progression")!["values"]!.AsArray();
        // Starts below zero so that a first level at 0 xp passes the strict comparison: 0 is
        // greater than -1.
        long previousXp = -1;
        var expected = 1;
        foreach (var row in levels)
        {
            // Compares first and counts up afterwards, so the rows must be levels 1, 2, 3 and so
            // on, without gaps or repeats.
            Assert.Equal(expected++, Int(row!["level"]));
            var xp = row["xp"]!.GetValue<long>();
            Assert.True(xp > previousXp);
            previousXp = xp;
            Int(row["max_bet"]);
        }
        Assert.True(levels.Count >= 10);
    }

    [Fact]
    public async Task Missions_bonuses_and_rewards_lists_are_arrays_even_when_empty()
    {
        await using var p = await PlatformFixture.StartAsync();
        var (token, _) = await p.LoginGuestAsync("device-A");

        // A new player has nothing pending and no orders, so these lists have no entries; each
        // must still be an array and not null or absent.
        Kind(JsonValueKind.Array, (await p.GetAsync("/purchase/pending-purchases/get", token)).Ok()["pending_purchases"]);
        Kind(JsonValueKind.Array, (await p.GetAsync("/ext/generic/pending-rewards/get", token)).Ok()["pending_rewards"]);
        Kind(JsonValueKind.Array, (await p.GetAsync("/purchase/order/list", token)).Ok()["orders"]);
        // Checks on the raw text that the empty list is really written as [].
        Assert.Contains("\"pending_rewards\":[]", (await p.GetAsync("/ext/generic/pending-rewards/get", token)).Text);
        // The list sits one level deeper than its name suggests: an object "missions" holds an
        // array "missions".
        var missions = (await p.GetAsync("/ext/mission/get", token)).Ok()["missions"]!["missions"]!.AsArray();
        Assert.NotEmpty(missions);
        foreach (var mission in missions)
        {
            foreach (var key in new[] { "mission_type_id", "bet", "total_bet", "game_id", "id", "total_spent" })
                Int(mission![key]);
            // Difficulty and expiry are text as well, although they might be taken for numbers.
            foreach (var key in new[] { "comments", "mission_icon", "icon_scale", "type_language_key", "bet_language_key",
                         "pattern", "difficulty", "expired_at", "reward_bonus_key", "open_redirect_type" })
                Kind(JsonValueKind.String, mission![key]);
            foreach (var key in new[] { "is_bet", "is_pattern", "opening", "pending", "rewarded" })
                Assert.Contains(mission![key]!.GetValueKind(), new[] { JsonValueKind.True, JsonValueKind.False });
            // For a player who has just signed in, "current" is 0 while "progress" is above 0, so
            // "progress" cannot be the amount done so far.
            Assert.Equal(0, mission!["current"]!.GetValue<long>());
            Assert.True(mission["progress"]!.GetValue<long>() > 0);
            Assert.True(mission["opening"]!.GetValue<bool>());
        }
        var bonus = (await p.GetAsync("/ext/bonus/rewarded/get", token)).Ok()["bonus_rewards"]!.AsArray();
        Assert.Equal(2, bonus.Count);
    }

    /// <summary>
    /// Checks the kind first, so a missing or textual value fails as an assertion. GetValue then
    /// throws for a fraction or a number beyond 32 bits, which is why coins and xp are read as long
    /// instead.
    /// </summary>
    private static int Int(JsonNode? node)
    {
        Kind(JsonValueKind.Number, node);
        return node!.GetValue<int>();
    }

    /// <summary>
    /// A JSON null is a null node in this tree, so it fails the first check just like a missing
    /// key.
    /// </summary>
    private static void Kind(JsonValueKind kind, JsonNode? node)
    {
        Assert.NotNull(node);
        Assert.Equal(kind, node.GetValueKind());
    }
}
