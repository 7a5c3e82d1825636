using Trovala.Engine.Core;
using Trovala.Engine.Rendering;

namespace Trovala.Engine.Hosts;

/// <summary>
/// Owns a world and drives its frames. Game code never learns which host runs it: both install the same
/// services, the window host backed by the native library and the headless host by silent stand-ins.
/// </summary>
public abstract partial class Host : IDisposable
{
    private bool _disposed;

    protected Host(HostOptions options)
    {
        Options = options;
        World = new World(options.DataFolder);
        Directory.CreateDirectory(World.DataFolder);
    }

    public HostOptions Options { get; }
    public World World { get; }
    public abstract bool IsHeadless { get; }
    public IRenderer? Renderer { get; protected set; }

    /// <summary>
    /// Runs until the world asks to quit or <see cref="HostOptions.MaxFrames"/> frames have run, and returns
    /// the process exit code.
    /// </summary>
    public abstract int Run();

    /// <summary>
    /// Installs the services every host offers; called once by the concrete host's constructor. Each engine
    /// area implements its installer in its own file; services that hold native resources register as world
    /// systems so the world's shutdown releases them.
    /// </summary>
    protected void InstallServices()
    {
        World.Register<Host>(this);
        InstallRendering();
        InstallAudio();
        InstallPlatform();
        InstallUi();
        InstallAnimation();
    }

    partial void InstallRendering();
    partial void InstallAudio();
    partial void InstallPlatform();
    partial void InstallUi();
    partial void InstallAnimation();

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        World.Shutdown();
        DisposeHost();
        GC.SuppressFinalize(this);
    }

    protected virtual void DisposeHost() { }
}
