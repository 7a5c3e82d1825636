/*
 * Runs the updatable resource flow from end to end: fetch the version list, check the resources
 * against it, update a group, then load from the read-write folder. CdnFixture brings the
 * framework, the server and the built version together, and UpdateListAndCheck comes before a
 * group update because the check settles what the group still lacks. Faults are set on the server
 * under a resource's remote name. RecordUpdates turns update events into short strings that the
 * tests count or compare. Each test has its own fixture, so no version or file carries over.
 */
using Trovala.Framework.Downloads;
using Trovala.Framework.Events;
using Trovala.Framework.Resources;
using Trovala.Framework.Tests.Support;
using Trovala.Framework.WebRequests;

namespace Trovala.Framework.Tests.Resources;

public class ResourceUpdateTests
{
    /// <summary>
    /// Hears just the events raised after the call, so a new recorder starts from zero. Tests match
    /// on the leading word and the name, for example "failure &lt;name&gt; 1/3", so a change to
    /// these formats breaks their filters.
    /// </summary>
    private static EventRecorder RecordUpdates(CdnFixture cdn)
    {
        var events = cdn.Framework.Get<EventComponent>();
        return new EventRecorder()
            .Listen<ResourceUpdateStartEventArgs>(events, ResourceUpdateStartEventArgs.EventId, e => $"start {e.Name} {e.RetryCount}")
            .Listen<ResourceUpdateChangedEventArgs>(events, ResourceUpdateChangedEventArgs.EventId, e => $"changed {e.Name}")
            .Listen<ResourceUpdateSuccessEventArgs>(events, ResourceUpdateSuccessEventArgs.EventId, e => $"success {e.Name} {e.Length}")
            .Listen<ResourceUpdateFailureEventArgs>(events, ResourceUpdateFailureEventArgs.EventId, e => $"failure {e.Name} {e.RetryCount}/{e.TotalRetryCount}");
    }

    [Fact]
    public void The_version_list_and_a_group_are_fetched_verified_and_then_loaded_from_the_read_write_folder()
    {
        using var cdn = new CdnFixture();
        var fw = cdn.Framework;

        // The game fetches "Version.txt" itself through the web-request component.
        string? versionText = null;
        // Subscribed before the request is added, so the reply cannot be missed. The wait below
        // passes a limit of 20 frames in place of the usual 600.
        fw.Get<EventComponent>().Subscribe(WebRequestSuccessEventArgs.EventId, (_, e) =>
            versionText = System.Text.Encoding.UTF8.GetString(((WebRequestSuccessEventArgs)e).GetWebResponseBytes()));
        fw.Get<WebRequestComponent>().AddWebRequest(cdn.Server.BaseUri + VersionListFiles.VersionInfoFileName, this);
        fw.RunUntil(() => versionText is not null, 20);
        var info = VersionListFiles.ParseVersionInfo(versionText!);
        Assert.Equal(cdn.Built.VersionInfo.VersionListHashCode, info.VersionListHashCode);

        // The answer follows the stored list: with none stored, 12 needs an update; once the list
        // of version 12 is in, 12 is up to date and 13 is not.
        Assert.Equal(CheckVersionListResult.NeedUpdate, cdn.Resources.CheckVersionList(12));
        var (count, compressed) = cdn.UpdateListAndCheck();
        Assert.Equal(CheckVersionListResult.Updated, cdn.Resources.CheckVersionList(12));
        Assert.Equal(CheckVersionListResult.NeedUpdate, cdn.Resources.CheckVersionList(13));
        // Nothing is installed yet, so the check counts the whole list: two resources in Base and
        // one in Dedize. The size it reports is the sum of the compressed lengths, which is what
        // has to be downloaded.
        Assert.Equal(3, count);
        Assert.Equal(cdn.Built.VersionList.Resources.Sum(r => r.CompressedLength), compressed);
        var base_ = cdn.Resources.GetResourceGroup("Base")!;
        Assert.False(base_.Ready);
        Assert.Equal((2, 0), (base_.TotalCount, base_.ReadyCount));
        Assert.Null(cdn.Resources.GetResourceGroup("Nope"));

        var log = RecordUpdates(cdn);
        Assert.True(cdn.UpdateGroup("Base"));
        Assert.True(base_.Ready);
        Assert.Equal(1f, base_.Progress);
        Assert.False(cdn.Resources.GetResourceGroup("Dedize")!.Ready);
        Assert.Equal(2, log.Count("start "));
        // The length in the success event is that of the installed file, 200,000 bytes, not of the
        // compressed download.
        Assert.Contains($"success {CdnFixture.Music} 200000", log.Texts);
        Assert.True(log.Count("changed " + CdnFixture.Music) >= 1);
        Assert.Equal(0, log.Count("failure"));
        Assert.Empty(cdn.TemporaryFiles());

        object? loaded = null;
        cdn.Resources.LoadAsset("Assets/" + CdnFixture.UIGroup, new LoadAssetCallbacks((_, a, _, _) => loaded = a));
        fw.RunFrames(1);
        Assert.Equal("ui groups v1", Assert.IsType<BinaryAsset>(loaded).Text);

        // A resource of a group not yet updated is not ready.
        string? notReady = null;
        cdn.Resources.LoadAsset("Assets/" + CdnFixture.Machine, new LoadAssetCallbacks((_, _, _, _) => { }, (_, s, m, _) => notReady = $"{s}: {m}"));
        fw.RunFrames(1);
        Assert.StartsWith("NotReady", notReady);
    }

    [Fact]
    public void A_download_whose_hash_does_not_match_is_refused_and_the_old_file_kept()
    {
        using var cdn = new CdnFixture();
        cdn.UpdateListAndCheck();
        Assert.True(cdn.UpdateGroup("Base"));
        var local = Path.Combine(cdn.ReadWrite, CdnFixture.UIGroup);
        Assert.Equal("ui groups v1", File.ReadAllText(local));

        // Publishes version 13 with a changed file, then makes the server answer for that file
        // with wrong bytes. The check that follows finds the installed v1 out of date but leaves
        // it in place.
        cdn.Write(CdnFixture.UIGroup, "ui groups v2");
        cdn.Build(13);
        cdn.Server.ServeWrongBody(cdn.RemoteName(CdnFixture.UIGroup));
        cdn.UpdateListAndCheck();
        var log = RecordUpdates(cdn);
        Assert.False(cdn.UpdateGroup("Base"));

        // The count is of attempts, not of retries after the first: 1/3, 2/3 and 3/3 match the
        // three requests the server saw, and then the group update reports false.
        Assert.Equal(["failure " + CdnFixture.UIGroup + " 1/3", "failure " + CdnFixture.UIGroup + " 2/3", "failure " + CdnFixture.UIGroup + " 3/3"],
            log.Texts.Where(t => t.StartsWith("failure")));
        Assert.Equal(3, cdn.Server.RequestCount(cdn.RemoteName(CdnFixture.UIGroup)));
        // The old text proves that a download is checked before it replaces the installed file.
        // The group is still not ready, because the list now asks for v2.
        Assert.Equal("ui groups v1", File.ReadAllText(local));
        Assert.Empty(cdn.TemporaryFiles());
        Assert.False(cdn.Resources.GetResourceGroup("Base")!.Ready);

        // Once the CDN serves the right bytes the next update installs them.
        cdn.Server.ClearFaults();
        // A failed group can be updated again straight away, without another version list or
        // resource check.
        Assert.True(cdn.UpdateGroup("Base"));
        Assert.Equal("ui groups v2", File.ReadAllText(local));
    }

    [Fact]
    public void A_connection_dropped_mid_download_leaves_no_broken_file_and_is_retried()
    {
        using var cdn = new CdnFixture();
        cdn.UpdateListAndCheck();
        var music = Path.Combine(cdn.ReadWrite, CdnFixture.Music);
        // With no count given the drop lasts through all three attempts, so the update fails; with
        // times: 1 further down, just the first attempt is cut and the second succeeds.
        cdn.Server.DropConnectionMidBody(cdn.RemoteName(CdnFixture.Music));
        var log = RecordUpdates(cdn);
        Assert.False(cdn.UpdateGroup("Base"));
        Assert.False(File.Exists(music));
        Assert.Empty(cdn.TemporaryFiles());
        Assert.Equal(3, log.Count("failure " + CdnFixture.Music));

        cdn.Server.DropConnectionMidBody(cdn.RemoteName(CdnFixture.Music), times: 1);
        log = RecordUpdates(cdn);
        Assert.True(cdn.UpdateGroup("Base"));
        Assert.Equal(["failure " + CdnFixture.Music + " 1/3"], log.Texts.Where(t => t.StartsWith("failure")));
        // A start event carries the failures so far, so the attempt after failure 1/3 starts with
        // 1. Music is the sole resource listed because the failed update before had already
        // installed the other member of Base.
        Assert.Equal(["start " + CdnFixture.Music + " 0", "start " + CdnFixture.Music + " 1"], log.Texts.Where(t => t.StartsWith("start")));
        Assert.Equal(200_000, new FileInfo(music).Length);
        Assert.Empty(cdn.TemporaryFiles());
    }

    [Fact]
    public void Verification_removes_a_local_file_that_no_longer_matches()
    {
        using var cdn = new CdnFixture();
        cdn.UpdateListAndCheck();
        Assert.True(cdn.UpdateGroup("Base"));
        File.WriteAllText(Path.Combine(cdn.ReadWrite, CdnFixture.UIGroup), "ui groups v1 but tampered");

        bool? result = null;
        // Verification reports false through its callback and deletes the altered file, so the
        // next check sees it as missing.
        cdn.Resources.VerifyResources(ok => result = ok);
        cdn.Framework.RunUntil(() => result is not null);
        Assert.False(result);
        Assert.False(File.Exists(Path.Combine(cdn.ReadWrite, CdnFixture.UIGroup)));
        // Two are needed: the file just removed and the Dedize resource that was never fetched.
        // The untouched music file is the one still ready in Base.
        var (count, _) = cdn.UpdateListAndCheck();
        Assert.Equal(2, count);
        Assert.Equal(1, cdn.Resources.GetResourceGroup("Base")!.ReadyCount);
    }

    [Fact]
    public void A_file_shipped_identical_in_the_assets_folder_counts_as_ready()
    {
        using var cdn = new CdnFixture();
        // The assets folder is the read-only location. Its UI group file equals the CDN's content
        // and needs no download, while "machine v0" differs from the listed resource and does not
        // count.
        cdn.Framework.WriteAsset(CdnFixture.UIGroup, "ui groups v1");
        cdn.Framework.WriteAsset(CdnFixture.Machine, "machine v0");
        cdn.UpdateListAndCheck();
        Assert.Equal(1, cdn.Resources.GetResourceGroup("Base")!.ReadyCount);
        Assert.Equal(0, cdn.Resources.GetResourceGroup("Dedize")!.ReadyCount);
    }

    [Fact]
    public void A_version_list_that_fails_its_checks_is_not_stored()
    {
        using var cdn = new CdnFixture();
        var info = cdn.Built.VersionInfo;
        string? error = null;
        // Flipping the lowest bit makes a hash that is sure to differ, while both lengths and the
        // other hash stay right, so the compressed hash alone can cause the failure.
        cdn.Resources.UpdateVersionList(info.VersionListLength, info.VersionListHashCode, info.VersionListCompressedLength,
            info.VersionListCompressedHashCode ^ 1, new UpdateVersionListCallbacks((_, _) => { }, (_, e) => error = e));
        cdn.Framework.RunUntil(() => error is not null);
        Assert.Equal("The compressed version list has a wrong hash code.", error);
        // Version 12 still needs an update, which shows that the refused list was not stored.
        Assert.Equal(CheckVersionListResult.NeedUpdate, cdn.Resources.CheckVersionList(12));
        Assert.Empty(cdn.TemporaryFiles());

        // A list that names a path outside the resource folder is refused as a whole.
        var evil = System.Text.Encoding.UTF8.GetBytes(
            "{\"Format\":1,\"InternalResourceVersion\":12,\"Resources\":[{\"Name\":\"../../outside.txt\",\"Length\":1}]}");
        // Lengths and hashes are all true for this list, so it passes those checks and must be
        // stopped by the check on names. It is placed under the remote name made from its own
        // hash, where UpdateVersionList looks for it.
        var packed = VersionListFiles.Compress(evil);
        var hash = ResourceHash.Of(evil);
        File.WriteAllBytes(Path.Combine(cdn.Cdn, ResourcePaths.RemoteVersionListName(hash)), packed);
        error = null;
        cdn.Resources.UpdateVersionList(evil.Length, hash, packed.Length, ResourceHash.Of(packed),
            new UpdateVersionListCallbacks((_, _) => { }, (_, e) => error = e));
        cdn.Framework.RunUntil(() => error is not null);
        Assert.Equal("Version list names a resource outside the resource folder: '../../outside.txt'.", error);
    }

    [Fact]
    public void Group_updates_run_one_at_a_time()
    {
        using var cdn = new CdnFixture();
        cdn.UpdateListAndCheck();
        cdn.Resources.UpdateResources("Base", (_, _) => { });
        // The group is marked as updating during the call itself, with no frame run, so a second
        // call is refused at once.
        Assert.Equal("Base", cdn.Resources.UpdatingResourceGroup?.Name);
        Assert.Equal("There is already a resource group being updated.",
            Assert.Throws<FrameworkException>(() => cdn.Resources.UpdateResources("Dedize", (_, _) => { })).Message);
        cdn.Framework.RunUntil(() => cdn.Resources.UpdatingResourceGroup is null);
        // Tried after the running update has ended, so the exception comes from the unknown name
        // and not from a busy updater.
        Assert.Throws<FrameworkException>(() => cdn.Resources.UpdateResources("Nope", (_, _) => { }));
    }
}
