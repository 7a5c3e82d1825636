/*
 * Feeds hand-written JSON to the record types and asserts what their accessors answer, with no
 * server or frame loop involved. Json parses and wraps the text, a record takes the wrapper in its
 * constructor, and Holder puts three records into one DataManager for the bet-step lookup that
 * crosses them. The tests share helpers and a constant but no mutable state, so their order
 * doesn't matter. Much of the checking is about gaps: what an accessor answers when a key, an id
 * or the whole record is absent, and where null and an empty list mean different things.
 */
using Trovala.Platform.DailyMission;
using Trovala.Platform.KeyValue;
using Trovala.Platform.Records;
using DataManager = Trovala.Platform.Managers.DataManager;

namespace Trovala.Tests.Platform;

/// <summary>The record accessors over hand-written replies: lookups, defaults for absent data, the few special rules.</summary>
public sealed class RecordTests
{
    /// <summary>
    /// The result is nullable because a record may be built over nothing; the tests that pass null
    /// to a constructor directly rely on the same rule.
    /// </summary>
    private static QarnDataWrapper? Json(string json) => BaseData.Wrap(QarnObject.NewFromJsonData(json));

    /// <summary>
    /// The last two rows reach the same answer through different gaps: in one the language object
    /// lacks btn_no, in the other there is no language object at all. Both give the key back, so a
    /// caller has a text to show rather than null.
    /// </summary>
    [Theory]
    [InlineData("{\"language\":{\"btn_ok\":\"Certo\"}}", "", "")]
    [InlineData("{\"language\":{\"btn_ok\":\"Certo\"}}", "btn_ok", "Certo")]
    [InlineData("{\"language\":{\"btn_ok\":\"Certo\"}}", "btn_no", "btn_no")]
    [InlineData("{\"default_bet\":1}", "btn_ok", "btn_ok")]
    public void Platform_texts_fall_back_to_the_key_and_an_empty_key_gives_nothing(string config, string key, string text) =>
        Assert.Equal(text, new ConfigData(Json(config)).GetLocalization(key));

    /// <summary>
    /// Two gaps read as false: show_vip is missing from an existing lobby_setting, and in the last
    /// row lobby_setting itself is missing. A caller can't tell "off" from "not configured" through
    /// this accessor.
    /// </summary>
    [Theory]
    [InlineData("{\"lobby_setting\":{\"show_shop\":true}}", "show_shop", true)]
    [InlineData("{\"lobby_setting\":{\"show_shop\":true}}", "show_vip", false)]
    [InlineData("{\"default_bet\":2}", "show_shop", false)]
    public void A_lobby_setting_is_false_unless_it_is_there_and_on(string config, string key, bool shown) =>
        Assert.Equal(shown, new ConfigData(Json(config)).GetSettingDisplay(key));

    [Fact]
    public void Config_lookups_return_the_first_match_and_none_for_unknown_ids()
    {
        // The data is ambiguous on purpose: machine id 3 occurs twice, so the test can tell the
        // first match from the last, and two patterns share the name X, so the name alone can't
        // decide.
        var config = new ConfigData(Json("""
            {"machines":[{"id":3,"key":"first"},{"id":3,"key":"second"},{"id":4,"key":"other"}],
             "lobby_structure":[{"id":4,"order":1}],
             "machine_patterns":[{"game_id":3,"name":"X","art":"a"},{"game_id":4,"name":"X","art":"b"}],
             "default_bet":2,"bet_tips_time":15,"unlock_functions":{"5":{"function":"bank"}}}
            """));

        Assert.Equal("first", config.GetMachinesDataById(3)!.GetUtfString("key"));
        Assert.Null(config.GetMachinesDataById(99));
        Assert.Equal(1, config.GetLobbyStructureById(4)!.GetInt("order"));
        // A match on the name alone would stop at art "a"; game_id 4 is what selects "b". The
        // lower-case x on the next line finds nothing, so pattern names compare case-sensitively.
        Assert.Equal("b", config.GetPatternDataById(4, "X")!.GetUtfString("art"));
        Assert.Null(config.GetPatternDataById(4, "x"));
        Assert.Equal((2, 15), (config.GetDefaultBetIndex(), config.GetBetTipsTime()));
        // These two accessors have similar names but can't be exchanged: over the same config the
        // first finds an object and the second answers null.
        Assert.NotNull(config.GetFunctionsUnlockData());
        Assert.Null(config.GetFunctionsUnlockConfig());
        Assert.Null(new ConfigData(null).GetMachinesData());
    }

    [Fact]
    public void Settings_without_a_version_say_no_force_update_with_a_fresh_empty_object_each_time()
    {
        var noVersion = new SettingsData(Json("{\"gameBasicDetails\":{\"sever_ip\":\"10.0.0.1\",\"sever_port\":9933}}"));
        Assert.False(noVersion.GetIsOpenForceUpdate());
        Assert.Null(noVersion.GetForceUpdateVersion());
        // Without a version in the data each call builds a new fallback object, so whatever a
        // caller writes into one is not seen by the next call.
        Assert.NotSame(noVersion.GetGameVersionData(), noVersion.GetGameVersionData());
        Assert.Equal(("10.0.0.1", 9933), (noVersion.GetGameIp(), noVersion.GetGamePort()));

        // The iOS block is present with its flag on, yet the answers must be false and null: the
        // accessors read android_version and don't fall back to the other platform.
        var noAndroid = new SettingsData(Json("{\"gameBasicDetails\":{\"version\":{\"ios_version\":{\"force_update_game\":true}}}}"));
        Assert.False(noAndroid.GetIsOpenForceUpdate());
        Assert.Null(noAndroid.GetForceUpdateVersion());

        var forced = new SettingsData(Json("""
            {"gameBasicDetails":{"version":{"android_version":{"force_update_game":true,"force_update_game_version":"1.2.0"}}}}
            """));
        Assert.True(forced.GetIsOpenForceUpdate());
        Assert.Equal("1.2.0", forced.GetForceUpdateVersion());
        // A version that came with the data is handed out as the same instance each time, unlike
        // the fallback above, so a change made through one reference is seen through the other.
        Assert.Same(forced.GetGameVersionData(), forced.GetGameVersionData());

        var empty = new SettingsData(null);
        Assert.Equal((false, false, 0, (string?)null), (empty.HasGuestSignIn(), empty.GetIsTestDevice(), empty.GetGamePort(), empty.GetCdnRoot()));
        Assert.Null(empty.GettournamentRounds());
    }

    /// <summary>
    /// Sets the three records that the bet-step lookup crosses: config turns a machine id into a
    /// key, settings turn the key into a progression name, and progressions turn the name into
    /// steps.
    /// </summary>
    private static DataManager Holder(string config, string settings, string progressions) => new()
    {
        ConfigData = new ConfigData(Json(config)),
        SettingsData = new SettingsData(Json(settings)),
        ProgressionsData = new ProgressionsData(Json(progressions)),
    };

    /// <summary>
    /// The two values here are why the successful row below expects a count of 2.
    /// </summary>
    private const string Progressions = """{"progressions":[{"name":"bet_a","values":[{"bet_step":10},{"bet_step":20}]}]}""";

    /// <summary>
    /// The first row walks the whole chain: machine 1 has key a, gameBasicDetails.a names bet_a,
    /// and bet_a holds two steps. Each later row breaks one link: settings for b instead of a, an
    /// unknown bet_zz, a machine with id 2, and a machine without a key. The count -1 stands for
    /// null, because 0 would mean a list that exists but is empty.
    /// </summary>
    [Theory]
    [InlineData("""{"machines":[{"id":1,"key":"a"}]}""", """{"gameBasicDetails":{"a":{"bet_progression":"bet_a"}}}""", 2)]
    [InlineData("""{"machines":[{"id":1,"key":"a"}]}""", """{"gameBasicDetails":{"b":{"bet_progression":"bet_a"}}}""", -1)]
    [InlineData("""{"machines":[{"id":1,"key":"a"}]}""", """{"gameBasicDetails":{"a":{"bet_progression":"bet_zz"}}}""", -1)]
    [InlineData("""{"machines":[{"id":2,"key":"a"}]}""", """{"gameBasicDetails":{"a":{"bet_progression":"bet_a"}}}""", -1)]
    [InlineData("""{"machines":[{"id":1}]}""", """{"gameBasicDetails":{"a":{"bet_progression":"bet_a"}}}""", -1)]
    public void Bet_steps_follow_machine_key_then_progression_name_and_any_gap_gives_none(string config, string settings, int count)
    {
        var steps = Holder(config, settings, Progressions).GetBetStepsByMachineId(1);
        if (count < 0) Assert.Null(steps);
        else Assert.Equal(count, steps!.Size());
    }

    [Fact]
    public void Bet_steps_need_every_record()
    {
        // None of the three records is assigned here, so the lookup must answer null instead of
        // failing on a missing record.
        Assert.Null(new DataManager().GetBetStepsByMachineId(1));
    }

    [Fact]
    public void Contents_by_trigger_is_none_without_contents_and_empty_when_nothing_matches()
    {
        // The three inputs separate two kinds of nothing: an empty contents array answers null,
        // while entries without a matching trigger answer an empty list. Callers therefore need a
        // null check before they enumerate.
        var none = new ContentsData(Json("{\"contents\":[]}"));
        var plain = new ContentsData(Json("{\"contents\":[{\"key\":\"a\"},{\"key\":\"b\"}]}"));
        // Entry b has no triggers key and must be passed over without failing. Entry c has
        // out_of_coins as its second trigger, so a search that looked at the first trigger alone
        // would miss it.
        var triggered = new ContentsData(Json("""
            {"contents":[{"key":"a","triggers":[{"name":"out_of_coins"}]},{"key":"b"},
                         {"key":"c","triggers":[{"name":"on_enter_lobby"},{"name":"out_of_coins"}]}]}
            """));

        Assert.Null(none.GetContentsDataByTrigger("out_of_coins"));
        Assert.Empty(plain.GetContentsDataByTrigger("out_of_coins")!);
        Assert.Equal(["a", "c"], triggered.GetContentsDataByTrigger("out_of_coins")!.Select(e => e.GetUtfString("key")));
        Assert.Equal(["c"], triggered.GetContentsDataByTrigger("on_enter_lobby")!.Select(e => e.GetUtfString("key")));
    }

    [Fact]
    public void Content_bundles_are_found_by_content_key_and_bundle_name()
    {
        var contents = new ContentsData(Json("""
            {"contents":[{"id":1,"key":"bank","payload":{"product_bundles":[{"name":"coins","products":[]}],
                                                        "bonus_bundles":[{"name":"hourly","bonus":[]}]}}]}
            """));

        Assert.NotNull(contents.GetProductBundle("bank", "coins"));
        Assert.NotNull(contents.GetBonusBundle("bank", "hourly"));
        // The bundle "hourly" does exist under bank, but among the bonus bundles, so the product
        // lookup must not find it.
        Assert.Null(contents.GetProductBundle("bank", "hourly"));
        Assert.Null(contents.GetBonusBundles("shop"));
        Assert.Equal(1, contents.GetContentData("bank")!.GetInt("id"));
    }

    [Fact]
    public void Orders_of_one_product_answer_the_latest_and_a_created_order_is_appended()
    {
        // Orders o1 and o2 share product p, and o3 with product q comes last. The answer o2 thus
        // shows that the last match for the product wins, neither the first match nor the last
        // order of the list.
        var orders = new OrderData(Json("""
            {"orders":[{"order_id":"o1","product_id":"p"},{"order_id":"o2","product_id":"p"},{"order_id":"o3","product_id":"q"}]}
            """));
        Assert.Equal("o2", orders.GetOrderByStoreId("p")!.GetUtfString("order_id"));

        orders.AddOrder(Json("{\"order_id\":\"o4\",\"product_id\":\"p\"}"));
        // An integer wrapper and null are both ignored without an exception, so the size below is
        // 4: the three orders from the JSON plus o4.
        orders.AddOrder(new QarnDataWrapper(QarnDataType.INT, 5));
        orders.AddOrder(null);

        Assert.Equal(4, orders.GetOrderList()!.Size());
        Assert.Equal("o4", orders.GetOrderByStoreId("p")!.GetUtfString("order_id"));
        // With no orders array to append to, AddOrder drops the order and doesn't create a list.
        var noList = new OrderData(Json("{\"other\":1}"));
        noList.AddOrder(Json("{\"order_id\":\"o5\"}"));
        Assert.Null(noList.GetOrderList());
    }

    [Fact]
    public void Player_and_progression_accessors_default_for_absent_keys()
    {
        // The coins value 3000000000 is above the int limit of 2147483647, so this also proves
        // that balances are read as 64-bit numbers. The keys for dinero and level are absent and
        // read as 0.
        var player = new PlayerData(Json("{\"player_id\":5,\"coins\":3000000000,\"progressions\":[{\"progression_name\":\"vip\"}]}"));
        Assert.False(player.JoinedMachine);
        Assert.Equal((5, 3_000_000_000L, 0L, 0), (player.PlayerId, player.Coins, player.Dinero, player.PlayerLevel));
        Assert.Null(player.Email);
        Assert.NotNull(player.GetProgressionByName("vip"));
        // The same name was just found through GetProgressionByName; this lookup answers null for
        // it, so one can't replace the other.
        Assert.Null(player.GetObjectByName("vip"));
        Assert.True(new PlayerData(Json("{\"joined_machine\":true}")).JoinedMachine);

        // The table ends at level 1, so asking for level 2 gives null, which is what a caller gets
        // past the top of a table.
        var progressions = new ProgressionsData(Json("{\"progressions\":[{\"name\":\"level_progression\",\"values\":[{\"level\":1,\"xp\":0}]}]}"));
        Assert.NotNull(progressions.GetLevelProgressionValueByLevel(1));
        Assert.Null(progressions.GetLevelProgressionValueByLevel(2));
        Assert.Null(progressions.GetProgressionFieldsByName("level_progression"));
    }

    /// <summary>
    /// The first row is the complete path: content_id 7, then b1 in its inner bonus_rewards object.
    /// The others fail at one step each: content 8 is unknown, b2 is unknown, the inner object is
    /// missing, b1 holds the number 12 instead of an object, and the inner bonus_rewards is an
    /// array. A value of the wrong type counts as absent and must not throw.
    /// </summary>
    [Theory]
    [InlineData("{\"bonus_rewards\":[{\"content_id\":7,\"bonus_rewards\":{\"b1\":{\"collect_max\":3}}}]}", 7, "b1", true)]
    [InlineData("{\"bonus_rewards\":[{\"content_id\":7,\"bonus_rewards\":{\"b1\":{\"collect_max\":3}}}]}", 8, "b1", false)]
    [InlineData("{\"bonus_rewards\":[{\"content_id\":7,\"bonus_rewards\":{\"b1\":{\"collect_max\":3}}}]}", 7, "b2", false)]
    [InlineData("{\"bonus_rewards\":[{\"content_id\":7}]}", 7, "b1", false)]
    [InlineData("{\"bonus_rewards\":[{\"content_id\":7,\"bonus_rewards\":{\"b1\":12}}]}", 7, "b1", false)]
    [InlineData("{\"bonus_rewards\":[{\"content_id\":7,\"bonus_rewards\":[1]}]}", 7, "b1", false)]
    public void A_bonus_reward_is_found_through_content_and_bundle_and_any_gap_or_bad_value_gives_none(
        string json, int contentId, string bundle, bool found) =>
        Assert.Equal(found, new BonusRewardedData(Json(json)).GetBonusRewardData(contentId, bundle) is not null);

    [Fact]
    public void Pending_rewards_by_type_are_none_without_rewards_and_a_new_list_otherwise()
    {
        var rewards = new GenericPendingRewardsData(Json("""{"pending_rewards":[{"id":"a","type":"LevelUpBonus"},{"id":"b","type":"X"},{"id":"c","type":"LevelUpBonus"}]}"""));
        var first = rewards.GetPendingRewardsDataByType("LevelUpBonus")!;
        Assert.Equal(["a", "c"], first.Select(r => r.GetUtfString("id")));
        // The filter fills a new list on each call, so adding to or removing from one result
        // doesn't alter the next.
        Assert.NotSame(first, rewards.GetPendingRewardsDataByType("LevelUpBonus"));
        Assert.Empty(rewards.GetPendingRewardsDataByType("Tournament")!);
        // As with contents by trigger, an empty source answers null, while a filled source without
        // a match, on the line above, answers an empty list.
        Assert.Null(new GenericPendingRewardsData(Json("{\"pending_rewards\":[]}")).GetPendingRewardsDataByType("X"));
        Assert.Null(new GenericPendingRewardsData(null).GetPendingRewardsDataByType("X"));
    }

    [Fact]
    public void Missions_live_in_the_inner_missions_array()
    {
        // The array sits inside an object of the same name, so the path is missions.missions. In
        // the second case the outer object exists without the inner array, which gives null.
        Assert.Equal(1, new DailyMissionData(Json("{\"missions\":{\"missions\":[{\"id\":1}]}}")).GetMissionData()!.Size());
        Assert.Null(new DailyMissionData(Json("{\"missions\":{\"day\":1}}")).GetMissionData());
    }

    [Fact]
    public void A_login_record_from_a_saved_token_holds_the_token_alone_and_an_empty_one_holds_nothing()
    {
        var saved = new LoginData("Zq81x");
        // GetType is compared with a text here: it is the record's own accessor and hides
        // object.GetType, so it can't be used to ask for the runtime type.
        Assert.Equal(("Zq81x", "", ""), (saved.GetToken(), saved.GetType(), saved.GetExpiredTime()));
        var empty = new LoginData();
        Assert.Equal(("", "", ""), (empty.GetToken(), empty.GetType(), empty.GetExpiredTime()));
        // The token must stay out of ToString, so that a record printed in a log or a failure
        // message doesn't carry it.
        Assert.DoesNotContain("Zq81x", saved.ToString());
    }

    [Fact]
    public void A_holder_makes_an_empty_login_record_on_first_read_and_keeps_it()
    {
        var holder = new DataManager();
        // CurrentToken is read before LoginData, so the test also covers a holder whose login
        // record no earlier read has created.
        Assert.Equal("", holder.CurrentToken);
        var first = holder.LoginData;
        Assert.Same(first, holder.LoginData);
        Assert.Equal("", first.GetToken());
        Assert.Null(holder.GetPlayerDataById(1));
        // The bracketed ids select the overload that takes several players; it too answers null as
        // a whole when there are no player records.
        Assert.Null(holder.GetPlayerDataById([1, 2]));
    }

    [Fact]
    public void A_record_over_an_array_or_a_text_answers_every_accessor_with_its_default()
    {
        // The wrapper's type decides which field is filled: an array goes to m_DataArray and
        // leaves m_DataObj null, so an accessor that looks up a key finds nothing.
        var array = new ConfigData(new QarnDataWrapper(QarnDataType.QARN_ARRAY, QarnArray.NewInstance()));
        Assert.NotNull(array.m_DataArray);
        Assert.Null(array.m_DataObj);
        Assert.Null(array.GetMachinesData());
        var text = new StoreData(new QarnDataWrapper(QarnDataType.UTF_STRING, "x"));
        Assert.Null(text.GetStoreData());
        Assert.Null(new HouUpdateData(Json("{\"other\":[]}")).GetAssetConfig());
        Assert.NotNull(new PurchasesPendingData(Json("{\"pending_purchases\":[]}")).GetPendingPurchases());
    }

    [Fact]
    public void The_machine_settings_record_reads_inside_settings()
    {
        // The same machine and pattern lookups as on ConfigData, but one level deeper, under
        // settings.
        var record = new MachineSettingsData(Json("""
            {"settings":{"machines":[{"id":2,"k":1}],"machine_patterns":[{"game_id":2,"name":"L","art":"z"}]}}
            """));
        Assert.Equal(1, record.GetMachinesDataById(2)!.GetInt("k"));
        Assert.Equal("z", record.GetPatternDataById(2, "L")!.GetUtfString("art"));
        Assert.Null(record.GetPatternDataById(3, "L"));
    }
}
