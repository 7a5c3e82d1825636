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

    public string? Summary() => Awards + RewardSteps + RewardedBatches > 0
        ? $"column awards {Awards}, rewarded batches {RewardedBatches}, 60-ball steps {RewardSteps}"
        : null;
}
