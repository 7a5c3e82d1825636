namespace Trovala.Live;

public sealed class RewardBonusManager
{
}
