using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Trovala.Realtime;
using Trovala.Realtime.Client;
using Trovala.Realtime.Server;

namespace Trovala.Bench.Realtime;

/// <summary>
/// One extension request of ten keys and its ten-key reply through the real-time library on loopback (client
/// send, server session, zone handler, reply, client queue and pump), beside a bare TCP echo that moves the same
/// request and reply bytes over a plain socket in the same run. Prints the median round trip of each and their
/// ratio. Usage: realtime [rounds=3000]
/// </summary>
public sealed class RealtimeBench : IBenchRunner
{
    private const double TargetRatio = 2.0;

    public string Name => "realtime";

    public string Description => "10-key extension request and reply through the real-time library vs a bare TCP echo of the same bytes";

    public string[] SmokeArgs => ["100"];

    public int Run(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0]) : 3000;
        return RunAsync(rounds).GetAwaiter().GetResult();
    }

    private static GsObject TenKeys(int n) => new GsObject()
        .PutText("tipo", "jogar").PutInt("version", 227).PutLong("creditos", 1_000_000 + n).PutDouble("ganho", 12.5)
        .PutBool("tembolaextra", n % 2 == 0).PutIntArray("bolas", [1, 7, 12, 33, 45, 50, 61, 70, 75, 3])
        .PutText("device_id", "bench-device").PutShort("aposta", 5).PutByte("cartelas", 4).PutFloat("rate", 0.25f);

    private static async Task<int> RunAsync(int rounds)
    {
        await using var server = await GsServer.StartAsync(new GsServerOptions { Port = 0 });
        var zone = server.AddZone("Zona7");
        var reply = TenKeys(1);
        zone.ExtensionHandler = request => request.Reply("resposta", reply);

        using var client = new GsClient();
        var replies = 0;
        client.AddEventListener(GsEventKind.ExtensionResponse, _ => replies++);
        var connected = false;
        var loggedIn = false;
        client.AddEventListener(GsEventKind.Connection, e => connected = e.Success == true);
        client.AddEventListener(GsEventKind.Login, _ => loggedIn = true);
        client.Connect("127.0.0.1", server.Port);
        Pump(client, () => connected);
        client.Login("1", "", "Zona7");
        Pump(client, () => loggedIn);

        // The bare echo moves exactly the frames the library puts on the wire for this request and its reply.
        var request = TenKeys(1);
        var requestBytes = FrameSize(new GsObject().PutByte("k", 5).PutText("c", "solicitajogada").PutObject("p", request));
        var replyBytes = FrameSize(new GsObject().PutByte("k", 18).PutText("c", "resposta").PutObject("p", reply));
        using var echo = new BareEcho(requestBytes, replyBytes);
        using var bare = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        await bare.ConnectAsync(IPAddress.Loopback, echo.Port);
        var sendBuffer = new byte[requestBytes];
        var receiveBuffer = new byte[replyBytes];

        double Library()
        {
            var start = Stopwatch.GetTimestamp();
            var expected = replies + 1;
            client.SendExtension("solicitajogada", request);
            Pump(client, () => replies >= expected);
            return Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }

        double Bare()
        {
            var start = Stopwatch.GetTimestamp();
            bare.Send(sendBuffer);
            var got = 0;
            while (got < replyBytes) got += bare.Receive(receiveBuffer, got, replyBytes - got, SocketFlags.None);
            return Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }

        // Warm-up long enough for the JIT's tiering to reach its optimised code (it recompiles hot methods in the
        // background after their first calls), then a pause for the background compiler to finish.
        CodecMicroseconds(request, reply);
        for (var i = 0; i < 3000; i++)
        {
            Library();
            Bare();
        }
        Thread.Sleep(500);
        for (var i = 0; i < 500; i++)
        {
            Library();
            Bare();
        }
        var library = new double[rounds];
        var plain = new double[rounds];
        for (var i = 0; i < rounds; i++)
        {
            plain[i] = Bare();
            library[i] = Library();
        }
        Console.WriteLine($"frames: request {requestBytes} bytes, reply {replyBytes} bytes, {rounds} rounds");
        Console.WriteLine($"codec: {CodecMicroseconds(request, reply):0.0} us to encode and decode both frames of a round trip");
        var bareMedian = Report("bare TCP echo", plain);
        var libraryMedian = Report("realtime library", library);
        var ratio = libraryMedian / bareMedian;
        Console.WriteLine($"ratio: {ratio:0.00}x (target at most {TargetRatio:0.0}x): {(ratio <= TargetRatio ? "ok" : "OVER")}");
        client.Disconnect();
        return ratio <= TargetRatio ? 0 : IBenchRunner.TargetsMissed;
    }

    /// <summary>The codec's share of a round trip: both frames encoded and decoded once, on one thread.</summary>
    private static double CodecMicroseconds(GsObject request, GsObject reply)
    {
        var envelopes = new[]
        {
            new GsObject().PutByte("k", 5).PutText("c", "solicitajogada").PutObject("p", request),
            new GsObject().PutByte("k", 18).PutText("c", "resposta").PutObject("p", reply),
        };
        const int count = 20000;
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < count; i++)
            foreach (var envelope in envelopes)
                GsCodec.DecodeFrame(GsCodec.EncodeFrame(envelope));
        return Stopwatch.GetElapsedTime(start).TotalMicroseconds / count;
    }

    private static int FrameSize(GsObject message) => GsCodec.EncodeFrame(message).Length;

    private static void Pump(GsClient client, Func<bool> done)
    {
        var deadline = Stopwatch.GetTimestamp() + Stopwatch.Frequency * 10;
        var spins = 0;
        while (!done())
        {
            // As a game loop would poll, but without a frame's sleep: a short spin, then a blocking wait.
            if (spins++ > 200) client.WaitForEvents(TimeSpan.FromSeconds(1));
            client.ProcessEvents();
            if (Stopwatch.GetTimestamp() > deadline) throw new TimeoutException("The server did not answer.");
        }
    }

    private static double Report(string name, double[] times)
    {
        Array.Sort(times);
        var median = times[times.Length / 2];
        Console.WriteLine($"{name,-17}: {median,8:0.0} us median  {times[(int)(times.Length * 0.9)],8:0.0} us p90");
        return median;
    }

    /// <summary>Answers every request of a fixed size with a reply of a fixed size, on its own thread.</summary>
    private sealed class BareEcho : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly Thread _thread;

        public BareEcho(int requestBytes, int replyBytes)
        {
            _listener.Start();
            _thread = new Thread(() =>
            {
                try
                {
                    using var peer = _listener.AcceptSocket();
                    peer.NoDelay = true;
                    var request = new byte[requestBytes];
                    var reply = new byte[replyBytes];
                    while (true)
                    {
                        var got = 0;
                        while (got < requestBytes)
                        {
                            var n = peer.Receive(request, got, requestBytes - got, SocketFlags.None);
                            if (n == 0) return;
                            got += n;
                        }
                        peer.Send(reply);
                    }
                }
                catch (SocketException)
                {
                }
            })
            { IsBackground = true };
            _thread.Start();
        }

        public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

        public void Dispose() => _listener.Stop();
    }
}
