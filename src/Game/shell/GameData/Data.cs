namespace Trovala.Shell.GameData;

/// <summary>A data object of the data module: one per class, run through its lifecycle in priority order.</summary>
public interface IData
{
    string Name { get; }
    void Init();
    void Preload();
    void Load();
    void Unload();
    void Shutdown();
}

/// <summary>
/// Base of the game's data objects, each loading and keeping one slice of configuration. The data manager
/// holds one per class and runs Init, Preload, Load, Unload and Shutdown over all of them in priority order.
/// </summary>
public abstract class Data : IData
{
    /// <summary>The manager that registered this object (null until registered).</summary>
    public DataManager? Manager { get; internal set; }

    /// <summary>The full class name, namespace and class joined by a point.</summary>
    public virtual string Name => GetType().FullName!;

    public abstract void Init();
    public abstract void Preload();
    public abstract void Load();
    public abstract void Unload();
    public abstract void Shutdown();
}
