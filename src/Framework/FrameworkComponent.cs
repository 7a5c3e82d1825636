using Trovala.Engine.Core;

namespace Trovala.Framework;

/// <summary>
/// Base of every framework component (the built-in twenty and the application's own). A component joins the
/// framework root of its world when it is created and is found there by type. Subclasses that override
/// <see cref="OnCreated"/> or <see cref="OnTeardown"/> call the base first.
/// </summary>
public abstract class FrameworkComponent : Component
{
    private FrameworkRoot? _framework;
    internal long UpdateSequence;

    /// <summary>The root this component belongs to.</summary>
    public FrameworkRoot Framework => _framework ?? FrameworkRoot.Of(World);

    /// <summary>Components are updated by the root, highest priority first.</summary>
    public virtual int Priority => 0;

    internal void AttachTo(FrameworkRoot root) => _framework = root;

    protected override void OnCreated()
    {
        _framework ??= FrameworkRoot.Of(World);
        _framework.Register(this);
    }

    /// <summary>
    /// A component destroyed while its framework runs (the world shutting down destroys children before the
    /// root) shuts itself down on the way out, so it never misses its shutdown.
    /// </summary>
    protected override void OnTeardown()
    {
        ShutdownOnce();
        _framework?.Unregister(this);
    }

    private bool _shutDown;

    internal void ShutdownOnce()
    {
        if (_shutDown) return;
        _shutDown = true;
        OnFrameworkShutdown();
    }

    /// <summary>The framework's per-frame update, with game and real elapsed seconds.</summary>
    protected internal virtual void OnFrameworkUpdate(float elapseSeconds, float realElapseSeconds) { }

    /// <summary>Called once when the framework shuts down or restarts, components in reverse order.</summary>
    protected internal virtual void OnFrameworkShutdown() { }

    /// <summary>Queues a framework event through the event pool (dropped when the framework has none).</summary>
    protected void FireEvent(Events.GameEventArgs e)
    {
        var events = _framework?.Get<Events.EventComponent>();
        if (events is null) ReferencePool.Release(e);
        else events.Fire(this, e);
    }

    /// <summary>Another framework component of the same root, or an error naming the missing kind.</summary>
    protected T Require<T>() where T : FrameworkComponent =>
        Framework.Get<T>() ?? throw new FrameworkException($"{typeof(T).Name} is invalid.");
}
