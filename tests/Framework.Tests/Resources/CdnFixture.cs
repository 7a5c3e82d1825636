/*
 * Sets up resource update tests: a source folder, a build of it served over loopback HTTP, and a
 * framework in updatable mode pointed at that server. A test can change files with Write, publish
 * them with Build, then call UpdateListAndCheck and UpdateGroup to bring the framework up to date.
 * The framework reports through callbacks, so these helpers run frames until the callback has set
 * a local variable. Built holds the latest build, and the version data and remote names come from
 * it.
 */
using Trovala.Framework.Resources;
using Trovala.Framework.Tests.Support;
using Trovala.TestSupport;

namespace Trovala.Framework.Tests.Resources;

/// <summary>A source tree of resources, its CDN build served on loopback, and an updatable framework.</summary>
public sealed class CdnFixture : IDisposable
{
    public const string UIGroup = "GameMain/DataTables/UIGroup.bytes";
    public const string Music = "GameMain/DataTables/Music.bytes";
    public const string Machine = "GameMain/Machines/Dedize.bytes";

    private readonly TempFolder _temp = new();

    public CdnFixture()
    {
        Source = _temp.Sub("source");
        Cdn = _temp.Sub("cdn");
        // The files must be in the source folder before Build reads it, and the server must exist
        // before the framework is configured with its address.
        Write(UIGroup, "ui groups v1");
        Write(Music, new string('m', 200_000));
        Write(Machine, "machine v1");
        Server = new LoopbackHttpServer(Cdn);
        Build(12);
        Framework = new TestFramework(s => s.Configure<ResourceComponent>(r =>
        {
            r.ResourceMode = ResourceMode.Updatable;
            r.UpdatePrefixUri = Server.BaseUri;
            r.UpdateRetryCount = 3;
        }));
    }

    public string Source { get; }
    public string Cdn { get; }
    public LoopbackHttpServer Server { get; }
    public TestFramework Framework { get; }
    public UpdatableResourceBuilder.BuildResult Built { get; private set; } = null!;
    public ResourceComponent Resources => Framework.Get<ResourceComponent>();
    public string ReadWrite => Resources.ReadWritePath;

    public void Write(string name, string content)
    {
        var path = Path.Combine(Source, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
    }

    /// <summary>
    /// Resources under a "/Machines/" folder go into group "Dedize" and the others into "Base";
    /// these are the names UpdateGroup takes. Calling this again replaces Built, so later checks
    /// see the new version.
    /// </summary>
    public void Build(int version) =>
        Built = UpdatableResourceBuilder.Build(Source, Cdn, version, "1.0.5",
            name => name.Contains("/Machines/") ? ["Dedize"] : ["Base"]);

    /// <summary>
    /// The hash of the content is part of the remote name, so a changed file gets a new one after
    /// the next Build. Single throws if the name is not in the version list exactly once.
    /// </summary>
    public string RemoteName(string name) =>
        ResourcePaths.RemoteResourceName(name, Built.VersionList.Resources.Single(r => r.Name == name).HashCode);

    /// <summary>Runs the updatable start-up steps up to and including the check.</summary>
    public (int UpdateCount, long CompressedLength) UpdateListAndCheck()
    {
        var info = Built.VersionInfo;
        var listDone = false;
        string? listError = null;
        // The list is downloaded only when the local one is out of date; otherwise the run goes
        // straight on to verification.
        if (Resources.CheckVersionList(info.InternalResourceVersion) == CheckVersionListResult.NeedUpdate)
        {
            Resources.UpdateVersionList(info.VersionListLength, info.VersionListHashCode, info.VersionListCompressedLength,
                info.VersionListCompressedHashCode, new UpdateVersionListCallbacks((_, _) => listDone = true, (_, e) => listError = e));
            // Either callback ends the wait, so a failed download shows its error in the assertion
            // below instead of running on until the wait gives up.
            Framework.RunUntil(() => listDone || listError is not null);
            Assert.Null(listError);
        }
        var verified = false;
        Resources.VerifyResources(_ => verified = true);
        Framework.RunUntil(() => verified);
        (int, long)? check = null;
        // Verification has to finish first, because the check decides what needs updating from the
        // local files. Only the number of updates and their compressed size are kept.
        Resources.CheckResources((_, _, count, _, compressed) => check = (count, compressed));
        Framework.RunUntil(() => check is not null);
        return check!.Value;
    }

    public bool? UpdateGroup(string group)
    {
        // Null means no answer yet, which keeps a reported failure, false, from being mistaken for
        // waiting.
        bool? result = null;
        Resources.UpdateResources(group, (_, ok) => result = ok);
        Framework.RunUntil(() => result is not null);
        return result;
    }

    /// <summary>Files left in the read-write folder by updates in progress (there should be none).</summary>
    public string[] TemporaryFiles() => Directory.Exists(ReadWrite)
        ? Directory.EnumerateFiles(ReadWrite, "*", SearchOption.AllDirectories)
            .Where(p => p.EndsWith(".update") || p.EndsWith(".verify") || p.EndsWith(".download") || p.EndsWith(".tmp")).ToArray()
        : [];

    public void Dispose()
    {
        // The framework goes first so that it no longer uses the server or the files, and the
        // folder goes last, once nothing serves from it.
        Framework.Dispose();
        Server.Dispose();
        _temp.Dispose();
    }
}
