namespace Trovala.Live;

public sealed class GenericRewardManager
{
}
