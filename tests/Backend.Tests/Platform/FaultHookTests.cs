/*
 * Exercises the hooks that make the platform misbehave on demand for a chosen path: refuse, drop,
 * malform and hold. Tests set a fault on the running fixture, send requests to that path and then
 * check that normal service returns once the count is used up, the fault is cleared or the hold is
 * released. The last test needs no server, because a bad path is turned down when the fault is
 * set.
 */
using System.Net;
using System.Text.Json;
using Trovala.Backend.Platform;

namespace Trovala.Backend.Tests.Platform;

public sealed class FaultHookTests
{
    [Fact]
    public async Task A_refused_path_answers_with_the_status_for_the_given_number_of_requests()
    {
        await using var p = await PlatformFixture.StartAsync();
        p.Faults.Refuse("/setting/get", 503, times: 2);

        (await p.GetAsync("/setting/get")).Refused(HttpStatusCode.ServiceUnavailable);
        (await p.GetAsync("/setting/get")).Refused(HttpStatusCode.ServiceUnavailable);
        (await p.GetAsync("/setting/get")).Ok();
    }

    [Fact]
    public async Task A_dropped_path_closes_the_connection_without_a_reply()
    {
        await using var p = await PlatformFixture.StartAsync();
        p.Faults.Drop("/setting/get", times: 1);

        await Assert.ThrowsAnyAsync<HttpRequestException>(() => p.GetAsync("/setting/get"));
        (await p.GetAsync("/setting/get")).Ok();
    }

    [Fact]
    public async Task A_malformed_reply_is_not_json()
    {
        await using var p = await PlatformFixture.StartAsync();
        // Set without a count, so the test ends the fault itself with Clear before it expects a
        // good reply.
        p.Faults.Malform("/setting/get");

        var answer = await p.GetAsync("/setting/get");

        // The status stays 200, so a client notices this fault only when it parses the text.
        Assert.Equal(HttpStatusCode.OK, answer.Status);
        Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(answer.Text));
        p.Faults.Clear("/setting/get");
        (await p.GetAsync("/setting/get")).Ok();
    }

    [Fact]
    public async Task A_held_request_waits_while_others_are_served_and_completes_when_released()
    {
        await using var p = await PlatformFixture.StartAsync();
        var (token, _) = await p.LoginGuestAsync("device-A");
        var hold = p.Faults.Hold("/player/get", times: 1);

        var held = p.GetAsync("/player/get", token);
        // The second request must not go out before the first has arrived. Otherwise it could take
        // the single hold itself, and the wrong request would wait.
        await hold.Arrived.WaitAsync(TimeSpan.FromSeconds(10));
        var other = await p.GetAsync("/player/get", token);

        other.Ok();
        // The other request used the same path and token and is already answered, so the hold is
        // what keeps this one open.
        Assert.False(held.IsCompleted);
        hold.Release();
        (await held.WaitAsync(TimeSpan.FromSeconds(10))).Ok();
        Assert.Equal(1, hold.Count);
    }

    [Fact]
    public async Task Faults_act_before_the_project_check()
    {
        await using var p = await PlatformFixture.StartAsync();
        p.Faults.Refuse("/config/get", 500);

        // Sent without project headers, which would bring a refusal of its own; the 500 proves
        // that the fault answered first.
        var answer = await p.SendAsync(p.Request(HttpMethod.Get, "/config/get", projectHeaders: false));

        answer.Refused(HttpStatusCode.InternalServerError);
    }

    [Fact]
    public void A_fault_path_must_start_with_a_slash()
    {
        Assert.Throws<ArgumentException>(() => new PlatformFaults().Drop("setting/get"));
    }
}
