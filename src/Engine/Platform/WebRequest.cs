namespace Trovala.Engine.Platform;

/// <summary>What to send: method, address, headers, body and an optional time-out.</summary>
public sealed class WebRequest
{
    public WebRequest(string method, string url)
    {
        Method = method ?? throw new ArgumentNullException(nameof(method));
        Url = url ?? throw new ArgumentNullException(nameof(url));
    }

    public string Method { get; }
    public string Url { get; }
    public Dictionary<string, string> Headers { get; } = new(StringComparer.OrdinalIgnoreCase);
    public byte[]? Body { get; set; }

    /// <summary>Content type of the body (for example "application/json; charset=utf-8").</summary>
    public string? ContentType { get; set; }

    /// <summary>Gives up after this long; null uses the service's default.</summary>
    public TimeSpan? Timeout { get; set; }

    public static WebRequest Get(string url) => new("GET", url);

    public static WebRequest Post(string url, byte[] body, string contentType) =>
        new("POST", url) { Body = body, ContentType = contentType };

    public static WebRequest PostText(string url, string body, string contentType = "application/json; charset=utf-8") =>
        Post(url, System.Text.Encoding.UTF8.GetBytes(body), contentType);

    public WebRequest WithHeader(string name, string value)
    {
        Headers[name] = value;
        return this;
    }
}
