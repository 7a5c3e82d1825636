/*
 * Checks what the client and the server log during a loopback session. Each test starts its own
 * server through Loopback and drives a Recorded client step by step, waiting for the event of one
 * step before taking the next. One test reads the text of the lines on both sides, the other the
 * level filter of a client listener.
 */
using Trovala.Realtime.Client;

namespace Trovala.Realtime.Tests.Sockets;

public class LogTests
{
    [Fact]
    public async Task Log_lines_name_commands_and_sizes_but_never_values_names_or_passwords()
    {
        await using var loop = await Loopback.StartAsync();
        using var recorded = new Recorded(new GsClient(new GsClientOptions { Debug = true }));
        recorded.Client.Connect("127.0.0.1", loop.Server.Port);
        recorded.WaitFor(GsEventKind.Connection);
        recorded.Client.Login("player-4711", "pass-word-9", "Zona7");
        recorded.WaitFor(GsEventKind.Login);
        recorded.Client.JoinRoom("Sala7");
        recorded.WaitFor(GsEventKind.RoomJoin);

        // The values sent here and below carry markers found nowhere else in what the test sends,
        // so a marker in a log line can only come from a logged value.
        recorded.Client.SendExtension("echo", new GsObject().PutText("user_token", "tok-SECRET-1").PutInt("version", 987654));
        recorded.WaitForReply("echo");
        recorded.Client.SetUserVariables(new GsObject().PutText("nick", "tok-SECRET-2"));
        recorded.WaitFor(GsEventKind.UserVariablesUpdate);
        loop.SessionOf("player-4711").Drop("bye");
        recorded.WaitFor(GsEventKind.ConnectionLost);

        var client = recorded.Log.Select(l => l.Message).ToList();
        var server = loop.ServerLog.Select(l => l.Message).ToList();
        // These checks keep the loop below from passing on empty logs: the lines must be there,
        // with the command or zone and the size.
        Assert.Contains(client, l => l.StartsWith("sent request \"echo\" (") && l.EndsWith(" bytes)"));
        Assert.Contains(client, l => l.StartsWith("received \"echo\" (") && l.EndsWith(" bytes)"));
        Assert.Contains(client, l => l.StartsWith("sent zone login to \"Zona7\" (") && l.EndsWith(" bytes)"));
        Assert.Contains(server, l => l.Contains("request \"echo\" (") && l.EndsWith(" bytes)"));
        Assert.Contains(server, l => l.Contains("sent \"echo\" ("));
        foreach (var line in client.Concat(server))
        {
            // One check covers both tokens, tok-SECRET-1 and tok-SECRET-2, which share this part.
            Assert.DoesNotContain("SECRET", line);
            Assert.DoesNotContain("987654", line);
            Assert.DoesNotContain("player-4711", line);
            Assert.DoesNotContain("pass-word", line);
        }
    }

    [Fact]
    public async Task A_listener_at_error_level_hears_nothing_of_a_healthy_session()
    {
        await using var loop = await Loopback.StartAsync();
        var lines = new List<GsLogEntry>();
        using var recorded = new Recorded(new GsClient(new GsClientOptions { Debug = true }));
        // Removal relies on delegate equality: this new delegate has the same list and method as
        // the one Recorded registered, so the two match.
        recorded.Client.RemoveLogListener(recorded.Log.Add);
        recorded.Client.AddLogListener(GsLogLevel.Error, lines.Add);
        recorded.Client.Connect("127.0.0.1", loop.Server.Port);
        recorded.WaitFor(GsEventKind.Connection);
        recorded.Client.Login("42", "", "Zona7");
        recorded.WaitFor(GsEventKind.Login);
        recorded.Client.SendExtension("echo", new GsObject());
        recorded.WaitForReply("echo");

        Assert.Empty(lines);
    }
}
