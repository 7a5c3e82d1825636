namespace Trovala.Backend.Platform.Seed;

/// <summary>
/// One row of the level table: the experience at which the level is reached, what reaching it pays and the
/// highest bet per card it allows ("max_bet"; none: no limit).
/// </summary>
public sealed record LevelRow(int Level, long Xp, IReadOnlyList<RewardField> Reward, long? MaxBet = null);

/// <summary>Which of the two collectable bonus kinds a bonus belongs to.</summary>
public enum BonusKind { Daily, Hourly }

/// <summary>A collectable bonus of the contents, found by its "collect_id".</summary>
public sealed record BonusEntry(
    BonusKind Kind,
    int ContentId,
    string BundleId,
    string BonusId,
    string CollectId,
    int Index,
    TimeSpan Cooldown,
    IReadOnlyList<RewardField> Reward);

/// <summary>A bonus bundle with its bonuses in content order.</summary>
public sealed record BonusBundle(
    BonusKind Kind,
    int ContentId,
    string BundleId,
    string Type,
    int CollectMax,
    IReadOnlyList<BonusEntry> Bonuses);

/// <summary>A product of the contents, found by its platform "purchase_id".</summary>
public sealed record ProductEntry(string PurchaseId, string StoreId, IReadOnlyList<RewardField> Reward);
