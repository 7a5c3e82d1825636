/*
 * Cuts the connection between a client and its server and checks whether the session is resumed or
 * lost. The client connects through a CuttableProxy, so a test can break the link with Cut and
 * turn retries away with Refusing while both ends stay alive. JoinedThroughProxy sets up each test
 * with its own reconnection window. Every WaitFor pumps the client and searches only past the last
 * event it matched, so consecutive waits also check the order of events.
 */
using Trovala.Realtime.Client;

namespace Trovala.Realtime.Tests.Sockets;

public class ReconnectionTests
{
    /// <summary>
    /// The caller owns all three results and disposes them. The tests declare them as loop, proxy,
    /// client, and since using disposes in reverse, the client goes first and the server last.
    /// Retries are 50 ms apart, so even a window of one second has room for several.
    /// </summary>
    private static async Task<(Loopback Loop, CuttableProxy Proxy, Recorded Client)> JoinedThroughProxy(TimeSpan window)
    {
        var loop = await Loopback.StartAsync(o => o.ReconnectionWindow = window);
        var proxy = new CuttableProxy(loop.Server.Port);
        var recorded = new Recorded(new GsClient(new GsClientOptions { RetryInterval = TimeSpan.FromMilliseconds(50) }));
        recorded.Client.Connect("127.0.0.1", proxy.Port);
        Assert.True(recorded.WaitFor(GsEventKind.Connection).Success);
        recorded.Client.Login("42", "", "Zona7");
        recorded.WaitFor(GsEventKind.Login);
        recorded.Client.JoinRoom("Sala7");
        recorded.WaitFor(GsEventKind.RoomJoin);
        return (loop, proxy, recorded);
    }

    [Theory]
    [InlineData("network")]
    [InlineData("client kill")]
    [InlineData("server kill")]
    public async Task Inside_the_window_a_cut_is_retried_and_resumed_on_the_same_session(string cut)
    {
        var (loop, proxy, recorded) = await JoinedThroughProxy(TimeSpan.FromSeconds(10));
        await using var _ = loop;
        using var __ = proxy;
        using var ___ = recorded;
        var session = loop.SessionOf("42");
        // The client's options set no window, so this compares what the client reports with what
        // was configured on the server.
        Assert.Equal(TimeSpan.FromSeconds(10), recorded.Client.ReconnectionWindow);

        switch (cut)
        {
            case "network": proxy.Cut(); break;
            case "client kill": recorded.Client.KillConnection(); break;
            default: session.KillTransport(); break;
        }
        recorded.WaitFor(GsEventKind.ConnectionRetry);
        recorded.WaitFor(GsEventKind.ConnectionResume);

        // Addressing the room the client joined before the cut shows that its membership outlived
        // the cut, with no new login or join.
        recorded.Client.SendExtension("echo", new GsObject().PutInt("n", 1), recorded.Client.LastJoinedRoom);
        Assert.Equal(1, recorded.WaitForReply("echo").Params!.GetInt("n"));
        // Same compares references: the one session left must be the very object from before the
        // cut, not a new one for the same user.
        Assert.Same(session, Assert.Single(loop.Server.Sessions));
        Assert.True(session.IsAttached);
        Assert.Empty(loop.Closed);
        Assert.DoesNotContain(GsEventKind.ConnectionLost, recorded.Kinds);
    }

    [Fact]
    public async Task Messages_lost_in_flight_are_resent_once_and_in_order_after_the_resume()
    {
        var (loop, proxy, recorded) = await JoinedThroughProxy(TimeSpan.FromSeconds(10));
        await using var _ = loop;
        using var __ = proxy;
        using var ___ = recorded;
        var session = loop.SessionOf("42");
        var replies = new List<int>();
        // Pushes and the echo share one list, in order of delivery, so a gap, a repeat or a swap
        // shows up in the final comparison.
        recorded.Client.AddEventListener(GsEventKind.ExtensionResponse, e =>
        {
            if (e.Command is "push" or "echo") replies.Add(e.Params!.GetInt("n"));
        });

        for (var n = 0; n < 100; n++)
        {
            session.Send("push", new GsObject().PutInt("n", n).PutByteArray("pad", new byte[500]));
            // The cut follows the send of 40, so 41 to 99 are sent after it, while some of the
            // earlier ones may still be on their way.
            if (n == 40) proxy.Cut();
        }
        // Sent from the client while it is cut off or reconnecting: these go out after the resume.
        recorded.Client.SendExtension("echo", new GsObject().PutInt("n", 100));
        recorded.WaitFor(GsEventKind.ConnectionResume);
        recorded.WaitForReply("echo");

        // The pushes give 0 to 99 and the echo 100, so exactly 101 values: a lost message leaves a
        // gap and one resent twice appears twice.
        Assert.Equal(Enumerable.Range(0, 101), replies);
    }

    [Fact]
    public async Task When_the_window_runs_out_the_connection_is_lost_and_the_session_closed()
    {
        // A window long enough for a few retries 50 ms apart on a busy machine.
        var (loop, proxy, recorded) = await JoinedThroughProxy(TimeSpan.FromSeconds(1));
        await using var _ = loop;
        using var __ = proxy;
        using var ___ = recorded;
        var session = loop.SessionOf("42");

        // Refusing comes before the cut; the other way round, an early retry could get through and
        // resume the session.
        proxy.Refusing = true;
        proxy.Cut();
        recorded.WaitFor(GsEventKind.ConnectionRetry);
        Assert.True(recorded.Client.IsReconnecting);
        var lost = recorded.WaitFor(GsEventKind.ConnectionLost);

        Assert.Equal(GsReasons.ReconnectionFailed, lost.Reason);
        Assert.False(recorded.Client.IsConnected);
        Assert.True(proxy.Accepted > 2, "the client retried");
        // Each side names the end in its own words: the client reports ReconnectionFailed, the
        // server "connection lost". The server's close is a separate event, so it is polled for.
        Loopback.Eventually(() => loop.Closed.Any(c => c.Session == session && c.Reason == "connection lost"), "the session's end");
        Assert.DoesNotContain(GsEventKind.ConnectionResume, recorded.Kinds);
    }

    [Fact]
    public async Task A_session_the_server_ended_meanwhile_is_not_resumed()
    {
        var (loop, proxy, recorded) = await JoinedThroughProxy(TimeSpan.FromSeconds(10));
        await using var _ = loop;
        using var __ = proxy;
        using var ___ = recorded;
        var session = loop.SessionOf("42");

        proxy.Refusing = true;
        proxy.Cut();
        recorded.WaitFor(GsEventKind.ConnectionRetry);
        // The drop has to meet a session without a transport, and the server may notice the cut
        // later than the client does.
        Loopback.Eventually(() => !session.IsAttached, "the server to see the cut");
        session.Drop("ended while away");
        // Retries are let through only once the session has ended, otherwise one could resume it
        // first. The next retry then reaches the server and is turned down, with the same reason
        // as when a window runs out.
        proxy.Refusing = false;

        Assert.Equal(GsReasons.ReconnectionFailed, recorded.WaitFor(GsEventKind.ConnectionLost).Reason);
    }

    [Fact]
    public async Task Without_a_window_a_cut_is_lost_at_once()
    {
        var (loop, proxy, recorded) = await JoinedThroughProxy(TimeSpan.Zero);
        await using var _ = loop;
        using var __ = proxy;
        using var ___ = recorded;

        proxy.Cut();

        // The reason is ConnectionClosed and not ReconnectionFailed, because no reconnection was
        // tried.
        Assert.Equal(GsReasons.ConnectionClosed, recorded.WaitFor(GsEventKind.ConnectionLost).Reason);
        Assert.DoesNotContain(GsEventKind.ConnectionRetry, recorded.Kinds);
    }

    [Fact]
    public async Task Disconnect_while_reconnecting_ends_it_as_manual()
    {
        var (loop, proxy, recorded) = await JoinedThroughProxy(TimeSpan.FromSeconds(10));
        await using var _ = loop;
        using var __ = proxy;
        using var ___ = recorded;

        proxy.Refusing = true;
        proxy.Cut();
        recorded.WaitFor(GsEventKind.ConnectionRetry);
        recorded.Client.Disconnect();
        // Pumping for 300 ms spans about six retry intervals, time for a leftover retry to raise a
        // second ConnectionLost, which Single would catch.
        recorded.Settle(300);

        Assert.Equal(GsReasons.Manual, Assert.Single(recorded.Events, e => e.Event.Kind == GsEventKind.ConnectionLost).Event.Reason);
        Assert.False(recorded.Client.IsConnected);
    }
}
