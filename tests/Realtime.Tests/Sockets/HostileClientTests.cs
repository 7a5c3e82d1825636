using System.Net.Sockets;
using Trovala.Realtime.Server;
using Trovala.Realtime.Wire;

namespace Trovala.Realtime.Tests.Sockets;

/// <summary>Clients that stop reading, leave frames half sent or come in too many: nobody else waits for them.</summary>
public class HostileClientTests
{
    private static readonly GsObject Big = new GsObject().PutByteArray("b", new byte[32 * 1024]);

    [Fact]
    public async Task A_client_that_stops_reading_is_closed_at_its_bound_once_while_the_zone_answers_the_others()
    {
        await using var loop = await Loopback.StartAsync(o => o.OutboundLimitBytes = 256 * 1024);
        // Every answer is pushed to the whole room: before, the zone's worker wrote it to each session itself and
        // stalled on the first that did not read.
        loop.Zone.ExtensionHandler = request =>
        {
            request.Reply(request.Command, request.Params);
            if (request.Command == "echo") loop.Room.Push("big", Big);
        };
        using var silent = await RawClient.JoinAsync(loop.Server.Port, "7", receiveBuffer: 4096);
        using var player = loop.Joined();

        for (var i = 0; i < 300; i++)
        {
            player.Client.SendExtension("echo", new GsObject().PutInt("n", i));
            Assert.Equal(i, player.WaitForReply("echo").Params!.GetInt("n"));
        }

        Loopback.Eventually(() => loop.Closed.Any(c => c.Session.User?.Name == "7"), "the silent client's end");
        Assert.Equal(GsReasons.StoppedReading, Assert.Single(loop.Closed, c => c.Session.User?.Name == "7").Reason);
        Assert.Single(loop.ServerLog, l => l.Message.Contains(GsReasons.StoppedReading, StringComparison.Ordinal));
        Assert.True(player.Client.IsConnected);
        Assert.DoesNotContain(loop.Closed, c => c.Session.User?.Name == "42");
    }

    [Fact]
    public async Task Value_pushes_waiting_for_a_slow_reader_collapse_into_the_newest_and_the_count_stays_in_step()
    {
        await using var loop = await Loopback.StartAsync(o =>
        {
            o.OutboundLimitBytes = 16 << 20;
            // Each value leaves the room at once: what collapses here is the session's own queue.
            o.ValuePushInterval = TimeSpan.Zero;
        });
        using var slow = await RawClient.JoinAsync(loop.Server.Port, "7", receiveBuffer: 4096);
        var session = loop.SessionOf("7");
        var transport = (PipeTransport)session.Link.Transport!;
        // Fill the socket's buffers until frames wait in the session's own queue and stay there: the writer is stuck
        // on a full socket, not merely behind.
        var bigSent = 0;
        while (true)
        {
            while (transport.QueuedBytes < 4 * 32 * 1024)
            {
                session.Send("big", Big);
                bigSent++;
                Assert.True(bigSent < 4000, "the socket never filled");
            }
            var waiting = transport.QueuedBytes;
            await Task.Delay(200);
            if (transport.QueuedBytes == waiting) break;
        }

        for (var value = 1; value <= 100; value++) loop.Room.PushValue("atualizaacumulado", new GsObject().PutInt("v", value));
        session.Send("after", new GsObject());

        var seen = new List<string>();
        var values = new List<int>();
        while (seen.LastOrDefault() != "after")
        {
            var message = await slow.ReadAsync();
            Assert.Equal(18, message.GetByte("k"));
            seen.Add(message.GetText("c")!);
            if (message.GetText("c") == "atualizaacumulado") values.Add(message.GetObject("p")!.GetInt("v"));
        }
        // Those queued behind the full socket became one frame of the newest value (one more may have left just
        // before the socket filled up).
        Assert.Equal(100, values[^1]);
        Assert.InRange(values.Count, 1, 3);
        Assert.Equal(values.Order(), values);
        Assert.Equal(bigSent, seen.Count(c => c == "big"));
        // The replaced values were never numbered: the server's count of sent messages is the client's of received
        // ones (the login and the join, then what came here), so a resume would start at the right frame.
        var received = 2 + seen.Count;
        Assert.True(session.Link.CanResumeFrom(received));
        Assert.False(session.Link.CanResumeFrom(received + 1));
    }

    [Fact]
    public async Task A_client_that_pipelines_requests_waits_at_its_bound_in_its_own_socket_not_in_the_zone_s_queue()
    {
        await using var loop = await Loopback.StartAsync(o => o.MaxPendingRequests = 4);
        using var gate = new ManualResetEventSlim();
        loop.Zone.ExtensionHandler = request =>
        {
            gate.Wait(Loopback.Patience);
            request.Reply("echo", request.Params);
        };
        using var client = await RawClient.JoinAsync(loop.Server.Port, "7");
        var session = loop.SessionOf("7");
        var before = session.Link.Received;
        // Another client's request holds the zone's worker, so what this client sends queues behind it.
        using var other = await RawClient.JoinAsync(loop.Server.Port, "8");
        await other.WriteAsync(new GsObject().PutByte("k", 5).PutText("c", "echo").PutObject("p", new GsObject().PutInt("n", -1)));
        await Task.Delay(100);

        for (var i = 0; i < 100; i++)
            await client.WriteAsync(new GsObject().PutByte("k", 5).PutText("c", "echo").PutObject("p", new GsObject().PutInt("n", i)));
        await Task.Delay(300);

        // Four wait in the zone's queue, and one more has been read and waits for room.
        Assert.InRange(session.Link.Received - before, 4, 5);
        gate.Set();
        Assert.Equal(-1, (await other.ReadAsync()).GetObject("p")!.GetInt("n"));
        for (var i = 0; i < 100; i++)
            Assert.Equal(i, (await client.ReadAsync()).GetObject("p")!.GetInt("n"));
    }

    [Fact]
    public async Task A_busy_room_sends_a_value_at_once_then_at_most_once_an_interval_the_newest()
    {
        await using var loop = await Loopback.StartAsync(o => o.ValuePushInterval = TimeSpan.FromMilliseconds(300));
        using var reader = loop.Joined();

        for (var value = 1; value <= 200; value++) loop.Room.PushValue("atualizaacumulado", new GsObject().PutInt("v", value));
        loop.Room.Push("after", new GsObject());

        // The first goes at once, before the ordinary push sent after the others; the rest come as one, the newest.
        var first = reader.WaitForReply("atualizaacumulado");
        Assert.Equal(1, first.Params!.GetInt("v"));
        var next = reader.WaitForReply("atualizaacumulado");
        Assert.Equal(200, next.Params!.GetInt("v"));
        reader.Settle(400);
        Assert.Equal(2, reader.Events.Count(e => e.Event.Command == "atualizaacumulado"));
        Assert.Single(reader.Events, e => e.Event.Command == "after");
    }

    [Fact]
    public async Task A_dropped_client_that_goes_on_sending_still_gets_the_reason_before_the_close()
    {
        await using var loop = await Loopback.StartAsync();
        loop.Zone.ExtensionHandler = request => request.Session.Drop("kicked");
        var echo = GsCodec.EncodeFrame(new GsObject().PutByte("k", 5).PutText("c", "echo").PutObject("p", new GsObject()));
        // The write of the reason is asynchronous: the request after it must not close the connection first.
        for (var i = 0; i < 20; i++)
        {
            using var client = await RawClient.JoinAsync(loop.Server.Port, "7");
            await client.Stream.WriteAsync(echo.Concat(echo).Concat(echo).ToArray());
            var drop = await client.ReadAsync();
            Assert.Equal((20, "kicked"), (drop.GetByte("k"), drop.GetText("e")));
        }
    }

    public static TheoryData<string, byte[]> PartialFrames => new()
    {
        { "a truncated header", [0, 0] },
        { "a length with half a body", [0, 0, 0, 20, 17, 0, 0, 0, 1, 0] },
    };

    [Theory]
    [MemberData(nameof(PartialFrames))]
    public async Task A_frame_left_unfinished_after_the_hello_closes_its_connection_after_the_time_limit(string what, byte[] partial)
    {
        await using var loop = await Loopback.StartAsync(o => o.FrameTimeout = TimeSpan.FromMilliseconds(300));
        using var client = await RawClient.JoinAsync(loop.Server.Port, "7");

        await client.Stream.WriteAsync(partial);

        await client.AssertClosedByPeerAsync();
        var end = Loopback.Eventually(() => loop.Closed.FirstOrDefault(c => c.Session.User?.Name == "7").Reason, $"the end after {what}");
        Assert.Equal(GsReasons.FrameTimedOut, end);
        Assert.Empty(loop.Server.Sessions);
    }

    [Fact]
    public async Task A_frame_that_completes_within_the_limit_is_read_and_a_silent_client_between_frames_stays()
    {
        await using var loop = await Loopback.StartAsync(o => o.FrameTimeout = TimeSpan.FromMilliseconds(1500));
        using var client = await RawClient.JoinAsync(loop.Server.Port, "7");
        var frame = GsCodec.EncodeFrame(new GsObject().PutByte("k", 5).PutText("c", "echo").PutObject("p", new GsObject().PutInt("n", 3)));

        await Task.Delay(1800);
        await client.Stream.WriteAsync(frame.AsMemory(0, 5));
        await Task.Delay(100);
        await client.Stream.WriteAsync(frame.AsMemory(5));

        var echo = await client.ReadAsync();
        Assert.Equal("echo", echo.GetText("c"));
        Assert.Equal(3, echo.GetObject("p")!.GetInt("n"));
        Assert.Empty(loop.Closed);
    }

    [Fact]
    public async Task Connections_past_the_limit_are_closed_at_once_and_summed_up_in_one_line()
    {
        await using var loop = await Loopback.StartAsync(o =>
        {
            o.MaxConnections = 2;
            o.RefusalLogPeriod = TimeSpan.FromMilliseconds(200);
        });
        using var first = loop.Connected();
        using var second = loop.Connected();

        for (var i = 0; i < 3; i++)
        {
            using var tcp = new TcpClient();
            try
            {
                await tcp.ConnectAsync("127.0.0.1", loop.Server.Port);
                await RawClient.AssertClosedByPeerAsync(tcp.GetStream());
            }
            catch (SocketException)
            {
                // Reset before the connect itself returned: closed at once all the same.
            }
        }
        Loopback.Eventually(() => loop.ServerLog.Any(l => l.Message.StartsWith("refused", StringComparison.Ordinal)), "the summary");
        var line = Assert.Single(loop.ServerLog, l => l.Message.StartsWith("refused", StringComparison.Ordinal));
        Assert.Equal("refused 3 connections: 2 open connections is the limit", line.Message);
        Assert.Equal(GsLogLevel.Warn, line.Level);

        first.Client.Disconnect();
        Loopback.Eventually(() => loop.Server.ConnectionCount == 1, "the freed place");
        using var third = loop.Connected();
        Assert.True(third.Client.IsConnected);
    }
}
