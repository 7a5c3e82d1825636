namespace Trovala.Machines.Rure;

/// <summary>What the wheel gives; also the bonus a reel cell shows.</summary>
public enum RewardType
{
    NoneReward = 0,
    DoubleScore = 1,
    SnowBall = 2,
    SnowMan = 3,
}
