/*
 * Sends a GET without a body and, when the reply says success, swaps the held pending-rewards
 * record for one built from its data.
 */
using Trovala.Platform.KeyValue;
using Trovala.Platform.Records;

namespace Trovala.Platform.Apis;

/// <summary>GET "/ext/generic/pending-rewards/get": the rewards waiting for the player.</summary>
public sealed class GenericPendingRewardsApi : BaseApi
{
    private string m_PendingRewardsPath = "/ext/generic/pending-rewards/get";

    protected override void Initialize()
    {
        base.Initialize();
        m_PendingRewardsPath = Domain + m_PendingRewardsPath;
    }

    public GenericPendingRewardsApi GetPendingRewards()
    {
        Request(m_PendingRewardsPath);
        return this;
    }

    /// <summary>
    /// Runs before the caller's callbacks, so they already see the new record; a failed reply
    /// leaves the old one in place.
    /// </summary>
    protected override void OnGetData(QarnDataWrapper? data) =>
        Qarn.Data.GenericPendingRewardsData = new GenericPendingRewardsData(data);
}
