/*
 * Posts the id of a pending round to claim its prize and updates no held record, so callers learn
 * the result from their callbacks.
 */
using Trovala.Platform.KeyValue;

namespace Trovala.Platform.Apis;

/// <summary>POST "/ext/tournament/rewarded" {"round_pending_id"}: claims a tournament prize.</summary>
public sealed class RewardedTournamentApi : BaseApi
{
    public const string RoundPendingIdKey = "round_pending_id";

    private string m_RewardedPath = "/ext/tournament/rewarded";

    protected override void Initialize()
    {
        base.Initialize();
        m_RewardedPath = Domain + m_RewardedPath;
    }

    public RewardedTournamentApi RewardedTournament(string roundPendingId)
    {
        var body = new QarnObject();
        body.PutUtfString(RoundPendingIdKey, roundPendingId);
        // Passing a body makes this a POST; the overload without one would send a GET.
        Request(m_RewardedPath, body);
        return this;
    }
}
