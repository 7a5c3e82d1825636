/*
 * Holds one connection that floods the server with requests and reads no answers, while a second
 * player on the same machine plays thirty rounds. The silent side is a plain TcpClient with
 * hand-made frames, so the test decides exactly when bytes are read. It logs in and enters the
 * room reading one reply per request, then only writes, until the server closes it with the
 * StoppedReading reason.
 */
using System.Net.Sockets;
using Trovala.Backend.GameServer.Rounds;
using Trovala.Realtime;

namespace Trovala.Backend.Tests.GameServer;

/// <summary>A player on a machine that sends and never reads: the others' rounds on that machine go on.</summary>
public sealed class SlowReaderTests
{
    [Fact]
    public async Task A_machine_s_rounds_complete_while_a_player_there_sends_requests_and_reads_nothing_until_the_server_lets_it_go()
    {
        await using var rig = await RoundRig.StartAsync();
        // Asynchronous continuations keep the waiting test from resuming inside the server's
        // SessionClosed event.
        var closed = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var (token, id) = await rig.Platform.LoginGuestAsync("never-reads");
        rig.Server.Inner.SessionClosed += (session, reason) =>
        {
            // Other sessions raise this event too, so only the silent player's id counts.
            if (session.User?.Name == id.ToString(System.Globalization.CultureInfo.InvariantCulture)) closed.TrySetResult(reason);
        };
        // A small receive buffer fills quickly, so unread answers soon back up on the server's
        // side.
        using var silent = new TcpClient { ReceiveBufferSize = 4096 };
        await silent.ConnectAsync("127.0.0.1", rig.Server.Port);
        var stream = silent.GetStream();
        // A frame is a four-byte length and then its body; both need exact reads because TCP may
        // deliver them in pieces.
        async Task<GsObject> Read()
        {
            var prefix = new byte[4];
            await stream.ReadExactlyAsync(prefix);
            var body = new byte[GsCodec.ReadLength(prefix)];
            await stream.ReadExactlyAsync(body);
            return GsCodec.Decode(body);
        }
        Task Write(GsObject message) => stream.WriteAsync(GsCodec.EncodeFrame(message)).AsTask();
        await Write(new GsObject().PutByte("k", 1).PutShort("v", 1));
        await Read();
        await Write(new GsObject().PutByte("k", 3).PutText("un", id.ToString(System.Globalization.CultureInfo.InvariantCulture)).PutText("pw", "").PutText("zn", "Zona" + rig.GameId));
        await Read();
        await Write(new GsObject().PutByte("k", 4).PutText("rn", "Sala" + rig.GameId));
        await Read();
        // Encoded once and sent over and over. The request carries its own token, so this session
        // needs no machine login.
        var arena = GsCodec.EncodeFrame(new GsObject().PutByte("k", 5).PutText("c", Trovala.Backend.GameServer.GameServer.ArenaCommand).PutObject("p", new GsObject().PutText("user_token", token)));
        using var stop = new CancellationTokenSource();
        // Requests whose answers it never takes, as fast as the server reads them.
        var flood = Task.Run(async () =>
        {
            // The loop ends either by cancellation or by a failed write once the server has closed
            // the connection. Both are expected, so awaiting the task later fails only on some
            // other exception.
            try
            {
                while (!stop.IsCancellationRequested) await stream.WriteAsync(arena, stop.Token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException)
            {
            }
        });

        using var player = await rig.JoinAsync("plays-on");
        var before = player.Reconciled();
        for (var round = 0; round < 30; round++)
        {
            Assert.Equal(V2Rounds.SpinReply, player.Spin().Command);
            Assert.Equal(V2Rounds.RoundOverReply, player.RoundOver().Command);
        }

        // Fails with a timeout if the server has not dropped the silent session within a minute.
        Assert.Equal(Trovala.Realtime.GsReasons.StoppedReading, await closed.Task.WaitAsync(TimeSpan.FromSeconds(60)));
        stop.Cancel();
        await flood;
        Assert.Equal(30, rig.Server.Rounds.RoundsOf(player.Id).Count(r => r.State == RoundRow.Settled));
        Assert.NotEqual(before, player.Reconciled());
    }
}
