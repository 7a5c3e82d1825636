/*
 * Checks the life of a scene singleton: empty at first, taken by the first component, kept when a
 * duplicate appears, and found again after a scene load. OnlyOne.Instance is static and outlives a
 * host, so it is reset before the host is built and again before it is disposed.
 */
using Trovala.Engine.Core;
using Trovala.Engine.Hosts;
using Trovala.Shell.Hub;

namespace Trovala.Tests.Shell;

public sealed class OnlyOne : SceneSingletonBase<OnlyOne> { }

[Collection(ProcessSingletons.Name)]
public sealed class SceneSingletonTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly HeadlessHost _host;

    public SceneSingletonTests()
    {
        OnlyOne.ResetInstance();
        _host = new HeadlessHost(new HostOptions { DataFolder = _folder.Path });
    }

    public void Dispose()
    {
        OnlyOne.ResetInstance();
        _host.Dispose();
        _folder.Dispose();
    }

    private OnlyOne Make(string name) => _host.World.CreateObject(name).AddComponent<OnlyOne>();

    [Fact]
    public void Instance_is_empty_until_an_object_carries_the_component()
    {
        Assert.Null(OnlyOne.Instance);
        var first = Make("first");
        Assert.Same(first, OnlyOne.Instance);
    }

    [Fact]
    public void A_second_instance_destroys_itself_with_a_warning()
    {
        var first = Make("first");
        using var log = EngineLog.Capture();
        var second = Make("second");
        Assert.Equal(["Duplicate instance of singleton"], log.At(LogLevel.Warning));
        // The duplicate's owner is dead as soon as Make returns, before any frame runs; the frame
        // below then shows that the first instance survived.
        Assert.False(second.Owner.IsAlive);
        _host.RunFrame();
        Assert.Same(first, OnlyOne.Instance);
    }

    [Fact]
    public void After_the_instance_is_destroyed_the_next_loaded_one_is_found()
    {
        var first = Make("first");
        first.Owner.Destroy();
        // The frame lets the destruction finish before Instance is read.
        _host.RunFrame();
        Assert.Null(OnlyOne.Instance);

        // The scene must be registered under the path that is loaded; its builder creates the new
        // component during the load.
        _host.World.Assets.RegisterScene("Assets/GameMain/Scenes/Other.scene",
            s => s.CreateObject("again").AddComponent<OnlyOne>());
        _host.World.LoadScene("Assets/GameMain/Scenes/Other.scene");
        Assert.Equal("again", OnlyOne.Instance!.Owner.Name);
    }
}
