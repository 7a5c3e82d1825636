/*
 * Builds a hub and checks, without running a frame itself, that the listed static entry properties
 * are already filled and the current world is the hub's own.
 */
using Trovala.Shell.Hub;

namespace Trovala.Tests.shell;

[Collection("Process singletons")]
public class GameEntryHubTests
{
    [Fact]
    public void First_frame_fills_every_component_and_manager()
    {
        using var hub = new GameHub();
        Assert.NotNull(GameEntry.Base);
        Assert.NotNull(GameEntry.WebRequest);
        Assert.NotNull(GameEntry.Event);
        Assert.NotNull(GameEntry.Analytics);
        Assert.NotNull(GameEntry.Data);
        Assert.NotNull(GameEntry.User);
        Assert.NotNull(GameEntry.Ad);
        Assert.Same(hub.Host.World, GameEntry.CurrentWorld);
    }
}
