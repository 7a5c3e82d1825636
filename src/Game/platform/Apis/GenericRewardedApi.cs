/*
 * Posts the given reward ids and changes no held record, since OnGetData stays the base's empty
 * one; the outcome reaches the caller through the callbacks.
 */
using Trovala.Platform.KeyValue;

namespace Trovala.Platform.Apis;

/// <summary>POST "/ext/generic/rewarded" {"ids"}: claims pending rewards; the caller reads the whole reply.</summary>
public sealed class GenericRewardedApi : BaseApi
{
    public const string IdsKey = "ids";

    private string m_RewardedPath = "/ext/generic/rewarded";

    protected override void Initialize()
    {
        base.Initialize();
        m_RewardedPath = Domain + m_RewardedPath;
    }

    public GenericRewardedApi GenericRewarded(IEnumerable<string> rewardIds)
    {
        var body = new QarnObject();
        // ToArray walks the sequence once, here; a null sequence throws before anything is sent.
        body.PutUtfStringArray(IdsKey, rewardIds.ToArray());
        Request(m_RewardedPath, body);
        return this;
    }
}
