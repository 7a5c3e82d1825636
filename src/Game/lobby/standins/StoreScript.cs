using Trovala.Lobby.Store;

namespace Trovala.Lobby.StandIns;

/// <summary>What the desktop store does with a purchase instead of asking the player on its sheet.</summary>
public enum StoreScriptStep
{
    Pay,
    Cancel,
    Decline,
    Defer,
    Unavailable,
    /// <summary>Pays, writes the ledger and ends the process before the game hears of the purchase.</summary>
    ExitAfterPay,
}

/// <summary>
/// The desktop store's script: the answers for the next purchases, in order, and optionally a reason for the
/// next initialisation to fail. Registered on the world (tests, or "--store-script LIST" in the window); once a
/// script runs out, the store asks on its sheet again.
/// </summary>
public sealed class StoreScript
{
    private readonly Queue<StoreScriptStep> m_Steps = new();

    public StoreScript(IEnumerable<StoreScriptStep>? steps = null, StoreInitFailureReason? initFailure = null)
    {
        foreach (var s in steps ?? []) m_Steps.Enqueue(s);
        InitFailure = initFailure;
    }

    /// <summary>The reason the next initialisation fails with; used once.</summary>
    public StoreInitFailureReason? InitFailure { get; set; }

    public int Remaining => m_Steps.Count;

    public void Add(StoreScriptStep step) => m_Steps.Enqueue(step);

    public bool TryNext(out StoreScriptStep step) => m_Steps.TryDequeue(out step);

    /// <summary>
    /// Reads "pay,cancel,decline,defer,unavailable,exit-after-pay" and "init-fail:REASON" (PurchasingUnavailable,
    /// NoProductsAvailable, AppNotKnown), separated by commas.
    /// </summary>
    public static StoreScript Parse(string list)
    {
        var script = new StoreScript();
        foreach (var raw in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var word = raw.ToLowerInvariant();
            if (word.StartsWith("init-fail:", StringComparison.Ordinal))
            {
                if (!Enum.TryParse<StoreInitFailureReason>(raw["init-fail:".Length..], ignoreCase: true, out var reason) || !Enum.IsDefined(reason))
                    throw new FormatException("Unknown store initialisation failure \"" + raw + "\".");
                script.InitFailure = reason;
                continue;
            }
            script.Add(word switch
            {
                "pay" => StoreScriptStep.Pay,
                "cancel" => StoreScriptStep.Cancel,
                "decline" => StoreScriptStep.Decline,
                "defer" => StoreScriptStep.Defer,
                "unavailable" => StoreScriptStep.Unavailable,
                "exit-after-pay" => StoreScriptStep.ExitAfterPay,
                _ => throw new FormatException("Unknown store script step \"" + raw + "\"."),
            });
        }
        return script;
    }
}
