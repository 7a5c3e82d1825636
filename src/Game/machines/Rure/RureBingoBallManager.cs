using System.Collections;
using Trovala.Machines.Kit;

namespace Trovala.Machines.Rure;

/// <summary>The Rure balls: released one at a time at the config's ball delay; the last raises the core's event.</summary>
public class RureBingoBallManager : ReleasingBallsManager
{
    public override IEnumerator Release(int start, int[] draw, int free, float speed)
    {
        m_BallDelay = m_MachineConfig.ballDelay;
        return base.Release(start, draw, free, speed);
    }
}
