using System.Text;
using Microsoft.AspNetCore.Http;
using Trovala.Backend.Platform.Http;

namespace Trovala.Backend.Platform;

/// <summary>
/// Faults a test sets on a path: refuse it with an HTTP status, drop the connection, hold the request until
/// released, or answer with a reply that is not JSON. Each fault applies to the next <c>times</c> requests of
/// the path (every request when <c>times</c> is omitted) and takes effect before the project and token checks.
/// </summary>
public sealed class PlatformFaults
{
    /// <summary>What a malformed reply carries: the start of an envelope, cut off.</summary>
    public static readonly byte[] MalformedBody = Encoding.UTF8.GetBytes("{\"code\":0,\"success\":tr");

    private readonly object _lock = new();
    private readonly Dictionary<string, Fault> _faults = new(StringComparer.Ordinal);

    public void Refuse(string path, int status = 503, int times = -1) => Set(path, new Fault(FaultKind.Refuse, times, status, null));

    public void Drop(string path, int times = -1) => Set(path, new Fault(FaultKind.Drop, times, 0, null));

    public void Malform(string path, int times = -1) => Set(path, new Fault(FaultKind.Malform, times, 0, null));

    /// <summary>Holds requests of the path until <see cref="FaultHold.Release"/>; then they are served as usual.</summary>
    public FaultHold Hold(string path, int times = -1)
    {
        var hold = new FaultHold();
        Set(path, new Fault(FaultKind.Hold, times, 0, hold));
        return hold;
    }

    public void Clear(string path)
    {
        lock (_lock)
            _faults.Remove(path);
    }

    public void ClearAll()
    {
        lock (_lock)
            _faults.Clear();
    }

    /// <summary>Applies the fault of the request's path; true when the fault has answered the request itself.</summary>
    internal async Task<bool> ApplyAsync(HttpContext context)
    {
        Fault? fault;
        lock (_lock)
        {
            var path = context.Request.Path.Value ?? "";
            if (!_faults.TryGetValue(path, out fault))
                return false;
            if (fault.Times > 0 && --fault.Times == 0)
                _faults.Remove(path);
        }
        switch (fault.Kind)
        {
            case FaultKind.Refuse:
                await Reply.WriteAsync(context, fault.Status,
                    Reply.Failure(PlatformRequestException.CodeRefused, "Refused by a test fault."));
                return true;
            case FaultKind.Drop:
                context.Abort();
                return true;
            case FaultKind.Malform:
                context.Response.StatusCode = 200;
                context.Response.ContentType = Reply.ContentType;
                await context.Response.Body.WriteAsync(MalformedBody);
                return true;
            default:
                await fault.Hold!.WaitAsync(context.RequestAborted);
                return false;
        }
    }

    private void Set(string path, Fault fault)
    {
        if (!path.StartsWith('/'))
            throw new ArgumentException("A fault path starts with '/'.", nameof(path));
        lock (_lock)
            _faults[path] = fault;
    }

    private enum FaultKind { Refuse, Drop, Malform, Hold }

    private sealed class Fault(FaultKind kind, int times, int status, FaultHold? hold)
    {
        public FaultKind Kind { get; } = kind;
        public int Times { get; set; } = times;
        public int Status { get; } = status;
        public FaultHold? Hold { get; } = hold;
    }
}
