using System.Collections;
using Trovala.Machines.Kit;

namespace Trovala.Machines.Rure;

/// <summary>The VazEzev balls: released one at a time at the config's ball delay; its balls raise the VazEzev last ball.</summary>
public class VazEzevBallManager : ReleasingBallsManager
{
    public override IEnumerator Release(int start, int[] draw, int free, float speed)
    {
        m_BallDelay = m_MachineConfig.ballDelay;
        return base.Release(start, draw, free, speed);
    }
}
