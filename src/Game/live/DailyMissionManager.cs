namespace Trovala.Live;

public sealed class DailyMissionManager
{
}
