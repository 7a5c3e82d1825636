/*
 * Checks how AppOptions.Parse turns command-line arguments into options, by passing it literal
 * argument arrays. Accepted input is compared with the parsed properties, while refused input must
 * throw ArgumentException during parsing, before a caller ever holds an options object. The cases
 * share no state, so their order does not matter.
 */
using Trovala.App;

namespace Trovala.EndToEnd.Tests;

public class AppOptionsTests
{
    /// <summary>
    /// Brackets around an IPv6 address are removed, so "[::1]:9933" gives host "::1" and port 9933,
    /// and blanks around the value are dropped.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:9933", "127.0.0.1", 9933)]
    [InlineData("games.example:443", "games.example", 443)]
    [InlineData("[::1]:9933", "::1", 9933)]
    [InlineData(" 10.0.0.5:1 ", "10.0.0.5", 1)]
    public void The_game_server_option_names_the_host_and_port_to_hand_out(string text, string host, int port)
    {
        var options = AppOptions.Parse(["--game-server", text]);

        Assert.Equal((host, port), (options.GameServerHost, options.GameServerPort));
    }

    /// <summary>
    /// Rows fail for a missing port or host, a port outside 1 to 65535 (0, 65536, -1), an IPv6
    /// address without both brackets, or a space or quote in the host.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1")]
    [InlineData("127.0.0.1:")]
    [InlineData(":9933")]
    [InlineData("127.0.0.1:0")]
    [InlineData("127.0.0.1:65536")]
    [InlineData("127.0.0.1:-1")]
    [InlineData("::1:9933")]
    [InlineData("[::1:9933")]
    [InlineData("host name:9933")]
    [InlineData("host\",\"x\":\"y:9933")]
    [InlineData("")]
    public void A_game_server_address_that_is_not_host_and_port_is_refused(string text)
    {
        Assert.Throws<ArgumentException>(() => AppOptions.Parse(["--game-server", text]));
    }

    [Fact]
    public void Without_the_option_the_embedded_game_server_is_used()
    {
        Assert.Null(AppOptions.Parse([]).GameServerHost);
        // The option as the last argument, with no value after it, is an error and not the same as
        // leaving it out.
        Assert.Throws<ArgumentException>(() => AppOptions.Parse(["--game-server"]));
    }

    /// <summary>
    /// The lead is read only when the next argument is not another option: "--tournament-demo
    /// --headless" falls back to 10, and null means that no demo was asked for.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--tournament-demo" }, 10)]
    [InlineData(new[] { "--tournament-demo", "45", "--headless" }, 45)]
    [InlineData(new[] { "--tournament-demo", "--headless" }, 10)]
    [InlineData(new[] { "--headless" }, null)]
    public void The_tournament_demo_option_reads_an_optional_lead(string[] args, int? lead) =>
        Assert.Equal(lead, AppOptions.Parse(args).TournamentDemoLead);

    /// <summary>
    /// In the second row the lead and the address are each valid alone; only their combination is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("--tournament-demo", "soon")]
    [InlineData("--tournament-demo", "5", "--game-server", "127.0.0.1:9933")]
    public void A_demo_without_a_lead_in_seconds_or_without_the_embedded_game_server_is_refused(params string[] args) =>
        Assert.Throws<ArgumentException>(() => AppOptions.Parse(args));
}

public sealed class StoreScriptOptionTests
{
    [Fact]
    public void The_store_script_is_checked_when_the_command_line_is_read()
    {
        Assert.Equal("pay,exit-after-pay", Trovala.App.AppOptions.Parse(["--store-script", "pay,exit-after-pay"]).StoreScript);
        Assert.Null(Trovala.App.AppOptions.Parse([]).StoreScript);
        // "pay" is a known step, so the message has to name the one that is not.
        var e = Assert.Throws<ArgumentException>(() => Trovala.App.AppOptions.Parse(["--store-script", "pay,steal"]));
        Assert.Contains("steal", e.Message);
    }
}
