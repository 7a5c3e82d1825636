/*
 * Starts a framework on a headless host for tests: the constructor settles the folders, fills the
 * setup and only then starts the root, after which callers step frames and fetch components
 * through it. Assets can be written at any time as plain files under the assets folder.
 */
using Trovala.Engine.Hosts;
using Trovala.Framework;
using Trovala.Framework.Resources;

namespace Trovala.Tests;

/// <summary>A headless host with a started framework over temporary data and assets folders, removed on dispose.</summary>
public sealed class ShellFramework : IDisposable
{
    private readonly TempFolder _folder = new();

    public ShellFramework(Action<FrameworkSetup>? configure = null, string? assetsFolder = null)
    {
        DataFolder = Path.Combine(_folder.Path, "data");
        AssetsFolder = assetsFolder ?? Path.Combine(_folder.Path, "assets");
        // A folder passed in by the caller is created if absent, but it is not placed under the
        // temporary one that Dispose removes.
        Directory.CreateDirectory(AssetsFolder);
        Host = new HeadlessHost(new HostOptions { DataFolder = DataFolder });
        Setup = new FrameworkSetup();
        Setup.Configure<ResourceComponent>(r => r.ReadOnlyPathSetting = AssetsFolder);
        configure?.Invoke(Setup);
        FrameworkRoot.Start(Host.World, Setup);
    }

    public string DataFolder { get; }
    public string AssetsFolder { get; }
    public HeadlessHost Host { get; }
    public FrameworkSetup Setup { get; }
    public FrameworkRoot Root => FrameworkRoot.Of(Host.World);

    public T Get<T>() where T : FrameworkComponent => Root.Get<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name}.");

    public void RunFrames(int n) => Host.RunFrames(n);

    /// <summary>Writes an asset under the assets folder by its asset name ("Assets/GameMain/...").</summary>
    public void WriteAsset(string assetName, byte[] bytes)
    {
        var path = Path.Combine(AssetsFolder, ResourcePaths.ResourceNameOf(assetName));
        // Asset names carry subfolders, and WriteAllBytes throws when the parent directory does
        // not exist.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public void WriteAsset(string assetName, string text) => WriteAsset(assetName, System.Text.Encoding.UTF8.GetBytes(text));

    public void Dispose()
    {
        // The host goes first, so nothing it runs is still using the folder when that is removed.
        Host.Dispose();
        _folder.Dispose();
    }
}
