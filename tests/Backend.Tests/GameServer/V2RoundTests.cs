/*
 * Plays the default protocol's rounds through a real client and checks that replies, balances,
 * stored round rows and ledger tell the same story. A test starts a RoundRig, queues a seed whose
 * draw has the wanted property, joins a player, then spins, perhaps buys extra balls, and ends the
 * round by request or by dropping the connection. The seed has to be queued before the spin,
 * because the expected balls and wins are worked out from it independently of the server. Refusal
 * tests take a snapshot first and compare it afterwards. Some tests call the server's round
 * service directly to reach cases that a client cannot time exactly.
 */
using Trovala.Backend.GameServer.Rounds;
using Trovala.Rules;
using Trovala.Backend.Platform.Storage;
using Trovala.Realtime;
using Trovala.Realtime.Client;
using StandIn = Trovala.Backend.GameServer.GameServer;

namespace Trovala.Backend.Tests.GameServer;

/// <summary>The authoritative round over real sockets: money moves once, with its ledger row, and replays from its seed.</summary>
public sealed class V2RoundTests
{
    /// <summary>
    /// Checks both the command and its text, since refusals share one command and only "mensagem"
    /// tells which rule stopped the request.
    /// </summary>
    private static void AssertErro(GsEvent reply, string message)
    {
        Assert.Equal(StandIn.ErrorReply, reply.Command);
        Assert.Equal(message, reply.Params!.GetText("mensagem"));
    }

    /// <summary>
    /// Turns the rows into text so that two snapshots compare by content, down to the balls and
    /// balances inside a round.
    /// </summary>
    private static string Json(IReadOnlyList<RoundRow> rows) => System.Text.Json.JsonSerializer.Serialize(rows);

    [Fact]
    public async Task The_login_carries_the_machine_its_cards_and_bets()
    {
        await using var rig = await RoundRig.StartAsync(playerLevel: RoundRig.AllBetsLevel);
        using var player = await rig.JoinAsync("device-login");
        var login = player.Login;

        Assert.Equal(rig.Cards, login.GetByteArray("numeros")!.Select(b => (int)b));
        Assert.Equal(4, login.GetInt("qtd"));
        Assert.True(login.GetInt("cartela") > 0);
        Assert.Equal(rig.Rules.Jackpot!.Seed, login.GetDouble("acumulado"));
        Assert.Equal(rig.Rules.Jackpot.MinBet, login.GetInt("jackpot_min_bet"));
        var bets = login.GetObjectArray("betConfig")!;
        Assert.Equal(rig.Table.Bets, bets.Select(b => b.GetInt("bet")));
        // Comparing the list with its own sorted copy proves that the bets ascend, which matters
        // because a spin refers to a bet by its index as well as by its amount.
        Assert.True(bets.Select(b => b.GetInt("bet")).SequenceEqual(bets.Select(b => b.GetInt("bet")).Order()));
        Assert.Equal([1.0, 2, 5], bets.Take(3).Select(b => b.GetDouble("jackpotRate")));
        Assert.Equal(10, login.GetObject("machineConfig")!.GetInt("ballSpeed"));
        // Column c of every card holds 15c+1 to 15c+15.
        var numbers = login.GetByteArray("numeros")!;
        // The index modulo 5 gives the column on any card: i = 7 is column 2, whose range is 31 to
        // 45.
        for (int i = 0; i < numbers.Length; i++)
            Assert.InRange(numbers[i], 15 * (i % 5) + 1, 15 * (i % 5) + 15);
        // A second login keeps the same set.
        using var again = new RoundClient(rig.Server.Port);
        Assert.Equal(player.CardSet, (await rig.JoinAsync("device-login")).CardSet);
    }

    [Fact]
    public async Task A_round_with_extra_balls_replays_from_its_seed_and_every_coin_has_its_ledger_row()
    {
        await using var rig = await RoundRig.StartAsync();
        // The first extra ball on offer raises the win, so its reply has a win to tell.
        var seed = rig.FindSeed((score, all) =>
        {
            if (!score.ExtraBallChance) return false;
            // Mark changes the score in place, so the win has to be read before the ball is
            // marked; read afterwards, both sides of the comparison would be equal and no seed
            // would pass.
            var win = score.Win;
            score.Mark(all[rig.Rules.BallsPerDraw]);
            return score.Win > win;
        });
        rig.RoundSeeds.Enqueue(seed);
        using var player = await rig.JoinAsync("device-eb");
        var (coins0, dinero0) = player.Reconciled();

        var spin = player.Spin(qtd: 4).Params!;
        var draw = spin.GetByteArray("bolas")!.Select(b => (int)b).ToArray();
        // The draw must equal the first thirty balls of the seed's own shuffle, in order. The
        // later balls of that shuffle are held back for the extra ball check below.
        Assert.Equal(rig.Rules.DrawBalls(new Random(seed))[..30], draw);
        Assert.True(spin.GetBool("tembolaextra"));
        Assert.Equal(rig.Rules.MaxExtraBalls, spin.GetByte("extra"));
        Assert.True(spin.GetDouble("double_ebPrice") >= RoundRig.Bet);
        // Four cards cost 800 here. The win is not part of this balance, as it is credited only
        // when the round is settled.
        Assert.Equal(coins0 - 800, (long)spin.GetDouble("creditos"));
        Assert.Equal(coins0 - 800, player.Reconciled().Coins);
        Assert.Equal(800, (long)spin.GetDouble("xp"));
        Assert.Equal(800, rig.Data.GetPlayer(player.Id)!.Xp);

        var bought = new List<int>();
        long paidCoins = 0, paidDinero = 0;
        var offer = spin;
        // Buys for as long as the latest reply holds an offer. The number of balls therefore
        // depends on the seed and on the player's money, and the sums below use what was really
        // bought.
        while (offer.GetBool("tembolaextra"))
        {
            // Price and currency are taken from the offer before the purchase, because the reply
            // to the purchase already describes the next ball.
            var price = (long)offer.GetDouble("double_ebPrice");
            var mega = offer.GetBool("isMegaBall");
            var eb = player.BuyBall();
            // A refused purchase, for example when the coins run out, ends the loop before
            // anything is added to the sums, so the round can still be closed and checked.
            if (eb.Command == StandIn.ErrorReply) break;
            Assert.Equal(V2Rounds.SpinReply, eb.Command);
            bought.Add(eb.Params!.GetByte("extra"));
            // Each ball's reply carries the win of the balls so far, as the settlement will pay it.
            Assert.Equal(rig.Rules.CardWins(rig.Cards, 4, [.. draw, .. bought], RoundRig.Bet).Sum(), (long)eb.Params.GetDouble("ganho"));
            if (mega) paidDinero += price; else paidCoins += price;
            offer = eb.Params;
            player.Reconciled();
        }
        // Guards against an empty run: if the first purchase were refused, the checks on bought
        // balls would all pass on empty lists.
        Assert.NotEmpty(bought);
        Assert.Equal(rig.Rules.DrawBalls(new Random(seed))[30..(30 + bought.Count)], bought);

        var over = player.RoundOver();
        Assert.Equal(V2Rounds.RoundOverReply, over.Command);
        var balls = draw.Concat(bought).ToArray();
        var expected = rig.Rules.CardWins(rig.Cards, 4, balls, RoundRig.Bet).Sum();
        Assert.Equal(expected, (long)over.Params!.GetDouble("ganho"));
        var (coins, dinero) = player.Reconciled();
        // Start balance, less the stake, less the balls paid in coins, plus the final win. Dinero
        // is checked apart, because only a mega ball touches it and wins are paid in coins.
        Assert.Equal(coins0 - 800 - paidCoins + expected, coins);
        Assert.Equal(dinero0 - paidDinero, dinero);
        Assert.Equal(coins, (long)over.Params.GetDouble("creditos"));
        Assert.Equal(dinero, over.Params.GetLong("hard_currency"));

        var row = Assert.Single(rig.Server.Rounds.RoundsOf(player.Id));
        // The stored seed is what makes the round repeatable, so the row must hold the queued one
        // along with the settled state and the bet index.
        Assert.Equal((seed, RoundRow.Settled, 0), (row.Seed, row.State, row.BetIndex));
        Assert.Equal(draw, row.Balls);
        Assert.Equal(rig.Cards, row.Cards);
        Assert.Equal(bought, row.ExtraBalls.Select(b => b.Ball));
        // CoinsBefore is the balance ahead of the stake and CoinsAfter the one once the win is
        // paid, so the row spans the whole round and not just its settlement.
        Assert.Equal((coins0, coins, expected), (row.CoinsBefore, row.CoinsAfter, row.Win));
        var ledger = rig.Data.LedgerRows(player.Id);
        Assert.Equal(Ledger.Opening, ledger[0].Reason);
        Assert.All(ledger.Skip(1), r => Assert.Equal("round:" + row.Id, r.Reference));
        // Leaves out the opening row, then counts one stake, one row for each ball and a win row
        // only if something was won. Three balls and a win give 1 + 3 + 1 = 5.
        Assert.Equal(1 + bought.Count + (expected > 0 ? 1 : 0), ledger.Count - 1);
    }

    [Fact]
    public async Task A_round_buys_at_most_the_machine_s_extra_balls_and_the_last_is_a_mega_ball_in_dinero()
    {
        await using var rig = await RoundRig.StartAsync();
        var max = rig.Rules.MaxExtraBalls;
        // A draw whose chance outlasts every extra ball, so only the limit ends the offers.
        rig.RoundSeeds.Enqueue(rig.FindSeed((score, all) =>
        {
            for (int i = 0; i < max; i++)
            {
                if (!score.ExtraBallChance) return false;
                score.Mark(all[30 + i]);
            }
            // The chance must remain even after the last permitted ball. Otherwise the offers
            // might stop because the cards need nothing more, and the limit would go untested.
            return score.ExtraBallChance;
        }));
        using var player = await rig.JoinAsync("device-mega");
        var offer = player.Spin().Params!;
        // Buys all but the last ball, checking ahead of each purchase that the offer stands and is
        // still an ordinary one; the offer left after the loop is the mega ball.
        for (int i = 0; i < max - 1; i++)
        {
            Assert.True(offer.GetBool("tembolaextra"));
            Assert.False(offer.GetBool("isMegaBall"));
            offer = player.BuyBall().Params!;
        }
        Assert.True(offer.GetBool("tembolaextra"));
        Assert.True(offer.GetBool("isMegaBall"));
        var megaPrice = (long)offer.GetDouble("double_ebPrice");
        Assert.InRange(megaPrice, 1, 20);

        var dinero = player.Balances().Dinero;
        // Empties the dinero while the offer stands. The refused purchase must cost nothing and
        // must not use up the offer, which is why the same ball can be bought once the dinero is
        // put back.
        rig.Data.AddBalances(player.Id, 0, -dinero);
        var coins = player.Reconciled().Coins;
        AssertErro(player.BuyBall(), V2Rounds.NoDinero);
        Assert.Equal((coins, 0L), player.Reconciled());
        rig.Data.AddBalances(player.Id, 0, dinero);

        var last = player.BuyBall().Params!;
        Assert.False(last.GetBool("tembolaextra"));
        // The coins still equal the figure taken before the failed attempt, and the dinero drops
        // by the price quoted earlier, so the refusal did not alter the price either.
        Assert.Equal((coins, dinero - megaPrice), player.Reconciled());
        AssertErro(player.BuyBall(), V2Rounds.NoOffer);
        var row = rig.Server.Rounds.RoundsOf(player.Id)[0];
        Assert.Equal(max, row.ExtraBalls.Count);
        Assert.Equal(BoughtBall.Dinero, row.ExtraBalls[^1].Currency);
        Assert.All(row.ExtraBalls.SkipLast(1), b => Assert.Equal(BoughtBall.Coins, b.Currency));
        var over = player.RoundOver();
        Assert.Equal(V2Rounds.RoundOverReply, over.Command);
        // Past the limit no ball is left unbought, though the cards still wanted one.
        Assert.Empty(over.Params!.GetByteArray("extrasnaocompradas")!);
        player.Reconciled();
    }

    [Fact]
    public async Task A_repeated_round_over_resends_the_stored_reply_and_credits_once()
    {
        await using var rig = await RoundRig.StartAsync();
        // A win above zero is needed so that a second credit would show in the balance, and the
        // missing chance lets the round end right after the spin.
        rig.RoundSeeds.Enqueue(rig.FindSeed((score, _) => score.Win > 0 && !score.ExtraBallChance));
        using var player = await rig.JoinAsync("device-repeat");
        player.Spin();
        var first = player.RoundOver().Params!;
        Assert.True(first.GetDouble("ganho") > 0);
        var after = player.Reconciled();

        // Two different commands ask for the same settlement again. Both must return the first
        // reply field for field, the balances included, as nothing has moved in between.
        var second = player.Client.Request("executado", new GsObject().PutText("user_token", player.Token));
        var third = player.Client.Request("creditar", new GsObject().PutText("user_token", player.Token));
        Assert.Equal(V2Rounds.RoundOverReply, second.Command);
        Assert.True(first.ContentEquals(second.Params));
        Assert.True(first.ContentEquals(third.Params));
        Assert.Equal(after, player.Reconciled());
        Assert.Single(rig.Data.LedgerRows(player.Id), r => r.Reason == Ledger.Win);
        // The rounds mission (any machine, 20 rounds) moved once; this machine has no coins or pattern mission.
        Assert.Equal((1L, 1L, 20L), (first.GetLong("mission_id"), first.GetLong("mission_value"), first.GetLong("mission_target")));
        Assert.Equal(1, rig.Data.Read(sql => Missions.Current(sql, player.Id, 1, rig.Data.Now)));
        Assert.Equal(0, rig.Data.Read(sql => Missions.Current(sql, player.Id, 2, rig.Data.Now)));
    }

    [Fact]
    public async Task A_late_extra_ball_and_a_revoked_token_get_erro_without_effect()
    {
        await using var rig = await RoundRig.StartAsync();
        // The seed leaves a ball on offer, so the refusal after the collect must be for the
        // missing round and not for a missing offer.
        rig.RoundSeeds.Enqueue(rig.FindSeed((score, _) => score.ExtraBallChance));
        using var player = await rig.JoinAsync("device-late");
        player.Spin();
        // A collect is answered like a round over.
        Assert.Equal(V2Rounds.RoundOverReply, player.Client.Request("creditar", new GsObject().PutText("user_token", player.Token)).Command);
        var settled = player.Reconciled();

        AssertErro(player.BuyBall(), V2Rounds.NoRound);
        Assert.Equal(settled, player.Reconciled());

        (await rig.Platform.GetAsync("/login/logout", player.Token)).Ok();
        // The socket stays open after the logout, so this shows that the token is checked again
        // with a play request and not only at the login. The second request carries no token at
        // all and gets the same refusal.
        AssertErro(player.Spin(), StandIn.TokenRefused);
        AssertErro(player.Client.Request("executado", new GsObject()), StandIn.TokenRefused);
        Assert.Equal(settled, player.Reconciled());
        Assert.Single(rig.Server.Rounds.RoundsOf(player.Id));
    }

    [Fact]
    public async Task A_disconnect_settles_the_open_round_as_a_collect()
    {
        await using var rig = await RoundRig.StartAsync();
        // Only a win is asked for; the round may also have an offer open, which the disconnect
        // then leaves unbought.
        var seed = rig.FindSeed((score, _) => score.Win > 0);
        rig.RoundSeeds.Enqueue(seed);
        var player = await rig.JoinAsync("device-gone");
        var before = player.Reconciled();
        var win = (long)player.Spin().Params!.GetDouble("ganho");
        player.Client.Gs.Disconnect();
        player.Dispose();

        // Settlement follows the disconnect at the server's own pace, so the row is polled with a
        // deadline of 20 seconds. The check inside the loop turns a settlement that never comes
        // into a clear failure instead of an endless wait.
        var until = Environment.TickCount64 + 20_000;
        while (rig.Server.Rounds.RoundsOf(player.Id)[0].State != RoundRow.Settled)
        {
            Assert.True(Environment.TickCount64 < until, "the round was not settled");
            Thread.Sleep(5);
        }
        var row = rig.Server.Rounds.RoundsOf(player.Id)[0];
        Assert.Equal(V2Rounds.SettledByDisconnect, row.SettledBy);
        // The win is the one the spin's reply named, since no extra ball was bought to raise it.
        Assert.Equal(before.Coins - 800 + win, player.Reconciled().Coins);
    }

    [Fact]
    public async Task A_lost_session_settles_only_the_round_it_opened()
    {
        await using var rig = await RoundRig.StartAsync();
        rig.RoundSeeds.Enqueue(rig.FindSeed((score, _) => score.Win > 0));
        using var player = await rig.JoinAsync("device-own-round");
        player.Spin();
        var open = Assert.Single(rig.Server.Rounds.RoundsOf(player.Id));
        var before = player.Reconciled();
        // Whoever counts settled rounds (the tournaments) hears of this one once it is settled, and only then.
        var told = new List<long>();
        var counting = rig.Server.Rounds.Settled;
        // Wraps the handler that was there before and still calls it, so the server's own counting
        // goes on while the test notes the ids.
        rig.Server.Rounds.Settled = r => { told.Add(r.Id); counting?.Invoke(r); };

        // A session that opened another round (an older one, settled since) leaves this one to its owner.
        Assert.False(rig.Server.Rounds.SettleOnDisconnect(player.Id, rig.GameId, open.Id - 1));
        Assert.Equal(RoundRow.Open, Assert.Single(rig.Server.Rounds.RoundsOf(player.Id)).State);
        Assert.Equal(before, player.Reconciled());

        Assert.True(rig.Server.Rounds.SettleOnDisconnect(player.Id, rig.GameId, open.Id));
        var row = Assert.Single(rig.Server.Rounds.RoundsOf(player.Id));
        Assert.Equal((RoundRow.Settled, V2Rounds.SettledByDisconnect), (row.State, row.SettledBy));
        Assert.Equal(before.Coins + row.Win, player.Reconciled().Coins);
        // A second call for a round already settled returns false and pays nothing, which covers a
        // disconnect that arrives after the settlement.
        Assert.False(rig.Server.Rounds.SettleOnDisconnect(player.Id, rig.GameId, open.Id));
        Assert.Equal(before.Coins + row.Win, player.Reconciled().Coins);
        // One entry proves that neither the mismatched call nor the repeated one told the
        // listener, even though both were made for the same player.
        Assert.Equal([open.Id], told);
    }

    /// <summary>
    /// The kind selects the preparation and the request in the theory below. "open" and "coins"
    /// have no request of their own there and fall through to the plain spin, as their cause lies
    /// in the preparation.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "open", V2Rounds.RoundOpen },
        { "bet", V2Rounds.BadBet },
        { "qtd0", V2Rounds.BadCardCount },
        { "qtd5", V2Rounds.BadCardCount },
        { "cards", V2Rounds.StaleCards },
        { "index", V2Rounds.BadBetIndex },
        { "index-1", V2Rounds.BadBetIndex },
        { "coins", V2Rounds.NoCoins },
        { "tutorial", V2Rounds.NoTutorial },
        { "offer", V2Rounds.NoOffer },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Each_refused_spin_gets_erro_and_changes_nothing(string kind, string message)
    {
        await using var rig = await RoundRig.StartAsync();
        // Without a chance the drawn round offers no ball, which is what the "offer" case needs:
        // its round is open, so the refusal concerns the offer and not a missing round.
        rig.RoundSeeds.Enqueue(rig.FindSeed((score, _) => !score.ExtraBallChance));
        using var player = await rig.JoinAsync("device-" + kind);
        if (kind is "open" or "offer") player.Spin();
        // Takes away all but 399 coins, less than the 800 a default spin costs. A player holding
        // 10,000 loses 9,601.
        if (kind == "coins") rig.Data.AddBalances(player.Id, -(player.Balances().Coins - 399), 0);
        var before = player.Reconciled();
        var rounds = Json(rig.Server.Rounds.RoundsOf(player.Id));
        // The jackpot is compared too, so that a refused spin which still fed it would be noticed
        // even with the player's own balances unchanged.
        var jackpot = rig.Server.Rounds.JackpotOf(rig.GameId);

        // The two index cases sit just outside the list: Count is one past the last valid index
        // and -1 is one before the first.
        var reply = kind switch
        {
            "bet" => player.Spin(bet: 150),
            "qtd0" => player.Spin(qtd: 0),
            "qtd5" => player.Spin(qtd: 5),
            "cards" => player.Spin(cardSet: player.CardSet + 1000),
            "index" => player.Spin(betIndex: rig.Table.Bets.Count),
            "index-1" => player.Spin(betIndex: -1),
            "tutorial" => player.Client.Request("tutorialSpin", new GsObject().PutInt("aposta", RoundRig.Bet).PutByte("qtd", 4)),
            "offer" => player.BuyBall(),
            _ => player.Spin(),
        };

        AssertErro(reply, message);
        Assert.Equal(before, player.Reconciled());
        Assert.Equal(rounds, Json(rig.Server.Rounds.RoundsOf(player.Id)));
        Assert.Equal(jackpot, rig.Server.Rounds.JackpotOf(rig.GameId));
    }

    [Theory]
    [InlineData(12, 0, 3)]   // paytables won: one_row on machine 12, one per card that shows it
    [InlineData(1, 2, 2)]    // coins won on machine 1 at a bet of at least 500
    [InlineData(1, 0, 2)]    // ... and not below it
    public async Task A_settlement_moves_the_missions_of_its_type_machine_and_bet(int game, int step, int mission)
    {
        await using var rig = await RoundRig.StartAsync(gameId: game, playerLevel: RoundRig.AllBetsLevel);
        var bet = rig.Table.Bets[step];
        // The seed is searched at the same bet as the spin. It must complete one_row on some card,
        // which also ensures a win, and leave no offer, so the round can be closed straight after
        // the spin.
        rig.RoundSeeds.Enqueue(rig.FindSeed((score, _) => score.PatternsWon().Contains("one_row") && !score.ExtraBallChance, bet));
        using var player = await rig.JoinAsync("device-mission-" + game + step);
        player.Spin(bet: bet, betIndex: step);
        var over = player.RoundOver().Params!;

        var win = (long)over.GetDouble("ganho");
        // The number of cards showing the pattern is counted from a replay of the stored round, as
        // the reply gives only the total win.
        var cardsWithRow = RoundScoreOf(rig, player, bet).PatternsWon().Count(p => p == "one_row");
        // Two cards with the row move mission 3 by 2. The coin mission moves by the whole win from
        // a bet of 500 upwards, and by 0 below that although the round has won.
        long expected = mission == 3 ? cardsWithRow : bet >= 500 ? win : 0;
        Assert.True(win > 0);
        Assert.Equal(expected, rig.Data.Read(sql => Missions.Current(sql, player.Id, mission, rig.Data.Now)));
        // The rounds mission comes first in the seed, so it is the one reported.
        Assert.Equal(1, over.GetLong("mission_id"));
    }

    /// <summary>
    /// Rebuilds the score from the first stored row, so it is meant for a player with a single
    /// round and must be called after the round exists.
    /// </summary>
    private static RoundScore RoundScoreOf(RoundRig rig, Player player, int bet)
    {
        var row = rig.Server.Rounds.RoundsOf(player.Id)[0];
        return V2Rounds.Replay(rig.Table, row).Score;
    }

    [Fact]
    public async Task New_numbers_replace_the_card_set_and_are_refused_during_a_round()
    {
        await using var rig = await RoundRig.StartAsync();
        rig.RoundSeeds.Enqueue(rig.FindSeed((score, _) => !score.ExtraBallChance));
        using var player = await rig.JoinAsync("device-numbers");
        // The change is asked for before any round is open, the only moment at which this test
        // expects it to succeed.
        var change = player.Client.Request("solicitanumeros", new GsObject()).Params!;
        var newSet = change.GetInt("cartela");
        Assert.NotEqual(player.CardSet, newSet);
        // Four cards of 25 numbers make 100.
        Assert.Equal(100, change.GetByteArray("numeros")!.Length);

        // The player object still holds the set from the login, so its default spin names the
        // replaced one. The refusal opens no round, which is why the next spin with the new set
        // can succeed.
        AssertErro(player.Spin(), V2Rounds.StaleCards);
        Assert.Equal(V2Rounds.SpinReply, player.Spin(cardSet: newSet).Command);
        // The round just opened is deliberately left unsettled: changing its cards now would pull
        // them from under a stake already paid.
        AssertErro(player.Client.Request("solicitanumeros", new GsObject()), V2Rounds.RoundOpen);
    }
}
