using System.Text;

namespace Trovala.Engine.Platform;

/// <summary>The outcome of a web request: status, headers and body when there was an answer, else an error.</summary>
public sealed class WebResponse
{
    private string? _text;

    internal WebResponse(string url, WebRequestResult result, int statusCode, string reasonPhrase, byte[] bytes,
        IReadOnlyDictionary<string, string> headers, string? error, Exception? exception = null)
    {
        Url = url;
        Result = result;
        StatusCode = statusCode;
        ReasonPhrase = reasonPhrase;
        Bytes = bytes;
        Headers = headers;
        Error = error;
        Exception = exception;
    }

    public string Url { get; }
    public WebRequestResult Result { get; }

    /// <summary>HTTP status; 0 when no answer came.</summary>
    public int StatusCode { get; }

    public string ReasonPhrase { get; }
    public byte[] Bytes { get; }
    public IReadOnlyDictionary<string, string> Headers { get; }

    /// <summary>Null on success; otherwise a fixed English description of what went wrong.</summary>
    public string? Error { get; }

    /// <summary>The underlying failure, for logs; never shown to players.</summary>
    public Exception? Exception { get; }

    public bool IsSuccess => Result == WebRequestResult.Success;
    public bool IsHttpError => Result == WebRequestResult.HttpError;
    public bool IsNetworkError => Result is WebRequestResult.ConnectionError or WebRequestResult.Timeout;

    /// <summary>The body as text, in the charset the server named (UTF-8 when none).</summary>
    public string Text => _text ??= Decode();

    private string Decode()
    {
        var encoding = Encoding.UTF8;
        if (Headers.TryGetValue("Content-Type", out var type))
        {
            var at = type.IndexOf("charset=", StringComparison.OrdinalIgnoreCase);
            if (at >= 0)
            {
                var name = type[(at + 8)..].Split(';')[0].Trim().Trim('"');
                try { encoding = Encoding.GetEncoding(name); }
                catch (ArgumentException) { }
            }
        }
        var span = Bytes.AsSpan();
        var preamble = encoding.Preamble;
        if (preamble.Length > 0 && span.StartsWith(preamble)) span = span[preamble.Length..];
        return encoding.GetString(span);
    }

    internal static WebResponse Failed(string url, WebRequestResult result, string error, Exception? exception = null) =>
        new(url, result, 0, "", [], EmptyHeaders, error, exception);

    internal static readonly IReadOnlyDictionary<string, string> EmptyHeaders =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
}
