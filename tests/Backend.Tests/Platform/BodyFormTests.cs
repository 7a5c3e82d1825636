/*
 * Checks two conditions on a request body that come before its contents matter: the declared
 * content type and the size. The first theory sends a well-formed body under different content
 * types and looks at both the answer and the number of stored players. The second sends two
 * megabytes over fresh connections and expects to read a complete refusal on each try. Both start
 * their own PlatformFixture and build requests with it, then replace the content headers by hand.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;

namespace Trovala.Backend.Tests.Platform;

/// <summary>What a body must be before any handler reads it: JSON by its content type, and an answer for one too large.</summary>
public sealed class BodyFormTests
{
    /// <summary>
    /// Type and charset are matched without regard to case, and a quoted charset is accepted. A
    /// charset other than UTF-8 is refused, and so is "application/jsonx", which a mere prefix
    /// check would let through. A null stands for a request with no Content-Type at all.
    /// </summary>
    public static TheoryData<string, string?, HttpStatusCode> MediaTypes => new()
    {
        { "/login/guest", "application/json", HttpStatusCode.OK },
        { "/login/guest", "application/json; charset=utf-8", HttpStatusCode.OK },
        { "/login/guest", "Application/JSON; charset=\"UTF-8\"", HttpStatusCode.OK },
        { "/login/guest", "text/plain", HttpStatusCode.UnsupportedMediaType },
        { "/login/guest", "text/plain; charset=utf-8", HttpStatusCode.UnsupportedMediaType },
        { "/login/guest", "application/x-www-form-urlencoded", HttpStatusCode.UnsupportedMediaType },
        { "/login/guest", "multipart/form-data; boundary=x", HttpStatusCode.UnsupportedMediaType },
        { "/login/guest", "application/json; charset=iso-8859-1", HttpStatusCode.UnsupportedMediaType },
        { "/login/guest", "application/jsonx", HttpStatusCode.UnsupportedMediaType },
        { "/login/guest", null, HttpStatusCode.UnsupportedMediaType },
        // The paths a web page could reach without the project headers.
        { "/standin/store/pay", "text/plain", HttpStatusCode.UnsupportedMediaType },
        { "/standin/facebook/authorize", "application/x-www-form-urlencoded", HttpStatusCode.UnsupportedMediaType },
        { "/standin/google/authorize", "text/plain", HttpStatusCode.UnsupportedMediaType },
    };

    [Theory]
    [MemberData(nameof(MediaTypes))]
    public async Task A_body_is_read_only_when_it_says_it_is_json(string path, string? contentType, HttpStatusCode status)
    {
        await using var p = await PlatformFixture.StartAsync();
        var body = path == "/login/guest"
            ? PlatformFixture.DeviceBody("device-media").ToJsonString()
            : new JsonObject { ["product_id"] = "trovala.coins.1", ["account_id"] = new string('a', 32), ["name"] = "Ana" }.ToJsonString();
        var request = p.Request(HttpMethod.Post, path, body: body, projectHeaders: !path.StartsWith("/standin/", StringComparison.Ordinal));
        // Set after the request is built, because the header has to be replaced; assigning null
        // removes it.
        request.Content!.Headers.ContentType = contentType is null ? null : MediaTypeHeaderValue.Parse(contentType);

        var answer = await p.SendAsync(request);

        if (status == HttpStatusCode.OK) answer.Ok();
        else answer.Refused(status);
        // A refusal must also leave no trace: the one accepted sign-in creates one player, a
        // refused one creates none.
        if (path == "/login/guest")
            Assert.Equal(status == HttpStatusCode.OK ? 1 : 0, p.Server.Data.AllPlayers().Count);
    }

    /// <summary>
    /// A body over the limit, sent whole by a client that writes it before it reads: each try is a new connection,
    /// since the refusal must come back readable every time, not only when the client happened to finish first.
    /// </summary>
    [Theory]
    [InlineData("/login/guest", null, false)]
    [InlineData("/login/guest", null, true)]
    [InlineData("/event/log", null, false)]
    [InlineData("/player/update", "a refused token", false)]
    public async Task A_two_megabyte_body_gets_a_readable_refusal_every_time(string path, string? token, bool chunked)
    {
        await using var p = await PlatformFixture.StartAsync();
        var big = Encoding.UTF8.GetBytes("{\"device_id\":\"" + new string('x', 2 * 1024 * 1024) + "\"}");
        // A bad token outranks the size: with one, the answer is 401 although the body is too
        // large. Without a token the size decides and gives 413.
        var expected = token is null ? HttpStatusCode.RequestEntityTooLarge : HttpStatusCode.Unauthorized;

        for (var i = 0; i < 12; i++)
        {
            // A handler of its own for each try, so no connection is carried over from the try
            // before.
            using var handler = new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.Zero };
            using var http = new HttpClient(handler) { BaseAddress = new Uri(p.Server.BaseUrl) };
            var request = p.Request(HttpMethod.Post, path, token);
            // The byte array announces its length up front. The stream needs the chunked flag
            // below, since the length of a MemoryStream is known and would otherwise be announced
            // too.
            request.Content = chunked ? new StreamContent(new MemoryStream(big)) : new ByteArrayContent(big);
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            if (chunked) request.Headers.TransferEncodingChunked = true;
            HttpResponseMessage response;
            try
            {
                response = await http.SendAsync(request);
            }
            catch (HttpRequestException e) when (e.InnerException is IOException or SocketException)
            {
                // A connection reset while the client is still writing is the failure this test
                // looks for, so it is reported with the number of the try. Other request errors
                // pass through unchanged.
                throw new Xunit.Sdk.XunitException($"try {i + 1}: the connection broke before the refusal was read ({e.InnerException!.Message})");
            }
            using (response)
                new Answer(response.StatusCode, await response.Content.ReadAsStringAsync()).Refused(expected);
        }
    }
}
