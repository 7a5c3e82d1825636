/*
 * Carries the progress of a web request to listeners: its start, then at most one success or
 * failure, and neither if it is removed while in flight. Create takes an instance from
 * ReferencePool and sets its properties, while Clear restores the defaults for reuse. Listeners
 * should therefore copy the values they need instead of keeping the event object.
 */
using Trovala.Framework.Events;

namespace Trovala.Framework.WebRequests;

/// <summary>
/// Raised once the request holds a slot but before its background task is launched, so SerialId can
/// already be passed to RemoveWebRequest.
/// </summary>
public sealed class WebRequestStartEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<WebRequestStartEventArgs>();
    public override int Id => EventId;

    public int SerialId { get; private set; }
    public string WebRequestUri { get; private set; } = "";
    public object? UserData { get; private set; }

    public static WebRequestStartEventArgs Create(int serialId, string uri, object? userData)
    {
        var e = ReferencePool.Acquire<WebRequestStartEventArgs>();
        (e.SerialId, e.WebRequestUri, e.UserData) = (serialId, uri, userData);
        return e;
    }

    /// <summary>
    /// Dropping UserData keeps a pooled instance from holding the caller's object in memory.
    /// </summary>
    public override void Clear() => (SerialId, WebRequestUri, UserData) = (0, "", null);
}

/// <summary>A request finished with a success status; the response body is in <see cref="GetWebResponseBytes"/>.</summary>
public sealed class WebRequestSuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<WebRequestSuccessEventArgs>();
    public override int Id => EventId;

    private byte[] _bytes = [];

    public int SerialId { get; private set; }
    public string WebRequestUri { get; private set; } = "";
    public int StatusCode { get; private set; }
    public object? UserData { get; private set; }

    /// <summary>
    /// Hands out the stored array itself, not a copy, so listeners share one buffer. Clear swaps in
    /// an empty array without wiping the old one, so an array fetched earlier keeps its content.
    /// </summary>
    public byte[] GetWebResponseBytes() => _bytes;

    public static WebRequestSuccessEventArgs Create(int serialId, string uri, int status, byte[] bytes, object? userData)
    {
        var e = ReferencePool.Acquire<WebRequestSuccessEventArgs>();
        (e.SerialId, e.WebRequestUri, e.StatusCode, e._bytes, e.UserData) = (serialId, uri, status, bytes, userData);
        return e;
    }

    public override void Clear() => (SerialId, WebRequestUri, StatusCode, _bytes, UserData) = (0, "", 0, [], null);
}

/// <summary>A request failed: no connection, a time-out, an error status or an unreadable body.</summary>
public sealed class WebRequestFailureEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<WebRequestFailureEventArgs>();
    public override int Id => EventId;

    public int SerialId { get; private set; }
    public string WebRequestUri { get; private set; } = "";
    public string ErrorMessage { get; private set; } = "";
    /// <summary>
    /// Stays 0 when the request timed out or threw, since WebRequestResult.Fail defaults to 0
    /// without a status.
    /// </summary>
    public int StatusCode { get; private set; }
    public object? UserData { get; private set; }

    public static WebRequestFailureEventArgs Create(int serialId, string uri, string message, int status, object? userData)
    {
        var e = ReferencePool.Acquire<WebRequestFailureEventArgs>();
        (e.SerialId, e.WebRequestUri, e.ErrorMessage, e.StatusCode, e.UserData) = (serialId, uri, message, status, userData);
        return e;
    }

    /// <summary>
    /// Strings go back to empty, not null, which keeps their non-nullable types true between uses.
    /// </summary>
    public override void Clear() => (SerialId, WebRequestUri, ErrorMessage, StatusCode, UserData) = (0, "", "", 0, null);
}
