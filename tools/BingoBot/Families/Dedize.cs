using Trovala.Shell.GameEvents;

namespace Trovala.Tools.BingoBot.Families;

/// <summary>What the Dedize machine did in the bot's rounds: column awards run and 60-ball reward steps reached.</summary>
public sealed class DedizePlay
{
    public DedizePlay()
    {
        Events.instance.AddListener<AwardedColumnPositions>(this, _ => Awards++);
        Events.instance.AddListener<DedizeGPLastBallArrivedEvent>(this, _ => RewardSteps++);
        Events.instance.AddListener<ServerEBEvent>(this, e => { if (e.param?.ContainsKey("awarded_extra_balls") == true) RewardedBatches++; });
    }

    public int Awards { get; private set; }
    public int RewardSteps { get; private set; }
    public int RewardedBatches { get; private set; }

    /// <summary>Dinero granted before the rounds, so the mega batch that brings a round to 60 can be bought in each of 50 rounds.</summary>
    public const long MegaDinero = 10_000;

    /// <summary>On a Dedize machine, grants the player dinero through the platform's ledger (an adjustment row).</summary>
    public void Prepare(Trovala.Backend.Platform.PlatformData platform, int playerId, bool dedize, TextWriter output)
    {
        if (!dedize) return;
        platform.AddBalances(playerId, 0, MegaDinero);
        output.WriteLine($"granted {MegaDinero} dinero (ledger adjustment) for the mega batches");
    }

    public string? Summary() => Awards + RewardSteps + RewardedBatches > 0
        ? $"column awards {Awards}, rewarded batches {RewardedBatches}, 60-ball steps {RewardSteps}"
        : null;
}
