using Trovala.Framework.Events;
using Trovala.Platform;
using Trovala.Shell;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Live.Unlock;

/// <summary>
/// Which functions are locked at the player's level. The table is built once from the configuration fetched at
/// start-up; reaching a level that opens a function shows the unlock pop-up.
/// </summary>
public sealed class FunctionsLockManager
{
    private FunctionsLockData? _mFunctionsLockData;

    public FunctionsLockData? FunctionsLockData => _mFunctionsLockData;

    public bool IsInitialized { get; private set; }

    /// <summary>Level-up events heard since <see cref="Initialize"/>.</summary>
    public int LevelUpsHeard { get; private set; }

    public void Initialize()
    {
        IsInitialized = true;
        _mFunctionsLockData = new FunctionsLockData(Qarn.Data.ConfigData?.GetFunctionsUnlockData());
        if (GameEntry.Event is not { } events) return;
        // Initialising again (a second sign-in) must not add a second handler: the pool refuses duplicates.
        if (!events.Check(OnLevelUpEventArgs.EventId, OnLevelUp)) events.Subscribe(OnLevelUpEventArgs.EventId, OnLevelUp);
    }

    public FunctionLockData? GetData(EnumFunction function) => _mFunctionsLockData?.GetDataByName(function);

    public FunctionLockData? GetData(int level) => _mFunctionsLockData?.GetDataByLevel(level);

    public FunctionLockData? GetLastData() => _mFunctionsLockData?.GetLastData();

    /// <summary>Locked while there is no table, no record for the function, or the player is below its level.</summary>
    public bool GetIsLock(EnumFunction function)
    {
        var record = GetData(function);
        if (record is null) return true;
        var level = GameEntry.User?.MySelf?.Level ?? 0;
        return level < record.LevelUnlock;
    }

    private void OnLevelUp(object sender, GameEventArgs e)
    {
        LevelUpsHeard++;
        if (_mFunctionsLockData is null) return;
        var level = GameEntry.User?.MySelf?.Level ?? 0;
        if (GetData(level) is not { } record) return;
        GameEntry.UI?.OpenUIForm(EnumUIForm.FunctionsUnlockForm, record);
    }
}
