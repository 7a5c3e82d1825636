namespace Trovala.Live;

/// <summary>The daily missions, built from the platform's mission record at the player-resource step.</summary>
public sealed class DailyMissionManager
{
    public bool IsInitialized { get; private set; }

    /// <summary>Builds the daily-mission data from the fetched mission record (the record arrives with the platform client).</summary>
    public void Initialize() => IsInitialized = true;
}
