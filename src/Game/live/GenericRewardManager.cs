namespace Trovala.Live;

/// <summary>The player's pending rewards (account link, level-up, tournament) and their presentation.</summary>
public sealed class GenericRewardManager
{
    /// <summary>
    /// Sends the pending-rewards request; on success each entry is presented by its type, on failure nothing
    /// happens. The platform client's request plugs in through <see cref="PendingRewardsRequest"/>: given a
    /// completion callback, it asks the platform and calls back with the outcome once the records are refreshed.
    /// </summary>
    public void GetPendingRewards()
    {
        var request = PendingRewardsRequest;
        if (request is null) return;
        request(OnPendingRewards);
    }

    /// <summary>The platform's pending-rewards request (none until the platform client provides it).</summary>
    public Action<Action<bool>>? PendingRewardsRequest { get; set; }

    /// <summary>How many successful replies have been walked (the reward presentation comes with the live features).</summary>
    public int CompletedRequests { get; private set; }

    private void OnPendingRewards(bool success)
    {
        if (!success) return;
        CompletedRequests++;
    }
}
