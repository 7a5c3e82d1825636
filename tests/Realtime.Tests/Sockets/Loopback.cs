using System.Collections.Concurrent;
using Trovala.Realtime.Client;
using Trovala.Realtime.Server;

namespace Trovala.Realtime.Tests.Sockets;

/// <summary>
/// A server with zone "Zona7" and room "Sala7" whose extension answers "echo" with its parameters (from the room
/// when the request was addressed to one), and the helpers that pump a client until something arrives.
/// </summary>
internal sealed class Loopback : IAsyncDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private Loopback(GsServer server, GsServerZone zone, GsServerRoom room, ConcurrentQueue<GsLogEntry> log)
    {
        Server = server;
        ServerLog = log;
        Zone = zone;
        Room = room;
        server.SessionClosed += (session, reason) => Closed.Enqueue((session, reason));
    }

    public GsServer Server { get; }

    public GsServerZone Zone { get; }

    public GsServerRoom Room { get; }

    public ConcurrentQueue<(GsSession Session, string Reason)> Closed { get; } = new();

    public ConcurrentQueue<GsLogEntry> ServerLog { get; }

    public static async Task<Loopback> StartAsync(Action<GsServerOptions>? configure = null)
    {
        var log = new ConcurrentQueue<GsLogEntry>();
        var options = new GsServerOptions { Port = 0, Log = log.Enqueue, LogLevel = GsLogLevel.Debug };
        configure?.Invoke(options);
        var server = await GsServer.StartAsync(options);
        var zone = server.AddZone("Zona7");
        var room = zone.AddRoom("Sala7");
        zone.ExtensionHandler = request =>
        {
            if (request.Command == "echo") request.Reply("echo", request.Params);
        };
        return new Loopback(server, zone, room, log);
    }

    /// <summary>A client with a recorder of every event kind, connected, logged in as "42" and in "Sala7".</summary>
    public Recorded Joined(GsClientOptions? options = null)
    {
        var recorded = Connected(options);
        recorded.Client.Login("42", "", "Zona7");
        recorded.WaitFor(GsEventKind.Login);
        recorded.Client.JoinRoom("Sala7");
        recorded.WaitFor(GsEventKind.RoomJoin);
        return recorded;
    }

    public Recorded Connected(GsClientOptions? options = null)
    {
        var recorded = new Recorded(new GsClient(options));
        recorded.Client.Connect("127.0.0.1", Server.Port);
        var connection = recorded.WaitFor(GsEventKind.Connection);
        Assert.True(connection.Success, connection.ErrorMessage);
        return recorded;
    }

    /// <summary>The server's session of a client, by its user name or the only one.</summary>
    public GsSession SessionOf(string userName) =>
        Eventually(() => Server.Sessions.FirstOrDefault(s => s.User?.Name == userName), $"a session of \"{userName}\"");

    public static T Eventually<T>(Func<T?> probe, string what) where T : class
    {
        var deadline = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < deadline)
        {
            if (probe() is { } found) return found;
            Thread.Sleep(5);
        }
        throw new TimeoutException($"Waited in vain for {what}.");
    }

    public static void Eventually(Func<bool> probe, string what) =>
        Eventually(() => probe() ? "" : null, what);

    public async ValueTask DisposeAsync() => await Server.DisposeAsync();
}

/// <summary>A client and every event it delivered, in order, with the delivering thread.</summary>
internal sealed class Recorded : IDisposable
{
    public Recorded(GsClient client)
    {
        Client = client;
        foreach (var kind in Enum.GetValues<GsEventKind>())
            client.AddEventListener(kind, e => Events.Add((e, Environment.CurrentManagedThreadId)));
        client.AddLogListener(GsLogLevel.Debug, Log.Add);
    }

    public GsClient Client { get; }

    public List<(GsEvent Event, int Thread)> Events { get; } = [];

    public List<GsLogEntry> Log { get; } = [];

    public IEnumerable<GsEventKind> Kinds => Events.Select(e => e.Event.Kind);

    /// <summary>Pumps until an event of the kind arrives after those already seen (counted from <paramref name="after"/>).</summary>
    public GsEvent WaitFor(GsEventKind kind, int? after = null, Func<GsEvent, bool>? match = null)
    {
        var from = after ?? Seen;
        var deadline = DateTime.UtcNow + Loopback.Patience;
        while (DateTime.UtcNow < deadline)
        {
            Client.ProcessEvents();
            for (var i = from; i < Events.Count; i++)
            {
                var e = Events[i].Event;
                if (e.Kind == kind && (match is null || match(e)))
                {
                    Seen = i + 1;
                    return e;
                }
            }
            Thread.Sleep(2);
        }
        throw new TimeoutException($"No {kind} event; got {string.Join(", ", Events.Skip(from).Select(e => e.Event.ToString()))}.");
    }

    public GsEvent WaitForReply(string command) => WaitFor(GsEventKind.ExtensionResponse, match: e => e.Command == command);

    /// <summary>Events past the last one waited for.</summary>
    public int Seen { get; private set; }

    /// <summary>Pumps for a while so that anything on its way is delivered.</summary>
    public void Settle(int milliseconds = 150)
    {
        var until = DateTime.UtcNow.AddMilliseconds(milliseconds);
        while (DateTime.UtcNow < until)
        {
            Client.ProcessEvents();
            Thread.Sleep(2);
        }
    }

    public void Dispose() => Client.Dispose();
}
