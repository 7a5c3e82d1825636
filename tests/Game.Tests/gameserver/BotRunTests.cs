using Trovala.Tools.BingoBot;

namespace Trovala.Tests.GameServer;

/// <summary>The bot against the in-process stand-ins: the client's balances, the platform's and the ledger's agree.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class BotRunTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(int.MaxValue)]
    public async Task After_a_bot_run_the_client_the_platform_and_the_ledger_hold_the_same_balances(int extraBalls)
    {
        var output = new StringWriter();
        var result = await BotRunner.RunAsync(new BotOptions
        {
            Game = 7, Rounds = 6, RoundSeed = 5, ExtraBalls = extraBalls, Step = TimeSpan.Zero,
        }, output);

        Assert.True(result.Reconciled, output.ToString());
        Assert.Equal(6, result.Rounds);
        Assert.Equal(result.Platform, result.Ledger);
        Assert.Equal(result.Client, result.Platform);
        Assert.NotEqual(250_000, result.Platform.Coins);
        Assert.Contains("ServerRoundOverResponseEvent", output.ToString());
        if (extraBalls > 0) Assert.Contains("ServerEBEvent", output.ToString());
    }

    [Fact]
    public async Task The_same_round_seed_replays_the_same_run()
    {
        async Task<BotResult> Run() => await BotRunner.RunAsync(new BotOptions
        {
            Game = 7, Rounds = 4, RoundSeed = 77, ExtraBalls = 3, Step = TimeSpan.Zero, Quiet = true,
        }, TextWriter.Null);

        var first = await Run();
        var second = await Run();
        Assert.True(first.Reconciled && second.Reconciled);
        Assert.Equal(first.Client, second.Client);
    }
}
