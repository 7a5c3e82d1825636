using System.Numerics;
using Trovala.Engine.Core;

namespace Trovala.Machine.Balls;

/// <summary>
/// The flight paths of a machine's balls: a layout of check points for the draw and one for the extra balls,
/// and the path type that spreads consecutive balls over them (in turn, or one check point after the other).
/// It counts balls per check point from one reset to the next and hands out one path per ball.
/// </summary>
public partial class BallCheckPoints : Component
{
    public ePathType PathType;
    public CheckPoint[] m_CheckPoints = [];
    public CheckPoint[] m_EBCheckPoints = [];
    public CheckPoint[] currentCheckPoints = [];
    public int m_LastPath;
    public bool ebMode;
    public int[] m_PathCounter = [];
    public float radius = 0.1f;

    protected override void OnCreated() => resetPath();

    // The layout commands are editing aids: with every flag clear, as at run time, this does nothing.
    protected override void OnTick(float deltaTime)
    {
        foreach (var c in m_EBCheckPoints) c.aligner.Apply(c.positionsPoints);
        foreach (var c in m_CheckPoints) c.aligner.Apply(c.positionsPoints);
    }

    /// <summary>Back to the draw's layout with every counter cleared.</summary>
    public void resetPath()
    {
        currentCheckPoints = m_CheckPoints;
        m_LastPath = 0;
        if (m_PathCounter.Length != m_CheckPoints.Length) m_PathCounter = new int[m_CheckPoints.Length];
        else Array.Clear(m_PathCounter);
        foreach (var c in m_CheckPoints) c.currentAmount = c.m_CurrentCounter = 0;
        foreach (var c in m_EBCheckPoints) c.currentAmount = c.m_CurrentCounter = 0;
        ebMode = false;
    }

    /// <summary>The extra balls' layout from now to the next reset; once per round, and only when there is one.</summary>
    public void switchToEBCheckpoint()
    {
        if (m_EBCheckPoints.Length == 0 || ebMode) return;
        currentCheckPoints = m_EBCheckPoints;
        if (m_PathCounter.Length != m_EBCheckPoints.Length) m_PathCounter = new int[m_EBCheckPoints.Length];
        else Array.Clear(m_PathCounter);
        m_LastPath = 0;
        ebMode = true;
    }

    private int Next(int i) => i + 1 < currentCheckPoints.Length ? i + 1 : 0;

    /// <summary>The next ball's path; the counters advance to the ball after it. None for an unknown animation type.</summary>
    public Vector2[]? GetPath()
    {
        if (currentCheckPoints.Length == 0) return null;
        var L = m_LastPath;
        var r = currentCheckPoints[L];
        var p = r.UpdatedPositions;
        if (p is null || p.Length == 0) return null;
        var n = p.Length;
        Vector2[] path;
        switch (r.animType)
        {
            case eBallAnimType.RAIL:
                path = r.Paths.Rail(p, m_PathCounter[L]);
                m_PathCounter[L]++;
                if (PathType == ePathType.SERIES)
                {
                    if (L != currentCheckPoints.Length - 1)
                    {
                        if (ToSkip(r)) L = Next(L);
                        else if (m_PathCounter[L] == n - 1) L++;
                    }
                }
                else if (PathType == ePathType.ZIGZAG)
                {
                    L = NextEligible(L);
                }
                m_LastPath = L;
                currentCheckPoints[L].currentAmount++;
                return path;
            case eBallAnimType.TO_CHECKPOINT:
                m_PathCounter[L]++;
                path = r.Paths.ToCheckPoint(p, r.pinPoints, m_PathCounter[L]);
                if (PathType == ePathType.SERIES)
                {
                    if (m_PathCounter[L] == n - 1 && L != currentCheckPoints.Length - 1) L++;
                }
                else if (PathType == ePathType.ZIGZAG)
                {
                    L = Next(L);
                }
                m_LastPath = L;
                return path;
            case eBallAnimType.POINT:
                path = r.Paths.Point(p, m_PathCounter[L]);
                m_PathCounter[L]++;
                return path;
            default:
                return null;
        }
    }

    /// <summary>
    /// The check point after <paramref name="from"/> that is not to be skipped, counting a visit on each one
    /// looked at. One pass round the layout: with none eligible the current one stays and the layout is logged.
    /// </summary>
    private int NextEligible(int from)
    {
        var L = from;
        for (var tried = 0; tried < currentCheckPoints.Length; tried++)
        {
            L = Next(L);
            var skip = ToSkip(currentCheckPoints[L]);
            currentCheckPoints[L].m_CurrentCounter++;
            if (!skip) return L;
        }
        EngineLog.Error($"Ball paths on '{Owner.Name}': every check point is to be skipped; the balls stay on check point {from}.");
        return from;
    }

    public bool ToSkip(CheckPoint r)
    {
        if (r.limitByAmount && r.currentAmount >= r.amountLimit) return true;
        if (!r.m_LimitByRange) return false;
        foreach (var range in r.m_RangesToSkip)
            if (range.m_From <= r.m_CurrentCounter && r.m_CurrentCounter <= range.m_To) return true;
        return false;
    }

    // The check point whose counter the speed modifiers and the position queries read.
    private int QueriedCheckPoint() => PathType switch
    {
        ePathType.ZIGZAG => currentCheckPoints.Length == 0 ? 0 : Next(m_LastPath),
        ePathType.SERIES => m_LastPath,
        _ => 0,
    };

    /// <summary>Asked right after <see cref="GetPath"/>: the modifier for the following ball, or none.</summary>
    public SpeedModifier? GetCurrentSpeedModifier()
    {
        if (currentCheckPoints.Length == 0) return null;
        var j = QueriedCheckPoint();
        if (j >= m_PathCounter.Length) return null;
        var counter = m_PathCounter[j];
        foreach (var m in currentCheckPoints[m_LastPath].speedModifier)
            if (m.index == counter) return m;
        return null;
    }

    // ---- position queries ----

    private Vector2 PointOf(int checkPoint, int index)
    {
        var points = currentCheckPoints[checkPoint].UpdatedPositions;
        return points is null || points.Length == 0 ? Vector2.Zero : points[Math.Clamp(index, 0, points.Length - 1)];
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

    public void SelectPath(int pathIndex)
    {
        if (pathIndex >= 0 && pathIndex < m_CheckPoints.Length) m_LastPath = pathIndex;
    }

    public int GetPathCounter(int pathIndex) => pathIndex >= 0 && pathIndex < m_PathCounter.Length ? m_PathCounter[pathIndex] : 0;

    public void SetAllPathCountor(int count) => Array.Fill(m_PathCounter, count);
}
