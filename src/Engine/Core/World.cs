using System.Collections.Concurrent;
using Trovala.Engine.Input;
using Trovala.Engine.Rendering;

namespace Trovala.Engine.Core;

/// <summary>
/// Everything a host runs: the scenes and their objects, the clocks, the world systems, the services the
/// host installs, and the queue of work handed to the main thread. One world per host; nothing is static.
/// </summary>
public sealed partial class World
{
    private readonly List<Scene> _scenes = new();
    private readonly List<Component?> _active = new();
    private int _activeHoles;
    private List<Component> _pendingFirstFrame = new();
    private List<Component> _firstFrameSwap = new();
    private readonly List<Routine> _routines = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<SceneOperation> _pendingLoads = new();
    private readonly List<Scene> _pendingUnloads = new();
    private readonly List<IWorldSystem> _systems = new();
    private readonly Dictionary<Type, object> _services = new();
    private readonly ConcurrentQueue<Action> _mainThreadQueue = new();
    // Set by a post or by outside work ending; a waiting headless frame clears it, so many posts wake one frame.
    private readonly ManualResetEventSlim _mainThreadSignal = new(false);
    private readonly List<Exception> _hookFailures = new();
    private int _externalWork;
    private int _frameRequested;
    private double _fixedAccumulator;
    private SceneObject? _staging;
    private bool _stepping;

    public World(string? dataFolder = null)
    {
        DataFolder = dataFolder ?? EnginePaths.DefaultUserDataFolder();
        PersistentScene = new Scene(this, "Persistent", "");
        _scenes.Add(PersistentScene);
        ActiveScene = PersistentScene;
        MainThread = Environment.CurrentManagedThreadId;
    }

    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public AssetCatalog Assets { get; } = new();

    /// <summary>Folder of the user's data (preference store, settings, databases).</summary>
    public string DataFolder { get; }

    /// <summary>Objects here survive scene unloads (the start scene's entry object lives here).</summary>
    public Scene PersistentScene { get; }

    /// <summary>Scene that receives objects created without a parent or scene.</summary>
    public Scene ActiveScene { get; set; }

    public IReadOnlyList<Scene> Scenes => _scenes;
    public int MainThread { get; private set; }
    public bool QuitRequested { get; private set; }
    public bool IsPaused { get; private set; }
    public bool IsFocused { get; private set; } = true;

    /// <summary>Exceptions thrown by component hooks and routines, logged and kept here (the newest 100).</summary>
    public IReadOnlyList<Exception> HookFailures => _hookFailures;

    /// <summary>Bumped whenever objects are added, removed, reparented or reordered (for draw-order caches).</summary>
    public int HierarchyVersion { get; private set; }

    internal void NotifyHierarchyChanged() => HierarchyVersion++;

    // ---- services and systems ------------------------------------------------------------------------------

    public void Register<T>(T service) where T : class => _services[typeof(T)] = service;
    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"The world has no {typeof(T).Name} service.");

    public T AddSystem<T>(T system) where T : IWorldSystem
    {
        _systems.Add(system);
        _systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        return system;
    }

    public T? GetSystem<T>() where T : class
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    // ---- main-thread queue --------------------------------------------------------------------------------

    /// <summary>Queues work for the main thread; safe from any thread. Runs at the start of the next frame.</summary>
    public void Post(Action action)
    {
        _mainThreadQueue.Enqueue(action);
        _mainThreadSignal.Set();
    }

    /// <summary>
    /// Marks work in flight outside the main thread (a web request, a socket read) so a headless host waits
    /// for its result in real time instead of spinning through frames. Dispose the token when done.
    /// </summary>
    public IDisposable TrackExternalWork()
    {
        Interlocked.Increment(ref _externalWork);
        return new ExternalWork(this);
    }

    public bool HasExternalWork => Volatile.Read(ref _externalWork) > 0;

    /// <summary>
    /// Says that queued main-thread work (a fired event, a request waiting for an agent) wants the next frame at
    /// once, so a headless host does not block on outside work first. Safe from any thread.
    /// </summary>
    public void RequestFrame() => Volatile.Write(ref _frameRequested, 1);

    /// <summary>True (and cleared) when someone asked for the next frame since the last call.</summary>
    public bool TakeFrameRequest() => Interlocked.Exchange(ref _frameRequested, 0) == 1;

    /// <summary>Blocks up to <paramref name="timeout"/> until something is posted to the main thread.</summary>
    public bool WaitForPost(TimeSpan timeout)
    {
        // Clearing after the wake loses nothing: the frame that follows drains everything posted so far, and
        // whatever is posted after that sets the signal again.
        var posted = !_mainThreadQueue.IsEmpty || _mainThreadSignal.Wait(timeout);
        _mainThreadSignal.Reset();
        return posted;
    }

    private sealed class ExternalWork(World world) : IDisposable
    {
        private int _done;
        public void Dispose()
        {
            if (Interlocked.Exchange(ref _done, 1) == 1) return;
            Interlocked.Decrement(ref world._externalWork);
            world._mainThreadSignal.Set();
        }
    }

    // ---- objects --------------------------------------------------------------------------------------------

    public SceneObject CreateObject(string name, SceneObject? parent = null, Scene? scene = null, bool active = true)
    {
        var o = new SceneObject(this, name, active);
        if (parent is not null)
        {
            if (!parent.IsAlive) throw new InvalidOperationException($"Cannot parent '{name}' to destroyed object '{parent.Name}'.");
            o.Scene = parent.Scene;
            o.Transform.AttachTo(parent.Transform, false);
        }
        else
        {
            o.Scene = scene ?? ActiveScene;
            o.Scene.AddRoot(o);
        }
        o.ActiveInHierarchy = active && (parent?.ActiveInHierarchy ?? true);
        HierarchyVersion++;
        return o;
    }

    /// <summary>Builds the prefab registered under <paramref name="assetName"/> and places it under the parent.</summary>
    public SceneObject Instantiate(string assetName, SceneObject? parent = null, Scene? scene = null)
    {
        if (!Assets.TryGetPrefab(assetName, out var build))
            throw new KeyNotFoundException($"Prefab asset '{assetName}' is not registered.");
        _staging ??= CreateObject("[staging]", null, PersistentScene, active: false);
        var root = CreateObject(AssetCatalog.ShortName(assetName), _staging);
        build(root);
        if (parent is not null) Reparent(root, parent, false);
        else { Reparent(root, null, false); MoveToScene(root, scene ?? ActiveScene); }
        return root;
    }

    internal void Reparent(SceneObject o, SceneObject? parent, bool keepWorld)
    {
        if (!o.IsAlive) return;
        if (parent is not null && parent.Transform.IsChildOf(o.Transform))
            throw new InvalidOperationException($"Cannot parent '{o.Name}' under its own descendant '{parent.Name}'.");
        if (o.Parent is null) o.Scene?.RemoveRoot(o);
        o.Transform.AttachTo(parent?.Transform, keepWorld);
        if (parent is null) (o.Scene ?? ActiveScene).AddRoot(o);
        else SetSceneRecursive(o, parent.Scene);
        HierarchyVersion++;
        RefreshActivity(o);
    }

    public void MoveToScene(SceneObject o, Scene scene)
    {
        if (o.Parent is not null) Reparent(o, null, true);
        o.Scene?.RemoveRoot(o);
        SetSceneRecursive(o, scene);
        scene.AddRoot(o);
        HierarchyVersion++;
    }

    private static void SetSceneRecursive(SceneObject o, Scene? scene)
    {
        o.Scene = scene;
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++) SetSceneRecursive(children[i].Owner, scene);
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="o"/> and runs activation hooks.</summary>
    internal void RefreshActivity(SceneObject o)
    {
        var parentActive = o.Parent?.ActiveInHierarchy ?? true;
        Propagate(o, parentActive);
    }

    private void Propagate(SceneObject o, bool parentActive)
    {
        var now = parentActive && o.ActiveSelf && o.IsAlive;
        if (now != o.ActiveInHierarchy)
        {
            o.ActiveInHierarchy = now;
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.Destroyed) continue;
                if (now) BringUp(c); else DeactivateComponent(c);
            }
        }
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++) Propagate(children[i].Owner, now);
    }

    /// <summary>First activation of a component: OnCreated once, then OnActivated when enabled.</summary>
    internal void BringUp(Component c)
    {
        if (!c.Created)
        {
            c.Created = true;
            Invoke(c, "OnCreated", static x => x.CallCreated());
            if (!c.IsAlive || !c.Owner.ActiveInHierarchy) return;
        }
        if (c.Enabled) ActivateComponent(c);
    }

    internal void ActivateComponent(Component c)
    {
        if (c.IsActive || c.Destroyed || !c.Owner.ActiveInHierarchy) return;
        if (!c.Created) { BringUp(c); return; }
        c.IsActive = true;
        c.ActiveSlot = _active.Count;
        _active.Add(c);
        if (!c.Started) _pendingFirstFrame.Add(c);
        Invoke(c, "OnActivated", static x => x.CallActivated());
    }

    internal void DeactivateComponent(Component c)
    {
        if (!c.IsActive) return;
        c.IsActive = false;
        if (c.ActiveSlot >= 0 && c.ActiveSlot < _active.Count && ReferenceEquals(_active[c.ActiveSlot], c))
        {
            _active[c.ActiveSlot] = null;
            _activeHoles++;
        }
        c.ActiveSlot = -1;
        c.StopAllRoutines();
        Invoke(c, "OnDeactivated", static x => x.CallDeactivated());
    }

    public void Destroy(SceneObject o)
    {
        if (!o.IsAlive) return;
        MarkDead(o);
        _destroyQueue.Add(o);
    }

    public void Destroy(Component c)
    {
        if (c.Destroyed) return;
        c.Destroyed = true;
        _componentDestroyQueue.Add(c);
    }

    private static void MarkDead(SceneObject o)
    {
        o.IsAlive = false;
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++) MarkDead(children[i].Owner);
    }

    private void FinishDestroy(SceneObject o)
    {
        TearDown(o);
        if (o.Parent is not null) o.Parent.Transform.DetachChild(o.Transform);
        else o.Scene?.RemoveRoot(o);
        HierarchyVersion++;
    }

    private void TearDown(SceneObject o)
    {
        // Children go first so a parent's teardown can still rely on nothing below it running.
        var children = o.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--) TearDown(children[i].Owner);
        o.ActiveInHierarchy = false;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++) TearDownComponent(comps[i]);
    }

    private void TearDownComponent(Component c)
    {
        c.Destroyed = true;
        DeactivateComponent(c);
        if (c.Created)
        {
            c.Created = false;
            Invoke(c, "OnTeardown", static x => x.CallTeardown());
        }
    }

    /// <summary>Finds the first active component of type T in the loaded scenes, in scene and tree order.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in _scenes)
        {
            if (!scene.IsLoaded) continue;
            var roots = scene.RootObjects;
            for (var i = 0; i < roots.Count; i++)
            {
                if (!roots[i].IsAlive) continue;
                var found = roots[i].GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        }
        return null;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var scene in _scenes)
        {
            if (!scene.IsLoaded) continue;
            var roots = scene.RootObjects;
            for (var i = 0; i < roots.Count; i++)
                if (roots[i].IsAlive) roots[i].GetComponentsInChildren(results, includeInactive);
        }
    }

    // ---- routines ------------------------------------------------------------------------------------------

    internal void RegisterRoutine(Routine r) { if (r.IsRunning) _routines.Add(r); }

    // ---- application state -------------------------------------------------------------------------------

    public void RequestQuit() => QuitRequested = true;

    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        ForEachListener(l => l.OnApplicationPause(paused));
    }

    public void SetFocused(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        ForEachListener(l => l.OnApplicationFocus(focused));
    }

    private void ForEachListener(Action<IApplicationListener> call)
    {
        var count = _active.Count;
        for (var i = 0; i < count; i++)
            if (_active[i] is IApplicationListener l && _active[i]!.IsAlive)
            {
                try { call(l); }
                catch (Exception e) { ReportFailure(e, _active[i]!, "application event"); }
            }
    }

    // ---- the frame -----------------------------------------------------------------------------------------

    /// <summary>Runs one frame with <paramref name="unscaledDelta"/> seconds of real time.</summary>
    public void Step(double unscaledDelta)
    {
        if (_stepping) throw new InvalidOperationException("A frame is already running.");
        _stepping = true;
        MainThread = Environment.CurrentManagedThreadId;
        try
        {
            Time.Advance(unscaledDelta);
            Input.BeginFrame();
            DrainMainThreadQueue();
            CompletePendingLoads();
            for (var i = 0; i < _systems.Count; i++) RunSystem(_systems[i], static (s, w) => s.EarlyUpdate(w));
            RunFirstFrames();
            RunFixedSteps();
            RunTicks();
            RunRoutines();
            for (var i = 0; i < _systems.Count; i++) RunSystem(_systems[i], static (s, w) => s.LateUpdate(w));
            ProcessDestroyed();
        }
        finally
        {
            _stepping = false;
        }
    }

    public void Render(IRenderer renderer)
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            try { _systems[i].Render(this, renderer); }
            catch (Exception e) { ReportFailure(e, null, $"{_systems[i].GetType().Name}.Render"); }
        }
    }

    public void Shutdown()
    {
        foreach (var scene in _scenes.ToArray())
            foreach (var root in scene.RootObjects.ToArray()) Destroy(root);
        ProcessDestroyed();
        for (var i = _systems.Count - 1; i >= 0; i--) RunSystem(_systems[i], static (s, w) => s.Shutdown(w));
    }

    private void DrainMainThreadQueue()
    {
        // Only what was queued before this frame began; work posted by these actions waits for the next frame.
        var count = _mainThreadQueue.Count;
        while (count-- > 0 && _mainThreadQueue.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception e) { ReportFailure(e, null, "main-thread continuation"); }
        }
    }

    private void RunFirstFrames()
    {
        if (_pendingFirstFrame.Count == 0) return;
        (_pendingFirstFrame, _firstFrameSwap) = (_firstFrameSwap, _pendingFirstFrame);
        foreach (var c in _firstFrameSwap)
        {
            if (c.Started || !c.IsActive || !c.IsAlive) continue;
            c.Started = true;
            Invoke(c, "OnFirstFrame", static x => x.CallFirstFrame());
        }
        _firstFrameSwap.Clear();
    }

    private void RunFixedSteps()
    {
        _fixedAccumulator += Time.DeltaTime;
        var steps = 0;
        while (_fixedAccumulator + 1e-9 >= GameTime.FixedStep && steps < 10)
        {
            _fixedAccumulator -= GameTime.FixedStep;
            Time.FixedTime += GameTime.FixedStep;
            steps++;
            var count = _active.Count;
            for (var i = 0; i < count; i++)
            {
                var c = _active[i];
                if (c is null || !c.Started || !c.IsActive || !c.IsAlive) continue;
                try { c.CallFixedTick(GameTime.FixedStep); }
                catch (Exception e) { ReportFailure(e, c, "OnFixedTick"); }
            }
        }
        if (steps == 10) _fixedAccumulator = 0;
    }

    private void RunTicks()
    {
        var dt = Time.DeltaTime;
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _active[i];
            if (c is null || !c.Started || !c.IsActive || !c.IsAlive) continue;
            try { c.CallTick(dt); }
            catch (Exception e) { ReportFailure(e, c, "OnTick"); }
        }
    }

    private void RunRoutines()
    {
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            try { r.Advance(this); }
            catch (Exception e)
            {
                r.Stop();
                ReportFailure(e, r.Owner, "routine");
            }
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    private void ProcessDestroyed()
    {
        // Teardown hooks may destroy more; keep going until the queues are empty.
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0 || _pendingUnloads.Count > 0)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                var comps = _componentDestroyQueue.ToArray();
                _componentDestroyQueue.Clear();
                foreach (var c in comps)
                {
                    TearDownComponent(c);
                    c.Owner.RemoveComponent(c);
                }
            }
            if (_destroyQueue.Count > 0)
            {
                var objs = _destroyQueue.ToArray();
                _destroyQueue.Clear();
                foreach (var o in objs) FinishDestroy(o);
            }
            if (_pendingUnloads.Count > 0)
            {
                var scenes = _pendingUnloads.ToArray();
                _pendingUnloads.Clear();
                foreach (var s in scenes)
                {
                    // The roots were marked dead when the unload was asked for, so they are finished here directly.
                    foreach (var root in s.RootObjects.ToArray()) FinishDestroy(root);
                    _scenes.Remove(s);
                    if (ActiveScene == s) ActiveScene = PersistentScene;
                }
            }
        }
        if (_activeHoles > 0 && _activeHoles * 4 >= _active.Count) CompactActive();
    }

    private void CompactActive()
    {
        var w = 0;
        for (var r = 0; r < _active.Count; r++)
        {
            var c = _active[r];
            if (c is null) continue;
            c.ActiveSlot = w;
            _active[w++] = c;
        }
        _active.RemoveRange(w, _active.Count - w);
        _activeHoles = 0;
    }

    private void Invoke(Component c, string hook, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { ReportFailure(e, c, hook); }
    }

    private void RunSystem(IWorldSystem s, Action<IWorldSystem, World> call)
    {
        try { call(s, this); }
        catch (Exception e) { ReportFailure(e, null, s.GetType().Name); }
    }

    internal void ReportFailure(Exception e, Component? c, string where)
    {
        var what = c is null ? where : $"{c.GetType().Name}.{where} on '{c.Owner?.Name}'";
        EngineLog.Error($"{what} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        if (_hookFailures.Count >= 100) _hookFailures.RemoveAt(0);
        _hookFailures.Add(new HookException(what, e));
    }

    public void ClearHookFailures() => _hookFailures.Clear();
}

/// <summary>A component hook, routine or system that threw; the frame went on without it.</summary>
public sealed class HookException(string where, Exception inner)
    : Exception($"{where} threw {inner.GetType().Name}: {inner.Message}", inner)
{
    public string Where { get; } = where;
}
