using Trovala.Engine.Core;

namespace Trovala.Framework;

/// <summary>
/// The framework itself: a component on a persistent scene object that holds the framework components (one
/// child object each) and the modules, and runs the framework's update from its tick. One root per world,
/// registered as a world service; a restart replaces it with a freshly built one.
/// </summary>
public sealed class FrameworkRoot : Component
{
    public const string ObjectName = "Trovala Framework";

    private readonly List<FrameworkComponent> _components = new();
    private readonly Dictionary<Type, FrameworkComponent> _componentsByType = new();
    private readonly List<FrameworkModule> _modules = new();
    private readonly List<(Exception Error, string Where)> _faults = new();
    private UpdateEntry[] _order = [];
    private bool _orderDirty = true;
    private bool _restartPending;
    private long _sequence;

    public FrameworkSetup Setup { get; private set; } = null!;

    /// <summary>Counts the builds of the framework in this world: 1 for the first, +1 per restart.</summary>
    public int Generation { get; private set; }

    public bool IsShutdown { get; private set; }
    public bool IsRestartPending => _restartPending;

    public IReadOnlyList<FrameworkComponent> Components => _components;
    public IReadOnlyList<FrameworkModule> Modules => _modules;

    /// <summary>Builds the framework in <paramref name="world"/>: the root object, its components, then the start scene.</summary>
    public static FrameworkRoot Start(World world, FrameworkSetup? setup = null) => Build(world, setup ?? new FrameworkSetup(), 1);

    /// <summary>The running framework of a world.</summary>
    public static FrameworkRoot Of(World world) =>
        world.Get<FrameworkRoot>() is { IsShutdown: false } root ? root : throw new FrameworkException("The framework is not started.");

    public static FrameworkRoot? TryOf(World world) => world.Get<FrameworkRoot>() is { IsShutdown: false } root ? root : null;

    private static FrameworkRoot Build(World world, FrameworkSetup setup, int generation)
    {
        var holder = world.CreateObject(ObjectName, null, world.PersistentScene);
        var root = holder.AddComponent<FrameworkRoot>(r =>
        {
            r.Setup = setup;
            r.Generation = generation;
        });
        world.Register(root);
        foreach (var create in setup.Creators()) create(holder, setup, root);
        if (!string.IsNullOrEmpty(setup.StartSceneAssetName)) world.LoadScene(setup.StartSceneAssetName);
        return root;
    }

    // ---- components -------------------------------------------------------------------------------------

    public T? Get<T>() where T : FrameworkComponent
    {
        if (_componentsByType.TryGetValue(typeof(T), out var c)) return (T)c;
        foreach (var other in _components)
            if (other is T t) return t;
        return null;
    }

    public FrameworkComponent? Get(Type type)
    {
        if (_componentsByType.TryGetValue(type, out var c)) return c;
        foreach (var other in _components)
            if (type.IsInstanceOfType(other)) return other;
        return null;
    }

    /// <summary>Adds an application component at run time, on its own child object of the root.</summary>
    public T AddFrameworkComponent<T>(Action<T>? configure = null) where T : FrameworkComponent, new()
    {
        var setup = new FrameworkSetup();
        if (configure is not null) setup.Configure(configure);
        return FrameworkSetup.Create<T>(Owner, setup, this);
    }

    internal bool HasComponentType(Type type) => _componentsByType.ContainsKey(type);

    internal void Register(FrameworkComponent component)
    {
        if (_components.Contains(component)) return;
        if (_componentsByType.ContainsKey(component.GetType()))
            throw new FrameworkException($"Framework component type '{component.GetType().FullName}' is already exist.");
        _components.Add(component);
        _componentsByType.Add(component.GetType(), component);
        component.UpdateSequence = ++_sequence;
        _orderDirty = true;
    }

    internal void Unregister(FrameworkComponent component)
    {
        if (!_components.Remove(component)) return;
        _componentsByType.Remove(component.GetType());
        _orderDirty = true;
    }

    // ---- modules ----------------------------------------------------------------------------------------

    /// <summary>The module of type T, created and added on first request.</summary>
    public T GetModule<T>() where T : FrameworkModule, new()
    {
        var found = FindModule<T>();
        if (found is not null) return found;
        var module = new T();
        AddModule(module);
        return module;
    }

    public T? FindModule<T>() where T : FrameworkModule
    {
        foreach (var m in _modules)
            if (m is T t) return t;
        return null;
    }

    public bool HasModule<T>() where T : FrameworkModule => FindModule<T>() is not null;

    public void AddModule(FrameworkModule module)
    {
        if (module is null) throw new FrameworkException("Module is invalid.");
        if (_modules.Any(m => m.GetType() == module.GetType()))
            throw new FrameworkException($"Module type '{module.GetType().FullName}' is already exist.");
        module.Framework = this;
        module.UpdateSequence = ++_sequence;
        _modules.Add(module);
        _orderDirty = true;
        module.OnAttached();
    }

    // ---- update -----------------------------------------------------------------------------------------

    /// <summary>
    /// Records a failure inside the framework's update (a handler, a callback) without stopping the update;
    /// the first one is rethrown when the update ends.
    /// </summary>
    public void ReportFault(Exception error, string where)
    {
        Log.Error("{0} threw {1}: {2}", where, error.GetType().Name, error.Message);
        _faults.Add((error, where));
    }

    protected override void OnTick(float deltaTime)
    {
        if (IsShutdown) return;
        var elapse = Time.DeltaTime;
        var real = Time.UnscaledDeltaTime;
        if (_orderDirty) RebuildOrder();
        var order = _order;
        foreach (var entry in order)
        {
            if (IsShutdown) break;
            try
            {
                if (entry.Module is not null) entry.Module.Update(elapse, real);
                else if (entry.Component!.IsAlive) entry.Component.OnFrameworkUpdate(elapse, real);
            }
            catch (Exception e)
            {
                ReportFault(e, entry.Module?.GetType().Name ?? entry.Component!.GetType().Name);
            }
        }
        if (_restartPending) PerformRestart();
        if (_faults.Count > 0)
        {
            var (error, where) = _faults[0];
            var count = _faults.Count;
            _faults.Clear();
            throw new FrameworkUpdateException(where, error, count);
        }
    }

    private void RebuildOrder()
    {
        var list = new List<UpdateEntry>(_modules.Count + _components.Count);
        foreach (var m in _modules) list.Add(new UpdateEntry(m.Priority, m.UpdateSequence, m, null));
        foreach (var c in _components) list.Add(new UpdateEntry(c.Priority, c.UpdateSequence, null, c));
        list.Sort(static (a, b) => a.Priority != b.Priority ? b.Priority.CompareTo(a.Priority) : a.Sequence.CompareTo(b.Sequence));
        _order = list.ToArray();
        _orderDirty = false;
    }

    private readonly record struct UpdateEntry(int Priority, long Sequence, FrameworkModule? Module, FrameworkComponent? Component);

    // ---- shutdown and restart ---------------------------------------------------------------------------

    /// <summary>
    /// Tears the framework down and builds it again from the same setup at the end of the current (or, when
    /// called outside one, the next) framework update, so no handler runs on a half-destroyed framework:
    /// components shut down in reverse order, then the modules, the
    /// root object and every loaded scene are destroyed, and a new root loads the start scene again.
    /// </summary>
    public void Restart()
    {
        if (IsShutdown) return;
        _restartPending = true;
    }

    /// <summary>Shuts every component (reverse creation order) and module (reverse update order) down.</summary>
    public void Shutdown()
    {
        if (IsShutdown) return;
        IsShutdown = true;
        for (var i = _components.Count - 1; i >= 0; i--)
        {
            var c = _components[i];
            try { c.ShutdownOnce(); }
            catch (Exception e) { ReportFault(e, c.GetType().Name + ".OnFrameworkShutdown"); }
        }
        if (_orderDirty) RebuildOrder();
        for (var i = _order.Length - 1; i >= 0; i--)
        {
            var m = _order[i].Module;
            if (m is null) continue;
            try { m.Shutdown(); }
            catch (Exception e) { ReportFault(e, m.GetType().Name + ".Shutdown"); }
        }
    }

    private void PerformRestart()
    {
        _restartPending = false;
        var world = World;
        Log.Info("Restart the framework.");
        Shutdown();
        Owner.Destroy();
        foreach (var scene in world.Scenes.ToArray())
            if (scene != world.PersistentScene && scene.IsLoaded) world.UnloadScene(scene);
        Build(world, Setup, Generation + 1);
    }

    protected override void OnTeardown()
    {
        if (!IsShutdown) Shutdown();
    }
}
