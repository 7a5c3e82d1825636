/*
 * Checks how bonus records become statuses and how the form, the day cards and the hourly slots
 * show them. Load builds the contents and the collect state as JSON, stores them in the static
 * Qarn.Data and initializes GameEntry.RewardBonus, which the tests then read directly or through
 * an opened form. Nothing is fetched: the hub starts without the platform, and its clock, which
 * reads 12:00:00 UTC at the start, moves only when a test advances it. Load therefore has to come
 * before a form or slot is opened.
 */
using System.Text.Json.Nodes;
using Trovala.Live.Bonus;
using Trovala.Platform;
using Trovala.Platform.Records;
using Trovala.Shell;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Tests.Live;

/// <summary>The daily and hourly statuses from the platform's counts and times, the day cards, the slots and their countdowns.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class BonusTests : IAsyncLifetime
{
    private readonly CultureScope _culture = new("pt-BR");
    private LiveHub _hub = null!;

    public async Task InitializeAsync() => _hub = await LiveHub.StartAsync(platform: false);

    public async Task DisposeAsync()
    {
        await _hub.DisposeAsync();
        _culture.Dispose();
        // These fields are static and outlive the test, so they are cleared here; the test without
        // contents depends on finding them empty.
        Qarn.Data.ContentsData = null;
        Qarn.Data.BonusRewardedData = null;
    }

    /// <summary>
    /// One hour before the hub's starting time of 12:00, so a bonus with this time is already due;
    /// Future lies two and a half hours after it.
    /// </summary>
    private const string Past = "2026-03-10T11:00:00Z";
    private const string Future = "2026-03-10T14:30:00Z";

    /// <summary>Days (or slots) with their collects left and collect time; a null time leaves the bonus without a rewarded entry.</summary>
    private static void Load(string contentKey, string bundleName, (int Left, string? Time)[] bonuses, int collected = 0, int max = 7)
    {
        var entries = new JsonArray();
        // One object holds both the bundle's own totals and, under each bonus id, that bonus's
        // collect state.
        var state = new JsonObject
        {
            ["collect_bundle_id"] = "bundle", ["collected_amount"] = collected, ["collect_max"] = max,
            ["collect_bundle_type"] = "t", ["collected_time"] = Past,
        };
        for (var i = 0; i < bonuses.Length; i++)
        {
            // Ids count from 1 and tie the two documents together: the state stored under "b2"
            // belongs to the second bonus, which is worth 10000 coins.
            var id = "b" + (i + 1);
            entries.Add(new JsonObject
            {
                ["id"] = id, ["name"] = "daily_bonus_day" + (i + 1), ["collect_id"] = "c" + (i + 1),
                ["fields"] = new JsonArray(new JsonObject { ["field_name"] = "coins", ["value"] = (i + 1) * 5000 }),
            });
            // With a null time the bonus is still listed in the contents but has no collect state.
            if (bonuses[i].Time is { } time)
                state[id] = new JsonObject { ["collect_bonus_id"] = id, ["collect_amount"] = bonuses[i].Left, ["collect_time"] = time, ["bonus_time"] = time };
        }
        var contents = new JsonObject
        {
            ["contents"] = new JsonArray(new JsonObject
            {
                ["id"] = 9, ["key"] = contentKey,
                ["payload"] = new JsonObject { ["bonus_bundles"] = new JsonArray(new JsonObject { ["id"] = "bundle", ["name"] = bundleName, ["type"] = "t", ["bonus"] = entries }) },
            }),
        };
        // The content id 9 and the bundle id "bundle" must match the contents above, as they are
        // what links a state to its bundle.
        var rewarded = new JsonObject
        {
            ["bonus_rewards"] = new JsonArray(new JsonObject { ["content_id"] = 9, ["bonus_rewards"] = new JsonObject { ["bundle"] = state } }),
        };
        Qarn.Data.ContentsData = new ContentsData(LiveHub.Wrap(contents.ToJsonString()));
        Qarn.Data.BonusRewardedData = new BonusRewardedData(LiveHub.Wrap(rewarded.ToJsonString()));
        // Must come last, since the records are built from the two data sets assigned just before.
        GameEntry.RewardBonus!.Initialize();
    }

    /// <summary>
    /// Each row pairs the days' collects left and times with the expected statuses. In the third
    /// row no day has collects left, so all are collected although their times are still to come.
    /// </summary>
    public static TheoryData<(int, string?)[], EnumCollectStatus[]> DailyCases => new()
    {
        // the days before the first with collects left are collected, that one is open, the later ones not reachable
        { [(0, Past), (0, Past), (1, Past), (0, Past), (0, Past)], [EnumCollectStatus.Collected, EnumCollectStatus.Collected, EnumCollectStatus.Open, EnumCollectStatus.None, EnumCollectStatus.None] },
        { [(0, Past), (0, Past), (1, Future), (0, Future), (0, Future)], [EnumCollectStatus.Collected, EnumCollectStatus.Collected, EnumCollectStatus.OpenWait, EnumCollectStatus.None, EnumCollectStatus.None] },
        { [(0, Future), (0, Future), (0, Future)], [EnumCollectStatus.Collected, EnumCollectStatus.Collected, EnumCollectStatus.Collected] },
        // a day without its collect state stays None and does not count as a day with collects left
        { [(0, Past), (1, null), (1, Past), (0, Past)], [EnumCollectStatus.Collected, EnumCollectStatus.None, EnumCollectStatus.Open, EnumCollectStatus.None] },
    };

    [Theory]
    [MemberData(nameof(DailyCases))]
    public void The_daily_walk_gives_each_day_its_status(( int, string?)[] days, EnumCollectStatus[] statuses)
    {
        Load("daily_bonus", "daily_bonus", days);
        var bundle = GameEntry.RewardBonus!.DailyBonusContentData.GetBonusBundle("daily_bonus")!;
        Assert.Equal(statuses, bundle.Bonus!.Select(b => b.ECollectStatus));
        // Only an open day counts as pending; a bundle whose next day is still waiting gives
        // false.
        Assert.Equal(statuses.Contains(EnumCollectStatus.Open), GameEntry.RewardBonus.DailyBonusContentData.GetPendingCollect("daily_bonus"));
    }

    [Theory]
    [InlineData("2026-03-10T09:59:58Z", false)]
    [InlineData("2026-03-10T09:59:59Z", true)]
    public void A_collect_time_of_ten_opens_a_second_earlier(string now, bool open)
    {
        // The difference is negative, as the clock is turned back from 12:00:00: to reach 09:59:58
        // it moves by minus 2 hours and 2 seconds.
        _hub.Clock.Advance(DateTimeOffset.Parse(now, System.Globalization.CultureInfo.InvariantCulture) - _hub.Clock.GetUtcNow());
        Load("daily_bonus", "daily_bonus", [(1, "2026-03-10T10:00:00Z")]);
        Load("hourly_bonus_times", "hourly_bonus", [(1, "2026-03-10T10:00:00Z")], 0, 6);
        var expected = open ? EnumCollectStatus.Open : EnumCollectStatus.OpenWait;
        Assert.Equal(expected, GameEntry.RewardBonus!.HourlyBonusContentData.GetBonusBundle("hourly_bonus")!.Bonus![0].ECollectStatus);
        // The record keeps the time one second early, 09:59:59 for 10:00:00, which is why the
        // status changes at that second.
        Assert.Equal(new DateTime(2026, 3, 10, 9, 59, 59, DateTimeKind.Utc), GameEntry.RewardBonus.HourlyBonusContentData.GetBonusBundle("hourly_bonus")!.Bonus![0].CollectTime);
    }

    /// <summary>
    /// An hourly slot with no collects left waits even when its time has passed, whereas a daily
    /// day with none left counts as collected.
    /// </summary>
    [Theory]
    [InlineData(1, Past, EnumCollectStatus.Open)]
    [InlineData(1, Future, EnumCollectStatus.OpenWait)]
    [InlineData(0, Past, EnumCollectStatus.OpenWait)]
    public void An_hourly_slot_is_open_with_collects_left_once_its_time_has_come(int left, string time, EnumCollectStatus status)
    {
        Load("hourly_bonus_times", "hourly_bonus", [(left, time)], 0, 6);
        Assert.Equal(status, GameEntry.RewardBonus!.HourlyBonusContentData.GetBonusBundle("hourly_bonus")!.Bonus![0].ECollectStatus);
    }

    [Fact]
    public void Date_times_with_a_zone_are_converted_and_zone_less_ones_are_taken_as_local_time()
    {
        // 13:00 at +03:00 is 10:00 UTC.
        Assert.Equal(new DateTime(2026, 3, 10, 10, 0, 0, DateTimeKind.Utc), BonusClock.ParseUtc("2026-03-10T13:00:00+03:00"));
        // The expected value goes through the machine's own time zone, so the test holds wherever
        // it runs.
        var local = new DateTime(2026, 3, 10, 10, 0, 0, DateTimeKind.Local).ToUniversalTime();
        Assert.Equal(local, BonusClock.ParseUtc("2026-03-10T10:00:00"));
        // Text that is not a date gives null instead of an exception.
        Assert.Null(BonusClock.ParseUtc("soon"));
    }

    [Fact]
    public void Without_contents_every_lookup_is_empty()
    {
        // Initializing without data must leave usable, empty records: the bundle lookup gives null
        // and the pending check false, and neither throws.
        GameEntry.RewardBonus!.Initialize();
        Assert.Null(GameEntry.RewardBonus.DailyBonusContentData.GetBonusBundle("daily_bonus"));
        Assert.False(GameEntry.RewardBonus.HourlyBonusContentData.GetPendingCollect("hourly_bonus"));
    }

    [Fact]
    public void The_form_fills_one_card_per_day_counts_down_to_the_waiting_day_and_refills_when_it_opens()
    {
        Qarn.Data.ConfigData = new ConfigData(LiveHub.Wrap("""{"language": {"daily_bonus_day1_title": "Dia 1"}}"""));
        Load("daily_bonus", "daily_bonus", [(0, Past), (1, "2026-03-10T12:00:03Z"), (0, Past)]);
        var form = _hub.Lobby.Open<DailyBonusForm>(EnumUIForm.DailyBonusForm);
        var cards = form.m_ItemDailyBonusList;
        // The form has seven cards whatever the bundle holds; with three days loaded, the last
        // four carry no bonus data.
        Assert.Equal(7, cards.Count);
        Assert.Equal([EnumCollectStatus.Collected, EnumCollectStatus.OpenWait, EnumCollectStatus.None], cards.Take(3).Select(c => c.Status));
        Assert.All(cards.Skip(3), c => Assert.Null(c.BonusData));
        Assert.Equal("Dia 1", cards[0].m_TitleText!.Text);
        // The dot is the thousands separator of pt-BR, which the culture field sets for the test.
        Assert.Equal("5.000", cards[0].m_RewardDetails[0].m_ValueText!.Text);
        Assert.True(form.TimerRunning);
        // The second day's 12:00:03 is kept as 12:00:02, two seconds after the clock's 12:00:00.
        Assert.Equal("00:00:02", form.m_TimerText!.Text);
        Assert.True(cards[0].m_CollectedState!.ActiveSelf);

        _hub.Clock.Advance(TimeSpan.FromSeconds(3));
        // Advancing the clock does not run the form; the frames let its timer see that the time
        // has passed and refill the cards.
        _hub.RunFrames(70);
        Assert.Equal(EnumCollectStatus.Open, cards[1].Status);
        Assert.True(cards[1].HintPlaying);
        Assert.True(cards[1].m_Button!.Interactable);
        Assert.False(form.TimerRunning);
        Assert.False(form.m_TimerObj!.ActiveSelf);
        // DisposeAsync does not clear the config data, so the test that sets it also resets it.
        Qarn.Data.ConfigData = null;
    }

    [Fact]
    public void With_every_day_collected_the_form_counts_down_to_the_first_day()
    {
        Load("daily_bonus", "daily_bonus", [(0, "2026-03-11T00:00:00Z"), (0, "2026-03-12T00:00:00Z")]);
        var form = _hub.Lobby.Open<DailyBonusForm>(EnumUIForm.DailyBonusForm);
        Assert.True(form.TimerRunning);
        // With nothing left to collect, the target is the first day's time, midnight less one
        // second. From 12:00:00 that leaves 11:59:59.
        Assert.Equal(new DateTime(2026, 3, 10, 23, 59, 59, DateTimeKind.Utc), form.CountdownTarget);
        Assert.Equal("11:59:59", form.m_TimerText!.Text);
    }

    [Theory]
    [InlineData(true, "daily_bonus")]
    [InlineData(false, "def_DailyBonus")]
    public void Closing_the_form_reports_the_content_key_of_the_bundle_it_showed(bool bundle, string key)
    {
        if (bundle) Load("daily_bonus", "daily_bonus", [(1, Past)]);
        else GameEntry.RewardBonus!.Initialize();
        var form = _hub.Lobby.Open<DailyBonusForm>(EnumUIForm.DailyBonusForm);
        _hub.Click(form.m_ReturnButton!);
        _hub.RunUntil(() => !_hub.IsOpen(EnumUIForm.DailyBonusForm));
        // Doubled braces stand for literal ones, so the expected text has the key followed by one
        // closing brace.
        Assert.Contains($"popup_close {{popup_name=DailyBonusForm,popup_content_key={key}}}", _hub.Analytics);
    }

    /// <summary>
    /// The counter shows the limit minus the collects made: 3 - 1 gives "2" and 6 - 0 gives "6". At
    /// 3 of 3 nothing is left and it hides.
    /// </summary>
    [Theory]
    [InlineData(3, 3, false, "")]
    [InlineData(1, 3, true, "2")]
    [InlineData(0, 6, true, "6")]
    public void The_slot_counter_shows_the_collects_left_and_hides_at_the_limit(int collected, int max, bool shown, string text)
    {
        Load("hourly_bonus_times", "hourly_bonus", [(1, Past)], collected, max);
        var slot = Slot();
        // Cleared first so that, in the hidden case, the empty text shows that nothing was
        // written.
        slot.m_TimesText!.Text = "";
        slot.SetTimes(collected, max);
        slot.SetData((HourlyBonusBonusData)GameEntry.RewardBonus!.HourlyBonusContentData.GetBonusBundle("hourly_bonus")!.Bonus![0]);
        Assert.Equal((shown, text), (slot.m_TimesObj!.ActiveSelf, slot.m_TimesText.Text));
    }

    [Fact]
    public void A_waiting_slot_counts_down_and_opens_by_itself()
    {
        // No collects are left, so the slot waits. Its time is kept as 12:00:01, hence the one
        // second on the timer below.
        Load("hourly_bonus_times", "hourly_bonus", [(0, "2026-03-10T12:00:02Z")], 6, 6);
        var slot = Slot();
        slot.SetData((HourlyBonusBonusData)GameEntry.RewardBonus!.HourlyBonusContentData.GetBonusBundle("hourly_bonus")!.Bonus![0]);
        Assert.Equal(EnumCollectStatus.OpenWait, slot.Status);
        Assert.True(slot.CountdownRunning);
        Assert.Equal("00:00:01", slot.m_TimerText!.Text);
        Assert.True(slot.m_OpenWaitObj!.ActiveSelf);

        _hub.Clock.Advance(TimeSpan.FromSeconds(1));
        _hub.RunFrames(65);
        // The slot opens when its countdown ends, although the loaded record still says no
        // collects are left and nothing was loaded again.
        Assert.Equal(EnumCollectStatus.Open, slot.Status);
        Assert.False(slot.CountdownRunning);
        Assert.False(slot.m_OpenWaitObj.ActiveSelf);
        Assert.True(slot.m_Button!.Interactable);
    }

    /// <summary>
    /// Half a second out and half a second back make a one-second cycle. At 0.75 the way back is
    /// half done, giving 0.5. At 1.125 a new cycle is 0.125 / 0.5 = 0.25 of the way out, and easing
    /// in gives 2 * 0.25 * 0.25 = 0.125.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(1.125f, 0.125f)]
    public void The_hint_goes_out_and_back_with_in_out_quadratic_easing(float time, float share) =>
        Assert.Equal(share, Yoyo.ShareAt(time, 0.5f), 3);

    /// <summary>One slot of the bank's template, shown on the UI canvas.</summary>
    private ItemHourlyBonus Slot()
    {
        // The slot comes from a real opened bank form, so its texts, button and state objects are
        // the ones from the form's template.
        var bank = _hub.Lobby.Open<Trovala.Lobby.Store.BankForm>(EnumUIForm.BankForm);
        return bank.m_HourlyBonusList[0];
    }
}
