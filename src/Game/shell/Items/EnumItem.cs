namespace Trovala.Shell.Items;

/// <summary>Item widget ids: each is the id of an "Item" table row, which names the widget's asset and group.</summary>
public enum EnumItem
{
    None = 0,
    MachineSelectionItem = 1001,
    BankImageModuleItem = 1002,
    BankProductModuleItem = 1003,
    BankProductHourlyBonusItem = 1004,
    BankProductCoinsItem = 1005,
    BankProductDineroItem = 1006,
    MissionUpdateTipsItem = 1007,
    DailyMissionsItem = 1008,
    LevelUpFunctionsUnlockBarPointItem = 1009,
    MissionCompleteTipsItem = 1010,
    TournamentItem = 1011,
    TournamentDropdownItem = 1012,
    TournamentNoticeTipItem = 1013,
    FunctionsLockMaskItem = 2001,
    EffectCoinsItem = 3001,
    EffectDineroItem = 3002,
}
