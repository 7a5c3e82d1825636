using System.Text;
using Trovala.Framework.Events;
using Trovala.Framework.WebRequests;
using Trovala.Platform.KeyValue;
using Trovala.Shell.Hub;

namespace Trovala.Platform;

/// <summary>
/// Base of every platform endpoint: sends GET and POST requests through the framework's web-request component,
/// parses the replies ({"code", "success", "data"}) and calls the caller's callbacks on the main thread.
/// <para>
/// Callbacks belong to one request. The usual order is to call a request operation and set the callbacks on
/// the endpoint it returns, in the same frame: they attach to that request (a second one of a kind replaces
/// the first). Callbacks set while no request of this frame is open are kept for the endpoint's next request.
/// Either way a callback runs once:
/// the completion callback with the reply's "success" (false on any failure), the data callback with the same
/// flag and the whole reply (no reply after a transport failure or a reply that does not parse).
/// </para>
/// An endpoint listens to the web-request events only while it has requests in flight.
/// </summary>
public abstract class BaseApi
{
    public const string ReplyCodeKey = "code";
    public const string ReplySuccessKey = "success";
    public const string ReplyDataKey = "data";

    private readonly List<ApiRequest> m_Pending = new(1);
    private readonly GameEventHandler m_SuccessHandler;
    private readonly GameEventHandler m_FailureHandler;
    private EventComponent? m_Events;
    private ApiRequest? m_Current;
    private Action<bool>? m_OnResponse;
    private Action<bool, IQarnObject?>? m_OnResponseData;

    protected BaseApi()
    {
        m_SuccessHandler = OnWebRequestSuccess;
        m_FailureHandler = OnWebRequestFailure;
        Domain = Qarn.Settings.RequireBaseUrl();
        Initialize();
    }

    /// <summary>The platform's base URL, without a trailing slash.</summary>
    public string Domain { get; }

    /// <summary>The endpoint's own path segment, put after <see cref="Domain"/>; none in the base.</summary>
    public virtual string? Path => null;

    /// <summary>Requests sent and not answered yet.</summary>
    public int PendingCount => m_Pending.Count;

    /// <summary>
    /// Why the request whose callbacks run now (or the last one) failed: a transport error or time-out, a reply
    /// that does not parse, or "success" false with its code; none after a success. It never holds a token.
    /// </summary>
    public string? LastFailure { get; private set; }

    /// <summary>Runs once from the constructor, after the concrete class's field initialisers: builds addresses.</summary>
    protected virtual void Initialize() { }

    /// <summary>Called with the reply's "data" when "success" is true; endpoints with a record replace it here.</summary>
    protected virtual void OnGetData(QarnDataWrapper? data) { }

    /// <summary>The completion callback of the request: true when the reply said "success" true.</summary>
    public BaseApi OnResponse(Action<bool> callback)
    {
        var open = OpenRequest();
        if (open is not null) open.OnResponse = callback;
        else m_OnResponse = callback;
        return this;
    }

    /// <summary>The data callback of the request: the "success" flag and the whole reply (none when there was none).</summary>
    public BaseApi OnResponse(Action<bool, IQarnObject?> callback)
    {
        var open = OpenRequest();
        if (open is not null) open.OnResponseData = callback;
        else m_OnResponseData = callback;
        return this;
    }

    /// <summary>Sends a GET; a success replaces the endpoint's record.</summary>
    public ApiRequest Request(string url) => Send(url, null, null);

    /// <summary>Sends a POST of the object's JSON text; a success replaces the endpoint's record.</summary>
    public ApiRequest Request(string url, IQarnObject postData)
    {
        ArgumentNullException.ThrowIfNull(postData);
        return Send(url, postData, null);
    }

    /// <summary>Sends a request whose successful "data" goes to <paramref name="onData"/> instead of the endpoint's record.</summary>
    protected ApiRequest Send(string url, IQarnObject? postData, Action<QarnDataWrapper?>? onData)
    {
        var web = GameEntry.WebRequest ?? throw new InvalidOperationException("The web-request component is not ready.");
        var events = GameEntry.Event ?? throw new InvalidOperationException("The event component is not ready.");
        var request = new ApiRequest(this, url, postData is not null, web.World.Time.FrameCount, onData ?? OnGetData)
        {
            OnResponse = m_OnResponse,
            OnResponseData = m_OnResponseData,
        };
        m_OnResponse = null;
        m_OnResponseData = null;
        Listen(events);
        m_Pending.Add(request);
        try
        {
            request.SerialId = postData is null
                ? web.AddWebRequest(url, request)
                : web.AddWebRequest(url, Encoding.UTF8.GetBytes(postData.ToJson()), request);
        }
        catch
        {
            Finish(request);
            throw;
        }
        m_Current = request;
        return request;
    }

    private ApiRequest? OpenRequest()
    {
        var current = m_Current;
        if (current is null || current.IsDone) return null;
        var frame = GameEntry.WebRequest?.World.Time.FrameCount ?? -1;
        return current.Frame == frame ? current : null;
    }

    private void OnWebRequestSuccess(object sender, GameEventArgs e)
    {
        var args = (WebRequestSuccessEventArgs)e;
        if (args.UserData is not ApiRequest request || !ReferenceEquals(request.Owner, this) || !Finish(request)) return;
        var parsed = request.Parsed ?? Parse(args.GetWebResponseBytes());
        request.Parsed = null;
        var (reply, success, data) = (parsed.Reply, parsed.Success, parsed.Data);
        if (reply is null)
        {
            // A reply that does not read as an envelope counts as a failed request.
            LastFailure = "the reply is not a platform reply";
            Deliver(request, false, null);
            return;
        }
        LastFailure = success ? null : "the platform answered success false (code " + ReplyCode(reply) + ")";
        if (success) request.OnData(data);
        Deliver(request, success, reply);
    }

    private void OnWebRequestFailure(object sender, GameEventArgs e)
    {
        var args = (WebRequestFailureEventArgs)e;
        if (args.UserData is not ApiRequest request || !ReferenceEquals(request.Owner, this) || !Finish(request)) return;
        LastFailure = args.ErrorMessage is { Length: > 0 } message ? message : "the request failed";
        Deliver(request, false, null);
    }

    private static string ReplyCode(IQarnObject reply)
    {
        try
        {
            return reply.ContainsKey(ReplyCodeKey) ? reply.GetInt(ReplyCodeKey).ToString(System.Globalization.CultureInfo.InvariantCulture) : "none";
        }
        catch (Exception e) when (e is QarnException or InvalidCastException or FormatException)
        {
            return "unreadable";
        }
    }

    internal static ParsedReply Parse(byte[] bytes)
    {
        var reply = ParseReply(bytes, out var success, out var data);
        return new ParsedReply(reply, success, data);
    }

    /// <summary>The parsed envelope, or none when the bytes are not a JSON object with a readable "success".</summary>
    public static IQarnObject? ParseReply(byte[] bytes, out bool success, out QarnDataWrapper? data)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        success = false;
        data = null;
        try
        {
            var reply = DefaultQarnDataSerializer.Instance.Json2Object(bytes.AsSpan());
            success = reply.ContainsKey(ReplySuccessKey) && reply.GetBool(ReplySuccessKey);
            data = reply.GetData(ReplyDataKey);
            return reply;
        }
        catch (QarnException)
        {
            success = false;
            data = null;
            return null;
        }
    }

    private static void Deliver(ApiRequest request, bool success, IQarnObject? reply)
    {
        var onResponse = request.OnResponse;
        var onResponseData = request.OnResponseData;
        request.OnResponse = null;
        request.OnResponseData = null;
        onResponse?.Invoke(success);
        onResponseData?.Invoke(success, reply);
    }

    private void Listen(EventComponent events)
    {
        if (ReferenceEquals(m_Events, events)) return;
        if (m_Events is not null)
        {
            // A restarted framework brings a new event component; requests of the old one will never report.
            foreach (var stale in m_Pending) stale.IsDone = true;
            m_Pending.Clear();
            m_Current = null;
            Unlisten();
        }
        events.Subscribe(WebRequestSuccessEventArgs.EventId, m_SuccessHandler);
        events.Subscribe(WebRequestFailureEventArgs.EventId, m_FailureHandler);
        m_Events = events;
    }

    private void Unlisten()
    {
        var events = m_Events;
        m_Events = null;
        if (events is null) return;
        if (events.Check(WebRequestSuccessEventArgs.EventId, m_SuccessHandler))
            events.Unsubscribe(WebRequestSuccessEventArgs.EventId, m_SuccessHandler);
        if (events.Check(WebRequestFailureEventArgs.EventId, m_FailureHandler))
            events.Unsubscribe(WebRequestFailureEventArgs.EventId, m_FailureHandler);
    }

    private bool Finish(ApiRequest request)
    {
        if (!m_Pending.Remove(request)) return false;
        request.IsDone = true;
        if (ReferenceEquals(m_Current, request)) m_Current = null;
        if (m_Pending.Count == 0) Unlisten();
        return true;
    }
}
