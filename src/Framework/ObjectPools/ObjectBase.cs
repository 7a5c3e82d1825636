namespace Trovala.Framework.ObjectPools;

/// <summary>
/// What an object pool holds: a named wrapper around a target (a scene object, an asset instance). Derive,
/// create through <see cref="ReferencePool"/> and <see cref="Initialize"/>, and release what the target owns in
/// <see cref="Release"/>, which the pool calls when it discards the object.
/// </summary>
public abstract class ObjectBase : IReference
{
    public string Name { get; private set; } = "";
    public object Target { get; private set; } = null!;
    public bool Locked { get; set; }
    public int Priority { get; set; }

    /// <summary>Real time (seconds since the process started) the object was last handed out or returned.</summary>
    public double LastUseTime { get; internal set; }

    /// <summary>Subclasses can refuse release while their target is still needed elsewhere.</summary>
    public virtual bool CustomCanReleaseFlag => true;

    protected void Initialize(object target) => Initialize("", target, false, 0);

    protected void Initialize(string name, object target) => Initialize(name, target, false, 0);

    protected void Initialize(string name, object target, bool locked, int priority)
    {
        Target = target ?? throw new FrameworkException($"Target '{name}' is invalid.");
        Name = name ?? "";
        Locked = locked;
        Priority = priority;
        LastUseTime = ObjectPoolClock.Now;
    }

    protected internal virtual void OnSpawn() { }
    protected internal virtual void OnUnspawn() { }

    /// <summary>Frees the target; <paramref name="isShutdown"/> is true when the whole pool goes away.</summary>
    protected internal abstract void Release(bool isShutdown);

    public virtual void Clear()
    {
        Name = "";
        Target = null!;
        Locked = false;
        Priority = 0;
        LastUseTime = 0;
    }
}

internal static class ObjectPoolClock
{
    private static readonly System.Diagnostics.Stopwatch Watch = System.Diagnostics.Stopwatch.StartNew();
    public static double Now => Watch.Elapsed.TotalSeconds;
}
