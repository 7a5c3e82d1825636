using Trovala.Framework;
using Trovala.Framework.Events;
using Trovala.Framework.Procedures;
using Trovala.Framework.StateMachines;
using Trovala.Platform;
using Trovala.Shell.Forms;
using Trovala.Shell.GameData;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Shell.Procedures;

/// <summary>
/// Fetches the player's records behind the loading form: eight requests at once, and two more once the contents
/// have arrived. It goes on only when all ten have succeeded; a failed one leaves the start-up here (nothing is
/// retried), and a failed contents request means the last two are never sent.
/// </summary>
public sealed class ProcedureGetData : ProcedureBase
{
    public const string GetPlayer = "GetPlayer";
    public const string GetStoreIds = "GetStoreIds";
    public const string GetContents = "GetContents";
    public const string GetConfigs = "GetConfigs";
    public const string GetProgressions = "GetProgressions";
    public const string CallGetPurchasePending = "CallGetPurchasePending";
    public const string CallGetGenericPendingRewards = "CallGetGenericPendingRewards";
    public const string CallGetOrderList = "CallGetOrderList";
    public const string GetBonusRewards = "GetBonusRewards";
    public const string CallGetDailyMission = "CallGetDailyMission";

    private readonly Dictionary<string, bool> m_GetDataFlag = new(StringComparer.Ordinal);
    private readonly string m_GetOrderListFlag = CallGetOrderList;
    private int taskAmount;
    private int finishTaskAmount;

    /// <summary>The requests started so far and whether each has succeeded.</summary>
    public IReadOnlyDictionary<string, bool> GetDataFlag => m_GetDataFlag;

    public int TaskAmount => taskAmount;
    public int FinishTaskAmount => finishTaskAmount;

    protected override void OnEnter(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        GameEntry.Event!.Subscribe(OnGetSelfPlayerDataEventArgs.EventId, OnGetSelfPlayerData);
        taskAmount = 0;
        finishTaskAmount = 0;
        GameEntry.UI!.OpenUIForm(EnumUIForm.LoadingAppForm, this);

        Begin(GetPlayer);
        GameEntry.User!.CallGetPlayerData();
        Request(GetStoreIds, Qarn.Apis.StoreDataApi.Get(), OnGetStoreIds);
        Request(GetContents, Qarn.Apis.ContentsApi.Get(), OnGetContents);
        Request(GetConfigs, Qarn.Apis.ConfigApi.Get());
        Request(GetProgressions, Qarn.Apis.ProgressionsApi.Get());
        Request(CallGetPurchasePending, Qarn.Apis.GetPurchasePendingApi.Get());
        Request(CallGetGenericPendingRewards, Qarn.Apis.GetGenericPendingRewardsApi.GetPendingRewards());
        Request(m_GetOrderListFlag, Qarn.Apis.GetOrderListApi.GetOrderList());
    }

    protected override void OnUpdate(IFsm<IProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        foreach (var done in m_GetDataFlag.Values)
            if (!done) return;
        ChangeState<ProcedureCheckPlayerResource>(procedureOwner);
    }

    protected override void OnLeave(IFsm<IProcedureManager> procedureOwner, bool isShutdown)
    {
        GameEntry.Event?.Unsubscribe(OnGetSelfPlayerDataEventArgs.EventId, OnGetSelfPlayerData);
        base.OnLeave(procedureOwner, isShutdown);
    }

    /// <summary>One more request counted and shown; the loading form hears finished against started.</summary>
    public void LoadingFinishedOneTask()
    {
        finishTaskAmount++;
        GameEntry.Event?.Fire(this, new LoadingFinishTasksEventArgs(finishTaskAmount, taskAmount));
    }

    private void Begin(string key)
    {
        m_GetDataFlag[key] = false;
        taskAmount++;
    }

    private void Request(string key, BaseApi api, Action? afterSuccess = null)
    {
        Begin(key);
        api.OnResponse(success =>
        {
            if (!success) return;
            Succeeded(key);
            afterSuccess?.Invoke();
        });
    }

    private void Succeeded(string key)
    {
        if (m_GetDataFlag.TryGetValue(key, out var done) && done) return;
        LoadingFinishedOneTask();
        m_GetDataFlag[key] = true;
    }

    private void OnGetSelfPlayerData(object sender, GameEventArgs e) => Succeeded(GetPlayer);

    private static void OnGetStoreIds()
    {
        var ids = new List<string>();
        var list = Qarn.Data.StoreData?.GetStoreData();
        if (list is not null)
            for (var i = 0; i < list.Size(); i++)
                if (list.GetQarnObject(i)?.GetUtfString(DataConst.id) is { Length: > 0 } id) ids.Add(id);
        GameEntry.IAP?.Initialize(ids);
    }

    // The two follow-up requests are started inside this callback, so no update sees the flags complete in between.
    private void OnGetContents()
    {
        GameEntry.Event?.Fire(this, ReferencePool.Acquire<OnGetContentDataEventArgs>());
        Request(GetBonusRewards, Qarn.Apis.GetBonusRewardedApi.Get());
        Request(CallGetDailyMission, Qarn.Apis.GetMissionApi.GetMission());
    }
}
