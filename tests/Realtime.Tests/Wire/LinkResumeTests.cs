using System.Net;
using System.Net.Sockets;
using Trovala.Realtime.Wire;

namespace Trovala.Realtime.Tests.Wire;

/// <summary>What a resume resends: exactly the kept frames past the peer's count, or nothing when some are gone.</summary>
public class LinkResumeTests
{
    [Theory]
    [InlineData(5, 3, 0, null)]          // the peer missed frames 1 and 2, which are no longer kept
    [InlineData(5, 3, 1, null)]          // frame 2 is gone
    [InlineData(5, 3, 2, new[] { 3, 4, 5 })]
    [InlineData(5, 3, 4, new[] { 5 })]
    [InlineData(5, 3, 5, new int[0])]
    [InlineData(5, 3, 6, null)]          // the peer claims more than was ever sent
    [InlineData(0, 3, 0, new int[0])]
    [InlineData(2, 0, 2, new int[0])]    // nothing kept: only a peer that missed nothing resumes
    [InlineData(2, 0, 1, null)]
    public void Attach_resends_the_frames_the_peer_missed_or_refuses(int sent, int keep, int peerReceived, int[]? resent)
    {
        var link = new Link(keep);
        for (var i = 1; i <= sent; i++) link.Send(Frame(i));
        using var pair = new SocketPair();

        Assert.Equal(resent is not null, link.CanResumeFrom(peerReceived));
        var attached = link.Attach(pair.Transport, peerReceived, Frame(0));

        Assert.Equal(resent is not null, attached);
        if (resent is null)
        {
            Assert.Null(link.Transport);
            return;
        }
        Assert.Equal([0, .. resent], pair.ReadNumbers(resent.Length + 1));
        link.Send(Frame(99));
        Assert.Equal([99], pair.ReadNumbers(1));
    }

    [Fact]
    public void A_second_transport_is_not_attached_over_the_first()
    {
        var link = new Link(4);
        using var first = new SocketPair();
        using var second = new SocketPair();

        Assert.True(link.Attach(first.Transport, 0, null));
        Assert.False(link.Attach(second.Transport, 0, null));
        Assert.False(link.Detach(second.Transport));
        Assert.True(link.Detach(first.Transport));
        Assert.True(link.Attach(second.Transport, 0, null));
    }

    private static byte[] Frame(int n) => GsCodec.EncodeFrame(new GsObject().PutInt("n", n));

    /// <summary>A transport over a loopback socket and the socket at its other end.</summary>
    private sealed class SocketPair : IDisposable
    {
        private readonly Socket _far;

        public SocketPair()
        {
            using var listener = new TcpListener(IPAddress.Loopback, 0);
            listener.Start();
            var near = new Socket(SocketType.Stream, ProtocolType.Tcp);
            near.Connect(IPAddress.Loopback, ((IPEndPoint)listener.LocalEndpoint).Port);
            _far = listener.AcceptSocket();
            _far.ReceiveTimeout = 5000;
            Transport = new FrameTransport(near, new NetworkStream(near, ownsSocket: false));
        }

        public FrameTransport Transport { get; }

        public int[] ReadNumbers(int count)
        {
            var reader = new FrameTransport(_far, new NetworkStream(_far, ownsSocket: false));
            return Enumerable.Range(0, count).Select(_ => reader.Read()!.Value.Message.GetInt("n")).ToArray();
        }

        public void Dispose()
        {
            Transport.Abort();
            _far.Dispose();
        }
    }
}
