/*
 * Installs prefs, web and device support on the world, after audio and before the UI.
 */
using Trovala.Engine.Platform;

namespace Trovala.Engine.Hosts;

public abstract partial class Host
{
    partial void InstallPlatform()
    {
        WorldPlatformExtensions.InstallPrefs(World);
        WorldPlatformExtensions.InstallWeb(World);
        WorldPlatformExtensions.InstallDevice(World);
    }
}
