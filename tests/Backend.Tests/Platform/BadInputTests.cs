/*
 * Sends the platform requests it must turn down and checks that they end in a 4xx answer. A theory
 * walks through malformed bodies, wrong types, wrong methods and unknown paths; separate tests
 * cover body size, SQL-like text and nesting depth. Each test starts its own PlatformFixture and
 * sends through it. The size and SQL tests also make a valid request at the end, to show that
 * normal use still works beside the refusal or the odd text.
 */
using System.Net;
using System.Text;

namespace Trovala.Backend.Tests.Platform;

public sealed class BadInputTests
{
    /// <summary>
    /// Columns are method, path, body and expected status; a null body means none is given. Wrong
    /// JSON types are refused, not converted: "1" and 1.5 are no mission id, and 99999999999 is
    /// above the 32-bit limit of 2147483647. A repeated collect_id is refused like a missing one. A
    /// known path with the wrong method gives 405, an unknown path 404.
    /// </summary>
    public static TheoryData<string, string, string?, HttpStatusCode> Cases => new()
    {
        { "POST", "/login/guest", "{\"device_id\":", HttpStatusCode.BadRequest },
        { "POST", "/login/guest", "[1,2,3]", HttpStatusCode.BadRequest },
        { "POST", "/login/guest", "\"text\"", HttpStatusCode.BadRequest },
        { "POST", "/login/guest", "", HttpStatusCode.BadRequest },
        { "POST", "/login/guest", "{}", HttpStatusCode.BadRequest },
        { "POST", "/login/guest", "{\"device_id\":42}", HttpStatusCode.BadRequest },
        { "POST", "/login/guest", "{\"device_id\":\"\"}", HttpStatusCode.BadRequest },
        { "POST", "/login/guest", "{\"device_id\":\"d\",\"language\":[\"pt\"]}", HttpStatusCode.BadRequest },
        { "POST", "/login/facebook", "{\"device_id\":\"d\"}", HttpStatusCode.BadRequest },
        { "POST", "/login/google", "{\"device_id\":\"d\",\"id_token\":7}", HttpStatusCode.BadRequest },
        { "POST", "/ext/generic/rewarded", "{\"ids\":\"abc\"}", HttpStatusCode.BadRequest },
        { "POST", "/ext/generic/rewarded", "{\"ids\":[1,2]}", HttpStatusCode.BadRequest },
        { "POST", "/ext/generic/rewarded", "{\"ids\":[]}", HttpStatusCode.BadRequest },
        { "POST", "/ext/mission/rewarded", "{\"id\":\"1\"}", HttpStatusCode.BadRequest },
        { "POST", "/ext/mission/rewarded", "{\"id\":1.5}", HttpStatusCode.BadRequest },
        { "POST", "/ext/mission/rewarded", "{\"id\":99999999999}", HttpStatusCode.BadRequest },
        { "POST", "/purchase/verify", "{\"receipt\":\"r\",\"store\":\"s\"}", HttpStatusCode.BadRequest },
        { "POST", "/event/log", "{\"data\":\"{}\"}", HttpStatusCode.BadRequest },
        { "POST", "/player/update", "{\"email\":false}", HttpStatusCode.BadRequest },
        { "GET", "/ext/bonus/collect/get", null, HttpStatusCode.BadRequest },
        { "GET", "/ext/bonus/collect/get?&collect_id=a&collect_id=b", null, HttpStatusCode.BadRequest },
        { "POST", "/player/get", "{}", HttpStatusCode.MethodNotAllowed },
        { "GET", "/login/guest", null, HttpStatusCode.MethodNotAllowed },
        { "GET", "/no/such/path", null, HttpStatusCode.NotFound },
        { "GET", "/config/get/extra", null, HttpStatusCode.NotFound },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Bad_requests_get_success_false_a_short_message_and_a_4xx_status(string method, string path,
        string? body, HttpStatusCode status)
    {
        await using var p = await PlatformFixture.StartAsync();
        // Every case carries a valid token, so the expected status cannot be hidden behind a
        // refusal for a missing sign-in.
        var (token, _) = await p.LoginGuestAsync("device-A");

        var answer = await p.SendAsync(p.Request(new HttpMethod(method), path, token, body));

        answer.Refused(status);
        // An exception's type name in the reply would mean that a failure inside the server
        // reached the client as it was.
        Assert.DoesNotContain("Exception", answer.Text);
    }

    [Fact]
    public async Task Bodies_over_one_megabyte_are_refused_with_413()
    {
        await using var p = await PlatformFixture.StartAsync();
        // The filler alone is 1,048,576 characters and the JSON around it adds 16, so this body is
        // only just over one megabyte.
        var big = "{\"device_id\":\"" + new string('x', 1024 * 1024) + "\"}";

        var declared = await p.SendAsync(p.Request(HttpMethod.Post, "/login/guest", body: big));
        var chunked = p.Request(HttpMethod.Post, "/login/guest");
        chunked.Content = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(big)));
        chunked.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
        // Chunked sending leaves out Content-Length, so the server can learn the size only by
        // counting what it reads. Both ways of sending must end in 413.
        chunked.Headers.TransferEncodingChunked = true;
        var streamed = await p.SendAsync(chunked);

        declared.Refused(HttpStatusCode.RequestEntityTooLarge);
        streamed.Refused(HttpStatusCode.RequestEntityTooLarge);
        // A body just under the limit is still read.
        var fits = "{\"device_id\":\"d\",\"pad\":\"" + new string('x', 1024 * 1024 - 64) + "\"}";
        (await p.SendAsync(p.Request(HttpMethod.Post, "/login/guest", body: fits))).Ok();
    }

    [Fact]
    public async Task Input_that_looks_like_sql_is_stored_as_plain_text()
    {
        await using var p = await PlatformFixture.StartAsync();
        const string device = "x'); DROP TABLE players; --";

        var (token, id) = await p.LoginGuestAsync(device);
        var (_, again) = await p.LoginGuestAsync(device);

        // Getting the same id twice shows that the odd device id was stored and matched as a
        // whole. The read after it shows that the players can still be queried.
        Assert.Equal(id, again);
        (await p.GetAsync("/player/get", token)).Ok();
    }

    [Fact]
    public async Task Deeply_nested_bodies_are_refused_as_malformed()
    {
        await using var p = await PlatformFixture.StartAsync();
        // The brackets are balanced and the device id is good, so the depth is what must bring the
        // 400: 200 arrays inside one object make 201 levels.
        var nested = "{\"device_id\":\"d\",\"x\":" + new string('[', 200) + new string(']', 200) + "}";

        (await p.SendAsync(p.Request(HttpMethod.Post, "/login/guest", body: nested))).Refused(HttpStatusCode.BadRequest);
    }
}
