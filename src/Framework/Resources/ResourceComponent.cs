using Trovala.Engine.Core;

namespace Trovala.Framework.Resources;

/// <summary>
/// Where assets come from. Code-built prefabs and assets are found in the world's asset catalogue; files are
/// read from the assets folder (package and editor mode) or, in updatable mode, from the read-write folder
/// once a group update has fetched them from the CDN. Loads complete in a later framework update.
/// See "VersionLists.md" beside this file for the files an updatable CDN serves.
/// </summary>
public sealed partial class ResourceComponent : FrameworkComponent
{
    private readonly List<LoadRequest> _loads = new();
    private readonly List<LoadRequest> _batch = new();
    private readonly Queue<Action> _completions = new();
    private readonly object _completionLock = new();
    private string? _readOnly;
    private string? _readWrite;
    private long _loadSequence;
    private bool _shutdown;

    public ResourceMode ResourceMode { get; set; } = ResourceMode.Package;

    /// <summary>The shipped assets folder; null finds the "assets" folder beside the program.</summary>
    public string? ReadOnlyPathSetting { get; set; }

    /// <summary>Where updates are stored; null for "Resources" in the user's data folder.</summary>
    public string? ReadWritePathSetting { get; set; }

    /// <summary>Address of the CDN folder the version list and resources are fetched from.</summary>
    public string UpdatePrefixUri { get; set; } = "";

    /// <summary>Attempts per resource in a group update before it counts as failed.</summary>
    public int UpdateRetryCount { get; set; } = 3;

    public override int Priority => 90;

    public string ReadOnlyPath => _readOnly ??= Path.GetFullPath(ReadOnlyPathSetting ?? EnginePaths.FindAssetsFolder());
    public string ReadWritePath => _readWrite ??= Path.GetFullPath(ReadWritePathSetting ?? Path.Combine(World.DataFolder, "Resources"));

    /// <summary>The base component's switch: read the assets tree directly, with no lists and no updates.</summary>
    public bool EditorResourceMode => Framework.Get<BaseComponent>()?.EditorResourceMode ?? false;

    public int LoadingAssetCount => _loads.Count;

    // ---- assets -----------------------------------------------------------------------------------------

    public HasAssetResult HasAsset(string assetName)
    {
        if (string.IsNullOrEmpty(assetName)) throw new FrameworkException("Asset name is invalid.");
        if (World.Assets.HasAsset(assetName)) return HasAssetResult.AssetInCode;
        var (path, status, _) = Locate(assetName);
        return path is not null ? HasAssetResult.BinaryOnDisk : status == LoadResourceStatus.NotReady ? HasAssetResult.NotReady : HasAssetResult.NotExist;
    }

    public void LoadAsset(string assetName, LoadAssetCallbacks callbacks) => LoadAsset(assetName, null, 0, callbacks, null);

    public void LoadAsset(string assetName, LoadAssetCallbacks callbacks, object? userData) => LoadAsset(assetName, null, 0, callbacks, userData);

    public void LoadAsset(string assetName, int priority, LoadAssetCallbacks callbacks, object? userData) =>
        LoadAsset(assetName, null, priority, callbacks, userData);

    /// <summary>
    /// Loads an asset: a registered prefab gives a <see cref="PrefabAsset"/>, a registered asset the object its
    /// factory makes, a file a <see cref="BinaryAsset"/>. The callbacks run in a later framework update; higher
    /// priorities first.
    /// </summary>
    public void LoadAsset(string assetName, Type? assetType, int priority, LoadAssetCallbacks callbacks, object? userData)
    {
        if (string.IsNullOrEmpty(assetName)) throw new FrameworkException("Asset name is invalid.");
        if (callbacks is null) throw new FrameworkException("Load asset callbacks is invalid.");
        _loads.Add(new LoadRequest(assetName, assetType, priority, callbacks, userData, Time.UnscaledTime, ++_loadSequence));
    }

    /// <summary>Assets here are plain objects the garbage collector frees; nothing needs unloading.</summary>
    public void UnloadAsset(object asset) { }

    /// <summary>Reads a file asset at once (tools and tests); false when it does not exist or is not ready.</summary>
    public bool TryReadFile(string assetName, out byte[] bytes)
    {
        var (path, _, _) = Locate(assetName);
        if (path is null) { bytes = []; return false; }
        bytes = File.ReadAllBytes(path);
        return true;
    }

    private (string? Path, LoadResourceStatus Status, string Message) Locate(string assetName)
    {
        var name = ResourcePaths.ResourceNameOf(assetName);
        if (!ResourcePaths.IsSafeRelativePath(name) || VersionListFiles.IsReservedName(name))
            return (null, LoadResourceStatus.NotExist, $"Can not load asset '{assetName}' because it does not exist.");
        if (!EditorResourceMode && IsUpdatable && _resources.TryGetValue(name, out var info))
        {
            return info.Location switch
            {
                ResourceLocation.ReadWrite => (ResourcePaths.Combine(ReadWritePath, name), LoadResourceStatus.Success, ""),
                ResourceLocation.ReadOnly => (ResourcePaths.Combine(ReadOnlyPath, name), LoadResourceStatus.Success, ""),
                _ => (null, LoadResourceStatus.NotReady, $"Can not load asset '{assetName}' because its resource '{name}' is not ready."),
            };
        }
        var readOnly = ResourcePaths.Combine(ReadOnlyPath, name);
        return readOnly is not null && File.Exists(readOnly)
            ? (readOnly, LoadResourceStatus.Success, "")
            : (null, LoadResourceStatus.NotExist, $"Can not load asset '{assetName}' because it does not exist.");
    }

    private bool IsUpdatable => ResourceMode is ResourceMode.Updatable or ResourceMode.UpdatableWhilePlaying;

    private void CompleteLoad(LoadRequest request)
    {
        object? asset = null;
        var status = LoadResourceStatus.Success;
        var message = "";
        try
        {
            if (World.Assets.HasPrefab(request.AssetName)) asset = new PrefabAsset(request.AssetName);
            else if (World.Assets.TryCreate(request.AssetName, out var created)) asset = created;
            else
            {
                (var path, status, message) = Locate(request.AssetName);
                if (path is not null) asset = new BinaryAsset(request.AssetName, File.ReadAllBytes(path));
            }
            if (asset is not null && request.AssetType is not null && !request.AssetType.IsInstanceOfType(asset))
            {
                status = LoadResourceStatus.TypeError;
                message = $"Can not load asset '{request.AssetName}' as '{request.AssetType.Name}': it is a '{asset.GetType().Name}'.";
                asset = null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            status = LoadResourceStatus.AssetError;
            message = $"Can not read asset '{request.AssetName}': {e.Message}";
            asset = null;
        }

        var duration = (float)(Time.UnscaledTime - request.StartTime);
        if (asset is not null)
        {
            request.Callbacks.Update?.Invoke(request.AssetName, 1f, request.UserData);
            request.Callbacks.Success(request.AssetName, asset, duration, request.UserData);
        }
        else if (request.Callbacks.Failure is not null)
        {
            request.Callbacks.Failure(request.AssetName, status, message, request.UserData);
        }
        else
        {
            throw new FrameworkException(message);
        }
    }

    protected internal override void OnFrameworkUpdate(float elapseSeconds, float realElapseSeconds)
    {
        DrainCompletions();
        if (_loads.Count == 0) return;
        // Loads requested by these callbacks wait for the next update, like any other load. The batch list is
        // reused, so frames that load allocate no copy of the queue.
        _batch.AddRange(_loads);
        _loads.Clear();
        _batch.Sort(static (a, b) => a.Priority != b.Priority ? b.Priority.CompareTo(a.Priority) : a.Sequence.CompareTo(b.Sequence));
        try
        {
            foreach (var request in _batch)
            {
                try { CompleteLoad(request); }
                catch (Exception e) { Framework.ReportFault(e, $"Load of asset '{request.AssetName}'"); }
            }
        }
        finally { _batch.Clear(); }
    }

    protected internal override void OnFrameworkShutdown()
    {
        _shutdown = true;
        _loads.Clear();
        lock (_completionLock) _completions.Clear();
        _updating = null;
    }

    // ---- work off the main thread -----------------------------------------------------------------------

    /// <summary>Runs <paramref name="work"/> on the thread pool; <paramref name="done"/> runs in a later framework update.</summary>
    private void RunInBackground<T>(Func<T> work, Action<T?, Exception?> done)
    {
        var world = World;
        var token = world.TrackExternalWork();
        _ = Task.Run(() =>
        {
            T? result = default;
            Exception? error = null;
            try { result = work(); }
            catch (Exception e) { error = e; }
            world.Post(() => Enqueue(() => done(result, error)));
            token.Dispose();
        });
    }

    private void Enqueue(Action action)
    {
        if (_shutdown) return;
        lock (_completionLock) _completions.Enqueue(action);
    }

    private void DrainCompletions()
    {
        while (true)
        {
            Action next;
            lock (_completionLock)
            {
                if (_completions.Count == 0) return;
                next = _completions.Dequeue();
            }
            try { next(); }
            catch (Exception e) { Framework.ReportFault(e, "Resource callback"); }
        }
    }

    private sealed record LoadRequest(string AssetName, Type? AssetType, int Priority, LoadAssetCallbacks Callbacks,
        object? UserData, double StartTime, long Sequence);
}
