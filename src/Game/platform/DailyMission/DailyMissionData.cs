/*
 * Wraps the mission reply's data and digs out the mission array nested under the same key twice.
 */
using Trovala.Platform.Constants;
using Trovala.Platform.KeyValue;
using Trovala.Platform.Records;

namespace Trovala.Platform.DailyMission;

/// <summary>Today's missions of the player ("missions" inside "missions").</summary>
public sealed class DailyMissionData : BaseData
{
    public DailyMissionData(QarnDataWrapper? data) : base(data) { }

    /// <summary>
    /// For {"missions": {"missions": [...]}} this gives the inner array; without the outer object
    /// it gives null.
    /// </summary>
    public IQarnArray? GetMissionData() => GetObject(DataConst.missions)?.GetQarnArray(DataConst.missions);
}
