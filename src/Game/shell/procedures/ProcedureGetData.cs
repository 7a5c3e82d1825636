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
/// have arrived. It goes on only when all ten have succeeded. A failed one opens the network dialog (once per
/// attempt); its button sends again every request that has not succeeded, so records already in hand are not
/// fetched twice and a failed contents request still brings the last two once it succeeds.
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
    private readonly StartupNetworkDialog m_NetworkDialog = new();
    private int m_Attempt;

    /// <summary>The network dialog of this step.</summary>
    public StartupNetworkDialog NetworkDialog => m_NetworkDialog;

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
        m_GetDataFlag.Clear();
        m_Attempt++;
        m_NetworkDialog.Reset();
        GameEntry.UI!.OpenUIForm(EnumUIForm.LoadingAppForm, this);

        Begin(GetPlayer);
        RequestPlayer();
        Request(GetStoreIds, Qarn.Apis.StoreDataApi.Get(), OnGetStoreIds);
        Request(GetContents, Qarn.Apis.ContentsApi.Get(), OnGetContents);
        Request(GetConfigs, Qarn.Apis.ConfigApi.Get());
        Request(GetProgressions, Qarn.Apis.ProgressionsApi.Get());
        Request(CallGetPurchasePending, Qarn.Apis.GetPurchasePendingApi.Get());
        Request(CallGetGenericPendingRewards, Qarn.Apis.GetGenericPendingRewardsApi.GetPendingRewards());
        Request(m_GetOrderListFlag, Qarn.Apis.GetOrderListApi.GetOrderList());
    }

    /// <summary>The network dialog's retry: every request of the step that has not succeeded goes out again.</summary>
    private void Retry()
    {
        if (!ReferenceEquals(GameEntry.Procedure?.CurrentProcedure, this)) return;
        m_Attempt++;
        var open = m_GetDataFlag.Where(pair => !pair.Value).Select(pair => pair.Key).ToList();
        foreach (var key in open)
        {
            switch (key)
            {
                case GetPlayer: RequestPlayer(); break;
                case GetStoreIds: Resend(key, Qarn.Apis.StoreDataApi.Get(), OnGetStoreIds); break;
                case GetContents: Resend(key, Qarn.Apis.ContentsApi.Get(), OnGetContents); break;
                case GetConfigs: Resend(key, Qarn.Apis.ConfigApi.Get()); break;
                case GetProgressions: Resend(key, Qarn.Apis.ProgressionsApi.Get()); break;
                case CallGetPurchasePending: Resend(key, Qarn.Apis.GetPurchasePendingApi.Get()); break;
                case CallGetGenericPendingRewards: Resend(key, Qarn.Apis.GetGenericPendingRewardsApi.GetPendingRewards()); break;
                case CallGetOrderList: Resend(key, Qarn.Apis.GetOrderListApi.GetOrderList()); break;
                case GetBonusRewards: Resend(key, Qarn.Apis.GetBonusRewardedApi.Get()); break;
                case CallGetDailyMission: Resend(key, Qarn.Apis.GetMissionApi.GetMission()); break;
            }
        }
    }

    protected override void OnUpdate(IFsm<IProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        m_NetworkDialog.Update();
        foreach (var done in m_GetDataFlag.Values)
            if (!done) return;
        ChangeState<ProcedureCheckPlayerResource>(procedureOwner);
    }

    protected override void OnLeave(IFsm<IProcedureManager> procedureOwner, bool isShutdown)
    {
        GameEntry.Event?.Unsubscribe(OnGetSelfPlayerDataEventArgs.EventId, OnGetSelfPlayerData);
        m_NetworkDialog.Reset();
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
        Resend(key, api, afterSuccess);
    }

    private void Resend(string key, BaseApi api, Action? afterSuccess = null)
    {
        var attempt = m_Attempt;
        api.OnResponse(success =>
        {
            if (!ReferenceEquals(GameEntry.Procedure?.CurrentProcedure, this)) return;
            if (!success)
            {
                Failed(attempt, key, api.LastFailure);
                return;
            }
            if (m_GetDataFlag.TryGetValue(key, out var done) && done) return;
            Succeeded(key);
            afterSuccess?.Invoke();
        });
    }

    // The player record's reply also reaches the user manager, which fires the event that marks it done.
    private void RequestPlayer()
    {
        var attempt = m_Attempt;
        GameEntry.User!.CallGetPlayerData(success =>
        {
            if (!success && ReferenceEquals(GameEntry.Procedure?.CurrentProcedure, this))
                Failed(attempt, GetPlayer, Qarn.Apis.PlayerApi.LastFailure);
        });
    }

    // One dialog per attempt however many of its requests fail; a late failure of an older attempt is not news.
    private void Failed(int attempt, string key, string? cause)
    {
        if (attempt != m_Attempt) return;
        m_NetworkDialog.Fail(nameof(ProcedureGetData) + " (" + key + ")", cause, Retry);
    }

    private void Succeeded(string key)
    {
        if (m_GetDataFlag.TryGetValue(key, out var done) && done) return;
        LoadingFinishedOneTask();
        m_GetDataFlag[key] = true;
    }

    private void OnGetSelfPlayerData(object sender, GameEventArgs e) => Succeeded(GetPlayer);

    // The store starts once its product ids are in; the manager reads them (ids and types) from the record.
    private static void OnGetStoreIds() => GameEntry.IAP?.Initialize();

    // The two follow-up requests are started inside this callback, so no update sees the flags complete in between.
    private void OnGetContents()
    {
        GameEntry.Event?.Fire(this, ReferencePool.Acquire<OnGetContentDataEventArgs>());
        Request(GetBonusRewards, Qarn.Apis.GetBonusRewardedApi.Get());
        Request(CallGetDailyMission, Qarn.Apis.GetMissionApi.GetMission());
    }
}
