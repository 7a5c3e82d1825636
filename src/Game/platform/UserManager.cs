using Trovala.Framework;
using Trovala.Framework.Events;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using DataManager = Trovala.Platform.Managers.DataManager;

namespace Trovala.Platform;

/// <summary>
/// The current player's state (<c>GameEntry.User</c>): filled from the platform's player record, refreshed on
/// demand, given balances and experience by the game server's replies, and watching the level table for
/// level-ups. A level-up raises the level at once, fetches the pending rewards (which shows the level's reward) and
/// the player record again; <see cref="OnLevelUpEventArgs"/> follows that record. Further crossings while that refresh is pending
/// raise nothing more: the refreshed record sets the level in any case.
/// </summary>
public sealed class UserManager
{
    private User? mySelf;
    private bool m_IsInitialize;
    private LevelProgression? m_NextLevelProgression;
    private bool m_LevelUpPending;
    private bool m_LevelUpRefreshInFlight;
    private EventComponent? m_LevelUpEvents;

    public User? MySelf => mySelf;

    public bool IsInitialize => m_IsInitialize;

    /// <summary>The level after the current one, or none at the table's end.</summary>
    public LevelProgression? NextLevelProgression => m_NextLevelProgression;

    /// <summary>True from a detected level-up until its refreshed player record has been delivered.</summary>
    public bool IsLevelUpPending => m_LevelUpPending;

    public void Initialize()
    {
        InitPlayerData();
        InitPlayerProgressionsData();
    }

    public void InitPlayerData()
    {
        m_IsInitialize = true;
        mySelf ??= new User();
        var record = SingletonBase<DataManager>.Instance.MySelf;
        if (record is not null) mySelf.Init(record);
    }

    public void InitPlayerProgressionsData()
    {
        if (!m_IsInitialize || mySelf is null) return;
        var progressions = SingletonBase<DataManager>.Instance.ProgressionsData;
        if (progressions is null) return;
        var row = progressions.GetLevelProgressionValueByLevel(mySelf.Level + 1);
        m_NextLevelProgression = row is null ? null : new LevelProgression(row);
    }

    /// <summary>Fetches the player record again; on success refills the state and fires <see cref="OnGetSelfPlayerDataEventArgs"/>.</summary>
    public void CallGetPlayerData() => CallGetPlayerData(null);

    /// <summary>Fetches the player record as <see cref="CallGetPlayerData()"/> does, then tells <paramref name="then"/> whether it succeeded.</summary>
    public void CallGetPlayerData(Action<bool>? then)
    {
        Qarn.Apis.PlayerApi.Get().OnResponse(success =>
        {
            OnGetPlayerData(success);
            then?.Invoke(success);
        });
    }

    private void OnGetPlayerData(bool success)
    {
        if (!success) return;
        InitPlayerData();
        InitPlayerProgressionsData();
        GameEntry.Event?.Fire(this, ReferencePool.Acquire<OnGetSelfPlayerDataEventArgs>());
    }

    public void SetCoins(long amount) => mySelf?.SetCoins(amount);
    public void AddCoins(long amount) => mySelf?.AddCoins(amount);
    public void SetDinero(long amount) => mySelf?.SetDinero(amount);
    public void AddDinero(long amount) => mySelf?.AddDinero(amount);

    public void SetXp(long amount)
    {
        SetXpWithoutCheckLevel(amount);
        CheckLevelUp();
    }

    public void SetXpWithoutCheckLevel(long amount)
    {
        if (mySelf is null || mySelf.Xp == amount) return;
        mySelf.SetXp(amount);
        GameEntry.Event?.Fire(this, ReferencePool.Acquire<OnSetLevelExpEventArgs>());
    }

    public void CheckLevelUp()
    {
        if (mySelf is null || m_NextLevelProgression is null || mySelf.Xp < m_NextLevelProgression.Xp) return;
        if (m_LevelUpPending)
        {
            // The same threshold again before its refresh came back: one level-up only. A refresh that failed is
            // tried again now.
            if (!m_LevelUpRefreshInFlight) RefreshAfterLevelUp();
            return;
        }
        mySelf.LevelUp();
        m_LevelUpPending = true;
        // The level's reward waits on the platform: its fetch shows it (the level-up form) when the reply comes,
        // wherever the player is.
        GameEntry.GenericReward?.GetPendingRewards();
        var events = GameEntry.Event;
        if (events is not null && !events.Check(OnGetSelfPlayerDataEventArgs.EventId, OnLevelUpGetPlayerData))
        {
            events.Subscribe(OnGetSelfPlayerDataEventArgs.EventId, OnLevelUpGetPlayerData);
            m_LevelUpEvents = events;
        }
        RefreshAfterLevelUp();
    }

    private void RefreshAfterLevelUp()
    {
        // Stays in flight after a success until the level-up event has gone out with the refreshed record.
        m_LevelUpRefreshInFlight = true;
        CallGetPlayerData(success => { if (!success) m_LevelUpRefreshInFlight = false; });
    }

    private void OnLevelUpGetPlayerData(object sender, GameEventArgs e)
    {
        var events = m_LevelUpEvents;
        m_LevelUpEvents = null;
        if (events is not null && events.Check(OnGetSelfPlayerDataEventArgs.EventId, OnLevelUpGetPlayerData))
            events.Unsubscribe(OnGetSelfPlayerDataEventArgs.EventId, OnLevelUpGetPlayerData);
        m_LevelUpPending = false;
        m_LevelUpRefreshInFlight = false;
        GameEntry.Event?.Fire(this, ReferencePool.Acquire<OnLevelUpEventArgs>());
    }
}
