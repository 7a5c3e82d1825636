using Trovala.Backend.GameServer.Features;
using Trovala.Backend.GameServer.Rounds;
using Trovala.Realtime;
using Trovala.Rules.Features;
using static Trovala.Backend.Tests.GameServer.Features.FeatureRig;

namespace Trovala.Backend.Tests.GameServer.Features;

/// <summary>The Rure bells, wheel and plate-and-pizza game over real sockets.</summary>
public sealed class RurePlateTests
{
    private const int Game = 3;

    private static int WheelSeed(RoundRig rig, int bonus, Func<int, bool>? plates = null) => Seed(rig, (seed, drawn, score) =>
        RureBellRules.AllRung(rig.Cards, 25, 4, drawn) && RureBellRules.WheelOf(seed) == bonus && !score.ExtraBallChance
        && (plates?.Invoke(FeatureRounds.PlateSeedOf(seed)) ?? true));

    private static bool HasTool(int plateSeed, int tool) =>
        Enumerable.Range(0, PlateGameRules.MaxPlates).Any(k => PlateGameRules.PlateOf(plateSeed, k).Type == tool);

    [Fact]
    public async Task The_login_and_new_numbers_carry_one_bell_per_card_and_a_round_without_all_bells_wins_no_wheel()
    {
        await using var rig = await RoundRig.StartAsync(gameId: Game);
        rig.RoundSeeds.Enqueue(Seed(rig, (_, drawn, score) => !RureBellRules.AllRung(rig.Cards, 25, 4, drawn) && !score.ExtraBallChance));
        using var player = await rig.JoinAsync("device-bells");
        Assert.Equal(RureBellRules.Positions(rig.Cards, 25), player.Login.GetIntArray(FeatureRounds.BellsKey)!);
        Assert.Empty(player.Login.GetObjectArray(FeatureRounds.PendingPlatesKey)!);
        var spin = player.SpinFirst().Params!;
        Assert.False(spin.GetBool("won_all_bells"));
        Assert.False(spin.ContainsKey("buffID"));
        player.RoundOver();

        var change = player.Client.Request(V2Rounds.ChangeNumbersCommand, new GsObject()).Params!;
        var numbers = change.GetByteArray("numeros")!.Select(b => (int)b).ToArray();
        Assert.Equal(RureBellRules.Positions(numbers, 25), change.GetIntArray(FeatureRounds.BellsKey)!);
        AssertErro(player.Plate("join", bet: player.FirstBet()), FeatureRounds.NoPlateAtBet);
        AssertErro(player.Plate("select_cards"), FeatureRounds.NoPlateGame);
    }

    [Fact]
    public async Task A_wheel_with_no_reward_opens_no_plate_game()
    {
        await using var rig = await RoundRig.StartAsync(gameId: Game);
        rig.RoundSeeds.Enqueue(WheelSeed(rig, RureBellRules.NoneReward));
        using var player = await rig.JoinAsync("device-wheel0");
        var spin = player.SpinFirst().Params!;
        Assert.True(spin.GetBool("won_all_bells"));
        Assert.Equal(RureBellRules.NoneReward, spin.GetInt("buffID"));
        Assert.Empty(rig.Server.Features.PlateGamesOf(player.Id));
    }

    [Fact]
    public async Task A_plate_game_counts_picks_as_the_machine_does_and_pays_the_reached_targets_once()
    {
        await using var rig = await RoundRig.StartAsync(gameId: Game);
        // Plates that give a scissor and a knife beside the rounds, so every kind of pick is counted.
        var seed = WheelSeed(rig, RureBellRules.SnowMan, s => HasTool(s, PlateGameRules.ToolScissor) && HasTool(s, PlateGameRules.ToolKnife));
        rig.RoundSeeds.Enqueue(seed);
        using var player = await rig.JoinAsync("device-plate");
        var bet = player.FirstBet();
        var spin = player.SpinFirst().Params!;
        Assert.True(spin.GetBool("won_all_bells"));
        Assert.Equal(RureBellRules.SnowMan, spin.GetInt("buffID"));

        // Left unplayed, the game is offered again at the next login, at its bet.
        using (var again = await rig.JoinAsync("device-plate"))
        {
            var pending = Assert.Single(again.Login.GetObjectArray(FeatureRounds.PendingPlatesKey)!);
            Assert.Equal((bet, RureBellRules.SnowMan), (pending.GetInt("buffBet"), pending.GetInt("buffID")));
        }
        var game = Assert.Single(rig.Server.Features.PlateGamesOf(player.Id));
        AssertErro(player.Plate("select_cards"), FeatureRounds.NoPlateGame);
        AssertErro(player.Plate("join", bet: rig.Table.Bets[2]), FeatureRounds.NoPlateAtBet);

        var join = player.Plate("join", bet: bet).Params!;
        var targets = PlateGameRules.TargetsOf(game.Seed);
        Assert.Equal(PlateGameRules.MaxPlates, join.GetInt("lemon_games_max_cards"));
        Assert.Equal(targets, join.GetIntArray("lemon_games_pizza_materials")!);
        Assert.Equal(PlateGameRules.Rewards, join.GetIntArray("lemon_games_reward")!);
        AssertErro(player.Plate("open_box", tool: 2, box: 0), FeatureRounds.PlatesNotOpen);

        int rounds = 0, scissors = 0, knives = 0;
        for (int k = 0; k < PlateGameRules.MaxPlates; k++)
        {
            var card = player.Plate("select_cards").Params!.GetObject("lemon_games_card")!;
            Assert.Equal(PlateGameRules.PlateOf(game.Seed, k), (card.GetInt("type"), card.GetInt("value")));
            switch (card.GetInt("type"))
            {
                case 2: rounds += card.GetInt("value"); break;
                case 1: scissors += card.GetInt("value"); break;
                default: knives += card.GetInt("value"); break;
            }
        }
        AssertErro(player.Plate("select_cards"), FeatureRounds.PlatesAllOpen);
        AssertErro(player.Plate("open_box", tool: 2, box: PlateGameRules.BoxesPerRow), FeatureRounds.NoSuchBox);

        // Play as the machine does: a scissor peek first, then knives, then the rounds, picking box 1.
        var collected = new int[3];
        var row = 0;
        var coinsBefore = player.Reconciled().Coins;
        Assert.Equal((1, 1), (scissors, knives));
        {
            var peek = player.Plate("open_box", tool: 1, box: 0).Params!.GetObjectArray("lemon_games_boxes")!;
            Assert.Equal(PlateGameRules.RowOf(game.Seed, row).Values, peek.Select(b => b.GetInt("value")));
            // The pick after a peek goes out with the scissor's tool too, and uses a round.
            Pick(player, game.Seed, ref row, 1, collected);
            rounds--;
        }
        while (knives > 0)
        {
            var (type, values) = PlateGameRules.RowOf(game.Seed, row);
            AssertReply(player.Plate("open_box", tool: 0, box: 1), FeatureRounds.PlateCommand);
            collected[type] += values[1];
            knives--;
            if (rounds == 0) row++;
            else if (knives > 0) AssertErro(player.Plate("open_box", tool: 0, box: 1), FeatureRounds.KnifeUsed);
            if (rounds > 0) { Pick(player, game.Seed, ref row, 2, collected); rounds--; }
        }
        while (rounds-- > 0) Pick(player, game.Seed, ref row, 2, collected);
        AssertErro(player.Plate("open_box", tool: 2, box: 1), FeatureRounds.NoTool);
        Assert.Equal(coinsBefore, player.Reconciled().Coins);

        var prize = PlateGameRules.PrizeOf(collected, targets, PlateGameRules.Rewards, bet);
        var over = player.Plate("over").Params!;
        Assert.Equal(prize, over.GetLong("lemon_games_buffs_reward"));
        Assert.Equal(coinsBefore + prize, player.Reconciled().Coins);
        Assert.True(over.ContentEquals(player.Plate("over").Params));
        Assert.Equal(coinsBefore + prize, player.Reconciled().Coins);
        var ledger = rig.Data.LedgerRows(player.Id).Where(r => r.Reason == FeatureRounds.PlatePrize).ToList();
        Assert.Equal(prize > 0 ? 1 : 0, ledger.Count);
        AssertErro(player.Plate("select_cards"), FeatureRounds.NoPlateGame);
        AssertErro(player.Plate("join", bet: bet), FeatureRounds.NoPlateAtBet);

        // The round itself goes on and settles as any other.
        Assert.Equal(V2Rounds.RoundOverReply, player.RoundOver().Command);
        player.Reconciled();
        using var later = await rig.JoinAsync("device-plate");
        Assert.Empty(later.Login.GetObjectArray(FeatureRounds.PendingPlatesKey)!);
    }

    private static void Pick(Player player, int seed, ref int row, int tool, int[] collected)
    {
        var (type, values) = PlateGameRules.RowOf(seed, row);
        var boxes = player.Plate("open_box", tool: tool, box: 1).Params!.GetObjectArray("lemon_games_boxes")!;
        Assert.All(boxes, b => Assert.Equal(type, b.GetInt("type")));
        Assert.Equal(values, boxes.Select(b => b.GetInt("value")));
        collected[type] += values[1];
        row++;
    }
}
