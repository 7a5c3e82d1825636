/*
 * Plays the bell round, its wheel and the plate game that the wheel can open, and checks each
 * reply against the rules evaluated locally from the same seed. A plate game follows a fixed
 * order: a spin wins it, join at its bet enters it, select_cards turns the plates that give the
 * tools, open_box spends those tools, and over pays. Tests send requests out of that order as
 * well, to check which error each one gets. The plate game has its own seed, derived from the
 * round's seed, and the helpers that predict plates, rows and prizes all take that one.
 */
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

    /// <summary>
    /// Finds a round that rings all the bells, gives the wanted wheel reward and offers no extra
    /// ball. The optional condition receives the derived plate seed, not the round seed, so it can
    /// be written with the same helpers that later check the game.
    /// </summary>
    private static int WheelSeed(RoundRig rig, int bonus, Func<int, bool>? plates = null) => Seed(rig, (seed, drawn, score) =>
        RureBellRules.AllRung(rig.Cards, 25, 4, drawn) && RureBellRules.WheelOf(seed) == bonus && !score.ExtraBallChance
        && (plates?.Invoke(FeatureRounds.PlateSeedOf(seed)) ?? true));


    [Fact]
    public async Task The_login_and_new_numbers_carry_one_bell_per_card_and_a_round_without_all_bells_wins_no_wheel()
    {
        await using var rig = await RoundRig.StartAsync(gameId: Game);
        // Bells short of the full set are asked for on purpose, so that the checks below see a
        // spin with no wheel result.
        rig.RoundSeeds.Enqueue(Seed(rig, (_, drawn, score) => !RureBellRules.AllRung(rig.Cards, 25, 4, drawn) && !score.ExtraBallChance));
        using var player = await rig.JoinAsync("device-bells");
        Assert.Equal(RureBellRules.Positions(rig.Cards, 25), player.Login.GetIntArray(FeatureRounds.BellsKey)!);
        Assert.Empty(player.Login.GetObjectArray(FeatureRounds.PendingPlatesKey)!);
        var spin = player.SpinFirst().Params!;
        Assert.False(spin.GetBool("won_all_bells"));
        Assert.False(spin.ContainsKey("buffID"));
        player.RoundOver();

        var change = player.Client.Request(V2Rounds.ChangeNumbersCommand, new GsObject()).Params!;
        // Bell positions follow from the card numbers, so after a change they are worked out from
        // the numbers in this reply; rig.Cards would describe the old cards.
        var numbers = change.GetByteArray("numeros")!.Select(b => (int)b).ToArray();
        Assert.Equal(RureBellRules.Positions(numbers, 25), change.GetIntArray(FeatureRounds.BellsKey)!);
        // The two errors differ: join names a bet that has no game waiting, while select_cards
        // needs a game that has already been joined.
        AssertErro(player.Plate("join", bet: player.FirstBet()), FeatureRounds.NoPlateAtBet);
        AssertErro(player.Plate("select_cards"), FeatureRounds.NoPlateGame);
    }

    [Fact]
    public async Task A_wheel_with_no_reward_opens_no_plate_game()
    {
        // Game 3's wheel always gives the plate game; the VazEzev machine's may give nothing.
        await using var rig = await RoundRig.StartAsync(gameId: Trovala.Rules.Families.Rure.RureWheelRules.VazEzevGame);
        rig.RoundSeeds.Enqueue(WheelSeed(rig, RureBellRules.NoneReward));
        using var player = await rig.JoinAsync("device-wheel0");
        var spin = player.SpinFirst().Params!;
        // The bells still count as won and buffID is still sent, here with the no-reward value. A
        // round without all bells leaves the key out instead.
        Assert.True(spin.GetBool("won_all_bells"));
        Assert.Equal(RureBellRules.NoneReward, spin.GetInt("buffID"));
        Assert.Empty(rig.Server.Features.PlateGamesOf(player.Id));
    }

    /// <summary>
    /// Adds up the plate values by tool, since a plate's value is the number of uses it gives: two
    /// scissor plates worth 1 and 2 make 3 scissors. A type that is neither round nor scissor is
    /// counted as a knife.
    /// </summary>
    private static (int Rounds, int Scissors, int Knives) Tools(int plateSeed)
    {
        int rounds = 0, scissors = 0, knives = 0;
        for (int k = 0; k < PlateGameRules.MaxPlates; k++)
        {
            var (type, value) = PlateGameRules.PlateOf(plateSeed, k);
            if (type == PlateGameRules.ToolRound) rounds += value;
            else if (type == PlateGameRules.ToolScissor) scissors += value;
            else knives += value;
        }
        return (rounds, scissors, knives);
    }

    /// <summary>
    /// What the scripted game of the test below collects: a peek and the pick after it on row 0, a knife and a
    /// pick on row 1, then one pick on each next row, always box 1.
    /// </summary>
    private static int[] Scripted(int plateSeed)
    {
        // One total for each type a row can have, indexed by the type RowOf returns. Every take
        // adds the value of box 1.
        var collected = new int[3];
        var rounds = Tools(plateSeed).Rounds;
        void Take(int row) { var (type, values) = PlateGameRules.RowOf(plateSeed, row); collected[type] += values[1]; }
        Take(0);
        // This is the knife's take from row 1; the loop then counts the row again for the normal
        // pick. With 3 rounds the rows taken are 0, 1, 1 and 2.
        Take(1);
        for (int row = 1; row < rounds; row++) Take(row);
        return collected;
    }

    [Fact]
    public async Task A_plate_game_counts_picks_as_the_machine_does_and_pays_the_reached_targets_once()
    {
        await using var rig = await RoundRig.StartAsync(gameId: Game, playerLevel: RoundRig.AllBetsLevel);
        // Plates that give one scissor and one knife beside the rounds, and a scripted game that reaches a target.
        var seed = WheelSeed(rig, RureBellRules.SnowMan, s => Tools(s) is { Scissors: 1, Knives: 1 }
            && PlateGameRules.PrizeOf(Scripted(s), PlateGameRules.TargetsOf(s), PlateGameRules.Rewards, 1) > 0);
        rig.RoundSeeds.Enqueue(seed);
        using var player = await rig.JoinAsync("device-plate");
        var bet = player.FirstBet();
        var spin = player.SpinFirst().Params!;
        Assert.True(spin.GetBool("won_all_bells"));
        Assert.Equal(RureBellRules.SnowMan, spin.GetInt("buffID"));

        // Left unplayed, the game is offered again at the next login, at its bet; that login takes the machine over.
        using var again = await rig.JoinAsync("device-plate");
        var pending = Assert.Single(again.Login.GetObjectArray(FeatureRounds.PendingPlatesKey)!);
        Assert.Equal((bet, RureBellRules.SnowMan), (pending.GetInt("buffBet"), pending.GetInt("buffID")));
        var game = Assert.Single(rig.Server.Features.PlateGamesOf(player.Id));
        // The game is waiting but not joined, so playing it is refused, and so is joining at a bet
        // other than its own.
        AssertErro(again.Plate("select_cards"), FeatureRounds.NoPlateGame);
        AssertErro(again.Plate("join", bet: rig.Table.Bets[2]), FeatureRounds.NoPlateAtBet);

        var join = again.Plate("join", bet: bet).Params!;
        var targets = PlateGameRules.TargetsOf(game.Seed);
        Assert.Equal(PlateGameRules.MaxPlates, join.GetInt("lemon_games_max_cards"));
        Assert.Equal(targets, join.GetIntArray("lemon_games_pizza_materials")!);
        Assert.Equal(PlateGameRules.Rewards, join.GetIntArray("lemon_games_reward")!);
        // The plates decide which tools the player has, so boxes cannot be opened before the
        // plates have been turned.
        AssertErro(again.Plate("open_box", tool: 2, box: 0), FeatureRounds.PlatesNotOpen);

        for (int k = 0; k < PlateGameRules.MaxPlates; k++)
        {
            var card = again.Plate("select_cards").Params!.GetObject("lemon_games_card")!;
            Assert.Equal(PlateGameRules.PlateOf(game.Seed, k), (card.GetInt("type"), card.GetInt("value")));
        }
        AssertErro(again.Plate("select_cards"), FeatureRounds.PlatesAllOpen);
        // Boxes are numbered from 0, so BoxesPerRow is the first number out of range. The refused
        // request must not use a round, or the picks below would run out one early.
        AssertErro(again.Plate("open_box", tool: 2, box: PlateGameRules.BoxesPerRow), FeatureRounds.NoSuchBox);
        var rounds = Tools(game.Seed).Rounds;
        var coinsBefore = again.Reconciled().Coins;

        // A scissor peek opens box 0 of row 0 alone and uses no round; the pick after it goes out with the
        // scissor's tool too and opens the whole row.
        AssertBoxes(again.Plate("open_box", tool: 1, box: 0), game.Seed, 0, opened: 0);
        AssertBoxes(again.Plate("open_box", tool: 1, box: 1), game.Seed, 0);
        AssertErro(again.Plate("open_box", tool: 1, box: 0), FeatureRounds.NoTool);
        // A knife takes from row 1, opening only its box, and leaves the row for the next pick.
        AssertBoxes(again.Plate("open_box", tool: 0, box: 1), game.Seed, 1, opened: 1);
        AssertErro(again.Plate("open_box", tool: 0, box: 1), FeatureRounds.NoTool);
        // The pick sent with tool 1 already used one round on row 0, so this loop starts at row 1.
        // With 3 rounds it makes two picks, on rows 1 and 2, and the next pick finds no tool.
        for (int row = 1; row < rounds; row++) AssertBoxes(again.Plate("open_box", tool: 2, box: 1), game.Seed, row);
        AssertErro(again.Plate("open_box", tool: 2, box: 1), FeatureRounds.NoTool);
        // Opening boxes only collects; coins move when the game is ended with over.
        Assert.Equal(coinsBefore, again.Reconciled().Coins);

        var prize = PlateGameRules.PrizeOf(Scripted(game.Seed), targets, PlateGameRules.Rewards, bet);
        Assert.True(prize > 0);
        var over = again.Plate("over").Params!;
        Assert.Equal(prize, over.GetLong("lemon_games_buffs_reward"));
        Assert.Equal(coinsBefore + prize, again.Reconciled().Coins);
        // Sending over again must repeat the same reply and pay nothing more, so a client that
        // repeats the request gets one prize, as the single ledger row below confirms.
        Assert.True(over.ContentEquals(again.Plate("over").Params));
        Assert.Equal(coinsBefore + prize, again.Reconciled().Coins);
        var paid = Assert.Single(rig.Data.LedgerRows(player.Id), r => r.Reason == FeatureRounds.PlatePrize);
        Assert.Equal(("round:" + game.RoundId, prize), (paid.Reference, paid.Coins));
        AssertErro(again.Plate("select_cards"), FeatureRounds.NoPlateGame);
        AssertErro(again.Plate("join", bet: bet), FeatureRounds.NoPlateAtBet);

        // The round itself goes on and settles as any other.
        Assert.Equal(V2Rounds.RoundOverReply, again.RoundOver().Command);
        again.Reconciled();
        using var later = await rig.JoinAsync("device-plate");
        Assert.Empty(later.Login.GetObjectArray(FeatureRounds.PendingPlatesKey)!);
    }

    [Fact]
    public async Task A_second_knife_waits_for_a_normal_pick_unless_no_round_is_left_and_then_takes_the_next_row()
    {
        await using var rig = await RoundRig.StartAsync(gameId: Game);
        // Exactly two knives are needed: one to use, and one to be refused first and then used at
        // the end.
        var seed = WheelSeed(rig, RureBellRules.SnowMan, s => Tools(s) is { Knives: 2 });
        rig.RoundSeeds.Enqueue(seed);
        using var player = await rig.JoinAsync("device-knives");
        player.SpinFirst();
        var plateSeed = FeatureRounds.PlateSeedOf(seed);
        var rounds = Tools(plateSeed).Rounds;
        player.Plate("join", bet: player.FirstBet());
        for (int k = 0; k < PlateGameRules.MaxPlates; k++) player.Plate("select_cards");

        var collected = new int[3];
        // Keeps the expected totals take by take, because this game opens boxes 0, 1 and 2 in turn
        // and Scripted only covers box 1.
        void Took(int row, int box) { var (t, v) = PlateGameRules.RowOf(plateSeed, row); collected[t] += v[box]; }
        AssertBoxes(player.Plate("open_box", tool: 0, box: 0), plateSeed, 0, opened: 0);
        Took(0, 0);
        // A knife is still in hand, so the error is KnifeUsed and not NoTool: the row has already
        // been cut and waits for a normal pick.
        AssertErro(player.Plate("open_box", tool: 0, box: 1), FeatureRounds.KnifeUsed);
        // The knife did not move the game on, so the first normal pick opens row 0 again. That row
        // therefore adds twice to the totals, from box 0 and from box 1.
        for (int row = 0; row < rounds; row++)
        {
            AssertBoxes(player.Plate("open_box", tool: 2, box: 1), plateSeed, row);
            Took(row, 1);
        }
        // With no round left the knife is free again, on the row that follows the last pick.
        AssertBoxes(player.Plate("open_box", tool: 0, box: 2), plateSeed, rounds);
        // Rows count from 0, so with 3 rounds the picks covered rows 0 to 2 and this knife took
        // from row 3.
        Took(rounds, 2);
        AssertErro(player.Plate("open_box", tool: 0, box: 2), FeatureRounds.NoTool);
        // The seed was not chosen to reach a target, so the prize may be 0; what matters is that
        // both sums agree.
        var prize = PlateGameRules.PrizeOf(collected, PlateGameRules.TargetsOf(plateSeed), PlateGameRules.Rewards, player.FirstBet());
        Assert.Equal(prize, player.Plate("over").Params!.GetLong("lemon_games_buffs_reward"));
    }

    [Fact]
    public async Task A_wheel_won_on_the_spin_is_kept_for_the_round_and_opens_one_game()
    {
        await using var rig = await RoundRig.StartAsync(gameId: Game);
        // WheelSeed cannot be used here, because it rules out an extra ball and this test has to
        // buy one after the wheel is won.
        rig.RoundSeeds.Enqueue(Seed(rig, (seed, drawn, score) =>
            RureBellRules.AllRung(rig.Cards, 25, 4, drawn) && RureBellRules.WheelOf(seed) == RureBellRules.SnowMan && score.ExtraBallChance));
        using var player = await rig.JoinAsync("device-wheel-kept");
        Assert.Equal(RureBellRules.SnowMan, player.SpinFirst().Params!.GetInt("buffID"));
        var eb = player.BuyBall().Params!;
        Assert.True(eb.GetBool("won_all_bells"));
        Assert.Equal(RureBellRules.SnowMan, eb.GetInt("buffID"));
        // Both replies reported the wheel, yet just one game may exist; a game opened per reply
        // would make two.
        Assert.Single(rig.Server.Features.PlateGamesOf(player.Id));
    }

    /// <summary>The reply opens the whole row, or only box <paramref name="opened"/>, the others reading 0.</summary>
    private static void AssertBoxes(Trovala.Realtime.Client.GsEvent reply, int plateSeed, int row, int? opened = null)
    {
        AssertReply(reply, FeatureRounds.PlateCommand);
        var (type, values) = PlateGameRules.RowOf(plateSeed, row);
        var boxes = reply.Params!.GetObjectArray("lemon_games_boxes")!;
        Assert.All(boxes, b => Assert.Equal(type, b.GetInt("type")));
        // For values 2, 3, 1 and opened 1 the reply must read 0, 3, 0; with opened left null it
        // must read 2, 3, 1. The pattern tests for null and not for zero, so opened 0 still means
        // box 0 alone.
        Assert.Equal(opened is { } only ? values.Select((v, i) => i == only ? v : 0) : values, boxes.Select(b => b.GetInt("value")));
    }
}
