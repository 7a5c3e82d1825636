using Trovala.Platform.KeyValue;

namespace Trovala.Platform.Apis;

/// <summary>POST "/ext/mission/rewarded" {"id"}: claims a finished mission; the caller reads the whole reply.</summary>
public sealed class RewardedMissionApi : BaseApi
{
    public const string IdKey = "id";

    private string m_RewardedPath = "/ext/mission/rewarded";

    protected override void Initialize()
    {
        base.Initialize();
        m_RewardedPath = Domain + m_RewardedPath;
    }

    public RewardedMissionApi RewardedMission(int missionId)
    {
        var body = new QarnObject();
        body.PutInt(IdKey, missionId);
        Request(m_RewardedPath, body);
        return this;
    }
}
