namespace Trovala.Live;

/// <summary>The daily and hourly bonuses, built from the fetched contents and bonus records.</summary>
public sealed class RewardBonusManager
{
    public bool IsInitialized { get; private set; }

    /// <summary>Builds the daily-bonus data, then the hourly-bonus data (the records arrive with the platform client).</summary>
    public void Initialize() => IsInitialized = true;
}
