/*
 * Gives a test its own host and folders under a random name, so tests do not meet each other's
 * files. The TestFramework constructor makes the folders, host and setup, lets the caller change
 * them, then starts the framework; tests move time on with RunFrames or RunUntil. TempFolder
 * serves tests that need files alone, and SingletonCollection names a collection that xUnit does
 * not run in parallel with others.
 */
using Trovala.Engine.Hosts;
using Trovala.Framework.Resources;

namespace Trovala.Framework.Tests.Support;

/// <summary>A headless host with a started framework, in temporary data and assets folders removed on dispose.</summary>
public sealed class TestFramework : IDisposable
{
    /// <summary>
    /// The order is part of the contract: the assets path is set first so that configure can
    /// override it, and beforeStart gets the host while asset builders can still be registered
    /// ahead of the start. With start false the caller must call Start before using Root or Get.
    /// </summary>
    public TestFramework(Action<FrameworkSetup>? configure = null, Action<HeadlessHost>? beforeStart = null, bool start = true)
    {
        Folder = Path.Combine(Path.GetTempPath(), "trovala-framework-tests", Guid.NewGuid().ToString("N"));
        DataFolder = Path.Combine(Folder, "data");
        AssetsFolder = Path.Combine(Folder, "assets");
        Directory.CreateDirectory(AssetsFolder);
        Host = new HeadlessHost(new HostOptions { DataFolder = DataFolder });
        Setup = new FrameworkSetup();
        Setup.Configure<ResourceComponent>(r => r.ReadOnlyPathSetting = AssetsFolder);
        configure?.Invoke(Setup);
        beforeStart?.Invoke(Host);
        if (start) Start();
    }

    public string Folder { get; }
    public string DataFolder { get; }
    public string AssetsFolder { get; }
    public HeadlessHost Host { get; }
    public FrameworkSetup Setup { get; }
    public Engine.Core.World World => Host.World;

    /// <summary>The running root (a new one after a restart).</summary>
    public FrameworkRoot Root => FrameworkRoot.Of(World);

    public FrameworkRoot Start() => FrameworkRoot.Start(World, Setup);

    /// <summary>
    /// Looks the component up through Root on each call, so it follows a restart; a component kept
    /// in a variable would belong to the former root.
    /// </summary>
    public T Get<T>() where T : FrameworkComponent => Root.Get<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name}.");

    public void RunFrames(int n) => Host.RunFrames(n);

    /// <summary>
    /// The compiler fills name with the source text of the condition, such as "() =&gt; done == 1",
    /// so the host can tell which wait it was.
    /// </summary>
    public void RunUntil(Func<bool> condition, int maxFrames = 600,
        [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string? name = null) =>
        Host.RunUntil(condition, maxFrames, name);

    /// <summary>
    /// Creates missing parent folders, overwrites a file already there and returns the full path.
    /// </summary>
    public string WriteAsset(string relativePath, byte[] bytes)
    {
        var path = Path.Combine(AssetsFolder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public string WriteAsset(string relativePath, string text) => WriteAsset(relativePath, System.Text.Encoding.UTF8.GetBytes(text));

    public void Dispose()
    {
        // The host goes first, since files it holds open could block the delete. A folder that
        // cannot be removed is left behind and does not fail the test.
        Host.Dispose();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A temporary folder removed on dispose.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        // System.IO.Path is written in full because the Path property hides the class name inside
        // this type.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "trovala-framework-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string Sub(string name)
    {
        var p = System.IO.Path.Combine(Path, name);
        Directory.CreateDirectory(p);
        return p;
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Tests that swap process-wide helpers (log, JSON, version) run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SingletonCollection
{
    public const string Name = "Framework singletons";
}
