/*
 * Checks the older protocol by playing rounds through a real client against a RoundRig server and
 * comparing the texts in its replies with a fresh calculation from the same seed. A socket test
 * starts the rig, queues a seed found by a predicate, joins a player and then sends spin, extra
 * ball and close requests. The seed must be queued before the spin that is to use it. The regular
 * expressions and their two readers turn reply texts into numbers, which are compared with the
 * rules, the player's balances, the stored round rows and the ledger. The last two tests need no
 * server and check the position arithmetic alone.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Trovala.Backend.GameServer.Rounds;
using Trovala.Backend.GameServer.V1;
using Trovala.Backend.Platform.Storage;
using Trovala.Backend.Tests.Platform;
using Trovala.Realtime;
using Trovala.Realtime.Client;
using Trovala.Rules;
using StandIn = Trovala.Backend.GameServer.GameServer;

namespace Trovala.Backend.Tests.GameServer;

/// <summary>
/// The older protocol's round over real sockets: its texts name the seeded draw by positions on the card table,
/// the money moves once with its ledger rows, and refusals come as the older codes.
/// </summary>
public sealed partial class V1RoundTests
{
    /// <summary>
    /// The helpers below build cards, requests and ball lookups for this one machine, so a test
    /// that uses another game has to go round them.
    /// </summary>
    private const int Game = V1CardTable.FiveByFiveGame;
    private const int Bet = 50;

    /// <summary>
    /// Groups are the position pairs, win, balance and price. "R0107G150$CA9800E000075P0" reads as
    /// positions 1 and 7, win 150, balance 9800 and price 75; with "F" in place of "E000075" the
    /// fourth group stays unmatched.
    /// </summary>
    [GeneratedRegex(@"^R((?:\d\d)*)G(\d+)\$CA(\d+)(?:F|E(\d{6}))P0$")]
    private static partial Regex RoundText();

    /// <summary>
    /// Differs from the spin text in its first letter and in holding exactly one position pair, so
    /// a reply naming two balls, or none, fails the match.
    /// </summary>
    [GeneratedRegex(@"^X(\d\d)G(\d+)\$CA(\d+)(?:F|E(\d{6}))P0$")]
    private static partial Regex ExtraText();

    /// <summary>
    /// Groups are the four-digit card group, a single digit that must be 4, the balance, the
    /// jackpot padded to eleven digits and the win. The anchors at both ends make a stray or
    /// missing field fail the whole text.
    /// </summary>
    [GeneratedRegex(@"^CT(\d{4})000000(\d)CA(\d+)AC(\d{11})G(\d+)\$P0$")]
    private static partial Regex ResponseText();

    /// <summary>A spin or extra text read back: the ball numbers of its positions, the win, the balance and the price (null: "F").</summary>
    private static (int[] Balls, long Win, long Balance, long? Price) Read(Regex form, string text, int cardId)
    {
        // The form decides which text is accepted, and a mismatch fails with the text itself as
        // the message, which shows what the server really sent.
        var m = form.Match(text);
        Assert.True(m.Success, text);
        var digits = m.Groups[1].Value;
        // Positions count from 1 and getBall takes an index from 0, so the pair "07" asks for
        // index 6. The hundredth position is written "00" and asks for index -1. The same card
        // group as in the spin must be passed, or the positions resolve to other numbers.
        var balls = Enumerable.Range(0, digits.Length / 2)
            .Select(i => V1CardTable.getBall(cardId, int.Parse(digits.AsSpan(2 * i, 2), CultureInfo.InvariantCulture) - 1, Game)).ToArray();
        long? price = m.Groups[4].Success ? long.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture) : null;
        return (balls, long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), long.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture), price);
    }

    /// <summary>
    /// Unpacks the login and release text into a tuple. The leading zeros of the card group and the
    /// jackpot vanish in parsing, so "0009" is compared as 9.
    /// </summary>
    private static (int CardId, long Balance, long Jackpot, long Win) ReadResponse(string text)
    {
        var m = ResponseText().Match(text);
        Assert.True(m.Success, text);
        Assert.Equal("4", m.Groups[2].Value);
        long L(int g) => long.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        return ((int)L(1), L(3), L(4), L(5));
    }

    /// <summary>
    /// The defaults describe four cards at a bet of 50, a stake of 200. The spin helper below
    /// passes neither the card count nor the bet index, so its requests keep 4 and 0 whatever bet
    /// they carry.
    /// </summary>
    private static GsObject SpinRequest(Player p, int cardId, int bet = Bet, byte qtd = 4, int betIndex = 0) => new GsObject()
        .PutInt("aposta", bet).PutByte("qtdCartelasAbertas", qtd).PutInt("numCartela", cardId).PutInt("bet_index", betIndex)
        .PutText("user_token", p.Token);

    private static GsEvent Spin(Player p, int cardId, int bet = Bet) => p.Client.Request(V1Rounds.SpinCommand, SpinRequest(p, cardId, bet));

    /// <summary>
    /// Sends an empty object: the server has to find the round and its price from the session, as
    /// the request names neither.
    /// </summary>
    private static GsEvent Extra(Player p) => p.Client.Request(V1Rounds.ExtraBallCommand, new GsObject());

    private static GsEvent Close(Player p) => p.Client.Request(V1Rounds.RoundOverCommand, new GsObject().PutText("user_token", p.Token));

    /// <summary>
    /// Copies the group's numbers into an array, so it can serve both the seed search and the win
    /// calculation; both must see the same cards as the spin or the predicted win is wrong.
    /// </summary>
    private static int[] Cards(int cardId) => [.. V1CardTable.get(cardId, Game)];

    private static Task<RoundRig> StartAsync(string? catalogue = null, int playerLevel = 1) => RoundRig.StartAsync(catalogue, Game, playerLevel);

    [Fact]
    public async Task The_login_names_the_last_round_s_card_group_and_its_acknowledgement_gets_one_libera_that_moves_nothing()
    {
        // The level matters for the betConfig check further down, which expects the whole bet list
        // of the table and not a part of it.
        await using var rig = await StartAsync(playerLevel: RoundRig.AllBetsLevel);
        // The seed is searched on the cards of group 9, since the same draw can give another group
        // an extra ball chance. Without a chance the spin's price must read as null.
        rig.RoundSeeds.Enqueue(rig.FindSeed((score, _) => !score.ExtraBallChance, Bet, cards: Cards(9)));
        using var player = await rig.JoinOlderAsync("device-v1-login");
        var before = player.Reconciled();

        var login = ReadResponse(player.Login.GetText("resposta")!);
        Assert.Equal((V1Texts.StartCard, before.Coins, rig.Rules.Jackpot!.Seed, 0L), login);
        Assert.Equal(before.Dinero, player.Login.GetLong("hard_currency"));
        Assert.Equal(rig.Table.Bets, player.Login.GetObjectArray("betConfig")!.Select(b => b.GetInt("bet")));
        // The client acknowledges by sending the login reply's own name back as a command; the
        // release text that answers it must repeat the start group and the balance.
        var ack = player.Client.Request(StandIn.V1LoginReply, new GsObject());
        Assert.Equal(V1Rounds.ReleaseReply, ack.Command);
        Assert.Equal((V1Texts.StartCard, before.Coins), (ReadResponse(ack.Params!.GetText("resposta")!).CardId, ReadResponse(ack.Params.GetText("resposta")!).Balance));
        Assert.Empty(ack.Params.GetByteArray("notBoughtEBIndex")!);
        Assert.Equal(before.Dinero, ack.Params.GetLong("hard_currency"));
        Assert.Equal(before, player.Reconciled());
        Assert.Empty(rig.Server.Rounds.RoundsOf(player.Id));

        // A round on the group of card 9 (changed locally by the client) makes it the group the next login names.
        var spin = Spin(player, 9);
        Assert.Equal(V1Rounds.SpinCommand, spin.Command);
        Assert.Null(Read(RoundText(), spin.Params!.GetText("balls")!, 9).Price);   // "F": nothing on offer
        Assert.Equal(V1Rounds.ReleaseReply, Close(player).Command);
        // The same device name brings back the same player. The first login named the start group,
        // so a 9 here can only come from the round just closed.
        using var again = await rig.JoinOlderAsync("device-v1-login");
        Assert.Equal(9, ReadResponse(again.Login.GetText("resposta")!).CardId);
    }

    [Fact]
    public async Task A_round_s_texts_carry_the_seeded_draw_and_extra_balls_as_positions_and_every_change_has_its_ledger_row()
    {
        await using var rig = await StartAsync();
        const int card = 5;
        var cards = Cards(card);
        // The predicate wants a chance after the thirty drawn balls and again after the first
        // extra ball is marked. That lets the loop below buy two balls, so the second price is
        // tested as well as the first.
        var seed = rig.FindSeed((score, all) =>
        {
            if (!score.ExtraBallChance) return false;
            score.Mark(all[30]);
            return score.ExtraBallChance;
        }, Bet, cards: cards);
        rig.RoundSeeds.Enqueue(seed);
        using var player = await rig.JoinOlderAsync("device-v1-round");
        var (coins0, dinero0) = player.Reconciled();
        // Repeating the shuffle with the same seed gives the whole order of balls: indexes 0 to 29
        // are the draw and 30 onwards are the extra balls in the order they are sold.
        var all = rig.Rules.DrawBalls(new Random(seed));

        var spin = Spin(player, card);
        Assert.Equal(V1Rounds.SpinCommand, spin.Command);
        var (draw, win, balance, price) = Read(RoundText(), spin.Params!.GetText("balls")!, card);
        Assert.Equal(all[..30], draw);
        Assert.Equal(rig.Rules.CardWins(cards, 4, draw, Bet).Sum(), win);
        // Only the stake has left the balance: 4 cards at 50 take 200. The win is named in the
        // text already but is not credited until the close.
        Assert.Equal(coins0 - 4 * Bet, balance);
        Assert.Equal(4 * Bet, (long)spin.Params.GetDouble("xp"));
        Assert.Equal(balance, player.Reconciled().Coins);
        Assert.Equal(dinero0, spin.Params.GetLong("hard_currency"));
        Assert.NotNull(price);

        long paid = 0;
        var bought = new List<int>();
        // Holds the price quoted by the latest reply. The next purchase must cost exactly that, so
        // it is added to the paid sum before being replaced by the new offer.
        var next = price;
        for (var i = 0; i < 2; i++)
        {
            var extra = Extra(player);
            Assert.Equal(V1Rounds.ExtraBallCommand, extra.Command);
            var (ball, winSoFar, after, offer) = Read(ExtraText(), extra.Params!.GetText("ball")!, card);
            bought.Add(Assert.Single(ball));
            // The win is worked out afresh over the draw and all balls bought so far, because an
            // extra ball can complete a pattern begun by the draw; it is a running total, not the
            // gain of one ball.
            Assert.Equal(rig.Rules.CardWins(cards, 4, [.. draw, .. bought], Bet).Sum(), winSoFar);
            Assert.Equal(dinero0, extra.Params.GetLong("hard_currency"));
            paid += next!.Value;
            Assert.Equal(coins0 - 4 * Bet - paid, after);
            Assert.Equal(after, player.Reconciled().Coins);
            next = offer;
            if (next is null) break;
        }
        Assert.Equal(all[30..(30 + bought.Count)], bought);

        var over = Close(player);
        Assert.Equal(V1Rounds.ReleaseReply, over.Command);
        var expected = rig.Rules.CardWins(cards, 4, [.. draw, .. bought], Bet).Sum();
        var release = ReadResponse(over.Params!.GetText("resposta")!);
        var (coins, dinero) = player.Reconciled();
        Assert.Equal((card, coins, expected), (release.CardId, release.Balance, release.Win));
        Assert.Equal(coins0 - 4 * Bet - paid + expected, coins);
        Assert.Equal(dinero0, dinero);
        // The ball still on offer at the close is named by its position on the cards.
        var missed = over.Params.GetByteArray("notBoughtEBIndex")!.Select(p => V1CardTable.getBall(card, p - 1, Game));
        // With two balls bought and a third on offer, the missed ball is all[32]. If the last
        // reply offered nothing, the list must be empty.
        int[] unbought = next is null ? [] : [all[30 + bought.Count]];
        Assert.Equal(unbought, missed);
        Assert.Equal((1L, 1L), (over.Params.GetLong("mission_id"), over.Params.GetLong("mission_value")));
        Assert.True(over.Params.GetLong("mission_target") > 1);
        Assert.Equal(dinero, over.Params.GetLong("hard_currency"));

        var row = Assert.Single(rig.Server.Rounds.RoundsOf(player.Id));
        Assert.Equal((card, RoundRow.Settled, V1Rounds.RoundOverCommand), (row.CardSet, row.State, row.SettledBy));
        Assert.Equal(cards, row.Cards);
        // One row for the stake, one for each ball and one for the win, which is left out when the
        // win is 0. Two balls and a positive win make 1 + 2 + 1 = 4.
        Assert.Equal(1 + bought.Count + (expected > 0 ? 1 : 0), rig.Data.LedgerRows(player.Id).Count(r => r.Reference == "round:" + row.Id));

        // A repeated close answers the same and credits nothing; its balances are those held now.
        var repeat = Close(player);
        Assert.Equal(over.Params.GetText("resposta"), repeat.Params!.GetText("resposta"));
        Assert.Equal((coins, dinero), player.Reconciled());
        // Changing the balances between two closes tells a stored balance from a current one: the
        // late reply must show 70 more coins and 3 more dinero, while the round itself still pays
        // nothing further.
        rig.Data.AddBalances(player.Id, 70, 3);
        var late = Close(player).Params!;
        Assert.Equal((coins + 70, dinero + 3), (ReadResponse(late.GetText("resposta")!).Balance, late.GetLong("hard_currency")));
        Assert.Equal((coins + 70, dinero + 3), player.Reconciled());
    }

    /// <summary>
    /// The first string picks the steps of the theory below by exact comparison, so a changed
    /// wording must be changed there too; otherwise the case silently plays the plain path.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "extra without a round", V1Texts.NothingOnOffer },
        { "extra once nothing is on offer", V1Texts.NothingOnOffer },
        { "extra without the coins", V1Texts.NoFunds },
        { "from savings, which are 0", V1Texts.NoFunds },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refused_extra_ball_answers_its_code_and_moves_nothing(string when, string code)
    {
        await using var rig = await StartAsync();
        var cards = Cards(1);
        var offered = when != "extra once nothing is on offer";
        // Only the "nothing is on offer" case takes a seed without a chance. The other cases need
        // a standing offer, so that their refusal has its own cause and not a missing offer.
        rig.RoundSeeds.Enqueue(rig.FindSeed((score, _) => score.ExtraBallChance == offered, Bet, cards: cards));
        using var player = await rig.JoinOlderAsync("device-v1-refused");
        if (when != "extra without a round") Spin(player, 1);
        // The coins are removed after the spin, since the stake has to be paid first. The round
        // stays open with its offer, and only the price can no longer be met.
        if (when == "extra without the coins") rig.Data.AddBalances(player.Id, -player.Balances().Coins, 0);
        var before = player.Reconciled();
        // The rows are kept as JSON so that a change inside a round, such as an added ball, shows
        // up in the comparison and not just a change in their number.
        var rounds = System.Text.Json.JsonSerializer.Serialize(rig.Server.Rounds.RoundsOf(player.Id));

        var reply = when == "from savings, which are 0"
            ? player.Client.Request(V1Rounds.SavingsBallCommand, new GsObject())
            : Extra(player);

        // A refusal comes under the ordinary extra ball command with the code in "ball", where a
        // success has its text. The savings command is answered under that same name.
        Assert.Equal(V1Rounds.ExtraBallCommand, reply.Command);
        Assert.Equal(code, reply.Params!.GetText("ball"));
        Assert.Equal(before, player.Reconciled());
        Assert.Equal(rounds, System.Text.Json.JsonSerializer.Serialize(rig.Server.Rounds.RoundsOf(player.Id)));
    }

    [Fact]
    public async Task The_ninth_extra_ball_is_the_mega_ball_its_dinero_price_sent_beside_the_text_and_paid_in_dinero()
    {
        await using var rig = await StartAsync();
        var max = rig.Rules.MaxExtraBalls;
        // Marks the extra balls one after another and demands a chance before each, so the offers
        // last up to the final ball. The chance after that ball does not matter here, as the limit
        // ends the offers anyway.
        rig.RoundSeeds.Enqueue(rig.FindSeed((score, all) =>
        {
            for (var i = 0; i < max; i++)
            {
                if (!score.ExtraBallChance) return false;
                score.Mark(all[30 + i]);
            }
            return true;
        }, Bet, cards: Cards(1)));
        using var player = await rig.JoinOlderAsync("device-v1-mega");
        Spin(player, 1);
        GsObject reply = new();
        // Buys all balls but the last. With a limit of 9 the loop runs i from 0 to 7, and the
        // reply at i = 7, the eighth purchase, is the one that must announce the mega ball.
        for (var i = 0; i < max - 1; i++)
        {
            reply = Extra(player).Params!;
            Assert.Equal(i == max - 2, reply.GetBool("isMegaBall"));
            Assert.Equal(i == max - 2, reply.ContainsKey("ebPrice"));
        }
        // The mega price appears in two object fields and in the text, and all three must agree,
        // since the purchase below is checked against this one value.
        var price = (long)reply.GetDouble("double_ebPrice");
        Assert.Equal(price, (long)reply.GetDouble("ebPrice"));
        Assert.Equal(price, Read(ExtraText(), reply.GetText("ball")!, 1).Price);
        Assert.InRange(price, 1, 20);
        var before = player.Reconciled();

        var mega = Extra(player).Params!;

        Assert.Null(Read(ExtraText(), mega.GetText("ball")!, 1).Price);   // nothing more on offer
        // The coins stay as they were and the dinero falls by the quoted price, which shows that
        // the last ball is charged in the other currency.
        Assert.Equal((before.Coins, before.Dinero - price), player.Reconciled());
        Assert.Equal(before.Dinero - price, mega.GetLong("hard_currency"));
        Assert.Equal(BoughtBall.Dinero, rig.Server.Rounds.RoundsOf(player.Id).Single().ExtraBalls[^1].Currency);
    }

    [Theory]
    [InlineData(0, Bet, V1Rounds.NotAGroup)]
    [InlineData(2, Bet, V1Rounds.NotAGroup)]      // inside the table but no group start
    [InlineData(398, Bet, V1Rounds.NotAGroup)]    // the group would run past card 400
    [InlineData(401, Bet, V1Rounds.NotAGroup)]
    [InlineData(1, 75, V2Rounds.BadBet)]
    public async Task A_spin_on_no_group_or_off_the_bet_steps_is_refused_before_any_money_moves(int cardId, int bet, string message)
    {
        await using var rig = await StartAsync();
        using var player = await rig.JoinOlderAsync("device-v1-bad");
        var before = player.Reconciled();

        var reply = Spin(player, cardId, bet);

        Assert.Equal(StandIn.ErrorReply, reply.Command);
        Assert.Equal(message, reply.Params!.GetText("mensagem"));
        Assert.Equal(before, player.Reconciled());
        Assert.Empty(rig.Server.Rounds.RoundsOf(player.Id));
    }

    [Theory]
    [InlineData(Game, "iniciar")]
    [InlineData(RoundRig.DefaultGame, "login")]
    public async Task A_machine_takes_only_the_login_of_its_own_protocol(int game, string command)
    {
        await using var rig = await RoundRig.StartAsync(gameId: game);
        var (token, id) = await rig.Platform.LoginGuestAsync("device-v1-other");
        // The client is driven by hand because the test must send the login command that does not
        // belong to the machine. Zone and room are entered first, with one event taken after each,
        // so that the answer read below belongs to the login request.
        using var client = new RoundClient(rig.Server.Port);
        client.Gs.Login(id.ToString(CultureInfo.InvariantCulture), "", "Zona" + game);
        client.Next();
        client.Gs.JoinRoom("Sala" + game);
        client.Next();

        var reply = client.Request(command, new GsObject().PutText("tipo", "jogar").PutText("token", rig.Server.Settings.JoinToken)
            .PutInt("version", rig.Server.Settings.Version).PutText("device_id", "d").PutText("user_token", token));

        Assert.Equal(StandIn.ErrorReply, reply.Command);
        // All other login fields hold the server's own values and a real token, so the refusal can
        // only concern the protocol.
        Assert.Equal(StandIn.OtherProtocol, reply.Params!.GetText("mensagem"));
        // Unbound: a play command gets nowhere.
        Assert.Equal(StandIn.NotLoggedIn, client.Request(V1Rounds.SpinCommand, new GsObject()).Params!.GetText("mensagem"));
    }

    [Fact]
    public async Task A_round_left_open_is_settled_once_at_the_disconnect_and_the_next_login_shows_its_balance()
    {
        await using var rig = await StartAsync();
        // A seed with a win makes the settlement visible as a credit, and one without an offer
        // leaves nothing else pending in the round.
        rig.RoundSeeds.Enqueue(rig.FindSeed((score, _) => score.Win > 0 && !score.ExtraBallChance, Bet, cards: Cards(1)));
        var player = await rig.JoinOlderAsync("device-v1-drop");
        Spin(player, 1);
        player.Client.Gs.Disconnect();
        player.Dispose();
        RoundRow? row = null;
        // The server notices the disconnect in its own time, so the row is polled every 10 ms for
        // up to 10 seconds. If time runs out, the loop ends with the open row and the next
        // assertion fails on its state.
        for (var until = Environment.TickCount64 + 10_000; Environment.TickCount64 < until; Thread.Sleep(10))
            if ((row = rig.Server.Rounds.RoundsOf(player.Id).Single()).State == RoundRow.Settled) break;

        Assert.Equal((RoundRow.Settled, V2Rounds.SettledByDisconnect), (row!.State, row.SettledBy));
        Assert.True(row.Win > 0);
        var coins = player.Reconciled().Coins;
        Assert.Equal(row.CoinsAfter, coins);
        using var again = await rig.JoinOlderAsync("device-v1-drop");
        Assert.Equal(coins, ReadResponse(again.Login.GetText("resposta")!).Balance);
        Assert.Equal(coins, (long)again.Login.GetDouble("creditos"));
        Assert.Single(rig.Server.Rounds.RoundsOf(player.Id));
    }

    [Fact]
    public async Task A_price_past_the_text_s_six_digits_is_offered_and_charged_at_the_machine_s_most()
    {
        using var folder = new TempFolder();
        var json = JsonNode.Parse(File.ReadAllText(MachineCatalogue.FindFile(AppContext.BaseDirectory)!))!;
        // The huge margin drives the computed price beyond what six digits can hold. The change
        // goes into a copy of the catalogue in a temporary folder, so other tests keep the usual
        // prices.
        json["rule_sets"]!["raridede3"]!["extra_ball_price"]!["margin"] = 1e9;
        var path = Path.Combine(folder.Path, "machines.json");
        File.WriteAllText(path, json.ToJsonString());
        await using var rig = await StartAsync(path);
        rig.RoundSeeds.Enqueue(rig.FindSeed((score, _) => score.ExtraBallChance && score.ExpectedNextBallWin() > 0, Bet, cards: Cards(1)));
        using var player = await rig.JoinOlderAsync("device-v1-price");
        // The capped price has six digits, so it is at most 999,999; two million extra coins cover
        // it and keep the purchase from being refused for lack of funds.
        rig.Data.AddBalances(player.Id, 2_000_000, 0);

        var (_, _, balance, price) = Read(RoundText(), Spin(player, 1).Params!.GetText("balls")!, 1);
        Assert.Equal(V1Texts.MaxPrice, price);
        var (_, _, after, _) = Read(ExtraText(), Extra(player).Params!.GetText("ball")!, 1);
        // The amount charged has to be the capped one as well. Charging the uncapped price would
        // take more than the player was shown.
        Assert.Equal(balance - V1Texts.MaxPrice, after);
        Assert.Equal(after, player.Reconciled().Coins);
        Assert.Equal(V1Texts.MaxPrice, rig.Server.Rounds.RoundsOf(player.Id).Single().ExtraBalls.Single().Price);
    }

    [Theory]
    [InlineData("simulajogada")]     // the developer's simulation: never played, whatever its password
    [InlineData("solicitajogada")]   // the default protocol's spin
    [InlineData("select_num_handler")]
    public async Task The_older_machine_refuses_the_commands_it_does_not_play(string command)
    {
        await using var rig = await StartAsync();
        using var player = await rig.JoinOlderAsync("device-v1-unknown");
        var before = player.Reconciled();

        // The request is filled with plausible bet, card and player fields, so that the answer
        // must be the unknown command and not a complaint about a missing value.
        var reply = player.Client.Request(command, new GsObject().PutText("jogada", "1").PutText("jogador", "UserID").PutText("senha", "q")
            .PutInt("aposta", Bet).PutByte("qtd", 4).PutInt("cartela", 1));

        Assert.Equal((StandIn.ErrorReply, StandIn.UnknownCommand), (reply.Command, reply.Params!.GetText("mensagem")));
        Assert.Equal(before, player.Reconciled());
        Assert.Empty(rig.Server.Rounds.RoundsOf(player.Id));
    }

    [Theory]
    [InlineData(1, "01")]
    [InlineData(42, "42")]
    [InlineData(100, "00")]   // the hundredth: the client reads "00" as the last number of the fourth card
    public void A_position_is_two_digits(int position, string text) => Assert.Equal(text, V1Texts.Position(position));

    [Fact]
    public void Every_ball_of_the_older_machine_has_a_position_on_every_group()
    {
        var rules = MachineCatalogue.LoadDefault().Get(Game)!;
        // Groups start at cards 1, 5, 9 and so on, four cards apart. For each, a ball's position
        // less one must index that same ball, so a ball missing from a group would fail here
        // before it could break a round's text.
        for (var card = 1; card <= V1CardTable.LastGroupStart; card += 4)
        {
            var cards = Cards(card);
            for (var ball = rules.NumberMin; ball <= rules.NumberMax; ball++)
                Assert.Equal(ball, cards[V1Texts.PositionOf(ball, cards) - 1]);
        }
    }
}
