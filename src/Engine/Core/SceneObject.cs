namespace Trovala.Engine.Core;

/// <summary>
/// A node of the scene: a name, a transform, an active flag, a layer and components. Created through
/// <see cref="World.CreateObject"/>; destroyed with <see cref="Destroy"/> (deferred to the end of the frame,
/// but <see cref="IsAlive"/> answers false at once).
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf;

    internal SceneObject(World world, string name, bool active)
    {
        World = world;
        Name = name;
        _activeSelf = active;
        Transform = new Transform(this);
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "";

    /// <summary>Layer index, 0 to 31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }
    public Scene? Scene { get; internal set; }
    public SceneObject? Parent => Transform.Parent?.Owner;
    public bool IsAlive { get; internal set; } = true;
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; internal set; }
    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || !IsAlive) return;
        _activeSelf = active;
        World.RefreshActivity(this);
    }

    public void SetParent(SceneObject? parent, bool keepWorldTransform = false) =>
        World.Reparent(this, parent, keepWorldTransform);

    public void Destroy() => World.Destroy(this);

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component after letting <paramref name="init"/> set it up, so OnCreated sees its fields.</summary>
    public T AddComponent<T>(Action<T> init) where T : Component, new()
    {
        var c = new T();
        init(c);
        return AddComponent(c);
    }

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Owner is not null) throw new InvalidOperationException("The component is already attached.");
        if (!IsAlive) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        component.Owner = this;
        _components.Add(component);
        if (ActiveInHierarchy) World.BringUp(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].Owner.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].Owner.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Finds a descendant by a '/'-separated path of names.</summary>
    public SceneObject? Find(string path) => Transform.Find(path)?.Owner;

    /// <summary>Delivers a named message to every component of this object that handles messages.</summary>
    public void SendMessage(string message, object? argument = null)
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is IMessageHandler h && !_components[i].Destroyed) h.OnMessage(message, argument);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public override string ToString() => Name;
}

/// <summary>Implemented by components that take named messages sent to their object.</summary>
public interface IMessageHandler
{
    void OnMessage(string message, object? argument);
}

/// <summary>Implemented by components that want the application's pause and focus changes.</summary>
public interface IApplicationListener
{
    void OnApplicationPause(bool paused) { }
    void OnApplicationFocus(bool focused) { }
}
