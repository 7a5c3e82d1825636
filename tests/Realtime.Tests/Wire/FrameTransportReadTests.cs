/*
 * Checks how FrameTransport.Read reports two kinds of trouble: a stream that can no longer be read
 * and bytes that do not form a frame. Each test joins a real socket pair over loopback to
 * construct the transport, but hands it a substitute stream that decides what Read meets. The
 * first failure must come out as an IOException and the second as a GsDecodeException, so that a
 * caller can tell them apart.
 */
using System.Net;
using System.Net.Sockets;
using Trovala.Realtime.Wire;

namespace Trovala.Realtime.Tests.Wire;

/// <summary>A stream that gives out under a blocked read must read as a lost transport, never escape the read loop.</summary>
public class FrameTransportReadTests
{
    public static TheoryData<Exception> Unreadable => new()
    {
        new InvalidOperationException("the stream does not support reading"),
        new NotSupportedException("the stream does not support reading"),
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_stream_that_turns_unreadable_reads_as_an_io_failure(Exception failure)
    {
        // Port 0 lets the system pick a free port, which is read back from LocalEndpoint, so
        // parallel tests do not collide.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        using var near = new Socket(SocketType.Stream, ProtocolType.Tcp);
        near.Connect(IPAddress.Loopback, ((IPEndPoint)listener.LocalEndpoint).Port);
        using var far = listener.AcceptSocket();
        var transport = new FrameTransport(near, new FailingStream(failure));

        // Assert.Throws matches the exact type, so an exception derived from IOException would
        // fail here too.
        var thrown = Assert.Throws<IOException>(() => transport.Read());

        Assert.Same(failure, thrown.InnerException);
    }

    [Fact]
    public void A_bad_frame_still_reads_as_a_decode_failure()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        using var near = new Socket(SocketType.Stream, ProtocolType.Tcp);
        near.Connect(IPAddress.Loopback, ((IPEndPoint)listener.LocalEndpoint).Port);
        using var far = listener.AcceptSocket();
        // The decode error must pass through as it is, not wrapped in an IOException like the
        // stream failures above.
        var transport = new FrameTransport(near, new MemoryStream([0, 0, 0, 0]));

        Assert.Throws<GsDecodeException>(() => transport.Read());
    }

    /// <summary>
    /// Claims to be readable and then throws the given instance from Read, so the failure arises
    /// during the read itself and can be compared by reference afterwards.
    /// </summary>
    private sealed class FailingStream(Exception failure) : Stream
    {
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => 0; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw failure;
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
