using System.Globalization;
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Machine.Balls;
using Trovala.Toolkit.Pools;

namespace Trovala.Machines.Riduzuda3.Balls;

/// <summary>
/// Decorative numbered balls hopping without end between the check points its children mark (the children go
/// once their places are taken), each hop a straight line at constant speed to a random check point in a random
/// time. The balls come from a pool; the hops are stepped here every frame, so they make nothing as they run.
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
    private readonly List<Hop> _hops = new();
    private Random _random = new();

    private struct Hop
    {
        public Vector2 From, To;
        public float Elapsed, Seconds;
    }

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
            _hops.Add(Next(o.Transform.LocalPosition));
        }
    }

    private Hop Next(Vector2 from) => new()
    {
        From = from,
        To = checkpoints[_random.Next(checkpoints.Count)],
        Seconds = minMoveTime + (float)_random.NextDouble() * Math.Max(0, maxMoveTime - minMoveTime),
    };

    protected override void OnTick(float deltaTime)
    {
        for (var i = 0; i < _balls.Count; i++)
        {
            var ball = _balls[i];
            if (!ball.IsAlive) continue;
            var hop = _hops[i];
            hop.Elapsed += deltaTime;
            var t = hop.Seconds <= 0 ? 1f : Math.Min(1f, hop.Elapsed / hop.Seconds);
            ball.Transform.LocalPosition = Vector2.Lerp(hop.From, hop.To, t);
            _hops[i] = t >= 1f ? Next(hop.To) : hop;
        }
    }
}
