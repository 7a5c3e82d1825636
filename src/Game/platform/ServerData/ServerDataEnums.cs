namespace Trovala.Platform.ServerData;

// Kinds the platform names in its content entries, written as the member's name.

/// <summary>The module a content entry serves.</summary>
public enum EnumModuleType
{
    None = 0,
    imge_ad = 1,
    dynamic_po = 2,
    daily_bonus = 3,
}

/// <summary>The moments at which contents may open.</summary>
public enum EnumTrigger
{
    None = 0,
    on_enter_lobby = 1,
    out_of_coins = 2,
    out_of_dinero = 3,
    joined_machine_enter_lobby = 4,
    on_back_lobby = 5,
}

public enum EnumOpenRedirectType
{
    None = 0,
    open_machine = 1,
    open_url = 2,
}
