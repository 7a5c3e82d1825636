using Trovala.Engine.Core;

namespace Trovala.Engine.Platform;

public static class WorldPlatformExtensions
{
    extension(World world)
    {
        /// <summary>The preference store (one JSON file in <see cref="World.DataFolder"/>).</summary>
        public PreferenceStore Prefs => world.Get<PreferenceStore>() ?? InstallPrefs(world);

        /// <summary>Web requests and texture downloads, completed on the main thread.</summary>
        public WebRequestService Web => world.Get<WebRequestService>() ?? InstallWeb(world);

        /// <summary>Device and application information, and the address opener.</summary>
        public DeviceInfo Device => world.Get<DeviceInfo>() ?? InstallDevice(world);
    }

    // A world made without a host (tests, tools) gets the same services on first use.
    internal static PreferenceStore InstallPrefs(World world)
    {
        var prefs = new PreferenceStore(Path.Combine(world.DataFolder, PreferenceStore.FileName));
        world.Register(prefs);
        world.AddSystem(prefs);
        return prefs;
    }

    internal static WebRequestService InstallWeb(World world)
    {
        var web = new WebRequestService(world);
        world.Register(web);
        world.AddSystem(web);
        return web;
    }

    internal static DeviceInfo InstallDevice(World world)
    {
        var device = new DeviceInfo(world.DataFolder);
        world.Register(device);
        return device;
    }
}
