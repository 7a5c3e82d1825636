/*
 * Fetches the missions with a GET and stores a successful reply's data as a new DailyMissionData
 * in place of the held one.
 */
using Trovala.Platform.DailyMission;
using Trovala.Platform.KeyValue;

namespace Trovala.Platform.Apis;

/// <summary>GET "/ext/mission/get": today's missions.</summary>
public sealed class GetMissionApi : BaseApi
{
    private string m_MissionPath = "/ext/mission/get";

    protected override void Initialize()
    {
        base.Initialize();
        m_MissionPath = Domain + m_MissionPath;
    }

    public GetMissionApi GetMission()
    {
        Request(m_MissionPath);
        // Returned for chaining: callbacks set on it in the same frame attach to the request just
        // sent.
        return this;
    }

    protected override void OnGetData(QarnDataWrapper? data) => Qarn.Data.DailyMissionData = new DailyMissionData(data);
}
