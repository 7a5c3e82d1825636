using Trovala.Framework;
using Trovala.Shell.Analytics;
using Trovala.Shell.GameData;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Shell.Items;

namespace Trovala.Tests;

/// <summary>
/// A headless framework with the application's components and a filled <see cref="GameEntry"/> hub, reset
/// (with the bus) on dispose. Tests using it belong to the "Process singletons" collection.
/// </summary>
public sealed class GameHub : IDisposable
{
    public GameHub(Action<FrameworkSetup>? configure = null, string? assetsFolder = null)
    {
        GameEntry.Reset();
        Events.ResetInstance();
        Framework = new ShellFramework(setup =>
        {
            setup.AddComponent<BuiltinDataComponent>();
            setup.AddComponent<AnalyticsComponent>();
            setup.AddComponent<ItemComponent>();
            setup.AddComponent<DataComponent>();
            configure?.Invoke(setup);
        }, assetsFolder);
        Framework.Host.World.CreateObject("GameEntry").AddComponent<GameEntry>();
        Framework.RunFrames(1);
    }

    public ShellFramework Framework { get; }
    public Trovala.Engine.Hosts.HeadlessHost Host => Framework.Host;

    public void Dispose()
    {
        Framework.Dispose();
        GameEntry.Reset();
        Events.ResetInstance();
    }
}
