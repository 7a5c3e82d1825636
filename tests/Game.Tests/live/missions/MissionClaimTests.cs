/*
 * Checks the order of the steps that follow a mission claim, and how the claim button behaves
 * meanwhile. The manager's RequestMissions and RequestReward delegates are replaced, so the test
 * decides the reply, and the replacements and two event handlers write into the shared _steps
 * list. A test then compares that list with the expected order. The real effects, such as
 * analytics and the reward animation forms, are read from the hub.
 */
using Trovala.Live.Missions;
using Trovala.Platform.KeyValue;
using Trovala.Shell.Forms;
using Trovala.Shell.Hub;

namespace Trovala.Tests.Live.Missions;

/// <summary>Claiming a mission's reward: the steps of a success in their order, and a failure that only reports itself.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class MissionClaimTests : IAsyncLifetime
{
    private readonly CultureScope _culture = new("pt-BR");
    private LiveHub _hub = null!;
    private readonly List<string> _steps = [];

    public async Task InitializeAsync()
    {
        _hub = await LiveHub.StartAsync();
        _hub.SignInAndFetch();
        var manager = GameEntry.DailyMission!;
        // Stores how many completions had been reported at the moment of the fetch: "fetch 1"
        // proves that the analytics line came first, "fetch 0" would mean the order was swapped.
        manager.RequestMissions = () => _steps.Add("fetch " + _hub.Analytics.Count(a => a.StartsWith("daily_mission_collect_complete")));
        GameEntry.Event!.Subscribe(DailyMissionCollectEventArgs.EventId, (_, _) => _steps.Add("collect event"));
        GameEntry.Event.Subscribe(Trovala.Shell.GameEvents.OnGetSelfPlayerDataEventArgs.EventId, (_, _) => _steps.Add("player"));
    }

    public async Task DisposeAsync()
    {
        await _hub.DisposeAsync();
        _culture.Dispose();
        MissionFixture.Clear();
    }

    /// <summary>
    /// The reply picks the animation: coins open the coins form, dinero the other one, and a failed
    /// claim neither. The steps after the claim are the same for both rewards.
    /// </summary>
    [Theory]
    [InlineData(true, """{"data": {"coins": 20000}}""", "daily_mission_collect_click {mission_id=4}|daily_mission_collect_complete", "fetch 1|collect event|player", true)]
    [InlineData(true, """{"data": {"dinero": 2}}""", "daily_mission_collect_click {mission_id=4}|daily_mission_collect_complete", "fetch 1|collect event|player", false)]
    [InlineData(false, """{"code": 400}""", "daily_mission_collect_click {mission_id=4}|daily_mission_collect_failure", "", false)]
    public void A_claim_reports_then_on_success_flies_the_reward_fires_fetches_and_refreshes_the_player(bool success, string reply, string analytics, string steps, bool coinsFly)
    {
        GameEntry.DailyMission!.RequestReward = (id, done) =>
        {
            _steps.Add("claim " + id);
            // Answers within the call itself, so everything up to the fetch has happened when
            // CallRewardMission returns.
            done(success, QarnObject.NewFromJsonData(reply));
        };

        // Drops whatever the handlers recorded before the claim.
        _steps.Clear();
        GameEntry.DailyMission.CallRewardMission(4);
        // A failed claim refreshes no player, so waiting for that step would not end; the few
        // frames below are enough to expose an unwanted one.
        if (success) _hub.RunUntil(() => _steps.Contains("player"));
        _hub.RunFrames(3);

        Assert.Equal(analytics.Split('|'), _hub.Analytics.Where(a => a.StartsWith("daily_mission")));
        // The fetch is asked for at once; the collect event reaches its handlers in the next update, the player record after its request.
        Assert.Equal(steps.Length == 0 ? ["claim 4"] : ["claim 4", .. steps.Split('|')], _steps);
        Assert.Equal(coinsFly, _hub.IsOpen(EnumUIForm.CoinsEffectForm));
        Assert.Equal(success && !coinsFly, _hub.IsOpen(EnumUIForm.DineroEffectForm));
    }

    [Fact]
    public void A_pending_rows_claim_button_stops_answering_until_the_list_is_filled_again()
    {
        MissionFixture.LoadConfig(MissionFixture.MissionLevel);
        MissionFixture.LoadMissions(MissionFixture.Mission(4, 10, 10, "pending"));
        // The claim fails at once, yet the button must stay disabled: a failure alone does not
        // give it back.
        GameEntry.DailyMission!.RequestReward = (id, done) => { _steps.Add("claim " + id); done(false, null); };
        var form = _hub.Lobby.Open<Trovala.Live.Unlock.EventForm>(EnumUIForm.EventForm);
        _hub.RunUntil(() => form.m_ItemDailyMission is not null);
        var row = ((ItemDailyMissions)form.m_ItemDailyMission!).m_ItemDailyMissionList[0];
        _hub.RunFrames(3);

        _hub.Click(row.m_ClaimButton!);
        _hub.Click(row.m_ClaimButton!);
        Assert.Equal(["claim 4"], _steps);
        Assert.False(row.m_ClaimButton!.Interactable);

        MissionFixture.LoadMissions(MissionFixture.Mission(4, 10, 10, "pending"));
        // Loading the record does not refill the open panel; this event does, and the pending row
        // becomes clickable again.
        GameEntry.Event!.Fire(this, new OnGetDailyMissionEventArgs());
        _hub.RunFrames(2);
        Assert.True(row.m_ClaimButton.Interactable);
    }
}
