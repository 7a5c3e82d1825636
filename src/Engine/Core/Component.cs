using System.Collections;

namespace Trovala.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the hooks in this order: OnCreated once (when the
/// object is first active), OnActivated each time it becomes active and enabled, OnFirstFrame once before its
/// first tick, OnFixedTick every fixed step, OnTick every frame, OnDeactivated when it stops being active, and
/// OnTeardown once when it is destroyed (only if OnCreated ran).
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal List<Routine>? Routines;
    internal int ActiveSlot = -1;

    public SceneObject Owner { get; internal set; } = null!;
    public World World => Owner.World;
    public Transform Transform => Owner.Transform;
    public GameTime Time => Owner.World.Time;

    internal bool Created { get; set; }
    internal bool IsActive { get; set; }
    internal bool Started { get; set; }
    internal bool Destroyed { get; set; }

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => !Destroyed && Owner is not null && Owner.IsAlive;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Owner is null || !Owner.ActiveInHierarchy || Destroyed) return;
            if (value) World.ActivateComponent(this); else World.DeactivateComponent(this);
        }
    }

    public bool IsActiveAndEnabled => IsActive;

    protected virtual void OnCreated() { }
    protected virtual void OnActivated() { }
    protected virtual void OnFirstFrame() { }
    protected virtual void OnTick(float deltaTime) { }
    protected virtual void OnFixedTick(float fixedDeltaTime) { }
    protected virtual void OnDeactivated() { }
    protected virtual void OnTeardown() { }

    internal void CallCreated() => OnCreated();
    internal void CallActivated() => OnActivated();
    internal void CallFirstFrame() => OnFirstFrame();
    internal void CallTick(float dt) => OnTick(dt);
    internal void CallFixedTick(float dt) => OnFixedTick(dt);
    internal void CallDeactivated() => OnDeactivated();
    internal void CallTeardown() => OnTeardown();

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => Owner.AddComponent<T>();

    /// <summary>
    /// Starts a routine owned by this component. It advances after the frame's ticks and stops when the
    /// component is deactivated or destroyed. Yield null for the next frame, a <see cref="Wait"/>, another
    /// routine, or a nested enumerator.
    /// </summary>
    public Routine StartRoutine(IEnumerator body)
    {
        if (!IsActive)
            throw new InvalidOperationException($"Cannot start a routine on '{Owner?.Name}': the component is not active.");
        var routine = new Routine(this, body);
        (Routines ??= new()).Add(routine);
        World.RegisterRoutine(routine);
        return routine;
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (Routines is null) return;
        for (var i = Routines.Count - 1; i >= 0; i--) Routines[i].Stop();
        Routines.Clear();
    }

    /// <summary>Runs <paramref name="action"/> once after <paramref name="seconds"/> of game (or real) time.</summary>
    public Routine After(float seconds, Action action, bool unscaled = false) =>
        StartRoutine(AfterBody(seconds, action, unscaled));

    /// <summary>Runs <paramref name="action"/> every <paramref name="period"/> seconds until stopped.</summary>
    public Routine Every(float period, Action action, bool unscaled = false)
    {
        if (period <= 0) throw new ArgumentOutOfRangeException(nameof(period), "A repeating timer needs a period above zero.");
        return StartRoutine(EveryBody(period, action, unscaled));
    }

    private static IEnumerator AfterBody(float seconds, Action action, bool unscaled)
    {
        yield return unscaled ? Wait.RealSeconds(seconds) : Wait.Seconds(seconds);
        action();
    }

    private static IEnumerator EveryBody(float period, Action action, bool unscaled)
    {
        var wait = unscaled ? Wait.RealSeconds(period) : Wait.Seconds(period);
        while (true)
        {
            yield return wait;
            action();
        }
    }

    internal void RemoveRoutine(Routine routine) => Routines?.Remove(routine);

    public override string ToString() => $"{GetType().Name} on {Owner?.Name}";
}
