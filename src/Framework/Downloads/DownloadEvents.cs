/*
 * Carries the four stages of a download as event arguments, which DownloadComponent creates and
 * fires. Each type has its own event id for subscribing, and its Create method takes an instance
 * from ReferencePool and sets every property. Clear puts the properties back to empty values, so a
 * handler that needs the data later should copy it rather than keep the instance.
 */
using Trovala.Framework.Events;

namespace Trovala.Framework.Downloads;

public sealed class DownloadStartEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<DownloadStartEventArgs>();
    public override int Id => EventId;

    public int SerialId { get; private set; }
    public string DownloadPath { get; private set; } = "";
    public string DownloadUri { get; private set; } = "";
    public long CurrentLength { get; private set; }
    public object? UserData { get; private set; }

    /// <summary>
    /// DownloadComponent passes 0 as the current length, since each transfer begins with a newly
    /// created temporary file and does not resume.
    /// </summary>
    public static DownloadStartEventArgs Create(int serialId, string path, string uri, long current, object? userData)
    {
        var e = ReferencePool.Acquire<DownloadStartEventArgs>();
        (e.SerialId, e.DownloadPath, e.DownloadUri, e.CurrentLength, e.UserData) = (serialId, path, uri, current, userData);
        return e;
    }

    /// <summary>
    /// Strings return to "" rather than null to honour their non-nullable types, and dropping
    /// UserData keeps an idle instance from holding the caller's object alive.
    /// </summary>
    public override void Clear() => (SerialId, DownloadPath, DownloadUri, CurrentLength, UserData) = (0, "", "", 0, null);
}

public sealed class DownloadUpdateEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<DownloadUpdateEventArgs>();
    public override int Id => EventId;

    public int SerialId { get; private set; }
    public string DownloadPath { get; private set; } = "";
    public string DownloadUri { get; private set; } = "";
    public long CurrentLength { get; private set; }
    public object? UserData { get; private set; }

    /// <summary>
    /// The current length is the running total, not the bytes since the previous update.
    /// </summary>
    public static DownloadUpdateEventArgs Create(int serialId, string path, string uri, long current, object? userData)
    {
        var e = ReferencePool.Acquire<DownloadUpdateEventArgs>();
        (e.SerialId, e.DownloadPath, e.DownloadUri, e.CurrentLength, e.UserData) = (serialId, path, uri, current, userData);
        return e;
    }

    /// <summary>
    /// Covers every property Create sets; a property added to one must be added to the other, or a
    /// reused instance could show old data.
    /// </summary>
    public override void Clear() => (SerialId, DownloadPath, DownloadUri, CurrentLength, UserData) = (0, "", "", 0, null);
}

/// <summary>The file is complete at <see cref="DownloadPath"/>.</summary>
public sealed class DownloadSuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<DownloadSuccessEventArgs>();
    public override int Id => EventId;

    public int SerialId { get; private set; }
    public string DownloadPath { get; private set; } = "";
    public string DownloadUri { get; private set; } = "";
    public long CurrentLength { get; private set; }
    public object? UserData { get; private set; }

    /// <summary>
    /// Here the length is the final number of bytes received, and the file has already been moved
    /// to its path.
    /// </summary>
    public static DownloadSuccessEventArgs Create(int serialId, string path, string uri, long current, object? userData)
    {
        var e = ReferencePool.Acquire<DownloadSuccessEventArgs>();
        (e.SerialId, e.DownloadPath, e.DownloadUri, e.CurrentLength, e.UserData) = (serialId, path, uri, current, userData);
        return e;
    }

    public override void Clear() => (SerialId, DownloadPath, DownloadUri, CurrentLength, UserData) = (0, "", "", 0, null);
}

/// <summary>The download failed; nothing was written at <see cref="DownloadPath"/>.</summary>
public sealed class DownloadFailureEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<DownloadFailureEventArgs>();
    public override int Id => EventId;

    public int SerialId { get; private set; }
    public string DownloadPath { get; private set; } = "";
    public string DownloadUri { get; private set; } = "";
    public string ErrorMessage { get; private set; } = "";
    public object? UserData { get; private set; }

    /// <summary>
    /// Carries the error text in place of a length. A download that was removed by its caller does
    /// not get this event.
    /// </summary>
    public static DownloadFailureEventArgs Create(int serialId, string path, string uri, string message, object? userData)
    {
        var e = ReferencePool.Acquire<DownloadFailureEventArgs>();
        (e.SerialId, e.DownloadPath, e.DownloadUri, e.ErrorMessage, e.UserData) = (serialId, path, uri, message, userData);
        return e;
    }

    public override void Clear() => (SerialId, DownloadPath, DownloadUri, ErrorMessage, UserData) = (0, "", "", "", null);
}
