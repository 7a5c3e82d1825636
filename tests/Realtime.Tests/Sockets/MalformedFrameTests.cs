/*
 * Feeds broken or unacceptable frames to each side of a connection and checks that it ends with a
 * stated reason. Frames for the client go out through the server session's SendRaw; frames for the
 * server are written by hand to a plain TcpClient, where nothing is read or answered unless the
 * test does it. A raw connection must send its hello (kind 1) or resume (kind 2) and read the
 * answer in that order, since replies are told apart only by their place in the stream.
 */
using System.Net.Sockets;
using Trovala.Realtime.Client;

namespace Trovala.Realtime.Tests.Sockets;

public class MalformedFrameTests
{
    /// <summary>
    /// Each row holds a label for the failure message, the bytes to send and a text the reason must
    /// contain. A frame is a four-byte length and then its body: the first row announces 10 and
    /// brings 10 bytes, so it fails on its tag and not on its size. The second is a bare prefix of
    /// 0x200000, or 2,097,152, with no body, so it must be refused on the length alone.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFrames => new()
    {
        { "unknown tag", [0, 0, 0, 10, 17, 0, 0, 0, 1, 0, 1, (byte)'k', 99, 0], "unknown tag 99" },
        { "length over the limit", [0, 0x20, 0, 0], "over the limit" },
        { "a frame that is not a message", GsCodec.EncodeFrame(new GsObject().PutInt("x", 1)), "without its kind" },
        { "an unknown message kind", GsCodec.EncodeFrame(new GsObject().PutByte("k", 99)), "unknown message kind 99" },
        { "a message missing its command", GsCodec.EncodeFrame(new GsObject().PutByte("k", 18).PutObject("p", new GsObject())), "without Text \"c\"" },
    };

    [Theory]
    [MemberData(nameof(BadFrames))]
    public async Task A_bad_frame_from_the_server_closes_the_client_with_the_reason_and_no_retry(string what, byte[] frame, string named)
    {
        // The window is what gives the check for no retry its meaning: with none, even a plain cut
        // is lost without a retry.
        await using var loop = await Loopback.StartAsync(o => o.ReconnectionWindow = TimeSpan.FromSeconds(5));
        using var recorded = loop.Joined();

        loop.SessionOf("42").SendRaw(frame);

        var lost = recorded.WaitFor(GsEventKind.ConnectionLost);
        Assert.StartsWith(GsReasons.MalformedFramePrefix, lost.Reason);
        Assert.True(lost.Reason!.Contains(named, StringComparison.Ordinal), $"{what}: {lost.Reason}");
        Assert.DoesNotContain(GsEventKind.ConnectionRetry, recorded.Kinds);
        Assert.Contains(recorded.Log, l => l.Level == GsLogLevel.Error && l.Message.Contains(GsReasons.MalformedFramePrefix));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_bad_frame_from_a_client_is_answered_with_a_drop_naming_it_and_ends_the_session(bool afterHello)
    {
        await using var loop = await Loopback.StartAsync();
        using var tcp = new TcpClient();
        await tcp.ConnectAsync("127.0.0.1", loop.Server.Port);
        var stream = tcp.GetStream();
        if (afterHello)
        {
            await stream.WriteAsync(GsCodec.EncodeFrame(new GsObject().PutByte("k", 1).PutShort("v", 1)));
            var welcome = await ReadFrame(stream);
            Assert.Equal(11, welcome.GetByte("k"));
        }

        // The prefix says 6 and 6 bytes follow, so the frame is complete and fails in decoding. A
        // larger length would leave the server waiting for the rest instead.
        await stream.WriteAsync(new byte[] { 0, 0, 0, 6, 17, 0, 0, 0, 1, 0 });
        var drop = await ReadFrame(stream);

        Assert.Equal(20, drop.GetByte("k"));
        Assert.StartsWith(GsReasons.MalformedFramePrefix, drop.GetText("e"));
        await AssertClosedByPeer(stream);
        // The drop can arrive before SessionClosed is raised, hence the polling; a session's end
        // is expected only where a hello came first.
        if (afterHello)
            Loopback.Eventually(() => loop.Closed.Any(c => c.Reason.StartsWith(GsReasons.MalformedFramePrefix)), "the session's end");
    }

    [Fact]
    public async Task A_resume_with_an_unknown_key_is_refused()
    {
        await using var loop = await Loopback.StartAsync(o => o.ReconnectionWindow = TimeSpan.FromSeconds(5));
        using var tcp = new TcpClient();
        await tcp.ConnectAsync("127.0.0.1", loop.Server.Port);
        var stream = tcp.GetStream();

        // No hello has been sent to this server, so there is no session the key could belong to.
        await stream.WriteAsync(GsCodec.EncodeFrame(new GsObject().PutByte("k", 2).PutByteArray("rk", new byte[32]).PutLong("rx", 0)));
        var refused = await ReadFrame(stream);

        Assert.Equal(13, refused.GetByte("k"));
        Assert.Equal(GsReasons.ReconnectionFailed, refused.GetText("e"));
        Assert.Empty(loop.Server.Sessions);
    }

    [Fact]
    public async Task A_resume_claiming_more_than_was_sent_displaces_the_old_transport_and_ends_the_session()
    {
        await using var loop = await Loopback.StartAsync(o => o.ReconnectionWindow = TimeSpan.FromSeconds(30));
        using var first = new TcpClient();
        await first.ConnectAsync("127.0.0.1", loop.Server.Port);
        await first.GetStream().WriteAsync(GsCodec.EncodeFrame(new GsObject().PutByte("k", 1).PutShort("v", 1)));
        var key = (await ReadFrame(first.GetStream())).GetByteArray("rk")!;
        using var second = new TcpClient();
        await second.ConnectAsync("127.0.0.1", loop.Server.Port);

        // The key is the one from the first connection's welcome, but the count of 5 received
        // messages is too high: that client has been sent nothing beyond its welcome.
        await second.GetStream().WriteAsync(GsCodec.EncodeFrame(new GsObject().PutByte("k", 2).PutByteArray("rk", key).PutLong("rx", 5)));

        Assert.Equal(13, (await ReadFrame(second.GetStream())).GetByte("k"));
        Loopback.Eventually(() => loop.Closed.Any(c => c.Reason == GsReasons.ReconnectionFailed), "the session's end");
        Assert.Empty(loop.Server.Sessions);
        // The first connection did nothing wrong itself; the failed resume on the second must
        // close it too.
        await AssertClosedByPeer(first.GetStream());
    }

    private static Task AssertClosedByPeer(NetworkStream stream) => RawClient.AssertClosedByPeerAsync(stream);

    private static Task<GsObject> ReadFrame(NetworkStream stream) => RawClient.ReadFrameAsync(stream);
}
