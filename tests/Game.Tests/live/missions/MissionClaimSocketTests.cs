/*
 * Runs a mission claim from end to end: progress is written on the server, fetched by the client,
 * shown as a red dot on the events tab, and claimed with a click on the mission row. The steps
 * depend on each other, since missions must be unlocked and mission 1 pending before the lobby bar
 * and the event page are opened. Afterwards the client's coins, the platform's balance, the
 * ledger, the dot and the analytics must all agree on a single payment.
 */
using Trovala.Live.Missions;
using Trovala.Live.Unlock;
using Trovala.Lobby.Forms;
using Trovala.Lobby.Forms.Bars;
using Trovala.Shell.Forms;
using Trovala.Shell.Hub;

namespace Trovala.Tests.Live.Missions;

/// <summary>A finished mission claimed from the event page against the platform stand-in, over its socket.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class MissionClaimSocketTests : IAsyncLifetime
{
    private readonly CultureScope _culture = new("pt-BR");
    private LiveHub _hub = null!;

    public async Task InitializeAsync() => _hub = await LiveHub.StartAsync();

    public async Task DisposeAsync()
    {
        await _hub.DisposeAsync();
        _culture.Dispose();
        MissionFixture.Clear();
    }

    [Fact]
    public void Claiming_from_the_event_page_pays_once_and_lowers_the_event_tabs_dot()
    {
        _hub.SignInAndFetch();
        var data = _hub.Lobby.Server!.Data;
        // Enough experience to pass the level at which missions unlock, which the GetIsLock check
        // below confirms. Both this and the progress change server data only, so the client needs
        // the Fetch that follows.
        data.AddXp(_hub.PlayerId, 30000);
        data.AddMissionProgress(_hub.PlayerId, 1, 20);
        _hub.Fetch();
        Trovala.Shell.Procedures.ProcedureCheckPlayerResource.InitData();
        var manager = GameEntry.DailyMission!;
        manager.CallGetDailyMission();
        // The answer arrives over the socket, so frames are run until mission 1 is reported as
        // pending.
        _hub.RunUntil(() => manager.MissionData.GetDailyMissionDataById(1) is { Pending: true });
        Assert.False(GameEntry.FunctionsLock!.GetIsLock(Trovala.Shell.EnumFunction.daily_mission));

        Assert.NotNull(_hub.UI.OpenUIForm(EnumUIForm.UserBarLobbyForm));
        _hub.RunUntil(() => _hub.Form<UserBarLobbyForm>(EnumUIForm.UserBarLobbyForm) is { CanvasGroup.Alpha: >= 1f });
        var bar = _hub.Form<UserBarLobbyForm>(EnumUIForm.UserBarLobbyForm)!;
        var eventsTab = bar.m_BottomBar!.m_Items.Single(i => i.m_UIForm == EnumUIForm.EventForm);
        var dot = eventsTab.Owner.GetComponent<ItemRedDot>()!;
        // The new player's first daily bonus waits as well.
        var bonus = GameEntry.RewardBonus!.DailyBonusContentData.GetPendingCollect(Trovala.Live.Bonus.RewardBonusManager.DailyBundleName) ? 1 : 0;
        Assert.Equal(bonus + 1, dot.Count);

        _hub.Click(eventsTab.m_Toggle!);
        _hub.RunUntil(() => _hub.Form<EventForm>(EnumUIForm.EventForm) is { m_ItemDailyMission: not null });
        var row = ((ItemDailyMissions)_hub.Form<EventForm>(EnumUIForm.EventForm)!.m_ItemDailyMission!).m_ItemDailyMissionList[0];
        // A click counts only once the row is visible and its button accepts input.
        _hub.RunUntil(() => row.m_ClaimButton!.Owner.ActiveInHierarchy && row.m_ClaimButton.Interactable);
        var before = _hub.Balances().Player.Coins;

        _hub.Click(row.m_ClaimButton!);
        // The second click comes before any frame has run, so the claim is still under way; it
        // must neither pay nor report again.
        _hub.Click(row.m_ClaimButton!);
        _hub.RunUntil(() => row.MissionData is { Rewarded: true } && row.m_DoneIconImage!.Owner.ActiveSelf);
        _hub.RunUntil(() => GameEntry.User!.MySelf!.Coins == before + 20000);

        var (platform, ledger) = _hub.Balances();
        Assert.Equal(before + 20000, platform.Coins);
        // The balance and the ledger's total are kept apart on the server and must match after the
        // payment.
        Assert.Equal(platform, ledger);
        Assert.Equal(bonus, dot.Count);
        Assert.Equal(["daily_mission_collect_click {mission_id=1}", "daily_mission_collect_complete"], _hub.Analytics.Where(a => a.StartsWith("daily_mission")));
    }
}
