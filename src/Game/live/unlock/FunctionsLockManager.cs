using Trovala.Framework.Events;
using Trovala.Platform;
using Trovala.Platform.KeyValue;
using Trovala.Shell;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;

namespace Trovala.Live.Unlock;

/// <summary>
/// Which functions are locked at the player's level. The table is built once from the configuration fetched at
/// start-up; reaching a level that opens a function shows the unlock pop-up.
/// </summary>
public sealed class FunctionsLockManager
{
    private FunctionsLockData? _mFunctionsLockData;
    private FunctionLockData? m_HeldUnlock;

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
        if (!events.Check(OnBackLobbyEventArgs.EventId, OnBackLobby)) events.Subscribe(OnBackLobbyEventArgs.EventId, OnBackLobby);
    }

    /// <summary>Builds the table from the given function-unlock entries instead of the configuration's; null clears it.</summary>
    public void UseTable(IQarnObject? table) => _mFunctionsLockData = table is null ? null : new FunctionsLockData(table);

    /// <summary>An unlock reached while playing a machine, waiting for the lobby.</summary>
    public FunctionLockData? HeldUnlock => m_HeldUnlock;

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
        // Over a machine the pop-up's backdrop would stop the round under it: it waits for the return to the lobby.
        if (InMachine())
        {
            m_HeldUnlock = record;
            return;
        }
        GameEntry.UI?.OpenUIForm(EnumUIForm.FunctionsUnlockForm, record);
    }

    private void OnBackLobby(object sender, GameEventArgs e)
    {
        if (m_HeldUnlock is not { } record) return;
        m_HeldUnlock = null;
        GameEntry.UI?.OpenUIForm(EnumUIForm.FunctionsUnlockForm, record);
    }

    private static bool InMachine() =>
        GameEntry.Procedure?.CurrentProcedure is ProcedureMachineLoad or ProcedureMachineEnter or ProcedureMachineLeave;
}
