/*
 * Plays the bonus game that a round's draw can win, and checks that the seed alone decides its
 * spins. The tests pick a seed by its draw, queue it, spin, then send the slot command until the
 * reply says it is over. Prizes are credited spin by spin, apart from the round's own card win,
 * and the round can't be closed by the player until the spins are used up. A dropped session must
 * end with the same total as playing by hand.
 */
using Trovala.Backend.GameServer.Features;
using Trovala.Backend.GameServer.Rounds;
using Trovala.Rules.Features;
using static Trovala.Backend.Tests.GameServer.Features.FeatureRig;

namespace Trovala.Backend.Tests.GameServer.Features;

/// <summary>The RovazoZuvuz slot bonus over real sockets: seeded spins, each prize paid once on its own ledger row.</summary>
public sealed class SlotBonusTests
{
    /// <summary>
    /// Game id that the rigs in this class are started with.
    /// </summary>
    private const int Game = 9;

    /// <summary>
    /// Finds a seed from the given start on whose draw wins the bonus game over 4 cards of 25
    /// cells. Seeds with an extra ball chance are passed over, so that the spins are the only thing
    /// left to play before the round closes.
    /// </summary>
    private static int BonusSeed(RoundRig rig, int from = 1) =>
        Seed(rig, (_, drawn, score) => SlotBonusRules.Wins(rig.Cards, 25, 4, drawn) && !score.ExtraBallChance, from);

    [Fact]
    public async Task A_won_bonus_game_plays_its_seeded_spins_and_pays_each_at_the_round_s_bet()
    {
        await using var rig = await RoundRig.StartAsync(gameId: Game);
        var seed = BonusSeed(rig);
        rig.RoundSeeds.Enqueue(seed);
        using var player = await rig.JoinAsync("device-slot");
        var bet = player.FirstBet();
        Assert.True(player.SpinFirst().Params!.GetBool(FeatureRounds.SlotCommand));
        // Read after the spin, so the stake is already gone and the later checks only have to add
        // prizes and the win.
        var coins = player.Reconciled().Coins;

        // The number of spins and the icons of spin k both come from the round's seed, which lets
        // the test foresee every reply.
        var spins = SlotBonusRules.SpinsOf(seed);
        long paid = 0;
        for (int k = 0; k < spins; k++)
        {
            // The request's bet is not what pays: the round's is.
            var reply = player.Feature(FeatureRounds.SlotCommand, new Trovala.Realtime.GsObject().PutInt("bet", bet * 100));
            AssertReply(reply, FeatureRounds.SlotCommand);
            var icons = SlotBonusRules.IconsOf(seed, k);
            var (winning, prize) = SlotBonusRules.Evaluate(icons, bet);
            var p = reply.Params!;
            // The icon numbers travel as text, so the expected ones are turned into strings before
            // comparing.
            Assert.Equal(icons.Select(i => i.ToString()), p.GetTextArray("iconIdx")!);
            Assert.Equal(winning.Select(i => i.ToString()), p.GetTextArray("prizeIconIdx")!);
            Assert.Equal(prize, (long)p.GetDouble("prize"));
            // With 3 spins, over must read false, false, true.
            Assert.Equal(k == spins - 1, p.GetBool("over"));
            paid += prize;
            // The prize is in the balance straight after its own spin, not held back until the
            // round closes.
            Assert.Equal(coins + paid, player.Reconciled().Coins);
        }
        // One request beyond the last spin gets an error and no prize.
        AssertErro(player.Feature(FeatureRounds.SlotCommand), FeatureRounds.NoBonusGame);

        // Played out, the round closes as any other.
        var closed = player.RoundOver();
        AssertReply(closed, V2Rounds.RoundOverReply);
        var over = closed.Params!;
        var row = Assert.Single(rig.Server.Rounds.RoundsOf(player.Id));
        Assert.Equal(RoundRow.Settled, row.State);
        Assert.Equal(row.Win, (long)over.GetDouble("ganho"));
        // The round's card win is added only here, so the balance is the start plus the prizes
        // plus row.Win.
        Assert.Equal(coins + paid + row.Win, player.Reconciled().Coins);
        var prizes = rig.Data.LedgerRows(player.Id).Where(r => r.Reason == FeatureRounds.SlotPrize).ToList();
        Assert.Equal(paid, prizes.Sum(r => r.Coins));
        Assert.All(prizes, r => Assert.Equal("round:" + row.Id, r.Reference));
        // The command is refused after the round is settled too, and the next check shows that it
        // moved no coins.
        AssertErro(player.Feature(FeatureRounds.SlotCommand), FeatureRounds.NoBonusGame);
        Assert.Equal(coins + paid + row.Win, player.Reconciled().Coins);
    }

    [Fact]
    public async Task The_player_cannot_close_a_round_before_its_bonus_game_is_played_out_and_a_lost_session_pays_every_spin_once()
    {
        await using var rig = await RoundRig.StartAsync(gameId: Game);
        // A bonus game with a prize left after its first spin.
        var seed = BonusSeed(rig);
        // Adds up the prizes of spins 1 to the last, leaving out spin 0, and moves on to the next
        // bonus seed while that sum is 0. A game of a single spin gives an empty range and is
        // passed over as well. Without this, the later check that all exceeds first could fail.
        while (Enumerable.Range(1, SlotBonusRules.SpinsOf(seed) - 1).Sum(k => SlotBonusRules.Evaluate(SlotBonusRules.IconsOf(seed, k), 1).Prize) == 0)
            seed = BonusSeed(rig, seed + 1);
        rig.RoundSeeds.Enqueue(seed);
        // Not a using declaration, because the player is disposed by hand halfway through to drop
        // the session.
        var player = await rig.JoinAsync("device-slot-left");
        var bet = player.FirstBet();
        player.SpinFirst();
        var coins = player.Reconciled().Coins;
        var first = (long)player.Feature(FeatureRounds.SlotCommand).Params!.GetDouble("prize");

        // Neither close is taken while spins are left: the round stays open and nothing more is paid.
        AssertErro(player.RoundOver(), FeatureRounds.BonusGameUnfinished);
        // The collect command is sent as a raw request with the player's token, to cover the
        // second way of closing a round.
        AssertErro(player.Client.Request(V2Rounds.CollectCommand, new Trovala.Realtime.GsObject().PutText("user_token", player.Token)), FeatureRounds.BonusGameUnfinished);
        Assert.Equal(coins + first, player.Reconciled().Coins);
        var row = rig.Server.Rounds.RoundsOf(player.Id)[0];
        Assert.NotEqual(RoundRow.Settled, row.State);

        player.Client.Gs.Disconnect();
        player.Dispose();
        // The server settles after the disconnect in its own time, so the state is polled every 10
        // ms for up to 10 seconds. If the time runs out, the state check below fails.
        for (var until = Environment.TickCount64 + 10_000; Environment.TickCount64 < until; Thread.Sleep(10))
            if (rig.Server.Rounds.RoundsOf(player.Id)[0].State == RoundRow.Settled) break;
        row = rig.Server.Rounds.RoundsOf(player.Id)[0];
        // SettledBy shows that the disconnect closed the round, not one of the refused requests
        // above.
        Assert.Equal((RoundRow.Settled, V2Rounds.SettledByDisconnect), (row.State, row.SettledBy));
        // Starts at spin 0, so the prize already paid by hand is included. The balance below is
        // therefore coins plus all, without adding first again.
        var all = Enumerable.Range(0, SlotBonusRules.SpinsOf(seed)).Sum(k => SlotBonusRules.Evaluate(SlotBonusRules.IconsOf(seed, k), bet).Prize);
        Assert.True(all > first);
        Assert.Equal(coins + all + row.Win, player.Reconciled().Coins);
        // The spins played for the absent player are counted together with the one played by hand.
        Assert.Equal(SlotBonusRules.SpinsOf(seed), rig.Server.Features.StateOf(row.Id).BonusPlayed);
        Assert.Equal(all, rig.Data.LedgerRows(player.Id).Where(r => r.Reason == FeatureRounds.SlotPrize).Sum(r => r.Coins));

        // The next session finds the round closed and paid once.
        using var again = await rig.JoinAsync("device-slot-left");
        AssertErro(again.Feature(FeatureRounds.SlotCommand), FeatureRounds.NoBonusGame);
        Assert.Equal(coins + all + row.Win, again.Reconciled().Coins);
    }

    [Fact]
    public async Task Extra_ball_replies_carry_the_flag_until_the_bonus_game_is_played_out()
    {
        await using var rig = await RoundRig.StartAsync(gameId: Game);
        // The chance lasts through two extra balls, one bought before the bonus game and one after it.
        rig.RoundSeeds.Enqueue(Seed(rig, (seed, drawn, score) =>
        {
            // The draw must win the bonus game and also leave an extra ball on offer.
            if (!SlotBonusRules.Wins(rig.Cards, 25, 4, drawn) || !score.ExtraBallChance) return false;
            // Marks the first extra ball, then asks again, so the seed qualifies only if a second
            // ball is on offer after the first is bought.
            score.Mark(rig.Rules.DrawBalls(new Random(seed))[rig.Rules.BallsPerDraw]);
            return score.ExtraBallChance;
        }));
        using var player = await rig.JoinAsync("device-slot-eb");
        Assert.True(player.SpinFirst().Params!.GetBool(FeatureRounds.SlotCommand));
        var eb = player.BuyBall().Params!;
        Assert.True(eb.GetBool(FeatureRounds.SlotCommand));
        // Spins until the reply says over. The limit of 10 requests keeps the test from running
        // forever if that never comes.
        for (int k = 0; k < 10 && player.Feature(FeatureRounds.SlotCommand).Params!.GetBool("over") is false; k++) { }
        // This reads the reply from before the bonus game, which must have offered the second ball
        // bought next.
        Assert.True(eb.GetBool("tembolaextra"));
        var after = player.BuyBall();
        AssertReply(after, V2Rounds.SpinReply);
        // The same round that carried the flag on its first extra ball drops it here, since its
        // bonus game has been played in between.
        Assert.False(after.Params!.GetBool(FeatureRounds.SlotCommand));
    }

    [Fact]
    public async Task A_round_without_the_diamond_has_no_bonus_game()
    {
        await using var rig = await RoundRig.StartAsync(gameId: Game);
        // The seed wins no bonus game and offers no ball, so the round can be closed right after
        // the spin.
        rig.RoundSeeds.Enqueue(Seed(rig, (_, drawn, score) => !SlotBonusRules.Wins(rig.Cards, 25, 4, drawn) && !score.ExtraBallChance));
        using var player = await rig.JoinAsync("device-slot-none");
        // Sent before any spin, so the command is also refused when the player has no round at
        // all.
        AssertErro(player.Feature(FeatureRounds.SlotCommand), FeatureRounds.NoBonusGame);
        Assert.False(player.SpinFirst().Params!.GetBool(FeatureRounds.SlotCommand));
        var before = player.Reconciled();
        AssertErro(player.Feature(FeatureRounds.SlotCommand), FeatureRounds.NoBonusGame);
        Assert.Equal(before, player.Reconciled());
        // Nothing to play out: the round closes at once.
        AssertReply(player.RoundOver(), V2Rounds.RoundOverReply);
        Assert.Equal(RoundRow.Settled, Assert.Single(rig.Server.Rounds.RoundsOf(player.Id)).State);
    }
}
