namespace Trovala.Shell;

/// <summary>The account kind a sign-in or link attempt was for.</summary>
public enum ELoginPlatformType
{
    Facebook = 0,
    Google = 1,
    Guest = 2,
}

/// <summary>A currency that can be rewarded or run short.</summary>
public enum EnumRewardItem
{
    None = 0,
    coins = 1,
    dinero = 2,
}

/// <summary>State of the store's initialisation.</summary>
public enum EnumIAPStatus
{
    Pending = 0,
    Success = 1,
    PurchasingUnavailable = 2,
    NoProductsAvailable = 3,
    AppNotKnown = 4,
}

/// <summary>Why the store refused or failed a purchase.</summary>
public enum EnumPurchaseFailedReason
{
    PurchasingUnavailable = 0,
    ExistingPurchasePending = 1,
    ProductUnavailable = 2,
    SignatureInvalid = 3,
    UserCancelled = 4,
    PaymentDeclined = 5,
    DuplicateTransaction = 6,
    Unknown = 7,
}

/// <summary>The functions that open only from a player level.</summary>
public enum EnumFunction
{
    None = 0,
    jackpot = 1,
    hourly_bonus = 2,
    daily_mission = 3,
    tournament = 4,
}

/// <summary>Where a daily day or an hourly slot stands.</summary>
public enum EnumCollectStatus
{
    /// <summary>Not reachable yet (a later day, or no collect state from the platform).</summary>
    None = 0,
    LevelLock = 1,
    OpenWait = 2,
    Open = 3,
    Collected = 4,
}
