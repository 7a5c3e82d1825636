/*
 * Hands out flight paths one ball at a time and answers where balls land. GetPath picks the check
 * point at m_LastPath, builds a path from its points and that check point's counter, then advances
 * both; the position and speed queries only read this state. resetPath must run after
 * m_CheckPoints is replaced, because the counters are indexed by check point.
 */
using System.Numerics;
using Trovala.Engine.Core;

namespace Trovala.Machine.Balls;

/// <summary>
/// A simpler path component: one layout whose check points hold their points directly, without skipping or
/// extra-ball layout. It composes its paths as <see cref="BallCheckPoints"/> does.
/// </summary>
public class CheckPoints : Component
{
    /// <summary>A check point of this component: its points, how balls reach them, pin points and speed factors.</summary>
    public sealed class CheckPoint
    {
        public BallCheckPoints.eBallAnimType animType;
        public Vector2[] positions = [];
        public Vector2[] pinPoints = [];
        public BallCheckPoints.SpeedModifier[] speedModifier = [];
        public BallCheckPoints.Aligner aligner = new();
        internal readonly BallPathCache Paths = new();
    }

    public BallCheckPoints.ePathType PathType;
    public CheckPoint[] m_CheckPoints = [];
    /// <summary>
    /// Index of the check point the next GetPath call will use; GetPath has already moved it on
    /// when it returns.
    /// </summary>
    public int m_LastPath;
    /// <summary>
    /// Balls sent so far per check point, in step with m_CheckPoints.
    /// </summary>
    public int[] m_PathCounter = [];

    protected override void OnCreated() => resetPath();

    public void resetPath()
    {
        m_LastPath = 0;
        if (m_PathCounter.Length != m_CheckPoints.Length) m_PathCounter = new int[m_CheckPoints.Length];
        else Array.Clear(m_PathCounter);
    }

    private int Next(int i) => i + 1 < m_CheckPoints.Length ? i + 1 : 0;

    public Vector2[]? GetPath()
    {
        if (m_CheckPoints.Length == 0) return null;
        var L = m_LastPath;
        var r = m_CheckPoints[L];
        var p = r.positions;
        // Leaves the counter and the check point as they were, so a null result uses up no place.
        if (p.Length == 0) return null;
        var n = p.Length;
        Vector2[] path;
        switch (r.animType)
        {
            case BallCheckPoints.eBallAnimType.RAIL:
                path = r.Paths.Rail(p, m_PathCounter[L]);
                m_PathCounter[L]++;
                // ZIGZAG changes check point after each ball; SERIES stays until n - 1 balls have
                // gone. With 4 points, the third ball brings the counter to 3 and the next ball
                // uses the following check point. The last one keeps counting.
                if (PathType == BallCheckPoints.ePathType.ZIGZAG) L = Next(L);
                else if (PathType == BallCheckPoints.ePathType.SERIES && m_PathCounter[L] == n - 1 && L != m_CheckPoints.Length - 1) L++;
                break;
            case BallCheckPoints.eBallAnimType.TO_CHECKPOINT:
                // Counted before the path is built, so the first ball asks for 1 here, where RAIL
                // and POINT ask for 0.
                m_PathCounter[L]++;
                path = r.Paths.ToCheckPoint(p, r.pinPoints, m_PathCounter[L]);
                if (PathType == BallCheckPoints.ePathType.ZIGZAG) L = Next(L);
                else if (PathType == BallCheckPoints.ePathType.SERIES && m_PathCounter[L] == n - 1 && L != m_CheckPoints.Length - 1) L++;
                break;
            case BallCheckPoints.eBallAnimType.POINT:
                // POINT stays on the same check point whatever PathType says.
                path = r.Paths.Point(p, m_PathCounter[L]);
                m_PathCounter[L]++;
                break;
            default:
                return null;
        }
        m_LastPath = L;
        return path;
    }

    private int QueriedCheckPoint() => PathType switch
    {
        BallCheckPoints.ePathType.ZIGZAG => m_CheckPoints.Length == 0 ? 0 : Next(m_LastPath),
        BallCheckPoints.ePathType.SERIES => m_LastPath,
        _ => 0,
    };

    public BallCheckPoints.SpeedModifier? GetCurrentSpeedModifier()
    {
        if (m_CheckPoints.Length == 0) return null;
        var counter = m_PathCounter[QueriedCheckPoint()];
        foreach (var m in m_CheckPoints[m_LastPath].speedModifier)
            if (m.index == counter) return m;
        return null;
    }

    private Vector2 PointOf(int checkPoint, int index)
    {
        var points = m_CheckPoints[checkPoint].positions;
        // Clamping lets callers pass a counter of -1 or one past the end: with 4 points, -1 gives
        // point 0 and 6 gives point 3.
        return points.Length == 0 ? Vector2.Zero : points[Math.Clamp(index, 0, points.Length - 1)];
    }

    public Vector2 GetNextBallPosition()
    {
        var j = QueriedCheckPoint();
        return PointOf(j, m_PathCounter[j]);
    }

    public Vector2 GetCurrentBallPosition() => PointOf(m_LastPath, m_PathCounter[m_LastPath]);

    public Vector2 GetPreviousBallPosition()
    {
        var j = QueriedCheckPoint();
        return PointOf(j, m_PathCounter[j] - 1);
    }

    public Vector2 GetBallPosition(int index) => PointOf(QueriedCheckPoint(), index);
}
