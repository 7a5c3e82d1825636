using System.Net.Sockets;

namespace Trovala.Realtime.Tests.Sockets;

/// <summary>A client written by hand over a plain socket: it reads only when told to.</summary>
internal sealed class RawClient : IDisposable
{
    private RawClient(TcpClient tcp) => Tcp = tcp;

    public TcpClient Tcp { get; }

    public NetworkStream Stream => Tcp.GetStream();

    /// <summary>Connected, welcomed, logged in to "Zona7" as <paramref name="user"/> and in "Sala7".</summary>
    public static async Task<RawClient> JoinAsync(int port, string user, int? receiveBuffer = null)
    {
        var tcp = new TcpClient();
        if (receiveBuffer is { } size) tcp.ReceiveBufferSize = size;
        await tcp.ConnectAsync("127.0.0.1", port);
        var client = new RawClient(tcp);
        await client.WriteAsync(new GsObject().PutByte("k", 1).PutShort("v", 1));
        Assert.Equal(11, (await client.ReadAsync()).GetByte("k"));
        await client.WriteAsync(new GsObject().PutByte("k", 3).PutText("un", user).PutText("pw", "").PutText("zn", "Zona7"));
        Assert.Equal(14, (await client.ReadAsync()).GetByte("k"));
        await client.WriteAsync(new GsObject().PutByte("k", 4).PutText("rn", "Sala7"));
        Assert.Equal(16, (await client.ReadAsync()).GetByte("k"));
        return client;
    }

    public Task WriteAsync(GsObject message) => Stream.WriteAsync(GsCodec.EncodeFrame(message)).AsTask();

    public Task<GsObject> ReadAsync() => ReadFrameAsync(Stream);

    /// <summary>The next whole frame from the stream, decoded; a time-out after the loopback's patience.</summary>
    public static async Task<GsObject> ReadFrameAsync(NetworkStream stream)
    {
        using var timeout = new CancellationTokenSource(Loopback.Patience);
        var prefix = new byte[4];
        await stream.ReadExactlyAsync(prefix, timeout.Token);
        var body = new byte[GsCodec.ReadLength(prefix)];
        await stream.ReadExactlyAsync(body, timeout.Token);
        return GsCodec.Decode(body);
    }

    public Task AssertClosedByPeerAsync() => AssertClosedByPeerAsync(Stream);

    /// <summary>The peer has closed: an end of stream, or a reset.</summary>
    public static async Task AssertClosedByPeerAsync(NetworkStream stream)
    {
        try
        {
            var buffer = new byte[4096];
            while (await stream.ReadAsync(buffer).AsTask().WaitAsync(Loopback.Patience) > 0)
            {
            }
        }
        catch (IOException)
        {
        }
    }

    public void Dispose() => Tcp.Dispose();
}
