/*
 * Keeps a priority-ordered waiting list and starts tasks from it in the framework update while
 * fewer than AgentCount are working. Begin announces a task and hands it to Transfer on a
 * thread-pool task, which streams the body to disk. Transfer never touches the lists, the speed
 * samples or the callbacks itself; it posts OnProgress and OnDone to the world, and these change
 * the shared state. Removing a working task cancels its token, and posts that arrive afterwards
 * are ignored by checking that token. After shutdown no download can be added.
 */
using System.Diagnostics;
using Trovala.Engine.Platform;

namespace Trovala.Framework.Downloads;

/// <summary>
/// Downloads files over HTTP with a few parallel agents. Bytes go to "{path}.download", which becomes the
/// file only once the whole body has arrived, so a dropped connection never leaves a truncated file behind.
/// Start, update, success and failure are fired as events (on the main thread); <see cref="CurrentSpeed"/>
/// is the rate of the last second.
/// </summary>
public sealed class DownloadComponent : FrameworkComponent
{
    public const string TempExtension = ".download";

    private readonly List<DownloadTask> _waiting = new();
    private readonly List<DownloadTask> _working = new();
    /// <summary>
    /// Byte counts with their arrival times in clock seconds, shared by all downloads and oldest
    /// first, which lets Prune drop from the front only.
    /// </summary>
    private readonly Queue<(double Time, long Bytes)> _samples = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private HttpClient? _client;
    /// <summary>
    /// Last id handed out; it is incremented before use, so the first download gets 1.
    /// </summary>
    private int _serial;
    private bool _shutdown;

    /// <summary>Downloads running at once.</summary>
    public int AgentCount { get; set; } = 3;

    /// <summary>Seconds without any received byte after which a download fails.</summary>
    public float Timeout { get; set; } = 30f;

    /// <summary>Bytes between two update events of one download.</summary>
    public int UpdateSize { get; set; } = 32 * 1024;

    /// <summary>Seconds over which <see cref="CurrentSpeed"/> averages.</summary>
    public float SpeedWindow { get; set; } = 1f;

    /// <summary>A handler for the downloads' HTTP client (tests); null for the default sockets handler.</summary>
    public HttpMessageHandler? HttpHandler { get; set; }

    public bool Paused { get; set; }

    public override int Priority => 85;

    public int TotalAgentCount => AgentCount;
    public int WorkingAgentCount => _working.Count;
    /// <summary>
    /// Clamped because AgentCount can be lowered while downloads run: with 3 working and AgentCount
    /// set to 1 this gives 0, not -2.
    /// </summary>
    public int FreeAgentCount => Math.Max(0, AgentCount - _working.Count);
    public int WaitingTaskCount => _waiting.Count;

    /// <summary>Bytes per second received over the last <see cref="SpeedWindow"/> seconds.</summary>
    public float CurrentSpeed
    {
        get
        {
            Prune();
            long sum = 0;
            foreach (var s in _samples) sum += s.Bytes;
            // Divides by the full window even if data began arriving later: samples of 32768 and
            // 16384 bytes in a 1 second window give 49152. A window of zero or less gives 0
            // instead of a division by zero.
            return SpeedWindow > 0 ? (float)(sum / SpeedWindow) : 0f;
        }
    }

    /// <summary>
    /// Created on first use, so HttpHandler has to be set before the first download begins. The
    /// client's own timeout is off because Transfer applies an idle timeout instead, and a supplied
    /// handler is not disposed with the client.
    /// </summary>
    private HttpClient Client => _client ??= HttpHandler is null
        ? new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) }) { Timeout = System.Threading.Timeout.InfiniteTimeSpan }
        : new HttpClient(HttpHandler, disposeHandler: false) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    public int AddDownload(string downloadPath, string downloadUri, object? userData = null) =>
        AddDownload(downloadPath, downloadUri, null, 0, userData);

    public int AddDownload(string downloadPath, string downloadUri, string? tag, int priority, object? userData) =>
        Add(downloadPath, downloadUri, tag, priority, userData, null);

    /// <summary>
    /// Accepts an absolute http or https URI and throws on anything else before an id is used up.
    /// The optional callbacks are invoked in addition to the events.
    /// </summary>
    internal int Add(string downloadPath, string downloadUri, string? tag, int priority, object? userData, DownloadCallbacks? callbacks)
    {
        if (string.IsNullOrEmpty(downloadPath)) throw new FrameworkException("Download path is invalid.");
        if (string.IsNullOrEmpty(downloadUri) || !Uri.TryCreate(downloadUri, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new FrameworkException("Download uri is invalid.");
        if (_shutdown) throw new FrameworkException("Download manager is shut down.");
        var task = new DownloadTask(++_serial, Path.GetFullPath(downloadPath), downloadUri, tag, priority, userData, callbacks);
        // Inserts before the first task of lower priority, so equal priorities keep the order they
        // were added. With 5, 3, 0 waiting, a new 3 finds index 2 and lands between 3 and 0.
        var index = _waiting.FindIndex(t => t.Priority < priority);
        if (index < 0) _waiting.Add(task); else _waiting.Insert(index, task);
        return task.SerialId;
    }

    /// <summary>
    /// Returns false for an unknown or finished id. A removed download raises neither success nor
    /// failure.
    /// </summary>
    public bool RemoveDownload(int serialId)
    {
        var waiting = _waiting.FindIndex(t => t.SerialId == serialId);
        if (waiting >= 0) { _waiting.RemoveAt(waiting); return true; }
        var working = _working.Find(t => t.SerialId == serialId);
        if (working is null) return false;
        // Cancelling makes Transfer stop and delete its temporary file; taking the task off the
        // list frees the agent at once, without waiting for that.
        working.Cancel();
        _working.Remove(working);
        return true;
    }

    public int RemoveDownloads(string tag)
    {
        // The ids are copied into a list first because RemoveDownload changes both source lists.
        var ids = _waiting.Concat(_working).Where(t => t.Tag == tag).Select(t => t.SerialId).ToList();
        foreach (var id in ids) RemoveDownload(id);
        return ids.Count;
    }

    public int RemoveAllDownloads()
    {
        var count = _waiting.Count + _working.Count;
        _waiting.Clear();
        foreach (var t in _working) t.Cancel();
        _working.Clear();
        return count;
    }

    public bool IsDownloading(int serialId) => _waiting.Exists(t => t.SerialId == serialId) || _working.Exists(t => t.SerialId == serialId);

    protected internal override void OnFrameworkUpdate(float elapseSeconds, float realElapseSeconds)
    {
        // Pausing only holds back new starts; transfers already running carry on.
        if (Paused) return;
        while (_working.Count < AgentCount && _waiting.Count > 0)
        {
            var task = _waiting[0];
            _waiting.RemoveAt(0);
            // Listed as working before Begin, so a start callback already sees it as downloading
            // and can remove it.
            _working.Add(task);
            Begin(task);
        }
    }

    protected internal override void OnFrameworkShutdown()
    {
        _shutdown = true;
        RemoveAllDownloads();
        _client?.Dispose();
        _client = null;
    }

    private void Begin(DownloadTask task)
    {
        task.Callbacks?.Start?.Invoke(task.SerialId);
        FireEvent(DownloadStartEventArgs.Create(task.SerialId, task.Path, task.Uri, 0, task.UserData));
        var world = World;
        var client = Client;
        // Settings are read here, before the background work starts, so later changes affect only
        // downloads begun afterwards. The floors are 0.1 seconds and 1024 bytes.
        var timeout = TimeSpan.FromSeconds(Math.Max(0.1f, Timeout));
        var updateSize = Math.Max(1024, UpdateSize);
        var work = world.TrackExternalWork();
        _ = Task.Run(async () =>
        {
            // The finally releases the tracked work on success, failure and cancellation alike,
            // after Transfer has posted its last message.
            try { await Transfer(task, client, timeout, updateSize, world); }
            finally { work.Dispose(); }
        });
    }

    private async Task Transfer(DownloadTask task, HttpClient client, TimeSpan timeout, int updateSize, Engine.Core.World world)
    {
        var temp = task.Path + TempExtension;
        // Trips either when the task is removed or when the idle timer runs out; the catch block
        // tells the two apart through task.Token.
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(task.Token);
        long total = 0;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(task.Path)!);
            idle.CancelAfter(timeout);
            // Returns once the headers are in, so the body is streamed in chunks rather than
            // buffered whole in memory.
            using var response = await client.GetAsync(task.Uri, HttpCompletionOption.ResponseHeadersRead, idle.Token);
            if (!response.IsSuccessStatusCode)
                throw new DownloadException($"HTTP status {(int)response.StatusCode}.");
            var expected = response.Content.Headers.ContentLength;
            // This inner scope closes the file before the move below; it was opened with
            // FileShare.None, and moving it while still open could fail.
            await using (var body = await response.Content.ReadAsStreamAsync(idle.Token))
            await using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 81920, useAsync: true))
            {
                var buffer = new byte[81920];
                long unreported = 0;
                int read;
                while ((read = await body.ReadAsync(buffer, idle.Token)) > 0)
                {
                    // Each chunk restarts the timer, so a long download may exceed the timeout in
                    // total as long as data keeps coming.
                    idle.CancelAfter(timeout);
                    await file.WriteAsync(buffer.AsMemory(0, read), idle.Token);
                    total += read;
                    unreported += read;
                    if (unreported >= updateSize)
                    {
                        // Copies are captured because the posted lambda runs later, when total and
                        // unreported may have changed. With an update size of 32768 and reads of
                        // 20000, the second read reports a total of 40000 and a delta of 40000.
                        var (now, delta) = (total, unreported);
                        unreported = 0;
                        world.Post(() => OnProgress(task, now, delta));
                    }
                }
                // Without a Content-Length header expected is null, and the end of the stream
                // alone counts as completion.
                if (expected is long length && total != length)
                    throw new DownloadException($"The connection closed after {total} of {length} bytes.");
                await file.FlushAsync(idle.Token);
                // Reports the remainder below updateSize, so the deltas add up to the whole body.
                if (unreported > 0)
                {
                    var (now, delta) = (total, unreported);
                    world.Post(() => OnProgress(task, now, delta));
                }
            }
            File.Move(temp, task.Path, overwrite: true);
            world.Post(() => OnDone(task, total, null));
        }
        catch (Exception e)
        {
            // Runs before the cancellation check, so removed downloads have their partial file
            // deleted too.
            AtomicFile.TryDelete(temp);
            // Only removal cancels task.Token, so it ends silently here, while an idle timeout
            // goes on to be reported as timed out.
            if (task.Token.IsCancellationRequested) return;
            var message = e switch
            {
                OperationCanceledException => "Download timed out.",
                DownloadException d => d.Message,
                HttpRequestException h => "Download failed: " + h.Message,
                IOException io => "Download failed: " + io.Message,
                _ => $"Download failed: {e.GetType().Name}: {e.Message}",
            };
            world.Post(() => OnDone(task, total, message));
        }
    }

    private void OnProgress(DownloadTask task, long current, long delta)
    {
        // The task may have been removed between posting and running, and its owner should hear
        // nothing more.
        if (_shutdown || task.Token.IsCancellationRequested) return;
        task.CurrentLength = current;
        // Dropped here too, so the samples stay a window's worth even when nobody asks for the speed.
        Prune();
        _samples.Enqueue((_clock.Elapsed.TotalSeconds, delta));
        task.Callbacks?.Update?.Invoke(task.SerialId, current);
        FireEvent(DownloadUpdateEventArgs.Create(task.SerialId, task.Path, task.Uri, current, task.UserData));
    }

    private void OnDone(DownloadTask task, long length, string? error)
    {
        if (_shutdown || task.Token.IsCancellationRequested) return;
        // Leaves the working list before anyone is notified, so handlers see the agent as free and
        // the id as no longer downloading.
        _working.Remove(task);
        if (error is null)
        {
            task.Callbacks?.Success?.Invoke(task.SerialId, length);
            FireEvent(DownloadSuccessEventArgs.Create(task.SerialId, task.Path, task.Uri, length, task.UserData));
        }
        else
        {
            task.Callbacks?.Failure?.Invoke(task.SerialId, error);
            FireEvent(DownloadFailureEventArgs.Create(task.SerialId, task.Path, task.Uri, error, task.UserData));
        }
    }

    private void Prune()
    {
        // With a window of 1 second and the clock at 10.5, samples stamped before 9.5 are dropped.
        var oldest = _clock.Elapsed.TotalSeconds - SpeedWindow;
        while (_samples.Count > 0 && _samples.Peek().Time < oldest) _samples.Dequeue();
    }

    /// <summary>
    /// Marks failures whose message is passed on unchanged, without the "Download failed" prefix.
    /// </summary>
    private sealed class DownloadException(string message) : Exception(message);

    /// <summary>
    /// One request together with its cancellation source. The request data is fixed at creation;
    /// only CurrentLength changes, set by OnProgress.
    /// </summary>
    private sealed class DownloadTask(int serialId, string path, string uri, string? tag, int priority, object? userData, DownloadCallbacks? callbacks)
    {
        private readonly CancellationTokenSource _cancel = new();

        public int SerialId { get; } = serialId;
        public string Path { get; } = path;
        public string Uri { get; } = uri;
        public string? Tag { get; } = tag;
        public int Priority { get; } = priority;
        public object? UserData { get; } = userData;
        public DownloadCallbacks? Callbacks { get; } = callbacks;
        public long CurrentLength { get; set; }
        public CancellationToken Token => _cancel.Token;
        public void Cancel() => _cancel.Cancel();
    }
}
