/*
 * Tests the pieces of the event form that show tournaments: the arena list, the drop-down of
 * scheduled rounds and the reminder tip. InitializeAsync starts the rig, sets a schedule of two
 * pools, creates an item loader and logs the machine events into _fired. Show loads one item and
 * waits for it; the tests then change what it displays through Answer, Schedule or the clock,
 * mostly running a frame before they look. Schedule may be called again within a test, since it
 * replaces the settings and initializes the manager anew. Teardown releases the loader while the
 * rig is still alive and then clears the static settings.
 */
using Trovala.Framework;
using Trovala.Live.Tournament;
using Trovala.Platform;
using Trovala.Platform.Records;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Shell.Items;

namespace Trovala.Tests.Live.Tournament;

/// <summary>The event form's arena list and drop-down of scheduled rounds, and the reminder tip.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class TournamentListTests : IAsyncLifetime
{
    /// <summary>
    /// Expected dates and numbers in these tests follow this culture, including the reminder key,
    /// which is written in its date format.
    /// </summary>
    private readonly CultureScope _culture = new("pt-BR");
    private TournamentRig _rig = null!;
    private ItemLoader _loader = null!;
    /// <summary>
    /// Machine events in order of arrival, as "select 12" or "change 12", so that kind and machine
    /// can be checked together.
    /// </summary>
    private readonly List<string> _fired = [];

    public async Task InitializeAsync()
    {
        _rig = await TournamentRig.StartAsync();
        // Pool 101 runs on Tuesday at 20:00 with two machines, and pool 102 on Wednesday (day 4)
        // at 10:00 with one. The icon tests depend on that difference in machines.
        Schedule([TournamentDataTests.Pool(id: 101, machines: "[12, 15]", icon: "icon_dedize"), TournamentDataTests.Pool(id: 102, round: 2, machines: "[12]", icon: "icon_rure")],
            [TournamentDataTests.Slot(), TournamentDataTests.Slot(2, 4, "10:00:00")]);
        _loader = ItemLoader.Create("test");
        GameEntry.Event!.Subscribe(OnSelectionMachineEventArgs.EventId, (_, e) => _fired.Add("select " + ((OnSelectionMachineEventArgs)e).m_MachineId));
        GameEntry.Event.Subscribe(OnChangeMachineEventArgs.EventId, (_, e) => _fired.Add("change " + ((OnChangeMachineEventArgs)e).m_MachineId));
    }

    public async Task DisposeAsync()
    {
        // The loader goes back to the pool before the rig is torn down, because its items live in
        // the rig's world.
        ReferencePool.Release(_loader);
        Qarn.Data.SettingsData = null;
        await _rig.DisposeAsync();
        _culture.Dispose();
    }

    /// <summary>
    /// The manager reads the settings when it is initialized, so replacing them alone would leave
    /// the old schedule in use.
    /// </summary>
    private void Schedule(string[] pools, string[] slots)
    {
        Qarn.Data.SettingsData = new SettingsData(LiveHub.Wrap("{\"gameBasicDetails\": {\"tournament_pools\": [" + string.Join(",", pools)
            + "], \"tournament_rounds\": [" + string.Join(",", slots) + "]}}"));
        _rig.Manager.Initialize();
    }

    /// <summary>
    /// The item arrives through a callback, so frames are run until it has been set. The userData
    /// is handed on to the item; the drop-down gets its scroll list this way.
    /// </summary>
    private T Show<T>(EnumItem id, object? userData = null) where T : ItemLogic
    {
        Item? shown = null;
        _loader.ShowItem<T>(id, i => shown = i, userData);
        _rig.Hub.RunUntil(() => shown is not null);
        return Assert.IsType<T>(shown!.Logic);
    }

    /// <summary>
    /// Inactive entries show as a dash, because the list hides surplus widgets and keeps them for
    /// reuse instead of removing them.
    /// </summary>
    private static string[] Shown(TournamentRoot root) =>
        [.. root.m_ItemList.Select(w => w.Active ? "T" + w.Info!.id : "-")];

    [Fact]
    public void The_arena_list_shows_running_entries_and_at_most_two_coming_ones_the_players_level_admits()
    {
        var root = Show<TournamentRoot>(EnumItem.TournamentItem);
        Assert.Empty(root.m_ItemList);
        _rig.Answer(TournamentRig.Info(1, startSeconds: 60), TournamentRig.Info(2, startSeconds: 70), TournamentRig.Info(3, startSeconds: 80),
            TournamentRig.Info(4, running: true, duration: 100), TournamentRig.Info(5, running: true, duration: 100, from: 11));
        _rig.Hub.RunFrames(1);
        // Entry 3 is the third coming one and is cut, and entry 5 starts at level 11, above the
        // player. Running entry 4 does not count towards the two coming ones.
        Assert.Equal(["T1", "T2", "T4"], Shown(root));
        _rig.Answer(TournamentRig.Info(9, startSeconds: 60, from: 1, to: 9), TournamentRig.Info(4, running: true, duration: 100));
        _rig.Hub.RunFrames(1);
        // Entry 9 ends at level 9 and is left out, so entry 4 moves into the first widget and the
        // other two are hidden.
        Assert.Equal(["T4", "-", "-"], Shown(root));
    }

    /// <summary>
    /// A day or more is shortened to whole days, so 30 hours read +1d, while two hours are written
    /// out in full.
    /// </summary>
    [Theory]
    [InlineData(30 * 3600, "Tempo restante:  +1d")]
    [InlineData(2 * 3600, "Tempo restante: 02:00:00")]
    public void A_coming_entry_counts_down_and_hides_at_zero(int startSeconds, string text)
    {
        var root = Show<TournamentRoot>(EnumItem.TournamentItem);
        _rig.Answer(TournamentRig.Info(101, startSeconds: startSeconds), TournamentRig.Info(102, startSeconds: 3));
        _rig.Hub.RunFrames(1);
        var (far, near) = (root.m_ItemList[0], root.m_ItemList[1]);
        Assert.Equal(text, far.m_TimeLeft_Yet!.Text);
        Assert.Equal((true, false), (far.m_YetModule!.ActiveSelf, far.m_RunningModule!.ActiveSelf));
        // Only changes of text are recorded, so many frames within one second leave one entry and
        // the sequence can be compared exactly.
        var seen = new List<string>();
        var until = _rig.Time + 4.5;
        while (_rig.Time < until)
        {
            _rig.Frame();
            var shown = near.Active ? near.m_TimeLeft_Yet!.Text : "hidden";
            if (seen.Count == 0 || seen[^1] != shown) seen.Add(shown);
        }
        // The entry hides when it reaches zero, so 00:00:00 is never seen.
        Assert.Equal(["Tempo restante: 00:00:03", "Tempo restante: 00:00:02", "Tempo restante: 00:00:01", "hidden"], seen);
        Assert.True(far.Active);
    }

    [Fact]
    public void A_running_entry_shows_its_players_and_prize_and_a_press_picks_one_of_its_machines()
    {
        var root = Show<TournamentRoot>(EnumItem.TournamentItem);
        _rig.Answer(TournamentRig.Info(101, running: true, duration: 125, users: 14, prize: 123456.7, games: [12, 15]));
        _rig.Hub.RunFrames(1);
        var item = root.m_ItemList[0];
        // 125 seconds are 2:05, and the prize is cut rather than rounded: 123456.7 would round to
        // 123.457.
        Assert.Equal(("Tempo restante: 00:02:05", "Jogadores: 14", "Prêmio: 123.456"),
            (item.m_TimeLeft_Running!.Text, item.m_Player_Running!.Text, item.m_Prize_Running!.Text));
        // A fixed seed makes the picks repeatable, so the range check below cannot fail by chance.
        TournamentPick.Random = new Random(5);
        for (var i = 0; i < 40; i++) item.OnClicked();
        _rig.Hub.RunFrames(1);
        Assert.Equal(40, _fired.Count);
        // Sorting is needed because which machine came up first depends on the random picks.
        Assert.Equal(["select 12", "select 15"], _fired.Distinct().Order());
        Assert.InRange(_fired.Count(f => f == "select 12"), 10, 30);
        Assert.Contains(_rig.Hub.Analytics, a => a.StartsWith("machine_click", StringComparison.Ordinal) && a.Contains("tournament") && a.Contains("game_id"));
    }

    [Fact]
    public void The_reminder_switch_writes_the_starts_key_and_a_key_a_minute_away_counts()
    {
        var root = Show<TournamentRoot>(EnumItem.TournamentItem);
        _rig.Answer(TournamentRig.Info(101, startSeconds: 600));
        _rig.Hub.RunFrames(1);
        var item = root.m_ItemList[0];
        var start = item.Info!.StartDateTime;
        var key = TournamentReminders.Key(start);
        // The device culture's general format: pt-BR writes day/month/year.
        Assert.Equal(start.ToString("dd/MM/yyyy HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture), key);
        item.m_RemindMe!.IsOn = true;
        // The setting's presence is the reminder: switching on writes the key and switching off
        // removes it.
        Assert.True(GameEntry.Setting!.HasSetting(key));
        item.m_RemindMe.IsOn = false;
        Assert.False(GameEntry.Setting.HasSetting(key));

        // The start's own key was removed just above, so only this one, a minute later, can turn
        // the switch on again.
        GameEntry.Setting.SetInt(TournamentReminders.Key(start.AddMinutes(1)), 1);
        _rig.Answer(TournamentRig.Info(101, startSeconds: 600));
        _rig.Hub.RunFrames(1);
        Assert.True(item.m_RemindMe.IsOn);
    }

    [Theory]
    [InlineData(11, 8)]
    [InlineData(3, 3)]
    public void The_drop_down_lists_at_most_eight_scheduled_rounds_and_hides_those_left_over(int rounds, int shown)
    {
        // A pool over tonight: today's block holds all the rounds there will be.
        Schedule([TournamentDataTests.Pool(interval: 11, duration: 60, idle: 0, end: "2026-03-11T00:00:00Z")], [TournamentDataTests.Slot()]);
        // The first schedule has eleven rounds, so all eight entries are in use before the second
        // one is set. With three rounds, five of them must then be hidden.
        var list = Show<TournamentDropDown>(EnumItem.TournamentDropdownItem);
        Assert.Equal(8, list.tournamentDropdownItems.Count(e => e.Owner.ActiveSelf));
        Schedule([TournamentDataTests.Pool(interval: rounds, duration: 60, idle: 0, end: "2026-03-11T00:00:00Z")], [TournamentDataTests.Slot()]);
        Assert.Equal(rounds, _rig.Manager.TournamentData!.YetItemList.Count);
        // An empty arena list is enough to make the drop-down redraw from the new schedule.
        _rig.Answer();
        _rig.Hub.RunFrames(1);
        Assert.Equal(shown, list.tournamentDropdownItems.Count(e => e.Owner.ActiveSelf));
    }

    [Fact]
    public void A_drop_down_entry_shows_its_local_start_its_prize_and_tomorrow_a_day_or_more_ahead()
    {
        var list = Show<TournamentDropDown>(EnumItem.TournamentDropdownItem);
        var entries = list.tournamentDropdownItems.Where(e => e.Owner.ActiveSelf).ToList();
        // Tuesday 12:00 UTC: today's 20:00 is 8 hours away, Wednesday's 10:00 is 22 hours, next Tuesday's a week.
        Assert.Equal("20:00:00", entries[0].m_Time!.Text);
        Assert.Equal("50.000", entries[0].m_Prize!.Text);
        var wednesday = entries.First(e => e.Data!.PoolID == 102);
        Assert.Equal("10:00:00", wednesday.m_Time!.Text);
        // The label is given to anything a day or more ahead, so a round a week away reads as
        // tomorrow too.
        Assert.StartsWith("Amanhã 20:00:00", entries.First(e => e.Data!.starttime.Day == 17).m_Time!.Text, StringComparison.Ordinal);
        _rig.Hub.RunFrames(1);
        // Pool 101 has two machines and gets the shared picture, while pool 102 has one and shows
        // its own icon.
        Assert.Equal(TournamentSprites.AllMachines, entries[0].m_GameIcon!.Sprite?.Name);
        Assert.Equal("icon_rure", wednesday.m_GameIcon!.Sprite?.Name);
    }

    [Fact]
    public void A_round_25_hours_ahead_reads_as_tomorrow()
    {
        var list = Show<TournamentDropDown>(EnumItem.TournamentDropdownItem);
        var entry = list.tournamentDropdownItems[0];
        var round = entry.Data!;
        // The second argument is the local time to measure from, so it is taken from the local
        // start. The limit is 24 hours and not the calendar date: 23 hours before 20:00 is 21:00
        // the evening before, yet that reads without the label.
        entry.Initilize(round, round.LoacalStartTime.AddHours(-25));
        Assert.Equal("Amanhã 20:00:00", entry.m_Time!.Text);
        entry.Initilize(round, round.LoacalStartTime.AddHours(-23));
        Assert.Equal("20:00:00", entry.m_Time.Text);
    }

    [Fact]
    public void The_expand_toggle_shows_the_entries_and_scrolls_the_form_to_them()
    {
        var scroll = _rig.Hub.Lobby.World.CreateObject("Scroll").AddComponent<Trovala.Engine.UI.ScrollList>();
        var list = Show<TournamentDropDown>(EnumItem.TournamentDropdownItem, scroll);
        Assert.False(list.m_ItemRoot!.ActiveSelf);
        // Folded, the button shows the picture for expanding; unfolded, it shows the one for
        // compressing.
        Assert.Same(list.m_ExtendSprite, list.m_ExtendImage!.Sprite);
        list.m_Extend!.IsOn = true;
        Assert.True(list.m_ItemRoot.ActiveSelf);
        Assert.Same(list.m_CompressSprite, list.m_ExtendImage.Sprite);
        Assert.Same(scroll, list.m_ScrollRect);
        list.m_Extend.IsOn = false;
        Assert.False(list.m_ItemRoot.ActiveSelf);
    }

    [Theory]
    [InlineData(12, new[] { "select 12", "select 15" }, false)]
    [InlineData(20, new[] { "change 12", "change 15", "select 12", "select 15" }, true)]
    public void Enter_on_the_tip_picks_a_pool_machine_and_changes_machine_only_from_outside_the_pool(int inMachine, string[] possible, bool analytics)
    {
        // The current machine decides the case: 12 belongs to pool 101 and 20 does not.
        _rig.Manager.SetMachineID(inMachine);
        var tip = Show<TournamentNoticeTip>(EnumItem.TournamentNoticeTipItem);
        tip.ShowNoticeTournamentTips(101);
        Assert.Same(_rig.Manager.TournamentData!.FindPool(101), tip.Pool);
        // Still sliding in: the button takes no press.
        Assert.False(tip.EnterMachineBtn!.Interactable);
        _rig.Run(1.1);
        Assert.True(tip.EnterMachineBtn.Interactable);
        Assert.Equal(new System.Numerics.Vector2(0, 150), tip.m_TipsObj!.AnchoredPosition);
        tip.OnEnterMachineClicked();
        _rig.Hub.RunFrames(1);
        // The tip counts as gone from the press on, although it is still sliding out for about a
        // second.
        Assert.False(tip.IsShow);
        Assert.Equal(analytics ? 2 : 1, _fired.Count);
        Assert.All(_fired, f => Assert.Contains(f, possible));
        // One pick serves both events: a change to 15 must be followed by a selection of 15.
        if (analytics) Assert.Equal(_fired[0].Split(' ')[1], _fired[1].Split(' ')[1]);
        Assert.Equal(analytics, _rig.Hub.Analytics.Any(a => a.StartsWith("machine_click", StringComparison.Ordinal)));
        _rig.Run(1.1);
        Assert.Equal(tip.m_HidePosition, tip.m_TipsObj.AnchoredPosition);
    }

    [Fact]
    public void The_tip_slides_out_three_seconds_after_it_arrived_and_shows_the_pools_icon()
    {
        var tip = Show<TournamentNoticeTip>(EnumItem.TournamentNoticeTipItem);
        tip.ShowNoticeTournamentTips(102);
        _rig.Run(1.1);
        Assert.Equal("icon_rure", tip.MachineICon!.Sprite?.Name);
        // With the slide of about a second, the three seconds end near 4.0 s. The checks at 3.9 s
        // and 4.2 s sit on either side of that.
        _rig.Run(2.8);
        Assert.True(tip.IsShow);
        _rig.Run(0.3);
        Assert.False(tip.IsShow);
        Assert.False(tip.EnterMachineBtn!.Interactable);
        _rig.Run(1.1);
        Assert.Equal(tip.m_HidePosition, tip.m_TipsObj!.AnchoredPosition);
    }
}
