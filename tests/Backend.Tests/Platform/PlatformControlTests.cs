/*
 * Runs the control tool's commands inside the test process on the data folder of a platform that
 * is still running, then reads the effect through HTTP and Server.Data. This shows that the server
 * sees changes made beside it without a restart. Exit codes tell the outcomes apart: 0 for done, 1
 * when there is no player to act on, 2 for a call the tool can't read.
 */
using Trovala.Tools.PlatformControl;

namespace Trovala.Backend.Tests.Platform;

/// <summary>The control tool on a platform's data folder: it changes the state as play would, for the player who signed in last.</summary>
public sealed class PlatformControlTests
{
    /// <summary>
    /// Captures both writers, so tests can check the exit code, the normal output and the error
    /// text separately.
    /// </summary>
    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = PlatformCommands.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public async Task Add_xp_and_a_round_prize_go_to_the_last_signed_in_player_unless_one_is_named()
    {
        await using var p = await PlatformFixture.StartAsync();
        // The order of these two logins matters: device-B signs in last and becomes the player the
        // tool picks by default.
        var (firstToken, first) = await p.LoginGuestAsync("device-A");
        var (lastToken, last) = await p.LoginGuestAsync("device-B");

        var xp = Run("--data", p.DataFolder, "add-xp", "20000");
        Assert.Equal(0, xp.Code);
        // The player goes from level 1 to 5, which makes four rewards, for levels 2 to 5.
        Assert.Contains($"player {last}: xp 20000, level 5 (4 level-up reward(s) left pending)", xp.Output);
        Assert.Equal(0, Run("--data", p.DataFolder, "--player", first.ToString(), "tournament-prize", "2", "5000").Code);

        var pendingLast = (await p.GetAsync("/ext/generic/pending-rewards/get", lastToken)).Ok()["pending_rewards"]!.AsArray();
        Assert.Equal([2, 3, 4, 5], pendingLast.Select(r => r!["extra_info"]!["level"]!.GetValue<int>()));
        Assert.All(pendingLast, r => Assert.Equal("LevelUpBonus", r!["type"]!.GetValue<string>()));
        var pendingFirst = (await p.GetAsync("/ext/generic/pending-rewards/get", firstToken)).Ok()["pending_rewards"]!.AsArray();
        // A single entry also proves that add-xp didn't touch this player, or level-up rewards
        // would be here too.
        var prize = Assert.Single(pendingFirst)!;
        Assert.Equal((2, 5000L), (prize["extra_info"]!["rank"]!.GetValue<int>(), prize["fields"]![0]!["value"]!.GetValue<long>()));

        var list = Run("--data", p.DataFolder, "players");
        // Id, level and experience are the first columns, parted by tabs.
        Assert.Contains($"{last}\t5\t20000\t", list.Output);
    }

    /// <summary>
    /// Covers a negative amount, missing amounts, rank 0 where ranks begin at 1, an unknown
    /// command, and texts that aren't plain whole numbers, such as "1e3" and "-".
    /// </summary>
    [Theory]
    [InlineData("add-xp", "-5")]
    [InlineData("add-xp")]
    [InlineData("tournament-prize", "0", "100")]
    [InlineData("fly")]
    [InlineData("add-balance", "100")]
    [InlineData("add-balance", "1e3", "0")]
    [InlineData("add-balance", "100", "-")]
    public async Task Bad_arguments_change_nothing_and_say_how_to_call_it(params string[] command)
    {
        await using var p = await PlatformFixture.StartAsync();
        var (_, id) = await p.LoginGuestAsync("device-A");
        var before = p.Server.Data.GetPlayer(id);
        var result = Run(["--data", p.DataFolder, .. command]);
        Assert.Equal(2, result.Code);
        Assert.Contains("usage: PlatformControl", result.Error);
        Assert.Equal(before, p.Server.Data.GetPlayer(id));
    }

    /// <summary>
    /// The last two values are the changes expected. Null stands for "all the player had", used
    /// where the amount taken is larger than the balance.
    /// </summary>
    [Theory]
    [InlineData(2500L, 7L, 2500L, 7L)]
    [InlineData(-1000L, 0L, -1000L, 0L)]
    [InlineData(-999999999999L, -999999999L, null, null)]
    public async Task Add_balance_adds_or_takes_and_a_take_stops_at_zero(long coins, long dinero, long? coinsMoved, long? dineroMoved)
    {
        await using var p = await PlatformFixture.StartAsync();
        var (_, id) = await p.LoginGuestAsync("device-A");
        var before = p.Server.Data.GetPlayer(id)!;
        var ledgerBefore = p.Server.Data.LedgerSum(id);

        var result = Run("--data", p.DataFolder, "add-balance", coins.ToString(), dinero.ToString());

        Assert.Equal(0, result.Code);
        var after = p.Server.Data.GetPlayer(id)!;
        // For a null the change is minus the old balance: with 250000 coins, 250000 - 250000
        // leaves 0, where the full amount would have gone below zero.
        var expected = (before.Coins + (coinsMoved ?? -before.Coins), before.Dinero + (dineroMoved ?? -before.Dinero));
        Assert.Equal(expected, (after.Coins, after.Dinero));
        Assert.Contains($"player {id}: coins {after.Coins}, chips {after.Dinero}", result.Output);
        // The ledger moves with the balance, as for every other change of it.
        var ledger = p.Server.Data.LedgerSum(id);
        // Compares differences and not totals. When a take is cut short at zero, the row must hold
        // what really moved, not the amount asked for.
        Assert.Equal((after.Coins - before.Coins, after.Dinero - before.Dinero), (ledger.Coins - ledgerBefore.Coins, ledger.Dinero - ledgerBefore.Dinero));
    }

    [Fact]
    public void Without_a_player_the_tool_says_so()
    {
        // No platform has run on this folder, so the tool meets it empty and must answer with a
        // message instead of an exception.
        using var folder = new TempFolder();
        var result = Run("--data", folder.Path, "add-xp", "10");
        Assert.Equal(1, result.Code);
        Assert.Contains("Nobody has signed in yet.", result.Error);
    }
}
