using Trovala.Backend.GameServer.Rounds;
using Trovala.Backend.Platform;
using Trovala.Backend.Platform.Storage;
using Trovala.Realtime;
using Trovala.Rules;

namespace Trovala.Backend.GameServer.V1;

/// <summary>
/// The older protocol's round on the shared card table. The money moves through the default protocol's round
/// (one transaction per change with its ledger row, one settlement, a repeated close pays nothing); this class
/// only names the cards by the client's card id and writes the replies as the older texts.
/// </summary>
public sealed class V1Rounds(V2Rounds rounds, PlatformData platform)
{
    public const string SpinCommand = "round";
    public const string ExtraBallCommand = "extra";
    public const string SavingsBallCommand = "poupanca";
    public const string RoundOverCommand = "finaliza";
    public const string ReleaseReply = "libera";

    /// <summary>The catalogue's name of the older protocol.</summary>
    public const string Protocol = "V1";

    public const string NotAGroup = "card id names no group of the card table";

    /// <summary>True for the commands this class answers on a session logged in with the older login.</summary>
    public static bool Handles(string command) => command is SpinCommand or ExtraBallCommand or SavingsBallCommand
        or RoundOverCommand or GameServer.V1LoginReply;

    public V2Rounds.Outcome Answer(int playerId, int gameId, string command, GsObject p)
    {
        if (rounds.Table(gameId) is not { } table) return V2Rounds.Outcome.Error(V2Rounds.UnknownMachine);
        return command switch
        {
            SpinCommand => Spin(playerId, table, p),
            ExtraBallCommand => BuyBall(playerId, table),
            SavingsBallCommand => Refusal(V1Texts.NoFunds),
            RoundOverCommand => RoundOver(playerId, table),
            GameServer.V1LoginReply => Release(playerId, table),
            _ => V2Rounds.Outcome.Error(GameServer.UnknownCommand),
        };
    }

    /// <summary>
    /// The older login's own keys: the response text naming the player's card group (the one of the last round
    /// played here, else the first), the bets and the ball timing. A round left open is settled first as a close,
    /// so the text's balance already holds its win.
    /// </summary>
    public void AddLogin(int playerId, int gameId, GsObject reply)
    {
        if (rounds.Table(gameId) is not { } table) return;
        rounds.SettleLeftOpen(playerId, gameId, RoundOverCommand);
        var (card, player) = platform.Read(sql => (CardOf(sql, playerId, gameId), Players.Get(sql, playerId)));
        if (player is null) return;
        var jackpot = rounds.JackpotOf(gameId);
        reply.PutDouble("creditos", player.Coins)
            .PutLong("hard_currency", player.Dinero)
            .PutText("resposta", V1Texts.Response(card, V1Texts.CardQtd, player.Coins, jackpot))
            .PutInt("jackpot_min_bet", table.Rules.Jackpot?.MinBet ?? 0)
            .PutObjectArray("betConfig", V2Rounds.BetConfig(table, table.StepsUpTo(platform.Seed.MaxBetAt(player.Level), platform.Seed.DefaultBetStep)))
            .PutObject("machineConfig", new GsObject().PutFloat("ballDelay", MachineTable.BallDelay).PutInt("ballSpeed", MachineTable.BallSpeed));
    }

    private int CardOf(Sql sql, int playerId, int gameId) =>
        rounds.Rows.LatestRound(sql, playerId, gameId) is { } last && IsGroup(last.CardSet) ? (int)last.CardSet : V1Texts.StartCard;

    /// <summary>A card id that starts one of the groups the server hands out: 1, 5, ..., 397.</summary>
    public static bool IsGroup(long cardId) => cardId is >= 1 and <= V1CardTable.LastGroupStart && (cardId - 1) % 4 == 0;

    // ---- round ----------------------------------------------------------------------------------------------------

    private V2Rounds.Outcome Spin(int playerId, MachineTable table, GsObject p)
    {
        int qtd = p.TypeOf("qtdCartelasAbertas") == GsType.Byte ? p.GetByte("qtdCartelasAbertas") : p.GetInt("qtdCartelasAbertas");
        var cardId = p.GetInt("numCartela");
        var outcome = rounds.Open(playerId, table, p.GetInt("aposta"), qtd, p.GetInt("bet_index"),
            _ => IsGroup(cardId) ? new CardSetRow(cardId, [.. V1CardTable.get(cardId, table.GameId)]) : null, NotAGroup);
        if (outcome.Command != V2Rounds.SpinReply) return outcome;
        var r = outcome.Reply;
        var cards = V1CardTable.get(cardId, table.GameId);
        var positions = r.GetByteArray("bolas")!.Select(b => V1Texts.PositionOf(b, cards));
        var reply = new GsObject()
            .PutText("balls", V1Texts.Round(positions, (long)r.GetDouble("ganho"), (long)r.GetDouble("creditos"), PriceOf(r)))
            .PutLong("hard_currency", r.GetLong("hard_currency"))
            .PutBool("isMegaBall", r.GetBool("isMegaBall"))
            .PutDouble("xp", r.GetDouble("xp"));
        return outcome with { Command = SpinCommand, Reply = reply };
    }

    /// <summary>The next ball's price as the text carries it; none when nothing is on offer or the price cannot be written.</summary>
    private static long? PriceOf(GsObject r)
    {
        if (!r.GetBool("tembolaextra")) return null;
        var price = (long)r.GetDouble("double_ebPrice");
        return price <= V1Texts.MaxPrice ? price : null;
    }

    private V2Rounds.Outcome BuyBall(int playerId, MachineTable table)
    {
        var outcome = rounds.BuyBall(playerId, table, V1Texts.MaxPrice);
        if (outcome.Command == GameServer.ErrorReply)
        {
            return outcome.Reply.GetText("mensagem") switch
            {
                V2Rounds.NoRound or V2Rounds.NoOffer => Refusal(V1Texts.NothingOnOffer),
                V2Rounds.NoCoins or V2Rounds.NoDinero => Refusal(V1Texts.NoFunds),
                _ => outcome,
            };
        }
        var row = platform.Read(sql => rounds.Rows.OpenRound(sql, playerId, table.GameId))!;
        var r = outcome.Reply;
        var cards = row.Cards;
        var price = PriceOf(r);
        var reply = new GsObject()
            .PutText("ball", V1Texts.Extra(V1Texts.PositionOf(r.GetByte("extra"), cards), (long)r.GetDouble("ganho"),
                (long)r.GetDouble("creditos"), price))
            .PutLong("hard_currency", r.GetLong("hard_currency"))
            .PutBool("isMegaBall", r.GetBool("isMegaBall") && price is not null);
        // The mega ball's price is in dinero: the keys tell the client to take it from here, not from the text.
        if (r.GetBool("isMegaBall") && price is { } mega) reply.PutDouble("ebPrice", mega).PutDouble("double_ebPrice", mega);
        return new V2Rounds.Outcome(ExtraBallCommand, reply, []);
    }

    private static V2Rounds.Outcome Refusal(string code) => new(ExtraBallCommand, new GsObject().PutText("ball", code), []);

    // ---- round over -----------------------------------------------------------------------------------------------

    private V2Rounds.Outcome RoundOver(int playerId, MachineTable table)
    {
        var (outcome, row) = rounds.Close(playerId, table.GameId, RoundOverCommand);
        if (row is null || outcome.Command != V2Rounds.RoundOverReply) return outcome;
        var r = outcome.Reply;
        var cards = row.Cards;
        var card = IsGroup(row.CardSet) ? (int)row.CardSet : V1Texts.StartCard;
        var missed = r.GetByteArray("extrasnaocompradas") ?? [];
        // The client sets its balances from this reply, so a repeated close tells what is held now, not what was
        // held at the settlement.
        var player = platform.GetPlayer(playerId)!;
        var reply = new GsObject()
            .PutText("resposta", V1Texts.Response(card, V1Texts.CardQtd, player.Coins, rounds.JackpotOf(table.GameId), (long)r.GetDouble("ganho")))
            .PutLong("hard_currency", player.Dinero)
            .PutByteArray("notBoughtEBIndex", [.. missed.Select(b => (byte)V1Texts.PositionOf(b, cards))]);
        if (r.ContainsKey("mission_id"))
            reply.PutLong("mission_id", r.GetLong("mission_id"))
                .PutLong("mission_value", r.GetLong("mission_value"))
                .PutLong("mission_target", r.GetLong("mission_target"));
        return new V2Rounds.Outcome(ReleaseReply, reply, []);
    }

    /// <summary>
    /// The answer to the client's login acknowledgement: one "libera" closing the round that was pending on entry
    /// (the login has settled it already), with the balances as they stand.
    /// </summary>
    private V2Rounds.Outcome Release(int playerId, MachineTable table)
    {
        var (card, player) = platform.Read(sql => (CardOf(sql, playerId, table.GameId), Players.Get(sql, playerId)!));
        return new V2Rounds.Outcome(ReleaseReply, new GsObject()
            .PutText("resposta", V1Texts.Response(card, V1Texts.CardQtd, player.Coins, rounds.JackpotOf(table.GameId)))
            .PutLong("hard_currency", player.Dinero)
            .PutByteArray("notBoughtEBIndex", []), []);
    }
}
