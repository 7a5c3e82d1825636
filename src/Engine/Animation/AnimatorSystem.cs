/*
 * Keeps a world's animators in a list and steps them in LateUpdate. Each animator stores its own
 * index in SystemSlot, so Remove needs no search; it leaves a null hole instead of shifting
 * entries, which keeps indices valid while the loop runs. Compact later closes the holes and
 * renumbers the slots.
 */
using Trovala.Engine.Core;

namespace Trovala.Engine.Animation;

/// <summary>Steps every active animator once per frame, after the tweens.</summary>
public sealed class AnimatorSystem : IWorldSystem
{
    private readonly List<Animator?> _animators = new();
    private int _holes;
    private bool _updating;

    private AnimatorSystem() { }

    public int Order => 110;

    public int Count => _animators.Count - _holes;

    public static AnimatorSystem Install(World world)
    {
        var existing = world.Get<AnimatorSystem>();
        if (existing is not null) return existing;
        var system = new AnimatorSystem();
        world.Register(system);
        world.AddSystem(system);
        return system;
    }

    internal static AnimatorSystem For(World world) => world.Get<AnimatorSystem>() ?? Install(world);

    internal void Add(Animator animator)
    {
        // A slot of zero or more means already registered, so a second add does nothing.
        if (animator.SystemSlot >= 0) return;
        animator.SystemSlot = _animators.Count;
        _animators.Add(animator);
    }

    internal void Remove(Animator animator)
    {
        var slot = animator.SystemSlot;
        if (slot < 0) return;
        animator.SystemSlot = -1;
        if (slot < _animators.Count && ReferenceEquals(_animators[slot], animator))
        {
            _animators[slot] = null;
            _holes++;
        }
    }

    void IWorldSystem.LateUpdate(World world)
    {
        var dt = world.Time.DeltaTime;
        var unscaled = world.Time.UnscaledDeltaTime;
        _updating = true;
        // Read once, so an animator added during a step first runs next frame.
        var count = _animators.Count;
        for (var i = 0; i < count; i++)
        {
            var a = _animators[i];
            if (a is null || !a.IsAlive) continue;
            // An exception is reported per animator, and the remaining ones still step.
            try { a.Step(dt, unscaled); }
            catch (Exception e) { world.ReportFailure(e, a, "animator update"); }
        }
        _updating = false;
        // Compacts once a quarter of the entries are holes: with 8 entries, 2 holes suffice but 1
        // does not.
        if (_holes > 0 && _holes * 4 >= _animators.Count) Compact();
    }

    private void Compact()
    {
        if (_updating) return;
        var w = 0;
        for (var r = 0; r < _animators.Count; r++)
        {
            var a = _animators[r];
            if (a is null) continue;
            // The slot must follow the move, or Remove would miss the animator.
            a.SystemSlot = w;
            _animators[w++] = a;
        }
        _animators.RemoveRange(w, _animators.Count - w);
        _holes = 0;
    }
}
