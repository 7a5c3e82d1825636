using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;

namespace Trovala.Engine.Tweening;

/// <summary>
/// The world's tweens: creates them, advances every tween that runs on its own once per frame (late, after the
/// components' ticks and routines), and finds them by target or id. Reach it as <c>world.Tweens</c>. The frame
/// update allocates nothing.
/// </summary>
public sealed partial class TweenManager : IWorldSystem
{
    private readonly List<Tween> _tweens = new();
    private bool _updating;

    internal TweenManager(World world) => World = world;

    public World World { get; }

    /// <summary>Tweens run after the components' ticks and routines and before animators.</summary>
    public int Order => 100;

    /// <summary>Speed of every tween's clock, on top of the world's time scale for game-time tweens.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Easing of new tweeners (sequences are linear).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Whether new tweens are killed when they complete.</summary>
    public bool DefaultAutoKill { get; set; } = true;

    /// <summary>Tweens that run on their own and are not yet killed (nested ones count with their sequence).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens)
                if (!t.IsKilled && t.Parent is null) n++;
            return n;
        }
    }

    public int PlayingCount
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens)
                if (!t.IsKilled && t.Parent is null && t.IsPlaying) n++;
            return n;
        }
    }

    /// <summary>Creates the manager of <paramref name="world"/> and adds it as a system (once).</summary>
    public static TweenManager Install(World world)
    {
        var existing = world.Get<TweenManager>();
        if (existing is not null) return existing;
        var manager = new TweenManager(world);
        world.Register(manager);
        world.AddSystem(manager);
        return manager;
    }

    internal void Register(Tween tween)
    {
        // A tween set up again while a pass runs waits for the next pass, as a new one does (appended past the
        // pass's count); one killed earlier in this frame is still listed until the compaction.
        tween.BornInPass = _updating ? _pass : -1;
        if (tween.Listed) return;
        tween.Listed = true;
        _tweens.Add(tween);
    }

    private long _pass;

    internal void HoldForNextPass(Tween tween) => tween.BornInPass = _updating ? _pass : -1;

    /// <summary>False for a destroyed scene object, component or transform; anything else counts as alive.</summary>
    public static bool IsAlive(object? target) => target switch
    {
        null => true,
        Transform t => t.Owner.IsAlive,
        Component c => c.IsAlive,
        SceneObject o => o.IsAlive,
        _ => true,
    };

    void IWorldSystem.LateUpdate(World world) => Update(world.Time.DeltaTime, world.Time.UnscaledDeltaTime);

    void IWorldSystem.Shutdown(World world)
    {
        // The scene is gone by now; callbacks would only touch destroyed objects.
        foreach (var t in _tweens)
        {
            t.KillQuietly();
            t.Listed = false;
        }
        _tweens.Clear();
    }

    /// <summary>Advances every playing tween that runs on its own by one frame.</summary>
    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
        _updating = true;
        _pass++;
        try
        {
            // Tweens created by callbacks during this pass start counting next frame.
            var count = _tweens.Count;
            for (var i = 0; i < count; i++)
            {
                var t = _tweens[i];
                if (t.IsKilled || t.Parent is not null || t.BornInPass == _pass) continue;
                if (!IsAlive(t.Target)) { t.KillQuietly(); continue; }
                if (!t.IsPlaying) continue;
                var dt = (t.IsUnscaled ? unscaledDeltaTime : deltaTime) * (double)TimeScale;
                try { t.Advance(dt); }
                catch (Exception e)
                {
                    // A setter that throws would throw every frame: report it once and drop the tween.
                    ReportFailure(e, t, "update");
                    t.KillQuietly();
                }
            }
        }
        finally
        {
            _updating = false;
        }
        Compact();
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (t.IsKilled || t.Parent is not null)
            {
                t.Listed = false;
                continue;
            }
            _tweens[w++] = t;
        }
        if (w < _tweens.Count) _tweens.RemoveRange(w, _tweens.Count - w);
    }

    internal void ReportFailure(Exception e, Tween tween, string what)
    {
        var name = tween.Target is null ? tween.GetType().Name : $"{tween.GetType().Name} on {tween.Target}";
        World.ReportFailure(e, null, $"{name} {what}");
    }

    /// <summary>True while the frame update runs (tweens created now start counting next frame).</summary>
    public bool IsUpdating => _updating;

    // ---- creating -----------------------------------------------------------------------------------------

    public Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        new DelegateTweener<float, FloatMath>(this, getter, setter, end, duration);

    public Tweener<double> To(Func<double> getter, Action<double> setter, double end, float duration) =>
        new DelegateTweener<double, DoubleMath>(this, getter, setter, end, duration);

    public Tweener<int> To(Func<int> getter, Action<int> setter, int end, float duration) =>
        new DelegateTweener<int, IntMath>(this, getter, setter, end, duration);

    public Tweener<long> To(Func<long> getter, Action<long> setter, long end, float duration) =>
        new DelegateTweener<long, LongMath>(this, getter, setter, end, duration);

    public Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        new DelegateTweener<Vector2, Vector2Math>(this, getter, setter, end, duration);

    public Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        new DelegateTweener<Color, ColorMath>(this, getter, setter, end, duration);

    /// <summary>Tweens a value of its own from <paramref name="from"/> to <paramref name="to"/>, handing each step to <paramref name="onValue"/>.</summary>
    public Tweener<float> Value(float from, float to, float duration, Action<float> onValue) =>
        new ValueTweener<float, FloatMath>(this, from, to, duration, onValue);

    public Tweener<double> Value(double from, double to, float duration, Action<double> onValue) =>
        new ValueTweener<double, DoubleMath>(this, from, to, duration, onValue);

    public Tweener<long> Value(long from, long to, float duration, Action<long> onValue) =>
        new ValueTweener<long, LongMath>(this, from, to, duration, onValue);

    public Tweener<Vector2> Value(Vector2 from, Vector2 to, float duration, Action<Vector2> onValue) =>
        new ValueTweener<Vector2, Vector2Math>(this, from, to, duration, onValue);

    public Sequence Sequence() => new(this);

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds (a sequence, so it can be killed).</summary>
    public Sequence DelayedCall(float delay, Action callback, bool unscaled = false)
    {
        var s = Sequence().AppendInterval(delay).AppendCallback(callback);
        s.ConfigureUnscaled(unscaled);
        return s;
    }

    public Tweener<Vector2> Move(Transform transform, Vector2 end, float duration, bool local = false) =>
        new TransformTweener(this, transform, local ? TransformChannel.LocalPosition : TransformChannel.Position, end, duration);

    public Tweener<Vector2> Scale(Transform transform, Vector2 end, float duration) =>
        new TransformTweener(this, transform, TransformChannel.LocalScale, end, duration);

    public Tweener<float> Rotate(Transform transform, float endDegrees, float duration, RotateMode mode = RotateMode.Fast, bool local = false) =>
        new RotationTweener(this, transform, local, endDegrees, duration, mode);

    public PathTween Path(Transform transform, IReadOnlyList<Vector2> waypoints, float duration,
        PathType type = PathType.CatmullRom, int resolution = 10, bool local = false) =>
        new(this, transform, waypoints, duration, type, resolution, local);

    /// <summary>
    /// A path tween as <see cref="Path(Transform, IReadOnlyList{Vector2}, float, PathType, int, bool)"/> makes,
    /// set up in <paramref name="reuse"/> when that is a killed path tween of this manager that runs on its own
    /// (so a flight made again and again allocates nothing once its buffers fit), otherwise new.
    /// </summary>
    public PathTween Path(PathTween? reuse, Transform transform, ReadOnlySpan<Vector2> waypoints, float duration,
        PathType type = PathType.CatmullRom, int resolution = 10, bool local = false)
    {
        if (reuse is null || !ReferenceEquals(reuse.Manager, this) || !reuse.CanRevive) return new(this, transform, waypoints, duration, type, resolution, local);
        reuse.SetUpAgain(transform, waypoints, duration, type, resolution, local);
        return reuse;
    }

    public Tweener<float> Fade(IAlphaTarget target, float endAlpha, float duration) =>
        new AlphaTweener(this, target, endAlpha, duration);

    public Tweener<Color> Colorize(IColorTarget target, Color end, float duration) =>
        new ColorTweener(this, target, end, duration);
}
