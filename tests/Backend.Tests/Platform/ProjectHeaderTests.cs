/*
 * Checks the two project headers that guard the settings and player endpoints. Each test starts
 * its own server through PlatformFixture, whose plain GetAsync sends a request that passes the
 * check, while Request with projectHeaders off leaves the headers for the test to add. The
 * accepted values are read from the running server, so the cases do not depend on the seeded ones.
 */
using System.Net;

namespace Trovala.Backend.Tests.Platform;

public sealed class ProjectHeaderTests
{
    [Fact]
    public async Task Settings_answer_with_the_project_headers_before_any_sign_in()
    {
        await using var p = await PlatformFixture.StartAsync();

        var data = (await p.GetAsync("/setting/get")).Ok();

        Assert.NotNull(data["gameBasicDetails"]);
    }

    [Theory]
    [InlineData("no headers")]
    [InlineData("no project id")]
    [InlineData("wrong project id")]
    [InlineData("no web key")]
    [InlineData("wrong web key")]
    [InlineData("web key with a changed last character")]
    public async Task Requests_without_the_right_project_headers_are_refused(string fault)
    {
        await using var p = await PlatformFixture.StartAsync();
        // A valid player token goes with each request, so a refusal can only come from the
        // headers.
        var (token, _) = await p.LoginGuestAsync("device-A");

        foreach (var path in new[] { "/setting/get", "/player/get" })
        {
            var request = p.Request(HttpMethod.Get, path, token, projectHeaders: false);
            // A fault spoils one header and leaves the other right, except "no headers", which
            // drops both.
            if (fault != "no headers" && fault != "no project id")
                request.Headers.Add("X-project-id", fault == "wrong project id" ? "otherxyz-0000000001" : p.Server.ProjectId);
            if (fault != "no headers" && fault != "no web key")
            {
                var key = p.Server.WebKey;
                // The last character becomes A, or B if it already is A, so the altered key always
                // differs but keeps its length.
                request.Headers.Add("X-project-web-key", fault switch
                {
                    "wrong web key" => "c2VjcmV0",
                    "web key with a changed last character" => key[..^1] + (key[^1] == 'A' ? 'B' : 'A'),
                    _ => key,
                });
            }

            var answer = await p.SendAsync(request);

            Assert.Equal("Unknown project.", answer.Refused(HttpStatusCode.Forbidden));
            Assert.DoesNotContain(p.Server.WebKey, answer.Text);
        }
    }

    [Fact]
    public async Task Project_values_given_as_options_replace_the_seeded_ones()
    {
        await using var p = await PlatformFixture.StartAsync(configure: o =>
        {
            o.ProjectId = "localdev-1234567890";
            o.WebKey = "bG9jYWwtd2ViLWtleQ==";
        });

        Assert.Equal("localdev-1234567890", p.Server.ProjectId);
        (await p.GetAsync("/setting/get")).Ok();
    }
}
