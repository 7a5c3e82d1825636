/*
 * Finds machines and patterns inside the nested settings object, one level deeper than ConfigData
 * looks for them. When that object is absent, the list accessors give null and so do the lookups
 * built on them.
 */
using Trovala.Platform.Constants;
using Trovala.Platform.KeyValue;

namespace Trovala.Platform.Records;

/// <summary>The machine-settings extension's record. No endpoint fills it yet.</summary>
public sealed class MachineSettingsData : BaseData
{
    public MachineSettingsData(QarnDataWrapper? data) : base(data) { }

    public IQarnArray? GetPatternsData() => GetObject(DataConst.settings)?.GetQarnArray(DataConst.machine_patterns);

    public IQarnArray? GetMachinesData() => GetObject(DataConst.settings)?.GetQarnArray(DataConst.machines);

    public IQarnObject? GetPatternDataById(int gameId, string patternName)
    {
        var patterns = GetPatternsData();
        if (patterns is null) return null;
        // All returns null for an empty array, so the fallback to an empty list keeps the loop
        // from throwing. The first entry with the exact name wins.
        foreach (var entry in QarnLookup.All(patterns, e => QarnLookup.HasInt(e, DataConst.game_id, gameId)) ?? [])
        {
            if (string.Equals(entry.GetUtfString(DataConst.name), patternName, StringComparison.Ordinal)) return entry;
        }
        return null;
    }

    public IQarnObject? GetMachinesDataById(int gameId) => QarnLookup.FirstByInt(GetMachinesData(), DataConst.id, gameId);
}
