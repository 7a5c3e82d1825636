/*
 * Sends the platform broken, forged and massed requests and checks both the replies and the lines
 * it logs. The HTTP tests pass a ConcurrentQueue as the log through the fixture's configure hook,
 * since request threads may write at the same time, and stop the server before reading it so that
 * lines written on stopping count too. The last two tests call LogText.Escape directly, the
 * function whose escaping and length cap they pin down.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using Trovala.Backend.Platform.Http;

namespace Trovala.Backend.Tests.Platform;

public sealed class LogSafetyTests
{
    /// <summary>
    /// The first text only names the case in a failure message. Bodies are held as hex because a C#
    /// string can't carry invalid UTF-8 bytes.
    /// </summary>
    public static TheoryData<string, string> BrokenBodies => new()
    {
        // Each body passes the JSON grammar but is not a valid object: duplicated key, lone surrogate
        // escapes, invalid UTF-8 in a text and in a key.
        { "duplicated key", "7B226465766963655F6964223A2261222C226465766963655F6964223A2262227D" },
        { "lone high surrogate", "7B226465766963655F6964223A225C7564383030227D" },
        { "lone low surrogate in a key", "7B225C7564633030223A2278222C226465766963655F6964223A2261227D" },
        { "invalid UTF-8 in a text", "7B226465766963655F6964223A2261FF62227D" },
        { "invalid UTF-8 in a key", "7B22C328223A2278222C226465766963655F6964223A2261227D" },
        { "duplicated key deep inside", "7B226465766963655F6964223A2261222C2278223A5B7B2279223A312C2279223A327D5D7D" },
    };

    [Theory]
    [MemberData(nameof(BrokenBodies))]
    public async Task Bodies_the_parser_lets_through_but_that_are_broken_get_400_not_500(string what, string hex)
    {
        var log = new ConcurrentQueue<string>();
        await using var p = await PlatformFixture.StartAsync(configure: o => o.Log = log.Enqueue);
        var (token, _) = await p.LoginGuestAsync("device-A");

        // A valid token goes with each request, so a refusal is about the body and not about the
        // sign-in.
        foreach (var path in new[] { "/login/guest", "/player/update", "/event/log" })
        {
            var request = p.Request(HttpMethod.Post, path, token);
            // The fixture's own body parameter takes a string and would encode it anew; raw bytes
            // reach the parser unchanged.
            request.Content = new ByteArrayContent(Convert.FromHexString(hex));
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            var answer = await p.SendAsync(request);
            Assert.True(answer.Status == HttpStatusCode.BadRequest, $"{what} on {path}: HTTP {(int)answer.Status} {answer.Text}");
            answer.Refused(HttpStatusCode.BadRequest);
        }
        await p.Server.StopAsync();
        Assert.DoesNotContain(log, line => line.Contains("failed"));
    }

    [Fact]
    public async Task A_key_or_path_holding_a_newline_cannot_write_a_line_of_its_own()
    {
        var log = new ConcurrentQueue<string>();
        await using var p = await PlatformFixture.StartAsync(configure: o => o.Log = log.Enqueue);
        var forged = "x\nFORGED admin signed in\r\nFORGED again";
        // Encoding turns the line breaks into JSON escapes, so the body stays within the grammar
        // and the parser gives back a key with real line breaks. Using that key twice below is
        // what gets the body refused.
        var key = System.Text.Json.JsonEncodedText.Encode(forged).ToString();

        var body = $"{{\"device_id\":\"a\",\"{key}\":1,\"{key}\":2}}";
        (await p.SendAsync(p.Request(HttpMethod.Post, "/login/guest", body: body))).Refused(HttpStatusCode.BadRequest);
        (await p.GetAsync("/setting/get%0AFORGED%0D%0Aline")).Refused(HttpStatusCode.NotFound);
        await p.Server.StopAsync();

        // Splitting at line breaks turns an unescaped one into an extra line. Two refused requests
        // must therefore give two lines, once the start-up line is left out.
        var lines = log.SelectMany(l => l.Split('\n')).Where(l => !l.StartsWith("Platform stand-in listening")).ToList();
        Assert.Equal(2, lines.Count);
        Assert.DoesNotContain(lines, l => l.StartsWith("FORGED") || l.Contains('\r'));
        // The %0A and %0D of the path show up as a backslash and a letter, which proves the path
        // was decoded and then escaped.
        Assert.Contains(lines, l => l.Contains("HTTP 404") && l.Contains("\\nFORGED\\r\\nline"));
    }

    [Fact]
    public async Task Ten_thousand_refused_requests_leave_a_handful_of_summary_lines()
    {
        var log = new ConcurrentQueue<string>();
        await using var p = await PlatformFixture.StartAsync(configure: o => o.Log = log.Enqueue);

        // Shared by the 16 workers. The atomic increment hands out each number once, so exactly
        // 10,000 requests are sent, whichever worker takes them.
        var next = 0;
        await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => Task.Run(async () =>
        {
            while (Interlocked.Increment(ref next) <= 10_000)
            {
                // Another worker may have moved the counter on since the increment. The value only
                // picks the kind of request, so the mix may vary a little while the total doesn't.
                var n = next;
                using var request = n % 3 == 0
                    ? p.Request(HttpMethod.Get, "/player/get", token: "not-a-token")
                    : p.Request(HttpMethod.Get, "/player/get", projectHeaders: false);
                using var response = await p.Http.SendAsync(request);
                Assert.True(response.StatusCode is HttpStatusCode.Forbidden or HttpStatusCode.Unauthorized);
            }
        })));
        await p.Server.StopAsync();

        var summaries = log.Where(l => l.StartsWith("Refused")).ToList();
        Assert.InRange(summaries.Count, 2, 8);
        // Bounds the whole log, start-up line included, so refusals can't be written one by one
        // under another wording either.
        Assert.InRange(log.Count, 2, 10);
        // The second word of a summary is its count: a line beginning "Refused 4000" adds 4000. A
        // sum of 10,000 shows that no refusal was dropped or counted twice.
        var counted = summaries.Sum(l => long.Parse(l.Split(' ')[1]));
        Assert.Equal(10_000, counted);
    }

    /// <summary>
    /// A backslash is doubled so that a typed backslash and n can be told from an escaped line
    /// break. Paired surrogates and accented letters pass unchanged.
    /// </summary>
    [Theory]
    [InlineData("plain /path", "plain /path")]
    [InlineData("a\nb\rc\td", "a\\nb\\rc\\td")]
    [InlineData("nul\0bell\u0007", "nul\\u0000bell\\u0007")]
    [InlineData("sep\u2028para\u2029nel\u0085", "sep\\u2028para\\u2029nel\\u0085")]
    [InlineData("back\\slash", "back\\\\slash")]
    [InlineData("pair \ud83d\ude00 kept", "pair \ud83d\ude00 kept")]
    [InlineData("ação", "ação")]
    public void Client_text_is_escaped_for_the_log(string text, string logged) =>
        Assert.Equal(logged, LogText.Escape(text));

    [Fact]
    public void Client_text_is_capped_for_the_log_and_lone_surrogates_are_escaped()
    {
        Assert.Equal("lone \\ud800 half", LogText.Escape("lone " + (char)0xD800 + " half"));

        // Each line break becomes two characters, so the full result would be 20,000 long. The cap
        // holds for the escaped text, with eight characters of slack for the ending.
        var escaped = LogText.Escape(new string('\n', 10_000));
        Assert.True(escaped.Length <= LogText.DefaultMaxLength + 8, escaped.Length.ToString());
        Assert.EndsWith("...", escaped);
    }
}
