namespace Trovala.Framework;

/// <summary>
/// A plain-object service of the framework (the application adds its own, such as its item and data
/// modules). The framework root updates every module and component once per frame, highest
/// <see cref="Priority"/> first, and shuts them down in the opposite order.
/// </summary>
public abstract class FrameworkModule
{
    public virtual int Priority => 0;

    /// <summary>The root the module belongs to; set when it is added.</summary>
    public FrameworkRoot Framework { get; internal set; } = null!;

    internal long UpdateSequence;

    /// <summary>Called once when the module joins the root.</summary>
    protected internal virtual void OnAttached() { }

    protected internal abstract void Update(float elapseSeconds, float realElapseSeconds);

    protected internal abstract void Shutdown();
}
