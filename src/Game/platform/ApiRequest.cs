using Trovala.Platform.KeyValue;

namespace Trovala.Platform;

/// <summary>
/// One request of an endpoint, travelling as the web request's user data. Its callbacks belong to it alone, so
/// two overlapping calls on one shared endpoint each hear their own reply.
/// </summary>
public sealed class ApiRequest
{
    internal ApiRequest(BaseApi owner, string url, bool isPost, long frame, Action<QarnDataWrapper?> onData)
    {
        Owner = owner;
        Url = url;
        IsPost = isPost;
        Frame = frame;
        OnData = onData;
    }

    public BaseApi Owner { get; }

    public string Url { get; }

    public bool IsPost { get; }

    /// <summary>The web-request component's serial id.</summary>
    public int SerialId { get; internal set; }

    /// <summary>True once the reply or the failure has been handled.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>The frame the request was sent in; callbacks set during that frame attach to it.</summary>
    internal long Frame { get; }

    /// <summary>What a reply with "success" true does with its "data" (usually: replace a record).</summary>
    internal Action<QarnDataWrapper?> OnData { get; }

    internal Action<bool>? OnResponse { get; set; }

    internal Action<bool, IQarnObject?>? OnResponseData { get; set; }

    /// <summary>
    /// The reply already parsed by the request agent on its own thread, so the main thread only reads it. Written
    /// before the completion is posted to the main thread, read after.
    /// </summary>
    internal ParsedReply? Parsed { get; set; }
}

/// <summary>A reply read as the platform's envelope; <see cref="Reply"/> is none when the bytes were no envelope.</summary>
internal sealed record ParsedReply(IQarnObject? Reply, bool Success, QarnDataWrapper? Data);
