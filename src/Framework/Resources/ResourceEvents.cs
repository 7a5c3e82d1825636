/*
 * Describes the stages of a group update to event listeners: a resource's download starting,
 * receiving bytes, succeeding or failing, and the end of the whole group. Each type follows one
 * pattern: a static Create takes an instance from ReferencePool and overwrites every property, and
 * Clear puts the defaults back so that a pooled instance does not hold on to old values. The
 * setters are private, so listeners can only read. A new property therefore has to be added in
 * both Create and Clear, or a reused instance would show stale data.
 */
using Trovala.Framework.Events;

namespace Trovala.Framework.Resources;

/// <summary>A resource download of a group update started (again, after a failure, with its retry count).</summary>
public sealed class ResourceUpdateStartEventArgs : GameEventArgs
{
    /// <summary>
    /// Looked up once, when the type is initialised, and returned by Id for each instance. The type
    /// argument must name the enclosing class; the compiler would accept another event type here.
    /// </summary>
    public static readonly int EventId = EventIdRegistry.IdOf<ResourceUpdateStartEventArgs>();
    public override int Id => EventId;

    public string Name { get; private set; } = "";
    public string DownloadPath { get; private set; } = "";
    public string DownloadUri { get; private set; } = "";
    public long CurrentLength { get; private set; }
    public long CompressedLength { get; private set; }
    public int RetryCount { get; private set; }

    /// <summary>
    /// The values are assigned by position. Path and uri are both strings, and current and
    /// compressed are both longs, so a swapped pair compiles without warning.
    /// </summary>
    public static ResourceUpdateStartEventArgs Create(string name, string path, string uri, long current, long compressed, int retry)
    {
        var e = ReferencePool.Acquire<ResourceUpdateStartEventArgs>();
        (e.Name, e.DownloadPath, e.DownloadUri, e.CurrentLength, e.CompressedLength, e.RetryCount) = (name, path, uri, current, compressed, retry);
        return e;
    }

    /// <summary>
    /// Strings go back to "" and not null, which matches the initialisers and the non-nullable
    /// property types.
    /// </summary>
    public override void Clear() => (Name, DownloadPath, DownloadUri, CurrentLength, CompressedLength, RetryCount) = ("", "", "", 0, 0, 0);
}

/// <summary>Bytes of a resource download arrived.</summary>
public sealed class ResourceUpdateChangedEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<ResourceUpdateChangedEventArgs>();
    public override int Id => EventId;

    public string Name { get; private set; } = "";
    public string DownloadPath { get; private set; } = "";
    public string DownloadUri { get; private set; } = "";
    public long CurrentLength { get; private set; }
    public long CompressedLength { get; private set; }

    /// <summary>
    /// There is no retry count here; a listener that shows the attempt number has to remember it
    /// from the start event of the same Name.
    /// </summary>
    public static ResourceUpdateChangedEventArgs Create(string name, string path, string uri, long current, long compressed)
    {
        var e = ReferencePool.Acquire<ResourceUpdateChangedEventArgs>();
        (e.Name, e.DownloadPath, e.DownloadUri, e.CurrentLength, e.CompressedLength) = (name, path, uri, current, compressed);
        return e;
    }

    public override void Clear() => (Name, DownloadPath, DownloadUri, CurrentLength, CompressedLength) = ("", "", "", 0, 0);
}

/// <summary>A resource was downloaded, verified and moved into place.</summary>
public sealed class ResourceUpdateSuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<ResourceUpdateSuccessEventArgs>();
    public override int Id => EventId;

    public string Name { get; private set; } = "";
    public string DownloadPath { get; private set; } = "";
    public string DownloadUri { get; private set; } = "";
    /// <summary>
    /// Takes the place of the CurrentLength that the start and change events carry.
    /// </summary>
    public long Length { get; private set; }
    public long CompressedLength { get; private set; }

    public static ResourceUpdateSuccessEventArgs Create(string name, string path, string uri, long length, long compressed)
    {
        var e = ReferencePool.Acquire<ResourceUpdateSuccessEventArgs>();
        (e.Name, e.DownloadPath, e.DownloadUri, e.Length, e.CompressedLength) = (name, path, uri, length, compressed);
        return e;
    }

    public override void Clear() => (Name, DownloadPath, DownloadUri, Length, CompressedLength) = ("", "", "", 0, 0);
}

/// <summary>
/// A resource download or its verification failed. Below <see cref="TotalRetryCount"/> the component tries
/// again; at it, the resource stays missing (and any older file stays in place).
/// </summary>
public sealed class ResourceUpdateFailureEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<ResourceUpdateFailureEventArgs>();
    public override int Id => EventId;

    public string Name { get; private set; } = "";
    public string DownloadUri { get; private set; } = "";
    public int RetryCount { get; private set; }
    /// <summary>
    /// Travels with RetryCount so that a listener can tell a passing failure from a final one
    /// without knowing the settings: with a total of 3, a RetryCount of 2 means another attempt
    /// follows, and 3 means none does.
    /// </summary>
    public int TotalRetryCount { get; private set; }
    public string ErrorMessage { get; private set; } = "";

    public static ResourceUpdateFailureEventArgs Create(string name, string uri, int retry, int total, string message)
    {
        var e = ReferencePool.Acquire<ResourceUpdateFailureEventArgs>();
        (e.Name, e.DownloadUri, e.RetryCount, e.TotalRetryCount, e.ErrorMessage) = (name, uri, retry, total, message);
        return e;
    }

    /// <summary>
    /// ErrorMessage is reset too, so a pooled instance does not keep a long message alive.
    /// </summary>
    public override void Clear() => (Name, DownloadUri, RetryCount, TotalRetryCount, ErrorMessage) = ("", "", 0, 0, "");
}

/// <summary>A group update ended (with <see cref="Result"/> false when any resource failed for good).</summary>
public sealed class ResourceUpdateAllCompleteEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<ResourceUpdateAllCompleteEventArgs>();
    public override int Id => EventId;

    public string GroupName { get; private set; } = "";
    public bool Result { get; private set; }

    /// <summary>
    /// Names only the group; which resources failed has to be gathered from the failure events.
    /// </summary>
    public static ResourceUpdateAllCompleteEventArgs Create(string group, bool result)
    {
        var e = ReferencePool.Acquire<ResourceUpdateAllCompleteEventArgs>();
        (e.GroupName, e.Result) = (group, result);
        return e;
    }

    public override void Clear() => (GroupName, Result) = ("", false);
}
