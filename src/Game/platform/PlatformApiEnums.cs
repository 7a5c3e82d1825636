namespace Trovala.Platform;

// The kinds that select endpoint objects, and the platform's reply codes.

public enum EPlatformLoginApiEnum
{
    APPLE = 0,
    FACEBOOK = 1,
    GOOGLE = 2,
    GUEST = 3,
}

public enum EPlatformPurchaseApiEnum
{
    STORE_IAP = 0,
    GO_ALL_PAY = 1,
}

/// <summary>Names the five resource endpoints; selects nothing.</summary>
public enum EPlatformComApiEnum
{
    CONFIGS = 0,
    CONTENTS = 1,
    PLAYER = 2,
    PROGRESSIONS = 3,
    SETTING = 4,
}

/// <summary>The platform's reply codes; the client decides by "success" alone.</summary>
public enum ResCodeType
{
    Success = 0,
    Code01 = 20001,
    Code20010 = 20010,
}
