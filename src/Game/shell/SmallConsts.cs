namespace Trovala.Shell;

/// <summary>Platform text keys of the lobby mission timer.</summary>
public static class LocalizationConst
{
    public const string lobby_mission_less_1hour = "lobby_mission_less_1hour";
    public const string lobby_mission_hours = "lobby_mission_hours";
}

/// <summary>Placeholders inside platform texts, replaced by the value they name.</summary>
public static class ReplaceKeyConst
{
    public const string mission_hours = "[mission_hours]";
    public const string progress = "[progress]";
    public const string level_unlock = "[level_unlock]";
    public const string total_bet = "[total_bet]";
}

/// <summary>Analytics argument key of a machine's game id.</summary>
public static class MachineConst
{
    public const string game_id = "game_id";
}

/// <summary>Module names of platform contents.</summary>
public static class ModuleConst
{
    public const string module_name = "module_name";
    public const string mission = "mission";
    public const string lobby = "lobby";
    public const string tournament = "tournament";
}

/// <summary>Keys of the procedure-owner data store.</summary>
public static class ProcedureConst
{
    public const string isQuickExit = "isQuickExit";
    public const string isChangeMachine = "isChangeMachine";
    public const string LocalGameStatusForm = "LocalCheckVersionForm";
}
