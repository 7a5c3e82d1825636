using Trovala.Platform.Constants;
using Trovala.Platform.KeyValue;

namespace Trovala.Platform.Records;

/// <summary>The progression tables: the level table ("level_progression") and one bet progression per machine.</summary>
public sealed class ProgressionsData : BaseData
{
    public ProgressionsData(QarnDataWrapper? data) : base(data) { }

    public IQarnArray? GetProgressions() => GetArray(DataConst.progressions);

    public IQarnObject? GetProgressionByName(string name) => QarnLookup.FirstByText(GetProgressions(), DataConst.name, name);

    public IQarnArray? GetProgressionFieldsByName(string name) => GetProgressionByName(name)?.GetQarnArray(DataConst.fields);

    public IQarnArray? GetProgressionValuesByName(string name) => GetProgressionByName(name)?.GetQarnArray(DataConst.values);

    /// <summary>The level table's row of a level ("level", "xp" and the level's reward fields), or none.</summary>
    public IQarnObject? GetLevelProgressionValueByLevel(int level) =>
        QarnLookup.FirstByInt(GetProgressionValuesByName(DataConst.level_progression), DataConst.level, level);
}
