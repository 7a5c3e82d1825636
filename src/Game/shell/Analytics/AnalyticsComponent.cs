using System.Numerics;
using Trovala.Framework;
using Trovala.Shell.Hub;

namespace Trovala.Shell.Analytics;

/// <summary>
/// The one entry point for analytics events: a named event, optionally with a flat key, value list or a map,
/// and completed store purchases. Everything goes unchanged to the configured helper, a scene component under
/// this component's object. Analytics is optional: a helper that cannot be made is replaced by the default one
/// (which drops every event) with one warning, so start-up goes on.
/// </summary>
public sealed class AnalyticsComponent : FrameworkComponent
{
    public const string HelperObjectName = "Analytics Helper";

    private static readonly Dictionary<string, Func<AnalyticsHelperBase>> s_HelperTypes = new(StringComparer.Ordinal);

    private IAnalyticsManager? m_AnalyticsManager;

    static AnalyticsComponent() => RegisterHelperType<DefaultAnalyticsHelper>();

    /// <summary>Full class name of the helper to create (registered with <see cref="RegisterHelperType{T}"/>).</summary>
    public string m_AnalyticsHelperTypeName = typeof(DefaultAnalyticsHelper).FullName!;

    /// <summary>A ready-made helper to use instead of the type name (not yet attached to an object).</summary>
    public AnalyticsHelperBase? m_CustomAnalyticsHelper;

    /// <summary>The helper in use once the component is created.</summary>
    public IAnalyticsHelper? Helper { get; private set; }

    /// <summary>Makes a helper class creatable by its full name from the configuration.</summary>
    public static void RegisterHelperType<T>() where T : AnalyticsHelperBase, new() =>
        s_HelperTypes[typeof(T).FullName!] = static () => new T();

    protected override void OnCreated()
    {
        base.OnCreated();
        var manager = Framework.GetModule<AnalyticsManager>();
        m_AnalyticsManager = manager;
        if (m_AnalyticsManager is null)
        {
            Log.Fatal("analytics manager is invalid.");
            return;
        }

        var helper = HelperFactory.Create(m_CustomAnalyticsHelper, m_AnalyticsHelperTypeName, s_HelperTypes);
        if (helper is null)
        {
            Log.Warning("Can not create analytics helper '{0}'; analytics events are dropped.",
                m_CustomAnalyticsHelper?.GetType().FullName ?? m_AnalyticsHelperTypeName);
            helper = new DefaultAnalyticsHelper();
        }
        var holder = World.CreateObject(HelperObjectName, Owner);
        holder.Transform.LocalScale = Vector2.One;
        holder.AddComponent(helper);

        m_AnalyticsManager.SetAnalyticsHelper(helper);
        Helper = helper;
        m_AnalyticsManager.Initialize();
    }

    private IAnalyticsManager Manager => m_AnalyticsManager ?? throw new FrameworkException(AnalyticsManager.InvalidHelperMessage);

    public void Event(string eventName) => Manager.Event(eventName);

    /// <summary>Callers pass key, value, key, value, ... (an even count).</summary>
    public void Event(string eventName, params object[] args) => Manager.Event(eventName, args);

    public void Event(string eventName, IDictionary<string, object> args) => Manager.Event(eventName, args);

    /// <summary>The purchased store product is the only argument.</summary>
    public void InAppPurchase(string eventName, params object[] args) => Manager.InAppPurchase(eventName, args);
}
