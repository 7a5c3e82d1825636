/*
 * Queues requests by priority and sends them through one helper, starting more only while fewer
 * than AgentCount are in flight. Adding only queues; the framework update moves a request from
 * _waiting to _working and starts its background task, which posts the result back through the
 * world for Finish to turn into an event. Neither collection is locked, so the public methods
 * belong on the thread that runs updates and posted actions.
 */
namespace Trovala.Framework.WebRequests;

/// <summary>
/// A queue of web requests served by a few agents through a replaceable helper. Results come back as success
/// and failure events (with the caller's user data) on the main thread; while a request is in flight the
/// world knows it waits on outside work.
/// </summary>
public sealed class WebRequestComponent : FrameworkComponent
{
    /// <summary>
    /// Kept sorted from highest to lowest priority, with equal priorities in order of arrival, so
    /// index 0 is the next to start.
    /// </summary>
    private readonly List<WebRequestInfo> _waiting = new();
    /// <summary>
    /// Keyed by serial id; cancelling the source abandons that request.
    /// </summary>
    private readonly Dictionary<int, CancellationTokenSource> _working = new();
    private IWebRequestAgentHelper? _helper;
    /// <summary>
    /// True only for a helper the getter created, because shutdown must not dispose one the caller
    /// supplied.
    /// </summary>
    private bool _ownsHelper;
    private int _serial;
    private bool _shutdown;

    /// <summary>Requests in flight at once.</summary>
    public int AgentCount { get; set; } = 4;

    /// <summary>Seconds before a request fails with "Request timed out.".</summary>
    public float Timeout { get; set; } = 30f;

    public override int Priority => 80;

    public int TotalAgentCount => AgentCount;
    public int WorkingAgentCount => _working.Count;
    /// <summary>
    /// Clamped because AgentCount can drop while requests run: 4 in flight with AgentCount set to 2
    /// gives 0, not -2.
    /// </summary>
    public int FreeAgentCount => Math.Max(0, AgentCount - _working.Count);
    public int WaitingTaskCount => _waiting.Count;

    /// <summary>The helper requests go through (an <see cref="HttpClientWebRequestAgentHelper"/> unless replaced).</summary>
    public IWebRequestAgentHelper Helper
    {
        get
        {
            if (_helper is null) { _helper = new HttpClientWebRequestAgentHelper(); _ownsHelper = true; }
            return _helper;
        }
    }

    public void SetWebRequestAgentHelper(IWebRequestAgentHelper helper)
    {
        _helper = helper ?? throw new FrameworkException("Web request agent helper is invalid.");
        _ownsHelper = false;
    }

    public int AddWebRequest(string webRequestUri, object? userData = null) => Add(webRequestUri, null, null, 0, userData);

    public int AddWebRequest(string webRequestUri, byte[] postData, object? userData = null) =>
        Add(webRequestUri, postData ?? throw new FrameworkException("Post data is invalid."), null, 0, userData);

    public int AddWebRequest(string webRequestUri, byte[]? postData, string? tag, int priority, object? userData) =>
        Add(webRequestUri, postData, tag, priority, userData);

    private int Add(string uri, byte[]? postData, string? tag, int priority, object? userData)
    {
        if (string.IsNullOrEmpty(uri)) throw new FrameworkException("Web request uri is invalid.");
        if (_shutdown) throw new FrameworkException("Web request manager is shut down.");
        var info = new WebRequestInfo(++_serial, uri, postData, tag, priority, userData);
        // Goes before the first strictly lower priority: adding 3 to 5, 3, 3, 1 gives index 3,
        // behind its equals.
        var index = _waiting.FindIndex(w => w.Priority < priority);
        if (index < 0) _waiting.Add(info); else _waiting.Insert(index, info);
        World.RequestFrame();
        return info.SerialId;
    }

    /// <summary>Drops a waiting request or abandons one in flight (no event follows).</summary>
    public bool RemoveWebRequest(int serialId)
    {
        var index = _waiting.FindIndex(w => w.SerialId == serialId);
        if (index >= 0) { _waiting.RemoveAt(index); return true; }
        if (!_working.Remove(serialId, out var cancel)) return false;
        cancel.Cancel();
        return true;
    }

    public int RemoveAllWebRequests()
    {
        var count = _waiting.Count + _working.Count;
        _waiting.Clear();
        foreach (var c in _working.Values) c.Cancel();
        _working.Clear();
        return count;
    }

    protected internal override void OnFrameworkUpdate(float elapseSeconds, float realElapseSeconds)
    {
        // Begin adds to _working, so one update fills every free slot; an AgentCount of zero
        // starts nothing and leaves the queue intact.
        while (_working.Count < AgentCount && _waiting.Count > 0)
        {
            var info = _waiting[0];
            _waiting.RemoveAt(0);
            Begin(info);
        }
    }

    protected internal override void OnFrameworkShutdown()
    {
        // Set before the queues are emptied, so later adds throw and results already posted are
        // ignored by Finish.
        _shutdown = true;
        RemoveAllWebRequests();
        if (_ownsHelper && _helper is IDisposable d) d.Dispose();
        _helper = null;
    }

    private void Begin(WebRequestInfo info)
    {
        var cancel = new CancellationTokenSource();
        _working.Add(info.SerialId, cancel);
        FireEvent(WebRequestStartEventArgs.Create(info.SerialId, info.WebRequestUri, info.UserData));
        // World, helper and timeout are read here, before the task starts, so changing them later
        // affects only requests not yet begun.
        var world = World;
        var helper = Helper;
        // A zero or negative Timeout becomes a tenth of a second.
        var timeout = TimeSpan.FromSeconds(Math.Max(0.1f, Timeout));
        var work = world.TrackExternalWork();
        _ = Task.Run(async () =>
        {
            WebRequestResult result;
            // The helper's token trips on removal or on the time limit. Both can end in the
            // time-out message below, but Finish discards it for a removed request.
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel.Token);
            limit.CancelAfter(timeout);
            try { result = await helper.SendAsync(info, limit.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { result = WebRequestResult.Fail("Request timed out."); }
            catch (Exception e) { result = WebRequestResult.Fail($"Request failed: {e.GetType().Name}: {e.Message}"); }
            // The result is posted before the work handle is released, so the world still counts
            // the work as pending until the result is queued.
            world.Post(() => Finish(info, cancel, result));
            work.Dispose();
        });
    }

    private void Finish(WebRequestInfo info, CancellationTokenSource cancel, WebRequestResult result)
    {
        // Removing the id frees the slot before the event fires, and takes the source out of reach
        // of a later Cancel before it is disposed.
        if (_shutdown || cancel.IsCancellationRequested || !_working.Remove(info.SerialId)) return;
        cancel.Dispose();
        FireEvent(result.Success
            ? WebRequestSuccessEventArgs.Create(info.SerialId, info.WebRequestUri, result.StatusCode, result.Bytes, info.UserData)
            : WebRequestFailureEventArgs.Create(info.SerialId, info.WebRequestUri, result.ErrorMessage, result.StatusCode, info.UserData));
    }
}
