/*
 * Covers two features of one machine: free spins won by a draw that completes the corners, and a
 * magic ball whose number the player may change. Seeds are chosen by their draw and queued in the
 * order the rounds will use them, so a test knows beforehand which round wins, offers a ball or
 * has a magic ball. The free-spin tests follow the count through spins, extra balls and round
 * overs. The magic ball tests compare replies and stored rounds with wins worked out locally from
 * the changed draw.
 */
using Trovala.Backend.GameServer.Features;
using Trovala.Backend.GameServer.Rounds;
using Trovala.Backend.Platform.Storage;
using Trovala.Realtime;
using Trovala.Rules.Features;
using static Trovala.Backend.Tests.GameServer.Features.FeatureRig;

namespace Trovala.Backend.Tests.GameServer.Features;

/// <summary>The VazadIzudi machine over real sockets: a free-spin cycle that takes no coins, and the magic ball.</summary>
public sealed class VazadIzudiTests
{
    /// <summary>
    /// Game id of the machine under test; the last test also starts a rig without it to see the
    /// commands refused.
    /// </summary>
    private const int Game = 41;
    /// <summary>
    /// Key of the free spins left, read from spin, extra ball and round over replies alike.
    /// </summary>
    private const string Left = V2Rounds.FreeSpinsLeftKey;

    /// <summary>
    /// True when the drawn numbers win at least one free spin on the 4 cards of 25 cells.
    /// </summary>
    private static bool WinsFreeSpins(RoundRig rig, HashSet<int> drawn) => FreeSpinRules.Wins(rig.Cards, 25, 4, drawn) > 0;

    [Fact]
    public async Task A_paid_round_s_corners_win_free_spins_that_count_down_to_0_and_take_no_coins()
    {
        // The level is raised so that the second bet is open to the player, which leaves the
        // free-spin rule as the ground for refusing it below.
        await using var rig = await RoundRig.StartAsync(gameId: Game, playerLevel: RoundRig.AllBetsLevel);
        // Wins the corners but has no extra ball on offer and no magic ball in its 30-ball draw,
        // so the paid round can be closed at once.
        var winning = Seed(rig, (seed, drawn, score) => WinsFreeSpins(rig, drawn) && !score.ExtraBallChance && MagicBallRules.PositionOf(seed, 30) is null);
        rig.RoundSeeds.Enqueue(winning);
        // The free spins' own draws may have a magic ball or an offer: neither changes the count.
        for (int i = 0; i < FreeSpinRules.Granted; i++) rig.RoundSeeds.Enqueue(winning + 1 + i);
        using var player = await rig.JoinAsync("device-free");
        var (coins0, _) = player.Reconciled();

        var spin = player.SpinFirst().Params!;
        Assert.Equal(FreeSpinRules.Granted, spin.GetInt(Left));
        Assert.Equal(FreeSpinRules.Granted, player.RoundOver().Params!.GetInt(Left));
        var coins = player.Reconciled().Coins;
        // Only the paid round's stake and win have moved the balance; winning the free spins
        // credits nothing by itself.
        Assert.Equal(coins0 - 4 * player.FirstBet() + rig.Server.Rounds.RoundsOf(player.Id)[0].Win, coins);

        // A free spin is tied to the bet of the round that won it. The refusal must not use a spin
        // up, because the first pass below still expects Granted - 1.
        AssertErro(player.FreeSpin(bet: rig.Table.Bets[1]), FeatureRounds.FreeSpinBet);
        // The count drops when a spin starts, so the replies run from Granted - 1 down to 0. With
        // 3 granted they would say 2, 1, 0.
        for (int left = FreeSpinRules.Granted - 1; left >= 0; left--)
        {
            var free = player.FreeSpin();
            AssertReply(free, V2Rounds.SpinReply);
            Assert.Equal(left, free.Params!.GetInt(Left));
            // The balance in the spin's reply equals the one before it, which shows that no stake
            // was taken.
            Assert.Equal(coins, (long)free.Params.GetDouble("creditos"));
            // A second free spin is refused while this round is open, and the next pass would show
            // if it had used up a spin.
            AssertErro(player.FreeSpin(), V2Rounds.RoundOpen);
            if (free.Params.ContainsKey(FeatureRounds.MagicBallPosKey))
            {
                // A free spin's magic ball is chosen like any other, before the round ends.
                var position = free.Params.GetInt(FeatureRounds.MagicBallPosKey);
                // The balls arrive as bytes and are widened to int, the form OpenNumber needs to
                // find an allowed number.
                var pick = OpenNumber(rig, free.Params.GetByteArray("bolas")!.Select(b => (int)b).ToArray(), position);
                AssertReply(player.Feature(FeatureRounds.MagicBallCommand, new GsObject().PutInt("select_ball_num", pick)), FeatureRounds.MagicBallCommand);
            }
            // Buys balls while one is on offer, stopping before a mega ball. This settles the
            // offers that a free spin's unfiltered seed may bring.
            while (free.Params!.GetBool("tembolaextra") && free.Params.GetBool("isMegaBall") is false)
                free = player.BuyBall();
            var over = player.RoundOver().Params!;
            Assert.Equal(left, over.GetInt(Left));
            // Read again on each pass, because extra balls cost coins even in a free round and the
            // win is credited at its end. The next spin is compared with this new balance.
            coins = player.Reconciled().Coins;
            Assert.Equal(coins, (long)over.GetDouble("creditos"));
        }
        AssertErro(player.FreeSpin(), FeatureRounds.NoFreeSpins);
        Assert.Equal(coins, player.Reconciled().Coins);

        var rows = rig.Server.Rounds.RoundsOf(player.Id);
        // One paid round plus one for each free spin; the refused requests left no rows.
        Assert.Equal(1 + FreeSpinRules.Granted, rows.Count);
        // The first row is the paid round. The free ones keep its bet and its 4 cards although
        // nothing was staked for them.
        Assert.All(rows.Skip(1), r => Assert.Equal((player.FirstBet(), 4), (r.Bet, r.CardsPlayed)));
        Assert.All(rows.Skip(1), r => Assert.True(rig.Server.Features.StateOf(r.Id).Free));
        // Only the paid round staked coins; each free round's win is credited like any other.
        var ledger = rig.Data.LedgerRows(player.Id);
        // A free round writes no bet row at all, not even one of 0 coins.
        Assert.Single(ledger, r => r.Reason == Ledger.Bet);
        Assert.Equal(0, rig.Server.Features.FreeSpinsLeft(player.Id, Game));
        // A repeated round over of the last free spin resends its count and credits nothing.
        Assert.Equal(0, player.RoundOver().Params!.GetInt(Left));
        Assert.Equal(coins, player.Reconciled().Coins);
    }

    [Fact]
    public async Task Corners_win_no_more_free_spins_on_a_free_spin_nor_on_a_paid_round_while_spins_are_left()
    {
        await using var rig = await RoundRig.StartAsync(gameId: Game);
        var winning = Seed(rig, (seed, drawn, score) => WinsFreeSpins(rig, drawn) && !score.ExtraBallChance && MagicBallRules.PositionOf(seed, 30) is null);
        // The same seed is queued three times, so the paid round, the second paid round and the
        // free spin all complete the corners.
        for (int i = 0; i < 3; i++) rig.RoundSeeds.Enqueue(winning);
        using var player = await rig.JoinAsync("device-free-again");
        player.SpinFirst();
        player.RoundOver();
        // A paid round while spins are left, then a free spin, both completing the corners again.
        Assert.Equal(FreeSpinRules.Granted, player.SpinFirst().Params!.GetInt(Left));
        Assert.Equal(FreeSpinRules.Granted, player.RoundOver().Params!.GetInt(Left));
        // The free spin takes one off and its own corners add nothing, so the count is Granted - 1
        // and not back at Granted.
        Assert.Equal(FreeSpinRules.Granted - 1, player.FreeSpin().Params!.GetInt(Left));
        Assert.Equal(FreeSpinRules.Granted - 1, player.RoundOver().Params!.GetInt(Left));
        var rows = rig.Server.Rounds.RoundsOf(player.Id);
        // The stored state agrees: only the first round won spins, and the later two recorded 0.
        Assert.Equal([FreeSpinRules.Granted, 0, 0], rows.Select(r => rig.Server.Features.StateOf(r.Id).FreeSpinsWon));
        player.Reconciled();
    }

    [Fact]
    public async Task An_extra_ball_completing_the_corners_on_the_last_free_spin_wins_no_new_cycle()
    {
        await using var rig = await RoundRig.StartAsync(gameId: Game);
        // Ends its round without offers, so the rounds before the last one need only a spin and a
        // round over.
        var winning = Seed(rig, (seed, drawn, score) => WinsFreeSpins(rig, drawn) && !score.ExtraBallChance && MagicBallRules.PositionOf(seed, 30) is null);
        // The last free spin misses the corners by its first extra ball.
        var last = Seed(rig, (seed, drawn, score) => !WinsFreeSpins(rig, drawn) && score.ExtraBallChance
            && WinsFreeSpins(rig, [.. drawn, rig.Rules.DrawBalls(new Random(seed))[30]]));
        rig.RoundSeeds.Enqueue(winning);
        // Starts at 1 because the last free spin has its own seed. The queue holds 1 paid round,
        // Granted - 1 winning free spins and the last one, or Granted + 1 seeds.
        for (int i = 1; i < FreeSpinRules.Granted; i++) rig.RoundSeeds.Enqueue(winning);
        rig.RoundSeeds.Enqueue(last);
        using var player = await rig.JoinAsync("device-free-last-ball");
        player.SpinFirst();
        player.RoundOver();
        // Stops at 1 left, which keeps the final free spin for the steps below.
        for (int left = FreeSpinRules.Granted - 1; left > 0; left--)
        {
            Assert.Equal(left, player.FreeSpin().Params!.GetInt(Left));
            player.RoundOver();
        }

        // The count is already 0 when the ball is bought. The corners must still win nothing,
        // because the round itself is a free one.
        Assert.Equal(0, player.FreeSpin().Params!.GetInt(Left));
        var ball = player.BuyBall();

        AssertReply(ball, V2Rounds.SpinReply);
        Assert.Equal(0, ball.Params!.GetInt(Left));
        Assert.Equal(0, player.RoundOver().Params!.GetInt(Left));
        Assert.Equal(0, rig.Server.Features.FreeSpinsLeft(player.Id, Game));
        // The player is really out of spins: the server refuses another one as well as reporting
        // 0.
        AssertErro(player.FreeSpin(), FeatureRounds.NoFreeSpins);
        player.Reconciled();
    }

    [Fact]
    public async Task Without_free_spins_a_free_spin_gets_erro_and_a_round_over_says_0_left()
    {
        await using var rig = await RoundRig.StartAsync(gameId: Game);
        // Misses the corners and has no ball on offer, so both replies must say 0 and the round
        // can close directly.
        rig.RoundSeeds.Enqueue(Seed(rig, (_, drawn, score) => !WinsFreeSpins(rig, drawn) && !score.ExtraBallChance));
        using var player = await rig.JoinAsync("device-nofree");
        var before = player.Reconciled();
        AssertErro(player.FreeSpin(), FeatureRounds.NoFreeSpins);
        Assert.Equal(before, player.Reconciled());
        // The refused free spin opened no round.
        Assert.Empty(rig.Server.Rounds.RoundsOf(player.Id));

        Assert.Equal(0, player.SpinFirst().Params!.GetInt(Left));
        Assert.Equal(0, player.RoundOver().Params!.GetInt(Left));
    }

    /// <summary>
    /// Finds a number the player may put at the given position. The first 100 entries are the 4
    /// cards of 25 cells; the number already there is left out so that the choice changes the draw.
    /// First throws if no number qualifies.
    /// </summary>
    private static int OpenNumber(RoundRig rig, int[] draw, int position) =>
        rig.Cards.Take(100).First(n => MagicBallRules.CanChoose(n, draw, position, rig.Cards, 25, 4) && n != draw[position]);

    [Fact]
    public async Task The_magic_ball_becomes_the_chosen_open_number_once_and_the_round_pays_for_the_new_draw()
    {
        await using var rig = await RoundRig.StartAsync(gameId: Game);
        // A magic ball whose new number makes a card win and leaves a ball on offer, so the reply's win and offer show.
        var bet = rig.Table.Bets[0];
        // Set inside the seed search below, so it holds the chosen number only once Seed has
        // returned.
        int pick = 0;
        var seed = Seed(rig, (s, _, _) =>
        {
            // Seeds without a magic ball are passed over; for the others, at is its position in
            // the draw.
            if (MagicBallRules.PositionOf(s, 30) is not { } at) return false;
            var d = Draw(rig, s);
            // Tries each different card number that could replace the ball, since the same draw
            // may win with one choice and not with another.
            foreach (var n in rig.Cards.Distinct().Where(n => MagicBallRules.CanChoose(n, d, at, rig.Cards, 25, 4) && n != d[at]))
            {
                var changed = MagicBallRules.Replace(d, at, n);
                // A new score for each try, because marks add up and those of an earlier number
                // would spoil the result.
                var score = new Trovala.Rules.RoundScore(rig.Rules, rig.Cards, 4, bet);
                score.MarkAll(changed);
                if (score.Win > 0 && score.ExtraBallChance) { pick = n; return true; }
            }
            return false;
        });
        rig.RoundSeeds.Enqueue(seed);
        using var player = await rig.JoinAsync("device-magic");
        var spin = player.SpinFirst().Params!;
        var position = spin.GetInt(FeatureRounds.MagicBallPosKey);
        Assert.Equal(MagicBallRules.PositionOf(seed, 30), position);
        var draw = Draw(rig, seed);
        // The balance after the stake. It is the yardstick for the refusals, the choice itself and
        // the second choice, none of which may move coins.
        var afterSpin = player.Reconciled();

        // Takes a ball from another position: index 1 when the magic ball is at 0, otherwise index
        // 0. A number already in the draw can't be chosen again.
        var drawn = draw[position == 0 ? 1 : 0];
        AssertErro(player.Feature(FeatureRounds.MagicBallCommand, new GsObject().PutInt("select_ball_num", drawn)), FeatureRounds.MagicNumberRefused);
        // The other kind of refused number: one from 1 to 75 that is on none of the rig's cards.
        var offCard = Enumerable.Range(1, 75).First(n => !rig.Cards.Contains(n));
        AssertErro(player.Feature(FeatureRounds.MagicBallCommand, new GsObject().PutInt("select_ball_num", offCard)), FeatureRounds.MagicNumberRefused);
        Assert.Equal(afterSpin, player.Reconciled());

        var reply = player.Feature(FeatureRounds.MagicBallCommand, new GsObject().PutInt("select_ball_num", pick));
        AssertReply(reply, FeatureRounds.MagicBallCommand);
        // A copy, so that draw keeps the balls as first drawn while one position is replaced here.
        var newDraw = draw.ToArray();
        newDraw[position] = pick;
        var p = reply.Params!;
        Assert.Equal(newDraw, p.GetByteArray("bolas")!.Select(b => (int)b));
        Assert.Equal(pick, p.GetInt("select_ball_num"));
        // Gives one win per card for the changed draw. Their sum is the reply's win, and the
        // single values are its bonus list.
        var cardWins = rig.Rules.CardWins(rig.Cards, 4, newDraw, player.FirstBet());
        Assert.True(cardWins.Sum() > 0);
        Assert.Equal(cardWins.Sum(), (long)p.GetDouble("ganho"));
        Assert.Equal(cardWins.Select(w => (double)w), p.GetDoubleArray("bonus")!);
        Assert.True(p.GetBool("tembolaextra"));
        Assert.False(p.GetBool("isMegaBall"));
        // The reply shows a win above 0, yet the balance has not moved: the coins are credited at
        // the round over.
        Assert.Equal(afterSpin, player.Reconciled());

        // A second choice is refused and changes nothing: the first one stands.
        AssertErro(player.Feature(FeatureRounds.MagicBallCommand, new GsObject().PutInt("select_ball_num", OpenNumber(rig, newDraw, position))),
            FeatureRounds.MagicAlreadyChosen);
        Assert.Equal(afterSpin, player.Reconciled());
        // The stored round holds the changed draw, with the first choice still in place.
        Assert.Equal(newDraw, Assert.Single(rig.Server.Rounds.RoundsOf(player.Id)).Balls);

        // Extra balls now come from the seed's later balls, the chosen number never twice.
        // ... each at the price the reply before it named, the magic reply's first.
        var bought = new List<int>();
        // The magic ball's reply sets the first price, and each extra ball's reply then sets the
        // next one.
        var offer = p;
        while (offer.GetBool("tembolaextra") && !offer.GetBool("isMegaBall"))
        {
            var coins = player.Reconciled().Coins;
            var eb = player.BuyBall();
            AssertReply(eb, V2Rounds.SpinReply);
            // The price must come from the reply before the purchase, so offer is replaced only
            // after this check.
            Assert.Equal(coins - (long)offer.GetDouble("double_ebPrice"), player.Reconciled().Coins);
            bought.Add(eb.Params!.GetByte("extra"));
            offer = eb.Params;
        }
        Assert.DoesNotContain(pick, bought);
        var over = player.RoundOver().Params!;
        // The final win counts the changed draw and the bought balls together, at the bet of the
        // round.
        var expected = rig.Rules.CardWins(rig.Cards, 4, [.. newDraw, .. bought], player.FirstBet()).Sum();
        Assert.Equal(expected, (long)over.GetDouble("ganho"));
        var row = Assert.Single(rig.Server.Rounds.RoundsOf(player.Id));
        Assert.Equal(newDraw, row.Balls);
        // The stored row alone must be enough to work out the same win again, including the chosen
        // number and the extra balls.
        Assert.Equal(expected, V2Rounds.Replay(rig.Table, row).Score.Win);
        player.Reconciled();
        // Once the round is over the error is that there is no round, not that the choice was
        // already made.
        AssertErro(player.Feature(FeatureRounds.MagicBallCommand, new GsObject().PutInt("select_ball_num", pick)), V2Rounds.NoRound);
    }

    [Fact]
    public async Task An_extra_ball_bought_before_the_choice_keeps_the_magic_ball_as_drawn()
    {
        await using var rig = await RoundRig.StartAsync(gameId: Game);
        // Needs both a magic ball and an extra ball on offer, so that the ball can be bought while
        // the choice is still open.
        var seed = Seed(rig, (s, _, score) => MagicBallRules.PositionOf(s, 30) is not null && score.ExtraBallChance);
        rig.RoundSeeds.Enqueue(seed);
        using var player = await rig.JoinAsync("device-magic-late");
        var position = player.SpinFirst().Params!.GetInt(FeatureRounds.MagicBallPosKey);
        var draw = Draw(rig, seed);
        var ball = player.BuyBall().Params!.GetByte("extra");
        // Index 30 is the first ball after the 30 drawn, so buying it takes the seed's next ball
        // and leaves the draw as it was.
        Assert.Equal(rig.Rules.DrawBalls(new Random(seed))[30], ball);
        var before = player.Reconciled();

        // The number itself would be allowed, so the refusal can only come from the ball already
        // bought.
        AssertErro(player.Feature(FeatureRounds.MagicBallCommand, new GsObject().PutInt("select_ball_num", OpenNumber(rig, draw, position))),
            FeatureRounds.MagicTooLate);
        Assert.Equal(before, player.Reconciled());
        var over = player.RoundOver().Params!;
        // The round pays for the draw as it came plus the one bought ball, and the stored balls
        // are unchanged.
        Assert.Equal(rig.Rules.CardWins(rig.Cards, 4, [.. draw, ball], player.FirstBet()).Sum(), (long)over.GetDouble("ganho"));
        Assert.Equal(draw, Assert.Single(rig.Server.Rounds.RoundsOf(player.Id)).Balls);
    }

    [Fact]
    public async Task A_round_without_a_magic_ball_refuses_a_choice_and_other_machines_do_not_play_the_commands()
    {
        await using var rig = await RoundRig.StartAsync(gameId: Game);
        // Has no magic ball but an extra ball on offer, so the test can buy one after the refusal.
        rig.RoundSeeds.Enqueue(Seed(rig, (s, _, score) => MagicBallRules.PositionOf(s, 30) is null && score.ExtraBallChance));
        using var player = await rig.JoinAsync("device-nomagic");
        Assert.False(player.SpinFirst().Params!.ContainsKey(FeatureRounds.MagicBallPosKey));
        AssertErro(player.Feature(FeatureRounds.MagicBallCommand, new GsObject().PutInt("select_ball_num", rig.Cards[0])), FeatureRounds.NoMagicBall);
        // The ball on offer is sold as on any machine.
        AssertReply(player.BuyBall(), V2Rounds.SpinReply);

        // Started without a game id, so this rig runs its default game, where neither command is
        // played.
        await using var other = await RoundRig.StartAsync();
        using var elsewhere = await other.JoinAsync("device-elsewhere");
        AssertErro(elsewhere.FreeSpin(), FeatureRounds.NotHere);
        AssertErro(elsewhere.Feature(FeatureRounds.MagicBallCommand, new GsObject().PutInt("select_ball_num", 1)), FeatureRounds.NotHere);
    }
}
