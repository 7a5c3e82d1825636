/*
 * Runs the client's start-up against a platform server: settings, guest login, the record fetches,
 * then filling the user from those records. FetchStartupRecords performs the fetches for a client
 * that is already logged in and reports whether they all succeeded. The other tests cover a
 * refused token and a server restart, after which the same guest must get the same player back.
 * Requests finish while frames run, so the tests wait through Await and RunUntil.
 */
using System.Globalization;
using Trovala.Platform;
using Trovala.Platform.Records;
using Trovala.Shell.Hub;

namespace Trovala.Tests.Platform;

[Collection(ProcessSingletons.Name)]
public sealed class StartupFetchTests
{
    /// <summary>The eight start-up requests at once, then the two that the contents reply starts; true when all ten succeeded.</summary>
    internal static bool FetchStartupRecords(PlatformClient c)
    {
        // Callbacks add to this list in order of arrival, and the wait below looks at nothing else
        // to decide when to stop.
        var results = new List<(string Name, bool Ok)>();
        // Subscribes to one request's answer. The result is recorded before the follow-up starts,
        // and a failed request starts no follow-up.
        void Track(string name, BaseApi api, Action? then = null) => api.OnResponse(ok =>
        {
            results.Add((name, ok));
            if (ok) then?.Invoke();
        });
        Track("player", c.Apis.PlayerApi.Get());
        Track("store", c.Apis.StoreDataApi.Get());
        // The bonus and mission requests start inside the contents callback, so they go out after
        // the contents reply has succeeded.
        Track("contents", c.Apis.ContentsApi.Get(), () =>
        {
            Track("bonus", c.Apis.GetBonusRewardedApi.Get());
            Track("missions", c.Apis.GetMissionApi.GetMission());
        });
        Track("config", c.Apis.ConfigApi.Get());
        Track("progressions", c.Apis.ProgressionsApi.Get());
        Track("pending purchases", c.Apis.GetPurchasePendingApi.Get());
        Track("pending rewards", c.Apis.GetGenericPendingRewardsApi.GetPendingRewards());
        Track("orders", c.Apis.GetOrderListApi.GetOrderList());
        // The failure test is needed to end the wait: if contents fails, its two follow-ups never
        // start and the count can't get past 8 of 10.
        c.RunUntil(() => results.Count == 10 || results.Any(r => !r.Ok));
        return results.Count == 10 && results.All(r => r.Ok);
    }

    [Fact]
    public async Task Settings_guest_login_and_the_ten_fetches_fill_the_records_the_player_and_the_bet_steps()
    {
        await using var c = await PlatformClient.StartAsync();

        Assert.True(c.Await(() => c.Apis.GetSettingsApi.Get()).Completion);
        var settings = c.Data.SettingsData!;
        Assert.Equal("127.0.0.1", settings.GetGameIp());
        Assert.Equal(9933, settings.GetGamePort());
        Assert.True(settings.HasGuestSignIn());
        Assert.False(settings.GetIsOpenForceUpdate());
        Assert.StartsWith(c.Server.BaseUrl, settings.GetCdnRoot());

        var token = c.LoginGuest();
        Assert.False(string.IsNullOrEmpty(token));
        Assert.Equal("sign_up", c.Data.LoginData.GetType());
        var expiry = DateTimeOffset.Parse(c.Data.LoginData.GetExpiredTime(), CultureInfo.InvariantCulture);
        // The token lasts about 30 days. The margin of 0.1 day, or 2.4 hours, on each side absorbs
        // the time that passes between login and this check.
        Assert.InRange(expiry - DateTimeOffset.UtcNow, TimeSpan.FromDays(29.9), TimeSpan.FromDays(30.1));

        Assert.True(FetchStartupRecords(c));
        Assert.NotNull(c.Data.MySelf);
        Assert.NotNull(c.Data.StoreData!.GetStoreData());
        Assert.NotNull(c.Data.ContentsData!.GetContentsData());
        Assert.Equal("", c.Data.ConfigData!.GetLocalization(""));
        Assert.NotNull(c.Data.ConfigData.GetMachinesDataById(1));
        Assert.NotNull(c.Data.ProgressionsData!.GetLevelProgressionValueByLevel(2));
        Assert.NotNull(c.Data.PurchasesPendingData!.GetPendingPurchases());
        Assert.NotNull(c.Data.GenericPendingRewardsData!.GetPendingRewardsData());
        Assert.NotNull(c.Data.OrderData!.GetOrderList());
        Assert.NotNull(c.Data.BonusRewardedData!.GetBonusRewardsDataList());
        Assert.NotNull(c.Data.DailyMissionData!.GetMissionData());

        var user = GameEntry.User!;
        // The player is filled first because the next level is looked up from the player's current
        // one: level 1 here, so the entry for level 2 with its 1000 experience.
        user.InitPlayerData();
        user.InitPlayerProgressionsData();
        var me = user.MySelf!;
        Assert.Equal(c.Data.MySelf!.PlayerId, me.Id);
        Assert.True(me.Id > 0);
        Assert.Equal(250_000, me.Coins);
        Assert.Equal(20, me.Dinero);
        Assert.Equal(1, me.Level);
        Assert.False(me.IsLinked());
        Assert.Equal(2, user.NextLevelProgression!.Level);
        Assert.Equal(1000, user.NextLevelProgression.Xp);

        var steps = c.Data.GetBetStepsByMachineId(1)!;
        Assert.True(steps.Size() > 1);
        Assert.Equal(100, steps.GetQarnObject(0)!.GetInt("bet_step"));
        Assert.Null(c.Data.GetBetStepsByMachineId(987654));
    }

    [Fact]
    public async Task An_unknown_token_is_refused_and_the_record_stays_as_it_was()
    {
        await using var c = await PlatformClient.StartAsync();
        // Replaces the login record by hand, with no login before it, so the request carries a
        // token that the server has not issued.
        c.Data.LoginData = new LoginData("not-a-token-the-platform-gave");

        var answer = c.Await(() => c.Apis.PlayerApi.Get());

        Assert.False(answer.Completion);
        Assert.False(answer.DataFlag);
        Assert.Null(answer.Reply);
        // No player was fetched earlier in this test, so null shows that the refused request
        // created no record.
        Assert.Null(c.Data.MySelf);
    }

    [Fact]
    public async Task A_restarted_platform_keeps_the_guest_player_and_the_balances()
    {
        await using var c = await PlatformClient.StartAsync();
        c.LoginGuest();
        Assert.True(c.Await(() => c.Apis.PlayerApi.Get()).Completion);
        var playerId = c.Data.MySelf!.PlayerId;
        // Changes the balances on the server alone; the client's record keeps the old numbers
        // until the next fetch. The expected values below are 250,000 + 1,000 and 20 + 5.
        c.Server.Data.AddBalances(playerId, 1_000, 5);

        await c.RestartServerAsync();
        // Drops the token so that the next login starts without one. The answer "sign_in", where a
        // new guest gets "sign_up", shows that the restarted server recognised the guest.
        c.Data.LoginData = new LoginData();
        c.LoginGuest();
        Assert.Equal("sign_in", c.Data.LoginData.GetType());
        Assert.True(c.Await(() => c.Apis.PlayerApi.Get()).Completion);

        Assert.Equal(playerId, c.Data.MySelf!.PlayerId);
        Assert.Equal(251_000, c.Data.MySelf.Coins);
        Assert.Equal(25, c.Data.MySelf.Dinero);
    }
}
