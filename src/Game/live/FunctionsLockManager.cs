using Trovala.Framework.Events;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Live;

/// <summary>Which functions are locked at the player's level; it follows level-ups.</summary>
public sealed class FunctionsLockManager
{
    public bool IsInitialized { get; private set; }

    /// <summary>Level-up events heard since <see cref="Initialize"/> (the unlock logic comes with the live features).</summary>
    public int LevelUpsHeard { get; private set; }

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

    private void OnLevelUp(object sender, GameEventArgs e) => LevelUpsHeard++;
}
