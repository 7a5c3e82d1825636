using System.Collections;
using System.Numerics;
using Trovala.Machine.Balls;
using Trovala.Machines.Kit;

namespace Trovala.Machines.Dizazed;

/// <summary>The Dizazed ball manager: the draw released one ball at a time; extra balls as the core spawns them, drawn 1.3 times larger.</summary>
public class ParohsBingoBallsManager : ReleasingBallsManager
{
    public float m_ExtraBallScale = 1.3f;

    public override IEnumerator SpawnEBBall(Dictionary<string, object> param)
    {
        var inner = base.SpawnEBBall(param);
        while (inner.MoveNext()) yield return inner.Current;
        foreach (var o in m_BallsCurrentlyOnScene)
            if (o.GetComponent<BingoBall>() is { isExtra: true, isMissed: false }) o.Transform.LocalScale = new Vector2(m_ExtraBallScale, m_ExtraBallScale);
    }
}
