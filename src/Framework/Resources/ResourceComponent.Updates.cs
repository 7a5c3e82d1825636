/*
 * Keeps the known resources and their groups in step with a version list and the files on disk. In
 * updatable mode CheckVersionList decides whether UpdateVersionList must run, VerifyResources can
 * weed out damaged files, CheckResources builds the groups, and UpdateResources downloads what
 * they lack; package mode needs only InitResources. Slow file work goes through RunInBackground:
 * its first delegate works on captured paths and lists off the main thread, and its second, run
 * from a later framework update, assigns the shared fields and calls back. Keep that split,
 * because the fields have no lock.
 */
using Trovala.Engine.Platform;
using Trovala.Framework.Downloads;

namespace Trovala.Framework.Resources;

public sealed partial class ResourceComponent
{
    /// <summary>
    /// Keyed by resource name, case-sensitive. SetResources fills it together with _groups, and
    /// Locate reads it in the updatable modes to choose between the two folders.
    /// </summary>
    private readonly Dictionary<string, ResourceInfo> _resources = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ResourceGroup> _groups = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until CheckVersionList finds a match, UpdateVersionList stores a new list, or
    /// CheckResources reads the stored one.
    /// </summary>
    private VersionListData? _updatableList;
    /// <summary>
    /// The record of what lies in the read-write folder. VerifyResources and CheckResources replace
    /// it, and RecordLocal reads it from disk if neither has run.
    /// </summary>
    private LocalVersionListData? _localList;
    /// <summary>
    /// Also identifies the run: download callbacks compare their own GroupUpdate with this
    /// reference, so late results of a stopped run are ignored even if the same group has been
    /// started again.
    /// </summary>
    private GroupUpdate? _updating;

    /// <summary>The current version list's internal resource version (0 before one is known).</summary>
    public int InternalResourceVersion => _updatableList?.InternalResourceVersion ?? 0;

    public string ApplicableGameVersion => _updatableList?.ApplicableGameVersion ?? "";

    /// <summary>The group being updated, or null.</summary>
    public IResourceGroup? UpdatingResourceGroup => _updating?.Group;

    public int ResourceGroupCount => _groups.Count;

    public bool HasResourceGroup(string resourceGroupName) => _groups.ContainsKey(resourceGroupName ?? "");

    /// <summary>A group by name ("" holds every resource of the current list), or null.</summary>
    public IResourceGroup? GetResourceGroup(string resourceGroupName = "") =>
        _groups.TryGetValue(resourceGroupName ?? "", out var g) ? g : null;

    public IResourceGroup[] GetAllResourceGroups() => _groups.Values.ToArray<IResourceGroup>();

    private string UpdatableListPath => Path.Combine(ReadWritePath, VersionListFiles.UpdatableListFileName);
    private string LocalListPath => Path.Combine(ReadWritePath, VersionListFiles.LocalListFileName);

    // ---- package mode -----------------------------------------------------------------------------------

    /// <summary>
    /// Package mode: reads the package list "ResourceList.json" of the assets folder (groups and lengths), or,
    /// without one, takes every file of the folder into the unnamed group. The callback runs in a later update.
    /// </summary>
    public void InitResources(InitResourcesCompleteCallback callback)
    {
        if (callback is null) throw new FrameworkException("Init resources complete callback is invalid.");
        // Editor mode reads no list and builds no groups, but the callback is still queued, so it
        // does not run inside this call.
        if (EditorResourceMode) { Enqueue(() => callback()); return; }
        if (ResourceMode != ResourceMode.Package)
            throw new FrameworkException("You can not init resources without package resource mode.");
        var root = ReadOnlyPath;
        RunInBackground(() => ReadPackage(root), (infos, error) =>
        {
            // Thrown inside a queued completion, so DrainCompletions reports it as a fault; the
            // caller of InitResources does not catch it and the callback is not run.
            if (error is not null) throw new FrameworkException("Can not init resources: " + error.Message, error);
            SetResources(infos!);
            callback();
        });
    }

    private static List<ResourceInfo> ReadPackage(string root)
    {
        var listPath = Path.Combine(root, VersionListFiles.PackageListFileName);
        var infos = new List<ResourceInfo>();
        if (File.Exists(listPath))
        {
            var list = VersionListFiles.ParseVersionList(File.ReadAllBytes(listPath));
            foreach (var r in list.Resources)
            {
                var path = ResourcePaths.Combine(root, r.Name);
                // Only existence and length are compared here, not the hash. A listed file of 100
                // bytes that has 99 on disk stays in the result as Missing instead of being
                // dropped.
                var present = path is not null && File.Exists(path) && new FileInfo(path).Length == r.Length;
                infos.Add(Info(r, present ? ResourceLocation.ReadOnly : ResourceLocation.Missing));
            }
            return infos;
        }
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            // Resource names use forward slashes on every platform, so "ui\main.bin" on Windows
            // becomes "ui/main.bin".
            var name = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
            // Leaves out names that Locate would refuse as well, among them the reserved list
            // files.
            if (!ResourcePaths.IsSafeRelativePath(name) || VersionListFiles.IsReservedName(name)) continue;
            infos.Add(new ResourceInfo { Name = name, Length = new FileInfo(file).Length, Location = ResourceLocation.ReadOnly });
        }
        return infos;
    }

    // ---- version list -----------------------------------------------------------------------------------

    /// <summary>Whether the stored version list is the one for <paramref name="latestInternalResourceVersion"/>.</summary>
    public CheckVersionListResult CheckVersionList(int latestInternalResourceVersion)
    {
        RequireUpdatable("check version list");
        var list = TryReadStoredList();
        // A missing or unreadable stored list counts as outdated, and so does any different
        // version, higher or lower. _updatableList is left as it was in that case.
        if (list is null || list.InternalResourceVersion != latestInternalResourceVersion) return CheckVersionListResult.NeedUpdate;
        _updatableList = list;
        return CheckVersionListResult.Updated;
    }

    /// <summary>
    /// Fetches "VersionList.{hash:x8}.dat" from the update prefix, checks the compressed and the decompressed
    /// length and hash, and only then stores it as the current list. The callbacks run in a later update.
    /// </summary>
    public void UpdateVersionList(int versionListLength, int versionListHashCode, int versionListCompressedLength,
        int versionListCompressedHashCode, UpdateVersionListCallbacks callbacks)
    {
        RequireUpdatable("update version list");
        if (callbacks is null) throw new FrameworkException("Update version list callbacks is invalid.");
        if (string.IsNullOrEmpty(UpdatePrefixUri)) throw new FrameworkException("Update prefix uri is invalid.");
        Directory.CreateDirectory(ReadWritePath);
        var uri = ResourcePaths.RemoteUri(UpdatePrefixUri, ResourcePaths.RemoteVersionListName(versionListHashCode));
        var final = UpdatableListPath;
        // The download lands beside the stored list, which stays intact until the new one has
        // passed every check.
        var temp = final + ".update";
        Require<DownloadComponent>().Add(temp, uri, "VersionList", 100, null, new DownloadCallbacks
        {
            Success = (_, _) => RunInBackground(() =>
            {
                try
                {
                    var compressed = File.ReadAllBytes(temp);
                    // The compressed bytes are checked first, so Decompress only gets data that
                    // matches the announced length and hash.
                    Check("version list", compressed, versionListCompressedLength, versionListCompressedHashCode, compressed: true);
                    var bytes = VersionListFiles.Decompress(compressed, versionListLength);
                    Check("version list", bytes, versionListLength, versionListHashCode, compressed: false);
                    // Parsing comes before writing: bytes that match the hash but can not be
                    // parsed throw here and do not replace the stored list.
                    var list = VersionListFiles.ParseVersionList(bytes);
                    AtomicFile.WriteAllBytes(final, bytes);
                    return list;
                }
                finally { AtomicFile.TryDelete(temp); }
            }, (list, error) =>
            {
                if (error is not null) { callbacks.Failure?.Invoke(uri, error.Message); return; }
                _updatableList = list;
                // The old entries describe the previous list. Until CheckResources rebuilds them
                // no group exists, not even the unnamed one, and UpdateResources throws that it
                // can not find the group.
                _resources.Clear();
                _groups.Clear();
                callbacks.Success(final, uri);
            }),
            Failure = (_, message) => callbacks.Failure?.Invoke(uri, message),
        });
    }

    private VersionListData? TryReadStoredList()
    {
        // Null means absent or unreadable. CheckVersionList turns that into NeedUpdate, while
        // CheckResources throws and asks for the version list first.
        try { return File.Exists(UpdatableListPath) ? VersionListFiles.ParseVersionList(File.ReadAllBytes(UpdatableListPath)) : null; }
        catch (Exception e) when (e is FrameworkException or IOException)
        {
            Log.Warning("The stored version list can not be read and will be fetched again: {0}", e.Message);
            return null;
        }
    }

    // ---- verify and check -------------------------------------------------------------------------------

    /// <summary>
    /// Checks every file the local list names against its length and hash; a file that fails is deleted and
    /// forgotten, so the next check sees it missing. The callback says whether all passed.
    /// </summary>
    public void VerifyResources(VerifyResourcesCompleteCallback callback)
    {
        RequireUpdatable("verify resources");
        if (callback is null) throw new FrameworkException("Verify resources complete callback is invalid.");
        // Both paths are resolved before the background work starts, because the properties cache
        // their value in fields on first use.
        var root = ReadWritePath;
        var listPath = LocalListPath;
        RunInBackground(() =>
        {
            var local = ReadLocalList(listPath);
            var ok = true;
            // Loops over a copy, since failing entries are removed from the list on the way.
            foreach (var entry in local.Resources.ToArray())
            {
                var path = ResourcePaths.Combine(root, entry.Name);
                var good = false;
                if (path is not null && File.Exists(path))
                {
                    // The whole file is hashed, which makes this the thorough check;
                    // CheckResources compares only the length of files in the read-write folder.
                    var hash = ResourceHash.OfFile(path, out var length);
                    good = length == entry.Length && hash == entry.HashCode;
                }
                if (good) continue;
                ok = false;
                local.Resources.Remove(entry);
                if (path is not null) AtomicFile.TryDelete(path);
                Log.Warning("Resource '{0}' failed verification and was removed.", entry.Name);
            }
            // The list is rewritten once, after the loop, and only when an entry was dropped.
            if (!ok) AtomicFile.WriteAllBytes(listPath, VersionListFiles.ToJsonBytes(local));
            return (local, ok);
        }, (result, error) =>
        {
            if (error is not null)
            {
                Log.Error("Verify resources failed: {0}", error.Message);
                // An error in the work itself is reported as a failed verification, and _localList
                // keeps its earlier value.
                callback(false);
                return;
            }
            _localList = result.local;
            callback(result.ok);
        });
    }

    /// <summary>
    /// Compares the current version list with what is on disk: a resource is ready when the local list has it
    /// with the same length and hash, or the assets folder ships an identical file. Builds the groups.
    /// </summary>
    public void CheckResources(CheckResourcesCompleteCallback callback)
    {
        RequireUpdatable("check resources");
        if (callback is null) throw new FrameworkException("Check resources complete callback is invalid.");
        // Uses the list in memory, else the stored one, so a start without network can still check
        // against the last list fetched.
        var list = _updatableList ?? TryReadStoredList() ?? throw new FrameworkException("You must update the version list first.");
        _updatableList = list;
        var readWrite = ReadWritePath;
        var readOnly = ReadOnlyPath;
        var listPath = LocalListPath;
        RunInBackground(() =>
        {
            var local = ReadLocalList(listPath);
            var byName = local.Resources.ToDictionary(r => r.Name, StringComparer.Ordinal);
            var infos = new List<ResourceInfo>();
            var moved = 0;
            foreach (var r in list.Resources)
            {
                var location = ResourceLocation.Missing;
                // The hash comes from the local list and only the length from the disk, which
                // avoids hashing each downloaded file on every check. An entry with an older hash
                // falls through to the assets folder and otherwise counts as Missing.
                if (byName.TryGetValue(r.Name, out var have) && have.Length == r.Length && have.HashCode == r.HashCode
                    && ResourcePaths.Combine(readWrite, r.Name) is { } rw && File.Exists(rw) && new FileInfo(rw).Length == r.Length)
                {
                    location = ResourceLocation.ReadWrite;
                }
                else if (ResourcePaths.Combine(readOnly, r.Name) is { } ro && File.Exists(ro) && new FileInfo(ro).Length == r.Length
                    && ResourceHash.OfFile(ro, out _) == r.HashCode)
                {
                    location = ResourceLocation.ReadOnly;
                    // Counts resources served from the assets folder. No file is copied or moved,
                    // and this number becomes movedCount in the callback.
                    moved++;
                }
                infos.Add(Info(r, location));
            }
            // Second pass: files recorded locally that the version list no longer names are
            // deleted and forgotten. Entries still listed but outdated stay until RecordLocal
            // replaces them.
            var listed = list.Resources.Select(r => r.Name).ToHashSet(StringComparer.Ordinal);
            var removed = 0;
            foreach (var entry in local.Resources.ToArray())
            {
                if (listed.Contains(entry.Name)) continue;
                local.Resources.Remove(entry);
                if (ResourcePaths.Combine(readWrite, entry.Name) is { } path) AtomicFile.TryDelete(path);
                removed++;
            }
            if (removed > 0) AtomicFile.WriteAllBytes(listPath, VersionListFiles.ToJsonBytes(local));
            return (local, infos, moved, removed);
        }, (result, error) =>
        {
            // Reported by DrainCompletions as a fault; the callback is not run, and the groups and
            // the local list stay as they were.
            if (error is not null) throw new FrameworkException("Can not check resources: " + error.Message, error);
            _localList = result.local;
            SetResources(result.infos);
            var missing = result.infos.Where(i => !i.Ready).ToList();
            // The totals cover only what must be downloaded. Two missing resources of 100 and 50
            // bytes, compressed to 40 and 20, give a count of 2, a length of 150 and a compressed
            // length of 60.
            callback(result.moved, result.removed, missing.Count, missing.Sum(i => i.Length), missing.Sum(i => i.CompressedLength));
        });
    }

    // ---- group updates ----------------------------------------------------------------------------------

    public void UpdateResources(UpdateResourcesCompleteCallback callback) => UpdateResources("", callback);

    /// <summary>
    /// Downloads every missing resource of a group. Each one goes to a temporary file, is checked (compressed
    /// length and hash, then the decompressed ones) and only then replaces the old file; a failed attempt is
    /// retried up to <see cref="UpdateRetryCount"/> times. One group updates at a time.
    /// </summary>
    public void UpdateResources(string resourceGroupName, UpdateResourcesCompleteCallback callback)
    {
        RequireUpdatable("update resources");
        if (callback is null) throw new FrameworkException("Update resources complete callback is invalid.");
        // Checked before any state changes, so a refused call leaves the running update alone.
        if (_updating is not null) throw new FrameworkException("There is already a resource group being updated.");
        if (!_groups.TryGetValue(resourceGroupName ?? "", out var group))
            throw new FrameworkException($"Can not find resource group '{resourceGroupName}'.");
        if (string.IsNullOrEmpty(UpdatePrefixUri)) throw new FrameworkException("Update prefix uri is invalid.");
        var update = new GroupUpdate(group, callback);
        _updating = update;
        var todo = group.Resources.Where(r => !r.Ready).ToList();
        // Set in full before the first download starts, because each resource lowers it once when
        // it succeeds or has used up its attempts, and reaching 0 ends the run.
        update.Pending = todo.Count;
        // With nothing to download no callback would ever lower the count, so the end is queued
        // directly; the caller still hears of it in a later update.
        if (todo.Count == 0) { Enqueue(() => FinishGroup(update)); return; }
        Directory.CreateDirectory(ReadWritePath);
        foreach (var info in todo) StartDownload(update, info, 0);
    }

    /// <summary>Stops the running group update; downloads in flight are dropped and their old files kept.</summary>
    public void StopUpdateResources()
    {
        if (_updating is null) return;
        // Clearing _updating is what ends the run: callbacks that still arrive find another value
        // there and do nothing. The completion callback of a stopped update is not called.
        Framework.Get<DownloadComponent>()?.RemoveDownloads(UpdateTag(_updating));
        _updating = null;
    }

    /// <summary>
    /// The group name is part of the tag, so StopUpdateResources can remove these downloads without
    /// touching the version list's.
    /// </summary>
    private static string UpdateTag(GroupUpdate update) => "ResourceGroup:" + update.Group.Name;

    /// <summary>
    /// Starts one attempt; retryCount is the number of attempts that have already failed, 0 for the
    /// first.
    /// </summary>
    private void StartDownload(GroupUpdate update, ResourceInfo info, int retryCount)
    {
        var final = ResourcePaths.Combine(ReadWritePath, info.Name)!;
        var temp = final + ".update";
        var uri = ResourcePaths.RemoteUri(UpdatePrefixUri, ResourcePaths.RemoteResourceName(info.Name, info.HashCode));
        Require<DownloadComponent>().Add(temp, uri, UpdateTag(update), 0, null, new DownloadCallbacks
        {
            Start = _ =>
            {
                if (_updating == update) FireEvent(ResourceUpdateStartEventArgs.Create(info.Name, final, uri, 0, info.CompressedLength, retryCount));
            },
            Update = (_, current) =>
            {
                if (_updating == update) FireEvent(ResourceUpdateChangedEventArgs.Create(info.Name, final, uri, current, info.CompressedLength));
            },
            Success = (_, _) => RunInBackground(() =>
            {
                // Runs off the main thread, so it touches only the files and reads info; the state
                // changes wait for the second delegate.
                InstallDownloaded(info, temp, final);
                return true;
            }, (_, error) =>
            {
                if (_updating != update) return;
                // A failed check or write counts as a failed attempt, just like a failed download,
                // and uses the same retries.
                if (error is not null) { Failed(update, info, retryCount, uri, error.Message); return; }
                // Location is updated before Pending drops, because the last resource calls
                // FinishGroup, which reads the group's Ready.
                info.Location = ResourceLocation.ReadWrite;
                RecordLocal(info);
                FireEvent(ResourceUpdateSuccessEventArgs.Create(info.Name, final, uri, info.Length, info.CompressedLength));
                update.Pending--;
                if (update.Pending == 0) FinishGroup(update);
            }),
            Failure = (_, message) =>
            {
                if (_updating == update) Failed(update, info, retryCount, uri, message);
            },
        });
    }

    private static void InstallDownloaded(ResourceInfo info, string temp, string final)
    {
        // The decompressed bytes go to a second file in the same folder, so the final name
        // receives a completely written file by a move rather than being filled bit by bit.
        var verify = final + ".verify";
        try
        {
            var compressed = File.ReadAllBytes(temp);
            Check($"resource '{info.Name}'", compressed, info.CompressedLength, info.CompressedHashCode, compressed: true);
            var bytes = VersionListFiles.Decompress(compressed, info.Length);
            Check($"resource '{info.Name}'", bytes, info.Length, info.HashCode, compressed: false);
            using (var s = new FileStream(verify, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                s.Write(bytes);
                // Forces the content to disk before the move, so that a crash is less likely to
                // leave the final name on a file whose data was not written.
                s.Flush(flushToDisk: true);
            }
            File.Move(verify, final, overwrite: true);
        }
        finally
        {
            // Runs on failure too: both working files are cleaned up, and since every check
            // precedes the move, a resource that fails one leaves the old file in place.
            AtomicFile.TryDelete(temp);
            AtomicFile.TryDelete(verify);
        }
    }

    private void Failed(GroupUpdate update, ResourceInfo info, int retryCount, string uri, string message)
    {
        // With UpdateRetryCount 3 the failures give retry 1 and 2, which start again, and then 3,
        // which gives up: three attempts in all. A setting of 0 or less still allows one.
        var retry = retryCount + 1;
        var total = Math.Max(1, UpdateRetryCount);
        FireEvent(ResourceUpdateFailureEventArgs.Create(info.Name, uri, retry, total, message));
        if (retry < total) { StartDownload(update, info, retry); return; }
        // One lost resource makes the group's result false, but the others go on downloading until
        // Pending reaches 0.
        update.Failed = true;
        update.Pending--;
        if (update.Pending == 0) FinishGroup(update);
    }

    private void FinishGroup(GroupUpdate update)
    {
        // Covers the queued call for an empty group, which may arrive after StopUpdateResources.
        if (_updating != update) return;
        // Cleared before the event and the callback, so either of them can start the next group
        // update.
        _updating = null;
        var result = !update.Failed && update.Group.Ready;
        FireEvent(ResourceUpdateAllCompleteEventArgs.Create(update.Group.Name, result));
        update.Callback(update.Group, result);
    }

    private void RecordLocal(ResourceInfo info)
    {
        var local = _localList ??= ReadLocalList(LocalListPath);
        // Replaces the entry instead of adding a second one, since CheckResources builds a
        // dictionary from these names and a duplicate would throw.
        local.Resources.RemoveAll(r => r.Name == info.Name);
        local.Resources.Add(new LocalVersionListResource { Name = info.Name, Length = info.Length, HashCode = info.HashCode });
        // Saved after each resource, so an update stopped halfway keeps what it has finished and
        // the next check does not ask for it again.
        AtomicFile.WriteAllBytes(LocalListPath, VersionListFiles.ToJsonBytes(local));
    }

    // ---- helpers ----------------------------------------------------------------------------------------

    private void SetResources(List<ResourceInfo> infos)
    {
        _resources.Clear();
        _groups.Clear();
        // The unnamed group always exists after this call, even for an empty list, which is what
        // lets UpdateResources run with "".
        var all = new ResourceGroup("");
        _groups.Add("", all);
        foreach (var info in infos)
        {
            _resources[info.Name] = info;
            all.Add(info);
            // Distinct keeps a resource that names a group twice from being added to it twice; the
            // empty name is skipped because that group already has it.
            foreach (var name in info.Groups.Distinct())
            {
                if (string.IsNullOrEmpty(name)) continue;
                if (!_groups.TryGetValue(name, out var g)) _groups.Add(name, g = new ResourceGroup(name));
                g.Add(info);
            }
        }
    }

    private static ResourceInfo Info(VersionListResource r, ResourceLocation location) => new()
    {
        Name = r.Name, Length = r.Length, HashCode = r.HashCode, CompressedLength = r.CompressedLength,
        CompressedHashCode = r.CompressedHashCode, Groups = r.Groups, Location = location,
    };

    private static LocalVersionListData ReadLocalList(string path)
    {
        // A missing or unreadable file gives an empty list, not null, so callers treat every
        // resource as unrecorded.
        try { return File.Exists(path) ? VersionListFiles.ParseLocalList(File.ReadAllBytes(path)) : new LocalVersionListData(); }
        catch (Exception e) when (e is System.Text.Json.JsonException or FrameworkException or IOException)
        {
            Log.Warning("The local version list can not be read; every resource will be checked again: {0}", e.Message);
            return new LocalVersionListData();
        }
    }

    private static void Check(string what, byte[] bytes, long length, int hash, bool compressed)
    {
        var kind = compressed ? "compressed " : "";
        // Length goes first because it costs nothing and gives a clearer message than a hash
        // mismatch; the compressed flag changes only the wording.
        if (bytes.LongLength != length)
            throw new FrameworkException($"The {kind}{what} has {bytes.LongLength} bytes instead of {length}.");
        if (ResourceHash.Of(bytes) != hash)
            throw new FrameworkException($"The {kind}{what} has a wrong hash code.");
    }

    private void RequireUpdatable(string operation)
    {
        if (!IsUpdatable || EditorResourceMode)
            throw new FrameworkException($"You can not {operation} without updatable resource mode.");
    }

    /// <summary>
    /// The state of one run, compared by reference. Pending and Failed change only in calls and
    /// completions on the main thread, so they need no lock.
    /// </summary>
    private sealed class GroupUpdate(ResourceGroup group, UpdateResourcesCompleteCallback callback)
    {
        public ResourceGroup Group { get; } = group;
        public UpdateResourcesCompleteCallback Callback { get; } = callback;
        public int Pending;
        public bool Failed;
    }
}
