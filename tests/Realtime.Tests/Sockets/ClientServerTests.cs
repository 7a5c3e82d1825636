/*
 * Runs a GsClient against a server over loopback TCP and checks what each side reports. A test
 * typically starts a Loopback, takes a Recorded client that is connected or already joined, acts
 * on the client or on the server's session, then waits for the expected event. Client events stay
 * queued until they are pumped, so assertions on them follow a wait rather than the call itself.
 * ConnectAttemptTests covers the connect phase, partly against a bare listener that accepts but
 * never answers.
 */
using Trovala.Realtime.Client;
using Trovala.Realtime.Server;

namespace Trovala.Realtime.Tests.Sockets;

public class ClientServerTests
{
    [Fact]
    public async Task Connect_login_join_request_and_pushes_arrive_in_order_on_the_pumping_thread()
    {
        await using var loop = await Loopback.StartAsync();
        // Joined has already connected, logged in as 42 and entered Sala7, so those three events
        // open the list compared at the end.
        using var recorded = loop.Joined();
        var client = recorded.Client;

        Assert.Equal("42", client.MySelf!.Name);
        Assert.True(client.MySelf.IsMe);
        Assert.Equal("Zona7", client.CurrentZone);
        Assert.Equal("Sala7", client.LastJoinedRoom!.Name);

        var request = new GsObject().PutText("tipo", "jogar").PutInt("version", 227).PutDoubleArray("d", [1.5, -0.0]);
        client.SendExtension("echo", request);
        var reply = recorded.WaitForReply("echo");
        Assert.True(request.ContentEquals(reply.Params));
        Assert.Null(reply.Room);

        // The same command sent with a room comes back with that room, where the first echo had a
        // null Room.
        client.SendExtension("echo", new GsObject().PutBool("room", true), client.LastJoinedRoom);
        Assert.Equal("Sala7", recorded.WaitForReply("echo").Room?.Name);

        // One push goes through the room and the other straight to the session, so only the first
        // carries a Room. Both arrive as ExtensionResponse, the same kind as a reply.
        var session = loop.SessionOf("42");
        loop.Room.Push("atualizaacumulado", new GsObject().PutDouble("acumulado", 1234.5));
        session.Send("trm.start", new GsObject().PutInt("tourId", 3));
        var jackpot = recorded.WaitForReply("atualizaacumulado");
        var tournament = recorded.WaitForReply("trm.start");
        Assert.Equal(1234.5, jackpot.Params!.GetDouble("acumulado"));
        Assert.Equal("Sala7", jackpot.Room?.Name);
        Assert.Null(tournament.Room);
        Assert.Equal(3, tournament.Params!.GetInt("tourId"));

        // The four extension responses are the two echoes followed by the two pushes.
        Assert.Equal(
            [GsEventKind.Connection, GsEventKind.Login, GsEventKind.RoomJoin, GsEventKind.ExtensionResponse,
             GsEventKind.ExtensionResponse, GsEventKind.ExtensionResponse, GsEventKind.ExtensionResponse],
            recorded.Kinds);
        // Listeners must run on the thread that pumps, which is this one. An await added after
        // Joined could resume the test on another thread and break the comparison.
        Assert.All(recorded.Events, e => Assert.Equal(Environment.CurrentManagedThreadId, e.Thread));
        Assert.True(client.IsConnected);
    }

    [Fact]
    public async Task A_frame_near_the_limit_goes_both_ways_and_one_over_it_is_refused_to_the_sender()
    {
        await using var loop = await Loopback.StartAsync();
        using var recorded = loop.Joined();
        // The 200 bytes held back leave room for what travels around the array in the frame, such
        // as the command name and the key.
        var big = new byte[GsLimits.MaxFrameBytes - 200];
        Random.Shared.NextBytes(big);

        recorded.Client.SendExtension("echo", new GsObject().PutByteArray("b", big));
        Assert.Equal(big, recorded.WaitForReply("echo").Params!.GetByteArray("b"));

        // Here the array alone fills the limit, so anything around it goes over. The refusal is an
        // exception from SendExtension itself, and the connection survives it.
        Assert.Throws<ArgumentException>(() => recorded.Client.SendExtension("echo", new GsObject().PutByteArray("b", new byte[GsLimits.MaxFrameBytes])));
        Assert.True(recorded.Client.IsConnected);
    }

    [Fact]
    public async Task Nothing_reaches_a_listener_before_ProcessEvents()
    {
        await using var loop = await Loopback.StartAsync();
        using var recorded = new Recorded(new GsClient());
        recorded.Client.Connect("127.0.0.1", loop.Server.Port);

        // A pending event proves that the result has reached the client; the pause then gives a
        // wrongly early delivery time to show. IsConnected is already true before the listener
        // hears of it.
        Loopback.Eventually(() => recorded.Client.PendingEvents > 0, "the queued connection event");
        Thread.Sleep(50);
        Assert.Empty(recorded.Events);
        Assert.True(recorded.Client.IsConnected);

        // The return value is the number of events handled, here the single queued one.
        Assert.Equal(1, recorded.Client.ProcessEvents());
        Assert.Equal(GsEventKind.Connection, Assert.Single(recorded.Events).Event.Kind);
    }

    [Fact]
    public async Task A_throwing_listener_is_logged_and_the_queue_goes_on()
    {
        await using var loop = await Loopback.StartAsync();
        using var recorded = loop.Joined();
        var calls = 0;
        // The exception message contains the request's secret, so the log checks below can tell
        // whether that text gets in. A line must name the command and the exception type but not
        // the message.
        recorded.Client.AddEventListener(GsEventKind.ExtensionResponse, e =>
        {
            calls++;
            throw new InvalidOperationException("listener broke with " + e.Params!.GetText("secret"));
        });

        recorded.Client.SendExtension("echo", new GsObject().PutText("secret", "tok-123"));
        recorded.Client.SendExtension("echo", new GsObject().PutText("secret", "tok-456"));
        recorded.WaitForReply("echo");
        recorded.WaitForReply("echo");

        // Two calls show that the first exception neither removed the listener nor stopped the
        // events behind it.
        Assert.Equal(2, calls);
        var failures = recorded.Log.Where(l => l.Level == GsLogLevel.Error).Select(l => l.Message).ToList();
        Assert.Equal(2, failures.Count);
        Assert.All(failures, line =>
        {
            Assert.Contains("\"echo\"", line);
            Assert.Contains(nameof(InvalidOperationException), line);
            Assert.DoesNotContain("tok-", line);
        });
    }

    /// <summary>
    /// The rows with an unknown name are refused by the server's own lookup. The other two name a
    /// zone and room that exist, and the test installs a handler that refuses them.
    /// </summary>
    public static TheoryData<string, string, string, string> Refusals => new()
    {
        // zone to log in to, room to join, the refusal expected, where it shows
        { "Zona9", "Sala7", "unknown zone", "login" },
        { "Zona7", "Sala7", "banned", "login" },
        { "Zona7", "Sala9", "unknown room", "join" },
        { "Zona7", "Sala7", "room closed", "join" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refused_login_or_join_reports_its_reason(string zone, string room, string reason, string step)
    {
        await using var loop = await Loopback.StartAsync();
        // A handler refuses by returning the reason and accepts by returning null. It is installed
        // before the client connects, so no login can run ahead of it.
        if (reason == "banned") loop.Zone.LoginHandler = login => login.UserName == "42" && login.Password == "" ? "banned" : null;
        if (reason == "room closed") loop.Zone.JoinHandler = join => join.Room.Name == "Sala7" ? "room closed" : null;
        using var recorded = loop.Connected();

        recorded.Client.Login("42", "", zone);
        // A refused login leaves MySelf null and ends the case here, as there is no join to try.
        if (step == "login")
        {
            Assert.Equal(reason, recorded.WaitFor(GsEventKind.LoginError).ErrorMessage);
            Assert.Null(recorded.Client.MySelf);
            return;
        }
        recorded.WaitFor(GsEventKind.Login);
        recorded.Client.JoinRoom(room);
        var refused = recorded.WaitFor(GsEventKind.RoomJoinError);
        Assert.Equal(reason, refused.ErrorMessage);
        Assert.Equal(room, refused.RoomName);
        Assert.Empty(recorded.Client.JoinedRooms);
    }

    [Fact]
    public async Task A_session_logs_in_to_one_zone_even_when_a_second_login_comes_while_the_first_is_checked()
    {
        await using var loop = await Loopback.StartAsync();
        var other = loop.Server.AddZone("Zona8");
        // The handler sets blockerIn or checking42 to tell the test that a login is being checked,
        // then waits on holdBlocker or hold42 until the test lets it go. Those waits are bounded
        // by Patience, so a failed test does not hold a server thread forever.
        using var holdBlocker = new ManualResetEventSlim();
        using var hold42 = new ManualResetEventSlim();
        using var blockerIn = new ManualResetEventSlim();
        using var checking42 = new ManualResetEventSlim();
        loop.Zone.LoginHandler = login =>
        {
            if (login.UserName == "blocker") { blockerIn.Set(); holdBlocker.Wait(Loopback.Patience); }
            if (login.UserName == "42") { checking42.Set(); hold42.Wait(Loopback.Patience); }
            return null;
        };
        // Another session keeps the zone busy, so the login below is checked on another thread than its reader's,
        // which meanwhile reads the login to the second zone.
        using var blocker = loop.Connected();
        blocker.Client.Login("blocker", "", "Zona7");
        Assert.True(blockerIn.Wait(Loopback.Patience));
        using var recorded = loop.Connected();
        recorded.Client.Login("42", "", "Zona7");
        // The pause gives the server time to read the login of 42 and queue it behind the blocker.
        // Released too early, the blocker could leave that login to its own reader's thread, which
        // would then be stuck in the handler and unable to read the second login.
        recorded.Settle(50);
        holdBlocker.Set();
        Assert.True(checking42.Wait(Loopback.Patience));

        // The refusal must come while the first login is still undecided, so it is awaited before
        // hold42 is set. A check that looked only at completed logins would let this one through.
        recorded.Client.Login("42", "", "Zona8");
        var second = recorded.WaitFor(GsEventKind.LoginError);
        hold42.Set();
        recorded.WaitFor(GsEventKind.Login);

        Assert.Equal("already logged in", second.ErrorMessage);
        var session = loop.SessionOf("42");
        Assert.Same(loop.Zone, session.Zone);
        Assert.Contains(session, loop.Zone.Sessions);
        Assert.DoesNotContain(session, other.Sessions);
    }

    [Fact]
    public async Task Requests_before_the_login_never_reach_the_extension()
    {
        await using var loop = await Loopback.StartAsync();
        var seen = 0;
        // The handler would run on a server thread, hence the interlocked write and the volatile
        // read.
        loop.Zone.ExtensionHandler = r => Interlocked.Increment(ref seen);
        using var recorded = loop.Connected();

        // The test has no reply to wait for here, so the join sent after it serves as a marker:
        // once its refusal arrives, the earlier request has been dealt with and the counter can be
        // read.
        recorded.Client.SendExtension("early", new GsObject());
        recorded.Client.JoinRoom("Sala7");

        Assert.Equal("not logged in", recorded.WaitFor(GsEventKind.RoomJoinError).ErrorMessage);
        Assert.Equal(0, Volatile.Read(ref seen));
        Assert.Contains(loop.ServerLog, l => l.Message.Contains("\"early\" before its login"));
    }

    [Fact]
    public async Task User_variables_set_by_either_side_reach_the_user_and_its_room()
    {
        await using var loop = await Loopback.StartAsync();
        using var me = loop.Joined();
        // The second user is brought in step by step because it needs another name than the 42
        // that Joined uses.
        using var other = new Recorded(new GsClient());
        other.Client.Connect("127.0.0.1", loop.Server.Port);
        other.WaitFor(GsEventKind.Connection);
        other.Client.Login("77", "", "Zona7");
        other.WaitFor(GsEventKind.Login);
        other.Client.JoinRoom("Sala7");
        other.WaitFor(GsEventKind.RoomJoin);

        // A change made on the server reaches its owner as well as the others in the room; IsMe
        // tells the two cases apart.
        loop.SessionOf("42").SetUserVariables(new GsObject().PutDouble("current_win_league_points", 12.5));
        var own = me.WaitFor(GsEventKind.UserVariablesUpdate);
        Assert.True(own.User!.IsMe);
        Assert.Equal(["current_win_league_points"], own.ChangedVariables);
        Assert.Equal(12.5, me.Client.MySelf!.Variables.GetDouble("current_win_league_points"));

        var seenByOther = other.WaitFor(GsEventKind.UserVariablesUpdate);
        Assert.False(seenByOther.User!.IsMe);
        Assert.Equal("42", seenByOther.User.Name);

        // A null value removes a variable: the earlier points entry disappears and only level is
        // left in Keys.
        me.Client.SetUserVariables(new GsObject().PutInt("level", 3).PutNull("current_win_league_points"));
        // The client's own copy is read only after the update event has been delivered.
        me.WaitFor(GsEventKind.UserVariablesUpdate);
        Assert.Equal(["level"], me.Client.MySelf.Variables.Keys);
        Assert.Equal(3, loop.SessionOf("42").User!.Variables.GetInt("level"));
    }

    [Fact]
    public async Task A_zones_handlers_run_one_at_a_time_and_each_sessions_requests_in_order()
    {
        await using var loop = await Loopback.StartAsync();
        var running = 0;
        var overlapped = false;
        var order = new Dictionary<string, List<int>>();
        // A handler entered before another has left makes the increment return 2, which sets
        // overlapped; the sleep widens that window. The order dictionary has no lock and relies on
        // the very rule under test.
        loop.Zone.ExtensionHandler = request =>
        {
            if (Interlocked.Increment(ref running) > 1) overlapped = true;
            Thread.Sleep(1);
            var user = request.Session.User!.Name;
            if (!order.TryGetValue(user, out var list)) order[user] = list = [];
            list.Add(request.Params.GetInt("n"));
            Interlocked.Decrement(ref running);
            request.Reply("done", request.Params);
        };
        var clients = Enumerable.Range(0, 4).Select(i =>
        {
            var c = loop.Connected();
            c.Client.Login($"u{i}", "", "Zona7");
            c.WaitFor(GsEventKind.Login);
            return c;
        }).ToList();

        // Sending n = 0 for all four clients, then n = 1, and so on makes the sessions compete for
        // the zone with 80 requests in all.
        foreach (var n in Enumerable.Range(0, 20))
            foreach (var c in clients)
                c.Client.SendExtension("work", new GsObject().PutInt("n", n));
        // With order kept, the reply to n = 19 is each client's last, so after these waits the
        // handler has recorded everything and the lists can be read.
        foreach (var c in clients)
            c.WaitFor(GsEventKind.ExtensionResponse, match: e => e.Params!.GetInt("n") == 19);

        Assert.False(overlapped);
        Assert.All(order.Values, list => Assert.Equal(Enumerable.Range(0, 20), list));
        clients.ForEach(c => c.Dispose());
    }

    [Fact]
    public async Task A_drop_by_the_server_is_lost_with_its_reason_and_closes_the_session()
    {
        // A reconnection window is set so that a lost link could be retried. A deliberate drop
        // must bypass it, hence the check that no ConnectionRetry appears.
        await using var loop = await Loopback.StartAsync(o => o.ReconnectionWindow = TimeSpan.FromSeconds(5));
        using var recorded = loop.Joined();
        var session = loop.SessionOf("42");

        session.Drop("kicked by the operator");

        Assert.Equal("kicked by the operator", recorded.WaitFor(GsEventKind.ConnectionLost).Reason);
        Assert.DoesNotContain(GsEventKind.ConnectionRetry, recorded.Kinds);
        Assert.False(recorded.Client.IsConnected);
        // The client may hear of the drop before the server's hook has run, so the hook is polled
        // for. Once it has been told, the session must already be gone from the room and the zone.
        Loopback.Eventually(() => loop.Closed.Any(c => c.Session == session && c.Reason == "kicked by the operator"), "the closed hook");
        Assert.False(session.IsAlive);
        Assert.Empty(loop.Room.Sessions);
        Assert.Empty(loop.Zone.Sessions);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Disconnect_and_kill_end_the_connection_with_their_reasons(bool kill)
    {
        await using var loop = await Loopback.StartAsync();
        using var recorded = loop.Joined();
        var session = loop.SessionOf("42");

        if (kill) recorded.Client.KillConnection();
        else recorded.Client.Disconnect();

        // Disconnect lets the server know that the client is leaving, while KillConnection just
        // breaks the link, so the server can report only a lost connection. Each side therefore
        // has its own pair of reasons.
        Assert.Equal(kill ? GsReasons.Killed : GsReasons.Manual, recorded.WaitFor(GsEventKind.ConnectionLost).Reason);
        Assert.False(recorded.Client.IsConnected);
        // Until the hook has recorded this session, FirstOrDefault gives a default entry whose
        // Reason is null, and the polling goes on.
        var closed = Loopback.Eventually(() => loop.Closed.FirstOrDefault(c => c.Session == session).Reason, "the closed hook");
        Assert.Equal(kill ? "connection lost" : "client disconnected", closed);

        // Sending without a connection does not throw; it leaves a warning in the client's log.
        recorded.Client.SendExtension("echo", new GsObject());
        Assert.Contains(recorded.Log, l => l.Level == GsLogLevel.Warn && l.Message.Contains("not connected"));
    }

    [Fact]
    public async Task A_failed_connection_reports_failure_and_a_later_connect_works()
    {
        await using var loop = await Loopback.StartAsync();
        // The port is noted before the stop, so the client then dials an address where the server
        // no longer listens.
        var port = loop.Server.Port;
        await loop.Server.StopAsync();
        using var recorded = new Recorded(new GsClient());

        recorded.Client.Connect("127.0.0.1", port);
        var failed = recorded.WaitFor(GsEventKind.Connection);

        Assert.False(failed.Success);
        Assert.Contains("cannot connect", failed.ErrorMessage);
        Assert.False(recorded.Client.IsConnected);

        // The same client object is used again, to show that a failed attempt does not leave it
        // stuck.
        await using var again = await Loopback.StartAsync();
        recorded.Client.Connect("127.0.0.1", again.Server.Port);
        Assert.True(recorded.WaitFor(GsEventKind.Connection).Success);
    }

    [Fact]
    public async Task Stopping_the_server_tells_every_client()
    {
        await using var loop = await Loopback.StartAsync();
        using var recorded = loop.Joined();

        await loop.Server.StopAsync();

        // The distinct reason lets a client tell a server that stopped from a link that broke.
        Assert.Equal(GsReasons.ServerStopped, recorded.WaitFor(GsEventKind.ConnectionLost).Reason);
    }

    [Fact]
    public async Task After_RemoveAllEventListeners_nothing_is_delivered_but_the_log_stays()
    {
        await using var loop = await Loopback.StartAsync();
        using var recorded = loop.Joined();
        // The count is taken after the join, so any growth would be the echo reply or the
        // ConnectionLost that Disconnect otherwise delivers.
        var before = recorded.Events.Count;

        recorded.Client.RemoveAllEventListeners();
        recorded.Client.SendExtension("echo", new GsObject());
        recorded.Client.Disconnect();
        recorded.Settle();

        Assert.Equal(before, recorded.Events.Count);
        Assert.Contains(recorded.Log, l => l.Message == "disconnected");
    }
}

public class ConnectAttemptTests
{
    [Fact]
    public async Task A_server_that_never_answers_the_hello_times_out()
    {
        // The listener completes the TCP connection but sends nothing, so the 300 ms run out in
        // the handshake and not in the connect. The accepted socket is kept only to be disposed at
        // the end.
        using var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start();
        var port = ((System.Net.IPEndPoint)silent.LocalEndpoint).Port;
        var accepted = silent.AcceptSocketAsync();
        using var recorded = new Recorded(new GsClient(new GsClientOptions { ConnectTimeout = TimeSpan.FromMilliseconds(300) }));

        recorded.Client.Connect("127.0.0.1", port);
        var result = recorded.WaitFor(GsEventKind.Connection);

        Assert.False(result.Success);
        Assert.Equal("timed out", result.ErrorMessage);
        (await accepted).Dispose();
    }

    [Fact]
    public async Task What_the_old_connection_left_queued_is_not_delivered_after_a_new_Connect()
    {
        await using var loop = await Loopback.StartAsync();
        using var recorded = loop.Joined();
        recorded.Client.SendExtension("echo", new GsObject().PutInt("n", 1));
        // The reply is on its way or queued, undelivered, when the player leaves and comes back.
        Loopback.Eventually(() => recorded.Client.PendingEvents > 0, "the echo reply queued");
        // Marks where the old connection's events end, so the checks below see only what is
        // delivered afterwards.
        var before = recorded.Events.Count;
        recorded.Client.Disconnect();
        // Nothing is pumped between Disconnect and Connect, so the old reply and the loss are
        // still undelivered when the new attempt starts.
        recorded.Client.Connect("127.0.0.1", loop.Server.Port);

        var connection = recorded.WaitFor(GsEventKind.Connection, before);
        Assert.True(connection.Success);
        recorded.Settle();
        // Neither the old reply nor the old connection's loss reaches the new connection's listeners.
        Assert.Equal([GsEventKind.Connection], recorded.Kinds.Skip(before));
        Assert.True(recorded.Client.IsConnected);
    }

    [Fact]
    public async Task Disconnect_during_the_handshake_ends_it_at_once_as_manual()
    {
        using var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start();
        var port = ((System.Net.IPEndPoint)silent.LocalEndpoint).Port;
        // With a timeout of 30 seconds, an end seen within the 200 ms settle can only come from
        // Disconnect.
        using var recorded = new Recorded(new GsClient(new GsClientOptions { ConnectTimeout = TimeSpan.FromSeconds(30) }));
        recorded.Client.Connect("127.0.0.1", port);
        using var peer = await silent.AcceptSocketAsync();

        recorded.Client.Disconnect();
        recorded.Settle(200);

        // An attempt cut short reports exactly one event, with no failed Connection beside it.
        Assert.Equal(GsReasons.Manual, Assert.Single(recorded.Events).Event.Reason);
        // The peer sees the socket closed (an end of stream or a reset) without waiting for the connect timeout.
        peer.ReceiveTimeout = 5000;
        // Bytes the client sent before leaving are drained first; a receive of 0 is the end of the
        // stream. A receive timeout is a different socket error, which the filter lets through to
        // fail the test.
        var buffer = new byte[256];
        var closed = false;
        try
        {
            while (peer.Receive(buffer) > 0)
            {
            }
            closed = true;
        }
        catch (System.Net.Sockets.SocketException e) when (e.SocketErrorCode == System.Net.Sockets.SocketError.ConnectionReset)
        {
            closed = true;
        }
        Assert.True(closed);
        // A Connect made while an attempt is still under way is refused with an exception and does
        // not replace it.
        Assert.Throws<InvalidOperationException>(() => { recorded.Client.Connect("127.0.0.1", port); recorded.Client.Connect("127.0.0.1", port); });
    }
}
