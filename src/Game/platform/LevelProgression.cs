using Trovala.Platform.Constants;
using Trovala.Platform.KeyValue;

namespace Trovala.Platform;

/// <summary>One row of the platform's level table: a level and the experience at which it is reached.</summary>
public sealed class LevelProgression
{
    public LevelProgression(IQarnObject row)
    {
        ArgumentNullException.ThrowIfNull(row);
        Level = row.GetInt("level");
        Xp = row.GetLong(DataConst.Xp);
    }

    public int Level { get; }

    public long Xp { get; }
}
