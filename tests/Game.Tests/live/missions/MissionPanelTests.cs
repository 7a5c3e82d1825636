/*
 * Checks the mission panel row by row and over time: which parts a row shows in a given state, the
 * texts it composes, the countdown in the title, the refetch of an expired list and the target of
 * the play button. OpenPanel loads the fixture and opens the event page at a level where missions
 * are unlocked; tests then read the rows directly. Time is moved through the hub's clock, and
 * RequestMissions is replaced by a counter, so refetches are counted without a platform. Random
 * choices go through ItemMission.Chance, which a test can seed.
 */
using Trovala.Framework;
using Trovala.Live.Missions;
using Trovala.Live.Unlock;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Tests.Live.Missions;

/// <summary>The mission panel of the event page: its rows by mission state, its title timer and its redirect.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class MissionPanelTests : IAsyncLifetime
{
    private readonly CultureScope _culture = new("pt-BR");
    private LiveHub _hub = null!;
    /// <summary>
    /// Number of times RequestMissions ran, whether the panel or the test itself called it.
    /// </summary>
    private int _fetches;

    public async Task InitializeAsync()
    {
        _hub = await LiveHub.StartAsync(platform: false);
        GameEntry.DailyMission!.RequestMissions = () => _fetches++;
    }

    public async Task DisposeAsync()
    {
        // The random source is static, so a seeded one would otherwise stay in use for later
        // tests.
        ItemMission.Chance = Random.Shared;
        await _hub.DisposeAsync();
        _culture.Dispose();
        MissionFixture.Clear();
    }

    /// <summary>
    /// Expiry times are offsets from LiveHub.Start, not from the real time, which keeps the results
    /// the same on each run; "O" writes a form that can be parsed back without loss.
    /// </summary>
    private static string At(TimeSpan fromStart) => (LiveHub.Start + fromStart).ToString("O");

    private ItemDailyMissions OpenPanel(params string[] missions)
    {
        MissionFixture.LoadConfig(MissionFixture.MissionLevel);
        MissionFixture.LoadMissions(missions);
        var form = _hub.Lobby.Open<EventForm>(EnumUIForm.EventForm);
        // The panel is loaded after the form opens; the extra frames let its rows settle.
        _hub.RunUntil(() => form.m_ItemDailyMission is not null);
        _hub.RunFrames(3);
        return (ItemDailyMissions)form.m_ItemDailyMission!;
    }

    /// <summary>
    /// Lists the active parts in a fixed order and ends with "pattern" or "-". An open mission
    /// without a pattern gives "progress reward redirect -".
    /// </summary>
    private static string Parts(ItemMission row) => string.Join(" ", new (string Name, Trovala.Engine.Core.Component? Part)[]
        {
            ("lock", row.m_LockImage), ("done", row.m_DoneIconImage), ("progress", row.m_ProgressSlider), ("claim", row.m_ClaimButton),
            ("reward", row.m_RewardText), ("redirect", row.m_RedirectButton),
        }.Where(p => p.Part!.Owner.ActiveSelf).Select(p => p.Name).Append(row.m_PatternInfo!.ActiveSelf ? "pattern" : "-"));

    /// <summary>
    /// "locked" is the state with none of the three flags set. A rewarded mission hides its pattern
    /// part even when it has one, hence the same result in the first two rows.
    /// </summary>
    [Theory]
    [InlineData("rewarded", false, "done -")]
    [InlineData("rewarded", true, "done -")]
    [InlineData("pending", false, "claim -")]
    [InlineData("pending", true, "claim pattern")]
    [InlineData("opening", false, "progress reward redirect -")]
    [InlineData("opening", true, "progress reward redirect pattern")]
    [InlineData("locked", false, "lock progress reward -")]
    [InlineData("locked", true, "lock progress reward pattern")]
    public void A_row_shows_the_parts_of_its_state_and_the_pattern_part_of_a_pattern_mission(string state, bool pattern, string parts)
    {
        var extra = pattern ? "\"is_pattern\": true, \"pattern\": \"one_row\", \"game_id\": 12, \"mission_icon\": \"icon_riduzuda3\"" : "";
        var panel = OpenPanel(MissionFixture.Mission(1, 3, 10, state, extra: extra));
        var row = panel.m_ItemDailyMissionList[0];

        Assert.Equal(parts, Parts(row));
        // A listener left on the button in another state would let a finished or open mission be
        // claimed, so the listener is checked along with the visible part.
        Assert.Equal(state == "pending", row.m_ClaimButton!.OnClick.ListenerCount == 1 && row.m_ClaimButton.Interactable);
        Assert.Equal(state == "opening" ? 1 : 0, row.m_RedirectButton!.OnClick.ListenerCount);
        if (pattern && state != "rewarded")
        {
            Assert.Equal("Uma linha", row.m_PatternNameText!.Text);
            // The icon arrives some frames after the row is filled.
            _hub.RunUntil(() => row.m_PatternIcon!.Sprite is not null);
            Assert.Equal("pattern_one_row", row.m_PatternIcon!.Sprite!.Name);
        }
    }

    [Fact]
    public void A_row_writes_difficulty_text_with_goal_and_bet_progress_reward_and_the_scaled_icon_and_spare_rows_keep_what_they_show()
    {
        // The first mission uses the fixture's defaults. The second overrides difficulty, bet,
        // reward, icon and scale, so the two rows together cover both forms of the text.
        var panel = OpenPanel(
            MissionFixture.Mission(1, 7, 20),
            MissionFixture.Mission(2, 1200, 50000, extra: "\"difficulty\": \"2\", \"is_bet\": true, \"total_bet\": 2000, \"bet_language_key\": \"bet_text\", \"type_language_key\": \"coins_text\", \"reward_bonus_key\": \"normal\", \"icon_scale\": \"80\", \"game_id\": 3, \"mission_icon\": \"icon_rure\", \"mission_type_id\": 13"));
        var (first, second, third) = (panel.m_ItemDailyMissionList[0], panel.m_ItemDailyMissionList[1], panel.m_ItemDailyMissionList[2]);

        Assert.Equal(("Fácil", "Jogue 20 rodadas", "7", "20"), (first.m_DifficultyText!.Text, first.m_MissionDescText!.Text, first.m_ProgressCurrentText!.Text, first.m_ProgressTargetText!.Text));
        Assert.Equal(7f / 20f, first.m_ProgressSlider!.Value, 4);
        // The reward is grouped the pt-BR way, 20.000, while the goal and the bet in the
        // description below stay ungrouped.
        Assert.Equal("<sprite=\"ic_coins\" index=0>20.000", first.m_RewardText!.Text);
        // A later paying field overwrites an earlier one: the chips of the normal reward are shown.
        Assert.Equal(("Normal", "Ganhe 50000 moedas com aposta total de 2000", "<sprite=\"ic_dinero\" index=0>2"),
            (second.m_DifficultyText!.Text, second.m_MissionDescText!.Text, second.m_RewardText!.Text));
        // A mission type the client does not know becomes None, and the row is still filled from
        // its texts.
        Assert.Equal(EnumMissionType.None, second.MissionData!.EMissionType);
        _hub.RunUntil(() => second.m_MissionIcon!.Sprite is not null && first.m_MissionIcon!.Sprite is not null);
        // icon_scale is a percentage: 80 gives a local scale of 0.8, and the default 100 gives 1.
        Assert.Equal(("icon_rure", 0.8f), (second.m_MissionIcon!.Sprite!.Name, second.m_MissionIcon.Transform.LocalScale.X));
        Assert.Equal(("mission_spin", 1f), (first.m_MissionIcon!.Sprite!.Name, first.m_MissionIcon.Transform.LocalScale.X));
        Assert.Equal(second.m_MissionIcon.Sprite.Size, second.m_MissionIcon.RectTransform.SizeDelta);
        // Two missions were loaded, so the third row is a spare: it has no data and its text is
        // left as it was.
        Assert.Null(third.MissionData);
        Assert.Equal("", third.m_MissionDescText!.Text);
    }

    /// <summary>
    /// Hours are cut off, not rounded: 359 minutes read as 5 hours and 1410 as 23. Exactly 60 still
    /// counts as less than an hour, and 61 is the first value here to show 1.
    /// </summary>
    [Theory]
    [InlineData(59, "Menos de 1 hora")]
    [InlineData(60, "Menos de 1 hora")]
    [InlineData(61, "1 horas")]
    [InlineData(5 * 60 + 59, "5 horas")]
    [InlineData(23 * 60 + 30, "23 horas")]
    public void The_title_tells_the_time_left_and_is_refreshed_about_once_a_minute(int minutes, string title)
    {
        var panel = OpenPanel(MissionFixture.Mission(1, 2, 20, expires: At(TimeSpan.FromMinutes(minutes))));
        Assert.Equal(title, panel.m_TitleText!.Text);
        Assert.True(panel.m_TimerRun);

        // Crossing an hour shows on the next refresh, not before.
        _hub.Clock.Advance(TimeSpan.FromMinutes(minutes - 30));
        _hub.RunFrames(10);
        Assert.Equal(title, panel.m_TitleText.Text);
        // The frame limit leaves room for the next refresh of the title. With 59 and 60 minutes
        // the title already has this text, so the wait ends at once.
        _hub.RunUntil(() => panel.m_TitleText.Text == "Menos de 1 hora", maxFrames: 60 * 62);
        // The list has not expired, so the running timer must not ask for a new one.
        Assert.Equal(0, _fetches);
    }

    [Fact]
    public void An_expired_list_is_fetched_again_once_per_expiry_and_at_most_once_a_minute()
    {
        // The delegate below captures this variable, so a later assignment changes the expiry that
        // its next answer carries.
        var expiry = At(TimeSpan.FromMinutes(-5));
        GameEntry.DailyMission!.RequestMissions = () =>
        {
            // The platform answers with a list that has expired as well (a panel that kept asking stops here, and fails below).
            if (++_fetches > 20) return;
            MissionFixture.LoadMissions(MissionFixture.Mission(1, 2, 20, expires: expiry));
            GameEntry.Event!.Fire(this, ReferencePool.Acquire<OnGetDailyMissionEventArgs>());
        };
        var panel = OpenPanel(MissionFixture.Mission(1, 2, 20, expires: expiry));
        _hub.RunFrames(120);
        // The answer had the same expiry as the list it replaced, so the panel does not ask again
        // for it. Without that rule the count would climb with each answer.
        Assert.Equal(1, _fetches);
        Assert.False(panel.m_TimerRun);

        // A new expiry, expired too, within the minute: it waits for the minute to be over.
        expiry = At(TimeSpan.FromMinutes(-1));
        // This call comes from the test, not from the panel, and raises the count from 1 to 2. It
        // delivers the new expired list; a request by the panel would make it 3.
        GameEntry.DailyMission.RequestMissions();
        _hub.RunFrames(60);
        Assert.Equal(2, _fetches);
        expiry = At(TimeSpan.FromSeconds(-30));
        // From here on a request is counted but not answered, so the list loaded next stays in
        // place and its expiry does not change.
        GameEntry.DailyMission.RequestMissions = () => _fetches++;
        MissionFixture.LoadMissions(MissionFixture.Mission(1, 2, 20, expires: expiry));
        GameEntry.Event!.Fire(this, ReferencePool.Acquire<OnGetDailyMissionEventArgs>());
        _hub.RunFrames(60);
        Assert.Equal(2, _fetches);
        // With the minute over, the waiting request goes out and the count becomes 3. The 120
        // frames after it add nothing, since that expiry has now been asked for.
        _hub.Clock.Advance(TimeSpan.FromSeconds(61));
        _hub.RunFrames(5);
        Assert.Equal(3, _fetches);
        _hub.RunFrames(120);
        Assert.Equal(3, _fetches);
    }

    /// <summary>
    /// A game id on the mission wins even when the lobby structure does not list it, as with 12.
    /// With game id 0 a lobby entry is drawn, and an empty lobby gives no machine, written as 0.
    /// The value -1 means that the expected id is worked out from the seed.
    /// </summary>
    [Theory]
    [InlineData(12, "[{\"id\": 3}, {\"id\": 9}]", 11, 12)]
    [InlineData(0, "[{\"id\": 3}, {\"id\": 9}, {\"id\": 41}]", 11, -1)]
    [InlineData(0, "[{\"id\": 3}, {\"id\": 9}, {\"id\": 41}]", 5, -1)]
    [InlineData(0, "[]", 11, 0)]
    public void The_play_button_opens_the_missions_machine_or_a_random_lobby_machine_and_nothing_without_one(int gameId, string structure, int seed, int expected)
    {
        ItemMission.Chance = new Random(seed);
        if (expected == -1)
        {
            var ids = System.Text.Json.Nodes.JsonNode.Parse(structure)!.AsArray().Select(n => (int)n!["id"]!).ToArray();
            // Repeats the draw with a second generator of the same seed. The results match as long
            // as the row makes a single Next call over the whole list in its given order.
            expected = ids[new Random(seed).Next(ids.Length)];
        }
        // OpenPanel loads the default lobby structure, so this test goes through the same steps
        // with its own.
        MissionFixture.LoadConfig(MissionFixture.MissionLevel, structure);
        MissionFixture.LoadMissions(MissionFixture.Mission(1, 2, 20, extra: $"\"game_id\": {gameId}"));
        var form = _hub.Lobby.Open<EventForm>(EnumUIForm.EventForm);
        _hub.RunUntil(() => form.m_ItemDailyMission is not null);
        var row = ((ItemDailyMissions)form.m_ItemDailyMission!).m_ItemDailyMissionList[0];
        _hub.RunFrames(3);

        _hub.Click(row.m_RedirectButton!);
        _hub.RunFrames(2);

        var chosen = _hub.Lobby.FiredArgs.OfType<OnSelectionMachineEventArgs>().Select(e => e.m_MachineId).ToList();
        Assert.Equal(expected == 0 ? [] : [expected], chosen);
        // The click is reported only together with a chosen machine; without one, neither the
        // event nor the analytics line may appear.
        Assert.Equal(expected == 0 ? [] : [$"machine_click {{module_name=mission,game_id={expected}}}"], _hub.Analytics.Where(a => a.StartsWith("machine_click")));
    }

    /// <summary>
    /// The name is read without regard to case. A number such as "1" must not pass as an enum
    /// value: like an unknown word, it becomes None.
    /// </summary>
    [Theory]
    [InlineData("open_url")]
    [InlineData("OPEN_URL")]
    [InlineData("1")]
    [InlineData("somewhere")]
    public void Only_a_machine_redirect_acts(string redirect)
    {
        // The mission names machine 12, so there is something to open and the redirect type alone
        // has to prevent it.
        var panel = OpenPanel(MissionFixture.Mission(1, 2, 20, extra: $"\"game_id\": 12, \"open_redirect_type\": \"{redirect}\""));
        var row = panel.m_ItemDailyMissionList[0];
        Assert.Equal(redirect.Equals("open_url", StringComparison.OrdinalIgnoreCase) ? EnumOpenRedirectType.open_url : EnumOpenRedirectType.None, row.MissionData!.OpenRedirectType);
        _hub.Click(row.m_RedirectButton!);
        _hub.RunFrames(2);
        Assert.DoesNotContain(_hub.Lobby.FiredArgs, e => e is OnSelectionMachineEventArgs);
    }
}
