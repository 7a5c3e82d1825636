using Trovala.Engine.Core;
using Trovala.Framework.Resources;
using Trovala.Machine.Balls;
using Trovala.Toolkit.Utilities;

namespace Trovala.Machines.Kit;

/// <summary>
/// The round's free extra balls, by their 1-based number in the round's extra-ball sequence (the spin reply's
/// "FreeEBBallIndexes"): one placeholder on the extra-ball track per free ball, laid when the first extra ball
/// comes and kept until the next spin or change of numbers. An index below 1 lays nothing and frees nothing.
/// </summary>
public sealed class FreeExtraBallPlaceholders
{
    public const string Key = "FreeEBBallIndexes";

    /// <summary>The round's free extra balls.</summary>
    public List<int> m_FreeIndexes = new();

    /// <summary>The placeholders laid this round.</summary>
    public List<SceneObject> m_FreeBallPlaceHolders = new();

    /// <summary>Forgets the round: placeholders destroyed, no free balls.</summary>
    public void Clear()
    {
        foreach (var o in m_FreeBallPlaceHolders)
            if (o.IsAlive) o.Destroy();
        m_FreeBallPlaceHolders = new List<SceneObject>();
        m_FreeIndexes = new List<int>();
    }

    /// <summary>The spin reply's free balls (none when it names none).</summary>
    public void Read(Dictionary<string, object>? param)
    {
        if (param is not null && param.TryGetValue(Key, out var v) && v is int[] indexes) m_FreeIndexes = [.. indexes];
    }

    /// <summary>Whether the extra ball numbered <paramref name="count"/> (1 for the first) is free.</summary>
    public bool IsFree(int count) => count >= 1 && m_FreeIndexes.Contains(count);

    /// <summary>
    /// Lays the placeholders once per round, under <paramref name="parent"/>; with exactly one extra-ball path each
    /// sits where its extra ball comes to rest. <paramref name="laid"/> hears each placeholder with its extra ball.
    /// </summary>
    public void Lay(PrefabAsset? template, Transform parent, BallCheckPoints? paths, Action<SceneObject, int>? laid = null)
    {
        if (template is null || m_FreeIndexes.Count == 0 || m_FreeBallPlaceHolders.Count > 0) return;
        foreach (var index in m_FreeIndexes)
        {
            if (index < 1) continue;
            var o = TransformUtils.InstantiateUIElement(template, parent, true);
            if (o is null) continue;
            if (paths?.m_EBCheckPoints is { Length: 1 } eb && RestingPoint(eb[0], index) is { } point)
                TransformUtils.SetWorldPosition(o, TransformUtils.GetWorldPosition(point));
            m_FreeBallPlaceHolders.Add(o);
            laid?.Invoke(o, index);
        }
    }

    /// <summary>
    /// An extra-ball reply of a manager that flies one ball per reply: the placeholders laid first, the auto mode's
    /// pause after a won pattern waited out, then the reply's "number" flown, free when its place in the round's
    /// extra balls is one of the free ones. A reply without a number flies nothing.
    /// </summary>
    public System.Collections.IEnumerator SpawnOne(BingoBallsManager manager, Dictionary<string, object> param, Action<SceneObject, int>? laid = null)
    {
        Lay(manager.m_FreeBallTemplate, manager.parent ?? manager.Transform, manager.Paths, laid);
        if (manager.m_ExtraBallPause > 0)
        {
            yield return Wait.Seconds(manager.m_ExtraBallPause);
            manager.m_ExtraBallPause = 0;
        }
        if (!param.TryGetValue("number", out var n) || n is not int number) yield break;
        manager.m_CurrentEBBallAmount++;
        manager.isExtraBallRound = param.TryGetValue("isExtraBallPendding", out var pending) && pending is true;
        _oneBall[0] = number;
        var config = manager.m_MachineConfig;
        manager.spawnBalls(_oneBall, IsFree(manager.m_CurrentEBBallAmount) ? 0 : -1, config.ballSpeed, config.ballDelay, true, false);
    }

    private readonly int[] _oneBall = new int[1];

    // A rail fills from its far end, its entry being point 0: the n-th ball rests n points from the end. Other
    // paths list their places in the order the balls take them.
    private static SceneObject? RestingPoint(BallCheckPoints.CheckPoint path, int index)
    {
        if (path.positionsGO is not { Length: > 0 } points) return null;
        var at = path.animType == BallCheckPoints.eBallAnimType.RAIL ? points.Length - index : index - 1;
        return at >= 0 && at < points.Length ? points[at] : null;
    }
}
