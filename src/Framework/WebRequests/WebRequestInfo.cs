namespace Trovala.Framework.WebRequests;

/// <summary>One request as the helper sees it: a GET without body, or a POST with <see cref="PostData"/>.</summary>
public sealed class WebRequestInfo
{
    internal WebRequestInfo(int serialId, string uri, byte[]? postData, string? tag, int priority, object? userData)
    {
        SerialId = serialId;
        WebRequestUri = uri;
        PostData = postData;
        Tag = tag;
        Priority = priority;
        UserData = userData;
    }

    public int SerialId { get; }
    public string WebRequestUri { get; }
    public byte[]? PostData { get; }
    public bool IsPost => PostData is not null;
    public string? Tag { get; }
    public int Priority { get; }
    public object? UserData { get; }
}

/// <summary>What a helper answers: success with the body, or failure with a fixed English message.</summary>
public readonly record struct WebRequestResult(bool Success, int StatusCode, byte[] Bytes, string ErrorMessage)
{
    public static WebRequestResult Ok(int statusCode, byte[] bytes) => new(true, statusCode, bytes, "");
    public static WebRequestResult Fail(string message, int statusCode = 0) => new(false, statusCode, [], message);
}
