using System.Globalization;
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.Machine.Balls;
using Trovala.Toolkit.Pools;

namespace Trovala.Machines.Riduzuda3;

/// <summary>
/// Decorative numbered balls hopping without end between the check points its children mark (the children go
/// once their places are taken). The balls come from a pool and keep their tweens for as long as they live.
/// </summary>
public class Riduzuda3AnimatingBalls : Component
{
    public int ballsToSpawn = 8;
    public float minMoveTime = 0.3f;
    public float maxMoveTime = 0.7f;
    public ObjectPool? pool;
    public string objFromPool = "";
    public List<Vector2> checkpoints = new();

    /// <summary>The seed of the hops (a scene may fix it for a repeatable picture).</summary>
    public int seed = Environment.TickCount;

    private readonly List<SceneObject> _balls = new();
    private Random _random = new();

    public IReadOnlyList<SceneObject> Balls => _balls;

    protected override void OnFirstFrame()
    {
        _random = new Random(seed);
        var children = Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            checkpoints.Insert(0, children[i].LocalPosition);
            children[i].Owner.Destroy();
        }
        if (checkpoints.Count == 0 || pool is null) return;
        for (var i = 0; i < ballsToSpawn; i++)
        {
            var o = pool.GetObjectForType(objFromPool, false);
            if (o is null) return;
            o.SetParent(Owner);
            o.Transform.LocalScale = Vector2.One;
            o.Transform.LocalPosition = checkpoints[_random.Next(checkpoints.Count)];
            var number = _random.Next(0, 76);
            if (o.GetComponent<BingoBall>() is { } ball) ball.setNumber(number, false, false);
            else if (o.GetComponentInChildren<Label>(true) is { } label) label.Text = number.ToString(CultureInfo.InvariantCulture);
            o.SetActive(true);
            _balls.Add(o);
            Hop(o);
        }
    }

    private void Hop(SceneObject ball)
    {
        if (!ball.IsAlive || !IsAlive) return;
        var to = checkpoints[_random.Next(checkpoints.Count)];
        var seconds = minMoveTime + (float)_random.NextDouble() * Math.Max(0, maxMoveTime - minMoveTime);
        World.Tweens.Move(ball.Transform, to, seconds, local: true).SetEase(Ease.Linear).OnComplete(() => Hop(ball)).SetTarget(ball.Transform);
    }

    protected override void OnTeardown()
    {
        foreach (var b in _balls) World.Tweens.Kill(b.Transform);
    }
}
