/*
 * Answers lookups on the config by reading the object held in BaseData anew on each call, so
 * nothing is cached here. A list accessor gives null when no data object is held, and the lookups
 * by id or name turn a null list into a null result. DataManager starts its search for a machine's
 * bet steps with GetMachinesDataById.
 */
using Trovala.Platform.Constants;
using Trovala.Platform.KeyValue;

namespace Trovala.Platform.Records;

/// <summary>The config record: lobby structure, machines, patterns, the platform's texts, unlocks and bet defaults.</summary>
public sealed class ConfigData : BaseData
{
    public ConfigData(QarnDataWrapper? data) : base(data) { }

    public IQarnArray? GetLobbyStructure() => GetArray(DataConst.lobby_structure);

    public IQarnObject? GetLobbyStructureById(int machineId) =>
        QarnLookup.FirstByInt(GetLobbyStructure(), DataConst.id, machineId);

    public IQarnArray? GetPatternsData() => GetArray(DataConst.machine_patterns);

    public IQarnObject? GetPatternDataById(int gameId, string patternName)
    {
        var patterns = GetPatternsData();
        if (patterns is null) return null;
        var size = patterns.Size();
        for (var i = 0; i < size; i++)
        {
            // Both game id and name must match, the name case-sensitively; HasInt skips entries
            // whose id is absent or NULL. With entries (7, "A") and (7, "B"), asking for 7 and "B"
            // returns the second.
            if (patterns.GetElementAt(i) is IQarnObject entry
                && QarnLookup.HasInt(entry, DataConst.game_id, gameId)
                && string.Equals(entry.GetUtfString(DataConst.name), patternName, StringComparison.Ordinal))
                return entry;
        }
        return null;
    }

    public IQarnArray? GetMachinesData() => GetArray(DataConst.machines);

    public IQarnObject? GetMachinesDataById(int gameId) => QarnLookup.FirstByInt(GetMachinesData(), DataConst.id, gameId);

    public IQarnObject? GetLanguage() => GetObject(DataConst.language);

    /// <summary>The platform's text for a key; an untranslated key shows as its own name, an empty key as nothing.</summary>
    public string GetLocalization(string? key)
    {
        if (string.IsNullOrEmpty(key)) return "";
        var language = GetLanguage();
        // ContainsKey separates a missing key, which returns the key itself, from a key present
        // with a null text, which returns "".
        return language is not null && language.ContainsKey(key) ? language.GetUtfString(key) ?? "" : key;
    }

    public IQarnObject? GetSettingListData() => GetObject(DataConst.lobby_setting);

    public bool GetSettingDisplay(string key) => GetSettingListData()?.GetBool(key) ?? false;

    public IQarnObject? GetFunctionsUnlockData() => GetObject(DataConst.unlock_functions);

    public IQarnObject? GetFunctionsUnlockConfig() => GetObject(DataConst.function_unlock);

    public int GetDefaultBetIndex() => dataObj?.GetInt(DataConst.default_bet) ?? 0;

    public int GetBetTipsTime() => dataObj?.GetInt(DataConst.bet_tips_time) ?? 0;
}
