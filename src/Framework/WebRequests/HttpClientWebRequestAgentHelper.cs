using System.Net.Http.Headers;

namespace Trovala.Framework.WebRequests;

/// <summary>
/// The default request helper: <see cref="HttpClient"/>, GET or POST with a raw body. Subclasses set their own
/// headers in <see cref="PrepareRequest"/>. A transport failure, an error status or a failed body read is a
/// failure.
/// </summary>
public class HttpClientWebRequestAgentHelper : IWebRequestAgentHelper, IDisposable
{
    private readonly HttpClient _client;
    private readonly bool _ownsClient;

    public HttpClientWebRequestAgentHelper() : this(new HttpClient { Timeout = Timeout.InfiniteTimeSpan }, true) { }

    public HttpClientWebRequestAgentHelper(HttpClient client, bool ownsClient = false)
    {
        _client = client ?? throw new FrameworkException("HTTP client is invalid.");
        _ownsClient = ownsClient;
    }

    /// <summary>Content type of POST bodies.</summary>
    public string PostContentType { get; set; } = "application/json";

    public async Task<WebRequestResult> SendAsync(WebRequestInfo request, CancellationToken cancellationToken)
    {
        using var message = new HttpRequestMessage(request.IsPost ? HttpMethod.Post : HttpMethod.Get, request.WebRequestUri);
        if (request.PostData is { } body)
        {
            message.Content = new ByteArrayContent(body);
            message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(PostContentType);
        }
        PrepareRequest(message, request);
        HttpResponseMessage response;
        try
        {
            response = await _client.SendAsync(message, HttpCompletionOption.ResponseContentRead, cancellationToken).ConfigureAwait(false);
        }
        catch (HttpRequestException e)
        {
            return WebRequestResult.Fail("Request failed: " + e.Message);
        }
        using (response)
        {
            byte[] bytes;
            try { bytes = await response.Content.ReadAsByteArrayAsync(cancellationToken).ConfigureAwait(false); }
            catch (Exception e) when (e is HttpRequestException or IOException)
            {
                return WebRequestResult.Fail("Response body can not be read: " + e.Message, (int)response.StatusCode);
            }
            return response.IsSuccessStatusCode
                ? WebRequestResult.Ok((int)response.StatusCode, bytes)
                : WebRequestResult.Fail($"HTTP status {(int)response.StatusCode}.", (int)response.StatusCode);
        }
    }

    /// <summary>Sets headers on a request before it is sent; the base sets none.</summary>
    protected virtual void PrepareRequest(HttpRequestMessage message, WebRequestInfo request) { }

    /// <summary>
    /// Sets a header whatever its kind: content headers go on the body (and are skipped when there is none,
    /// as on a GET), the others on the request.
    /// </summary>
    protected static void SetHeader(HttpRequestMessage message, string name, string value)
    {
        if (name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase))
        {
            if (message.Content is null) return;
            message.Content.Headers.Remove(name);
            message.Content.Headers.TryAddWithoutValidation(name, value);
            return;
        }
        message.Headers.Remove(name);
        message.Headers.TryAddWithoutValidation(name, value);
    }

    public void Dispose()
    {
        if (_ownsClient) _client.Dispose();
        GC.SuppressFinalize(this);
    }
}
