/*
 * Holds the daily and hourly bonus records and carries a collect from the click to the refreshed
 * data. Each CallCollect method sends the request and its reply comes back to the matching
 * OnCollect method. Success shows the reward effects, requests the collect state and the player
 * data, then fires the collect event; a failure only reports to analytics. The reply to the state
 * request rebuilds both records and fires a second event.
 */
using Trovala.Framework;
using Trovala.Platform;
using Trovala.Platform.KeyValue;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Toolkit.Effects;

namespace Trovala.Live.Bonus;

/// <summary>
/// The daily and hourly bonuses: the contents joined with the player's collect state, a collect by collect id,
/// and both records rebuilt after every collect (after the collect state has been asked for again, whatever
/// that answer was).
/// </summary>
public sealed class RewardBonusManager
{
    public const string DailyContentKey = "daily_bonus";
    public const string HourlyContentKey = "hourly_bonus_times";
    /// <summary>
    /// The daily bundle name equals its content key, but the hourly one does not, so the two pairs
    /// cannot stand in for each other.
    /// </summary>
    public const string DailyBundleName = "daily_bonus";
    public const string HourlyBundleName = "hourly_bonus";

    /// <summary>
    /// Both records start out built from null, so the properties return an object even before
    /// Initialize.
    /// </summary>
    private DailyBonusContentData m_DailyBonusContentData = new(null);
    private HourlyBonusContentData m_HourlyBonusContentData = new(null);

    public DailyBonusContentData DailyBonusContentData => m_DailyBonusContentData;
    public HourlyBonusContentData HourlyBonusContentData => m_HourlyBonusContentData;

    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        IsInitialized = true;
        InitDailyBonusData();
        InitHourlyBonusData();
    }

    /// <summary>
    /// Puts a new object in place instead of changing the old one, so a reference taken earlier
    /// keeps showing the previous record.
    /// </summary>
    public void InitDailyBonusData() =>
        m_DailyBonusContentData = new DailyBonusContentData(Qarn.Data.ContentsData?.GetContentData(DailyContentKey));

    public void InitHourlyBonusData() =>
        m_HourlyBonusContentData = new HourlyBonusContentData(Qarn.Data.ContentsData?.GetContentData(HourlyContentKey));

    public void CallCollectDailyBonus(string collectId)
    {
        GameEntry.Analytics?.Event("daily_bonus_collect_click", "collect_id", collectId);
        Qarn.Apis.GetBonusCollectApi.CallCollect(collectId).OnResponse(OnCollectDailyBonus);
    }

    public void CallCollectHourlyBonus(string collectId)
    {
        GameEntry.Analytics?.Event("hourly_bonus_collect_click", "collect_id", collectId);
        Qarn.Apis.GetBonusCollectApi.CallCollect(collectId).OnResponse(OnCollectHourlyBonus);
    }

    public void OnCollectDailyBonus(bool success, IQarnObject? response)
    {
        if (!success)
        {
            GameEntry.Analytics?.Event("daily_bonus_collect_failure");
            return;
        }
        OnCollectRewardSuccess(response);
        // Fired without waiting for the collect state requested just above, so listeners may still
        // find the old records here; the event fired by OnGetBonusRewarded marks the rebuilt ones.
        GameEntry.Event?.Fire(this, ReferencePool.Acquire<DailyBonusCollectEventArgs>());
        GameEntry.Analytics?.Event("daily_bonus_collect_complete");
    }

    public void OnCollectHourlyBonus(bool success, IQarnObject? response)
    {
        if (!success)
        {
            GameEntry.Analytics?.Event("hourly_bonus_collect_failure");
            return;
        }
        OnCollectRewardSuccess(response);
        GameEntry.Event?.Fire(this, ReferencePool.Acquire<HourlyBonusCollectEventArgs>());
        GameEntry.Analytics?.Event("hourly_bonus_collect_complete");
    }

    public void OnCollectRewardSuccess(IQarnObject? response)
    {
        RewardEffectUtility.ShowEffects(response);
        Qarn.Apis.GetBonusRewardedApi.Get().OnResponse(OnGetBonusRewarded);
        GameEntry.User?.CallGetPlayerData();
    }

    /// <summary>A failed request rebuilds from the collect state held before, so the widgets are filled again either way.</summary>
    public void OnGetBonusRewarded(bool success)
    {
        InitDailyBonusData();
        InitHourlyBonusData();
        // Comes after both rebuilds so that listeners read the new daily and hourly records
        // together.
        GameEntry.Event?.Fire(this, ReferencePool.Acquire<OnGetBonusRewardDataEventArgs>());
    }
}
