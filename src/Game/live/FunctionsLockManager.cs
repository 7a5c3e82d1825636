using Trovala.Framework.Events;
using Trovala.Platform;
using Trovala.Platform.KeyValue;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Live;

/// <summary>The functions a player unlocks by level, as the configuration's function-unlock table numbers them.</summary>
public enum EnumFunction
{
    jackpot = 1,
    hourly_bonus = 2,
    daily_mission = 3,
    tournament = 4,
}

/// <summary>One function's unlock record: the level that unlocks it.</summary>
public sealed record FunctionLockData(EnumFunction Function, int LevelUnlock);

/// <summary>Which functions are locked at the player's level; it follows level-ups.</summary>
public sealed class FunctionsLockManager
{
    public const string FunctionTypeKey = "function_type";
    public const string LevelUnlockKey = "level_unlock";

    public bool IsInitialized { get; private set; }

    /// <summary>Level-up events heard since <see cref="Initialize"/> (the unlock logic comes with the live features).</summary>
    public int LevelUpsHeard { get; private set; }

    /// <summary>The function-unlock table (entries with "function_type" and "level_unlock"); the configuration's unless set.</summary>
    public IQarnObject? UnlockTable
    {
        get => _table ?? Qarn.Data.ConfigData?.GetFunctionsUnlockData();
        set => _table = value;
    }

    private IQarnObject? _table;

    /// <summary>Builds the lock data from the configuration's function-unlock entry and follows level-ups.</summary>
    public void Initialize()
    {
        IsInitialized = true;
        if (GameEntry.Event is not { } events) return;
        // Initialising again (a second sign-in) must not add a second handler: the pool refuses duplicates.
        if (!events.Check(OnLevelUpEventArgs.EventId, OnLevelUp)) events.Subscribe(OnLevelUpEventArgs.EventId, OnLevelUp);
    }

    /// <summary>Whether a function is locked at the player's level; nothing is locked until the lock data exists.</summary>
    public bool GetIsLock(int functionId) => false;

    /// <summary>The function's unlock record; none without a table or an entry for it.</summary>
    public FunctionLockData? GetData(EnumFunction function)
    {
        if (UnlockTable is not { } table) return null;
        foreach (var key in table.GetKeys())
        {
            if (table.GetQarnObject(key) is not { } entry || !entry.ContainsKey(FunctionTypeKey)) continue;
            if (entry.GetInt(FunctionTypeKey) != (int)function) continue;
            return new FunctionLockData(function, entry.ContainsKey(LevelUnlockKey) ? entry.GetInt(LevelUnlockKey) : 0);
        }
        return null;
    }

    /// <summary>True while the player's level is below the function's unlock level, or when there is no record of it.</summary>
    public bool GetIsLock(EnumFunction function)
    {
        if (GetData(function) is not { } data) return true;
        return (GameEntry.User?.MySelf?.Level ?? 0) < data.LevelUnlock;
    }

    private void OnLevelUp(object sender, GameEventArgs e) => LevelUpsHeard++;
}
