/*
 * Checks over real sockets which bets a player's level lets through and which of two sessions may
 * act for a player. RoundRig starts a server for each test, and JoinAsync gives a client already
 * logged in on its machine; joining twice under one name gives two sessions of the same player. A
 * round is a spin, optional ball purchases and a round-over, so tests that need a round left open
 * queue a seed before they spin. Reconciled() runs at the end of the tests, and around a refusal
 * its two results are compared to show that nothing moved.
 */
using Trovala.Backend.GameServer.Rounds;
using Trovala.Realtime;
using Trovala.Realtime.Client;
using StandIn = Trovala.Backend.GameServer.GameServer;

namespace Trovala.Backend.Tests.GameServer;

/// <summary>The level's bet cap and one live session per player and machine, over real sockets.</summary>
public sealed class SessionRulesTests
{
    // Level 1 allows bets up to 100, level 6 up to 200, level 11 up to 500 ("max_bet" of the level table); the
    // lowest step and the step a visit starts at ("default_bet" 1) are always offered.
    [Theory]
    [InlineData(7, 1, new[] { 200, 500 })]             // both over the cap: offered all the same
    [InlineData(3, 1, new[] { 100, 200 })]
    [InlineData(3, 6, new[] { 100, 200 })]
    [InlineData(3, 11, new[] { 100, 200, 400 })]
    [InlineData(3, 16, new[] { 100, 200, 400, 800 })]
    [InlineData(1, 40, new[] { 100, 200, 500, 1000, 2000, 5000, 10000 })]
    public async Task The_login_offers_the_steps_up_to_the_level_s_cap_and_a_spin_above_it_is_refused_moving_nothing(int game, int level, int[] offered)
    {
        await using var rig = await RoundRig.StartAsync(gameId: game, playerLevel: level);
        using var player = await rig.JoinAsync("bet-cap");
        var before = player.Reconciled();

        var bets = player.Login.GetObjectArray("betConfig")!;
        // The order matters as well as the set: a step's position in this list is the betIndex a
        // spin sends back.
        Assert.Equal(offered, bets.Select(b => b.GetInt("bet")));
        // The rate goes by the step's position in the machine's table, and is 1 for every step on
        // a machine without a jackpot.
        Assert.Equal(rig.Table.Bets.Take(offered.Length).Select((_, i) => rig.Rules.Jackpot?.RateAt(i) ?? 1), bets.Select(b => b.GetDouble("jackpotRate")));
        // The first step past the offered ones is the lowest refused one: game 3 at level 6 offers
        // two steps, so index 2, a bet of 400, is sent. When the whole table is offered there is
        // nothing above the cap to try.
        if (offered.Length < rig.Table.Bets.Count)
        {
            var over = player.Spin(bet: rig.Table.Bets[offered.Length], betIndex: offered.Length);
            Assert.Equal((StandIn.ErrorReply, V2Rounds.OverLevelBet), (over.Command, over.Params!.GetText("mensagem")));
            Assert.Equal(before, player.Reconciled());
            // The refusal comes before a round is stored, so the player has no row at all yet.
            Assert.Empty(rig.Server.Rounds.RoundsOf(player.Id));
        }
        // The same session then plays its highest offered step, so a refusal leaves it usable. For
        // game 7 at level 1 this is 500, which must pass although the level's cap is 100.
        var top = player.Spin(bet: offered[^1], betIndex: offered.Length - 1);
        Assert.Equal(V2Rounds.SpinReply, top.Command);
        Assert.Equal(V2Rounds.RoundOverReply, player.RoundOver().Command);
        player.Reconciled();
    }

    [Fact]
    public async Task A_level_gained_after_the_login_allows_its_bets_at_the_next_spin()
    {
        await using var rig = await RoundRig.StartAsync(gameId: 3);
        using var player = await rig.JoinAsync("bet-cap-level-up");
        Assert.Equal(V2Rounds.OverLevelBet, player.Spin(bet: 400, betIndex: 2).Params!.GetText("mensagem"));

        // Experience goes straight into the data with no new login, so the next spin passes only
        // if the cap is taken from the player's present level and not from the steps listed at
        // login.
        rig.Data.AddXp(player.Id, rig.Data.Seed.FindLevel(11)!.Xp);

        Assert.Equal(V2Rounds.SpinReply, player.Spin(bet: 400, betIndex: 2).Command);
        Assert.Equal(V2Rounds.RoundOverReply, player.RoundOver().Command);
        player.Reconciled();
    }

    [Fact]
    public async Task A_second_machine_login_closes_the_first_session_with_its_reason_and_its_drop_settles_only_its_own_round()
    {
        await using var rig = await RoundRig.StartAsync();
        // The seed is queued before the spin that uses it. Its score offers an extra ball, which
        // keeps the round open after the spin; a later login then has something to settle.
        rig.RoundSeeds.Enqueue(rig.FindSeed((score, _) => score.ExtraBallChance));
        using var first = await rig.JoinAsync("one-session");
        Assert.True(first.Spin().Params!.GetBool("tembolaextra"));
        var firstRound = Assert.Single(rig.Server.Rounds.RoundsOf(first.Id));

        // The same name gives the same player, so this login replaces the first session.
        using var second = await rig.JoinAsync("one-session");

        // The first client is told why, as its connection's lost reason.
        var lost = first.Client.Next();
        while (lost.Kind != GsEventKind.ConnectionLost) lost = first.Client.Next();
        Assert.Equal(StandIn.LoggedInElsewhere, lost.Reason);
        // The second login settled the round the first had left open, as any login does.
        Assert.Equal(RoundRow.Settled, rig.Server.Rounds.RoundsOf(first.Id).Single(r => r.Id == firstRound.Id).State);

        // The second session needs an open round of its own, or a late settlement by the first
        // session's end would have nothing to spoil.
        rig.RoundSeeds.Enqueue(rig.FindSeed((score, _) => score.ExtraBallChance));
        Assert.True(second.Spin().Params!.GetBool("tembolaextra"));
        // The first session's end, handled after the login, must not settle the second one's round.
        Thread.Sleep(200);
        // Rows of both sessions are in this list, since they belong to one player; the last one is
        // the second session's round.
        Assert.Equal(RoundRow.Open, rig.Server.Rounds.RoundsOf(second.Id)[^1].State);
        // Buying a ball works only while the round is open, so this confirms the row's state
        // through play.
        Assert.Equal(V2Rounds.SpinReply, second.BuyBall().Command);
        Assert.Equal(V2Rounds.RoundOverReply, second.RoundOver().Command);
        Assert.Single(rig.Server.Inner.Sessions, s => s.IsAlive && s.Tag is not null);
        second.Reconciled();
    }

    [Fact]
    public async Task A_zone_login_alone_naming_the_player_closes_nothing()
    {
        await using var rig = await RoundRig.StartAsync();
        using var player = await rig.JoinAsync("unproven-claim");
        using var claimant = new RoundClient(rig.Server.Port);
        claimant.Gs.Login(player.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "", "Zona" + rig.GameId);
        Assert.Equal(GsEventKind.Login, claimant.Next().Kind);
        claimant.Gs.JoinRoom("Sala" + rig.GameId);
        Assert.Equal(GsEventKind.RoomJoin, claimant.Next().Kind);
        // Version and join token are the server's own, which leaves the user token as the only
        // thing wrong with this request.
        var forged = claimant.Request("iniciar", new GsObject().PutText("tipo", "jogar").PutText("token", rig.Server.Settings.JoinToken)
            .PutInt("version", rig.Server.Settings.Version).PutText("device_id", "x").PutText("user_token", "not-a-token"));

        Assert.Equal(StandIn.TokenRefused, forged.Params!.GetText("mensagem"));
        // The player's session must still play a full round, which it could not if the other
        // connection's zone login had closed it.
        Assert.Equal(V2Rounds.SpinReply, player.Spin().Command);
        Assert.Equal(V2Rounds.RoundOverReply, player.RoundOver().Command);
        player.Reconciled();
    }
}
