using System.Numerics;
using Trovala.Machine.Balls;

namespace Trovala.Machines.Dedize;

/// <summary>A group of flight paths that takes up to <see cref="MaxBallCount"/> balls from one reset to the next.</summary>
public sealed class CheckPointsGroup
{
    public BallCheckPoints? checkPointsObject;
    public int MaxBallCount;
    public int BallCount;

    public void Reset()
    {
        BallCount = 0;
        checkPointsObject?.resetPath();
    }

    public Vector2[]? GetPath()
    {
        BallCount++;
        return checkPointsObject?.GetPath();
    }

    /// <summary>The factor of the group's current check point's speed modifier, or 1.</summary>
    public float SpeedFactor => checkPointsObject?.GetCurrentSpeedModifier()?.perSpeed ?? 1f;
}

/// <summary>The groups used in order: each ball takes the first group not yet full; with all full, the first again.</summary>
public static class CheckPointsGroupExtension
{
    public static Vector2[]? GetPath(CheckPointsGroup[] groups)
    {
        if (groups.Length == 0) return null;
        foreach (var group in groups)
            if (group.BallCount < group.MaxBallCount) return group.GetPath();
        return groups[0].GetPath();
    }

    public static void Reset(CheckPointsGroup[] groups)
    {
        foreach (var group in groups) group.Reset();
    }

    /// <summary>The first group's current speed factor, or 1 without groups.</summary>
    public static float SpeedFactor(CheckPointsGroup[] groups) => groups.Length > 0 ? groups[0].SpeedFactor : 1f;
}
