using Trovala.Engine.Core;
using Trovala.Framework.Events;
using Trovala.Live.Bonus;
using Trovala.Live.Missions;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Lobby.Forms.Bars;

/// <summary>
/// A lobby button with a red dot whose count is rebuilt from the managers each time the button becomes active
/// and lowered by each collect event heard in between (subscribed before its first frame, until its teardown).
/// </summary>
public abstract class RedDotButton : Component
{
    public ItemRedDot? m_RedDot;

    private readonly List<(int Id, GameEventHandler Handler)> m_Subscriptions = [];

    protected override void OnCreated() => Listen();

    protected override void OnActivated()
    {
        m_RedDot?.ClearEvent();
        Rebuild();
    }

    protected override void OnTeardown()
    {
        foreach (var (id, handler) in m_Subscriptions)
            if (GameEntry.Event?.Check(id, handler) == true) GameEntry.Event.Unsubscribe(id, handler);
        m_Subscriptions.Clear();
    }

    /// <summary>Adds what waits now (the count has just been cleared).</summary>
    protected virtual void Rebuild() { }

    protected virtual void Listen() { }

    protected void OnCollect(int eventId)
    {
        GameEventHandler handler = (_, _) => m_RedDot?.RemoveEvent();
        m_Subscriptions.Add((eventId, handler));
        GameEntry.Event?.Subscribe(eventId, handler);
    }

    protected static bool IsLocked(EnumFunction function) => GameEntry.FunctionsLock?.GetIsLock(function) ?? true;
}

/// <summary>The events tab: a daily bonus to collect and, once missions are open, a mission reward to claim.</summary>
public sealed class EventButton : RedDotButton
{
    protected override void Rebuild()
    {
        if (GameEntry.RewardBonus?.DailyBonusContentData.GetPendingCollect(RewardBonusManager.DailyBundleName) == true) m_RedDot?.AddEvent();
        if (!IsLocked(EnumFunction.daily_mission) && GameEntry.DailyMission?.MissionData.GetPendingCollect() == true) m_RedDot?.AddEvent();
    }

    protected override void Listen()
    {
        OnCollect(DailyBonusCollectEventArgs.EventId);
        OnCollect(DailyMissionCollectEventArgs.EventId);
    }
}

/// <summary>The shop tab: an hourly bonus to collect, once the hourly bonus is open.</summary>
public sealed class ShopButton : RedDotButton
{
    protected override void Rebuild()
    {
        if (!IsLocked(EnumFunction.hourly_bonus) && GameEntry.RewardBonus?.HourlyBonusContentData.GetPendingCollect(RewardBonusManager.HourlyBundleName) == true)
            m_RedDot?.AddEvent();
    }

    protected override void Listen() => OnCollect(HourlyBonusCollectEventArgs.EventId);
}

/// <summary>The machines tab: nothing to collect, so its dot stays clear.</summary>
public sealed class MachineSeleceButton : RedDotButton
{
}
