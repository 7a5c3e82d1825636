using Trovala.Framework;
using Trovala.Shell.Analytics;

namespace Trovala.Lobby.Analytics;

/// <summary>Chooses the analytics helper the analytics component attaches (a setting of the start scene).</summary>
public static class AnalyticsSetup
{
    /// <summary>Makes the three helpers creatable by their class names.</summary>
    public static void RegisterHelperTypes()
    {
        AnalyticsComponent.RegisterHelperType<EventLogHelper>();
        AnalyticsComponent.RegisterHelperType<AttributionHelper>();
        AnalyticsComponent.RegisterHelperType<EventLogAttributionHelper>();
    }

    /// <summary>The analytics component attaches a <typeparamref name="THelper"/> (e.g. <see cref="EventLogAttributionHelper"/>).</summary>
    public static FrameworkSetup UseAnalyticsHelper<THelper>(this FrameworkSetup setup) where THelper : AnalyticsHelperBase, new()
    {
        RegisterHelperTypes();
        AnalyticsComponent.RegisterHelperType<THelper>();
        return setup.Configure<AnalyticsComponent>(a => a.m_AnalyticsHelperTypeName = typeof(THelper).FullName!);
    }
}
