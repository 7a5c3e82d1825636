/*
 * Checks how ProcedureGetData gathers the start-up data after sign-in, with faults set on single
 * server paths. One test refuses each request in turn and expects the start-up to stay where it
 * is; the other delays the contents and follows the progress events. Both set the fault before
 * signing in, because the requests begin after that.
 */
using Trovala.Framework.Events;
using Trovala.Shell;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;

namespace Trovala.Tests.Procedures;

[Collection(ProcessSingletons.Name)]
public sealed class DataFetchTests
{
    /// <summary>
    /// Pairs the path to refuse with the key under which ProcedureGetData keeps that request's
    /// flag.
    /// </summary>
    public static TheoryData<string, string> Requests => new()
    {
        { "/player/get", ProcedureGetData.GetPlayer },
        { "/product/store/ids/get", ProcedureGetData.GetStoreIds },
        { "/content/get", ProcedureGetData.GetContents },
        { "/config/get", ProcedureGetData.GetConfigs },
        { "/progression/get", ProcedureGetData.GetProgressions },
        { "/purchase/pending-purchases/get", ProcedureGetData.CallGetPurchasePending },
        { "/ext/generic/pending-rewards/get", ProcedureGetData.CallGetGenericPendingRewards },
        { "/purchase/order/list", ProcedureGetData.CallGetOrderList },
        { "/ext/bonus/rewarded/get", ProcedureGetData.GetBonusRewards },
        { "/ext/mission/get", ProcedureGetData.CallGetDailyMission },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task One_failed_start_up_request_holds_the_start_up_on_the_loading_form_while_every_other_arrives(string path, string key)
    {
        await using var rig = await StartupRig.StartAsync();
        rig.Faults.Refuse(path, 503);
        rig.RunUntilProcedure<ProcedureLogin>();
        rig.SignInAsGuest();
        rig.RunUntilProcedure<ProcedureGetData>();
        var fetch = rig.Procedure<ProcedureGetData>();
        // Two of the ten flags are added only once the contents have arrived. With the contents
        // refused, 7 of 8 become true; with another path refused, 9 of 10.
        var expectedCount = key == ProcedureGetData.GetContents ? 8 : 10;
        rig.RunUntil(() => fetch.GetDataFlag.Count(f => f.Value) == expectedCount - 1);
        // Runs on after the last arrival, so a procedure that left despite the missing flag would
        // be caught.
        rig.RunFrames(120);

        Assert.True(rig.Is<ProcedureGetData>());
        Assert.Equal(expectedCount, fetch.GetDataFlag.Count);
        Assert.False(fetch.GetDataFlag[key]);
        Assert.All(fetch.GetDataFlag.Where(f => f.Key != key), f => Assert.True(f.Value, f.Key));
        Assert.True(GameEntry.UI!.HasUIForm(EnumUIForm.LoadingAppForm));
        Assert.Equal(expectedCount - 1, fetch.FinishTaskAmount);
    }

    [Fact]
    public async Task When_the_contents_arrive_last_the_form_counts_eight_against_eight_then_nine_and_ten_against_ten()
    {
        await using var rig = await StartupRig.StartAsync();
        var hold = rig.Faults.Hold("/content/get", times: 1);
        var progress = new List<(int Done, int All)>();
        rig.RunUntilProcedure<ProcedureLogin>();
        // Subscribed before signing in, so the first progress event is not missed.
        GameEntry.Event!.Subscribe(LoadingFinishTasksEventArgs.EventId, (_, e) =>
        {
            var ne = (LoadingFinishTasksEventArgs)e;
            progress.Add((ne.AllFinishTaskAmount, ne.AllTaskAmount));
        });
        rig.SignInAsGuest();
        rig.RunUntilProcedure<ProcedureGetData>();
        var fetch = rig.Procedure<ProcedureGetData>();
        rig.RunUntil(() => progress.Count == 7);
        // The count must stay at seven while the contents are held.
        rig.RunFrames(10);
        Assert.Equal(7, progress.Count);
        hold.Release();
        rig.RunUntilProcedure<ProcedureCheckPlayerResource>();

        // The contents complete 8 of 8, yet the procedure must not leave then: the total grows to
        // 10 and two more arrivals follow.
        Assert.Equal([(1, 8), (2, 8), (3, 8), (4, 8), (5, 8), (6, 8), (7, 8), (8, 8), (9, 10), (10, 10)], progress);
        Assert.Equal(10, fetch.GetDataFlag.Count);
        Assert.All(fetch.GetDataFlag.Values, Assert.True);
        Assert.NotEmpty(GameEntry.IAP!.RegisteredProductIds);
    }
}
