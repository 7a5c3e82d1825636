using Trovala.Engine.Core;
using Trovala.Framework.Config;
using Trovala.Framework.DataNodes;
using Trovala.Framework.DataTables;
using Trovala.Framework.Debugger;
using Trovala.Framework.Downloads;
using Trovala.Framework.Entities;
using Trovala.Framework.Events;
using Trovala.Framework.FileSystems;
using Trovala.Framework.Localization;
using Trovala.Framework.Network;
using Trovala.Framework.ObjectPools;
using Trovala.Framework.Procedures;
using Trovala.Framework.Resources;
using Trovala.Framework.Scenes;
using Trovala.Framework.Settings;
using Trovala.Framework.Sounds;
using Trovala.Framework.StateMachines;
using Trovala.Framework.UI;
using Trovala.Framework.WebRequests;

namespace Trovala.Framework;

/// <summary>
/// How the framework is built: settings for its components, the application's added components and the start
/// scene. The same setup builds the framework again after a restart, so configuration lives here rather than
/// in code that runs once.
/// </summary>
public sealed class FrameworkSetup
{
    private readonly Dictionary<Type, List<Action<FrameworkComponent>>> _configure = new();
    private readonly List<(Type Type, Func<SceneObject, FrameworkSetup, FrameworkRoot, FrameworkComponent> Create)> _added = new();

    /// <summary>The framework's twenty built-in components, in the order they are created.</summary>
    public static IReadOnlyList<Type> BuiltinComponentTypes { get; } =
    [
        typeof(BaseComponent), typeof(ConfigComponent), typeof(DataNodeComponent), typeof(DataTableComponent),
        typeof(DebuggerComponent), typeof(DownloadComponent), typeof(EntityComponent), typeof(EventComponent),
        typeof(FileSystemComponent), typeof(FsmComponent), typeof(LocalizationComponent), typeof(NetworkComponent),
        typeof(ObjectPoolComponent), typeof(ProcedureComponent), typeof(ResourceComponent), typeof(SceneComponent),
        typeof(SettingComponent), typeof(SoundComponent), typeof(UIComponent), typeof(WebRequestComponent),
    ];

    /// <summary>Asset name of the scene loaded once the framework is built (and again after every restart).</summary>
    public string? StartSceneAssetName { get; set; }

    /// <summary>Settings applied to a component before its creation hook runs.</summary>
    public FrameworkSetup Configure<T>(Action<T> configure) where T : FrameworkComponent
    {
        if (!_configure.TryGetValue(typeof(T), out var list)) _configure[typeof(T)] = list = new();
        list.Add(c => configure((T)c));
        return this;
    }

    /// <summary>Adds one of the application's own components, created after the built-in ones in call order.</summary>
    public FrameworkSetup AddComponent<T>(Action<T>? configure = null) where T : FrameworkComponent, new()
    {
        if (typeof(T).IsAssignableTo(typeof(BaseComponent)) || BuiltinComponentTypes.Contains(typeof(T)))
            throw new FrameworkException($"Framework component type '{typeof(T).FullName}' is built in.");
        if (_added.Any(a => a.Type == typeof(T)))
            throw new FrameworkException($"Framework component type '{typeof(T).FullName}' is already exist.");
        if (configure is not null) Configure(configure);
        _added.Add((typeof(T), static (o, s, r) => Create<T>(o, s, r)));
        return this;
    }

    internal IEnumerable<Func<SceneObject, FrameworkSetup, FrameworkRoot, FrameworkComponent>> Creators()
    {
        yield return static (o, s, r) => Create<BaseComponent>(o, s, r);
        yield return static (o, s, r) => Create<ConfigComponent>(o, s, r);
        yield return static (o, s, r) => Create<DataNodeComponent>(o, s, r);
        yield return static (o, s, r) => Create<DataTableComponent>(o, s, r);
        yield return static (o, s, r) => Create<DebuggerComponent>(o, s, r);
        yield return static (o, s, r) => Create<DownloadComponent>(o, s, r);
        yield return static (o, s, r) => Create<EntityComponent>(o, s, r);
        yield return static (o, s, r) => Create<EventComponent>(o, s, r);
        yield return static (o, s, r) => Create<FileSystemComponent>(o, s, r);
        yield return static (o, s, r) => Create<FsmComponent>(o, s, r);
        yield return static (o, s, r) => Create<LocalizationComponent>(o, s, r);
        yield return static (o, s, r) => Create<NetworkComponent>(o, s, r);
        yield return static (o, s, r) => Create<ObjectPoolComponent>(o, s, r);
        yield return static (o, s, r) => Create<ProcedureComponent>(o, s, r);
        yield return static (o, s, r) => Create<ResourceComponent>(o, s, r);
        yield return static (o, s, r) => Create<SceneComponent>(o, s, r);
        yield return static (o, s, r) => Create<SettingComponent>(o, s, r);
        yield return static (o, s, r) => Create<SoundComponent>(o, s, r);
        yield return static (o, s, r) => Create<UIComponent>(o, s, r);
        yield return static (o, s, r) => Create<WebRequestComponent>(o, s, r);
        foreach (var a in _added) yield return a.Create;
    }

    internal static T Create<T>(SceneObject parent, FrameworkSetup setup, FrameworkRoot root) where T : FrameworkComponent, new()
    {
        // Checked here: an error thrown from the creation hook would only reach the engine's log.
        if (root.HasComponentType(typeof(T)))
            throw new FrameworkException($"Framework component type '{typeof(T).FullName}' is already exist.");
        var name = typeof(T).Name.EndsWith("Component", StringComparison.Ordinal) ? typeof(T).Name[..^"Component".Length] : typeof(T).Name;
        var holder = parent.World.CreateObject(name, parent);
        return holder.AddComponent<T>(c =>
        {
            c.AttachTo(root);
            setup.Apply(c);
        });
    }

    internal void Apply(FrameworkComponent component)
    {
        // Settings for a base type apply before those for the concrete type.
        var chain = new List<Type>();
        for (var t = component.GetType(); t is not null && t != typeof(FrameworkComponent); t = t.BaseType) chain.Add(t);
        for (var i = chain.Count - 1; i >= 0; i--)
            if (_configure.TryGetValue(chain[i], out var list))
                foreach (var configure in list) configure(component);
    }
}
