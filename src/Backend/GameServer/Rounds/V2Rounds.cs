using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Trovala.Backend.Platform;
using Trovala.Backend.Platform.Seed;
using Trovala.Backend.Platform.Storage;
using Trovala.Realtime;
using Trovala.Rules;

namespace Trovala.Backend.GameServer.Rounds;

/// <summary>
/// The authoritative round of the default protocol. Every request is one transaction on the platform's writer:
/// the checks, the balance change with its ledger row, the round row and the jackpot move together or not at
/// all. A round is a function of its seed, its cards and the balls bought, so it can be replayed and settled from
/// its row alone; a settled round keeps its reply, which a repeated settle request gets again without a credit.
/// </summary>
public sealed class V2Rounds
{
    public const string SpinCommand = "solicitajogada";
    public const string SpinReply = "jogada";
    public const string RoundOverCommand = "executado";
    public const string CollectCommand = "creditar";
    public const string RoundOverReply = "jogadafinalizada";
    public const string ChangeNumbersCommand = "solicitanumeros";
    public const string ChangeNumbersReply = "respostasolicitanumeros";
    public const string TutorialSpinCommand = "tutorialSpin";
    public const string JackpotUpdatePush = "atualizaacumulado";
    public const string JackpotWinPush = "jackpotWin";
    public const string SettledByDisconnect = "disconnect";
    public const string FreeSpinsLeftKey = "left_free_spin_amount";
    public const string LetterKey = "letra";

    public const string RoundOpen = "a round is open";
    public const string NoRound = "no round is open";
    public const string BadBet = "bet is not a step";
    public const string BadCardCount = "card count out of range";
    public const string StaleCards = "card set is not current";
    public const string BadBetIndex = "bet index out of range";
    public const string OverLevelBet = "bet is over the player's level limit";
    public const string NoCoins = "not enough coins";
    public const string NoDinero = "not enough dinero";
    public const string NoOffer = "no extra ball on offer";
    public const string NoTutorial = "tutorial spins are not played here";
    public const string UnknownMachine = "machine not played here";
    public const string NoLuckyCard = "spins on a chosen card are not played here";

    /// <summary>The key that marks a spin on a card the client chose.</summary>
    public const string LuckyCardKey = "cardID";

    private readonly PlatformData _platform;
    private readonly RoundRows _rows;
    private readonly IReadOnlyDictionary<int, MachineTable> _tables;
    private readonly Func<int> _roundSeeds;
    private readonly Func<int> _cardSeeds;
    private readonly object _forcedLock = new();
    private readonly Dictionary<int, int> _forcedJackpots = new();
    private long _jackpotMoves;

    public V2Rounds(PlatformData platform, IReadOnlyDictionary<int, MachineTable> tables, Func<int>? roundSeeds, Func<int>? cardSeeds)
    {
        _platform = platform;
        _rows = new RoundRows(platform);
        _tables = tables;
        _roundSeeds = roundSeeds ?? CryptoSeed;
        _cardSeeds = cardSeeds ?? CryptoSeed;
    }

    /// <summary>
    /// Test hook: the next <paramref name="rounds"/> rounds started on the machine at a bet that can win the
    /// jackpot win it ("jackpotWin" push) whatever their draw. Rounds below the jackpot's smallest bet do not
    /// count against it.
    /// </summary>
    public void WinJackpotNextRound(int gameId, int rounds = 1)
    {
        lock (_forcedLock)
            _forcedJackpots[gameId] = _forcedJackpots.GetValueOrDefault(gameId) + rounds;
    }

    private bool TakeForcedJackpot(int gameId)
    {
        lock (_forcedLock)
        {
            if (!_forcedJackpots.TryGetValue(gameId, out var left) || left <= 0) return false;
            if (left == 1) _forcedJackpots.Remove(gameId); else _forcedJackpots[gameId] = left - 1;
            return true;
        }
    }

    /// <summary>A seed from the operating system's secure generator, so no client can foresee a draw.</summary>
    public static int CryptoSeed() => RandomNumberGenerator.GetInt32(int.MaxValue);

    public MachineTable? Table(int gameId) => _tables.GetValueOrDefault(gameId);

    /// <summary>The rounds' rows as the writer keeps them (every round of every protocol goes through these).</summary>
    internal RoundRows Rows => _rows;

    /// <summary>
    /// Told of each round once its settlement has committed (tournament points). It runs outside the round's
    /// transaction, so its failure cannot undo a settled round; a round's id lets it count the round once.
    /// </summary>
    public Action<RoundRow>? Settled { get; set; }

    private void Notify(RoundRow? settled)
    {
        if (settled is not null) Settled?.Invoke(settled);
    }

    /// <summary>The test-only outcome hook: what the next round of a player on a game draws.</summary>
    public RoundOutcomes Outcomes { get; } = new();

    /// <summary>The machine families' additions to the round; null plays the plain round.</summary>
    public IRoundFeatures? Features { get; set; }

    /// <summary>What a request gives back: the reply and the pushes to the machine's room that follow it.</summary>
    public sealed record Outcome(string Command, GsObject Reply, IReadOnlyList<(string Command, GsObject Payload)> Pushes)
    {
        /// <summary>The round the request opened, when it opened one: the session that asked owns it.</summary>
        public long? OpenedRound { get; init; }

        /// <summary>
        /// Where the jackpot value of the pushes stands among the machine's jackpot moves (in the writer's order, which
        /// is the file's): a push of an earlier move that goes out late must not replace a later one.
        /// </summary>
        public long JackpotMove { get; init; }

        public static Outcome Error(string message) => new(GameServer.ErrorReply, new GsObject().PutText("mensagem", message), []);
    }

    // ---- machine login -------------------------------------------------------------------------------------------

    /// <summary>
    /// The machine's part of the login reply. A round left open (a server stop, a lost session) is settled first
    /// as a collect, so the login's balances already hold its win.
    /// </summary>
    public void AddLogin(int playerId, int gameId, GsObject reply)
    {
        if (Table(gameId) is not { } table) return;
        RoundRow? settled = null;
        var (cards, jackpot, player) = _platform.Write(sql =>
        {
            if (_rows.OpenRound(sql, playerId, gameId) is { } open) settled = Settle(sql, table, open, CollectCommand, out _);
            var set = _rows.CurrentCardSet(sql, playerId, gameId) ?? _rows.NewCardSet(sql, playerId, gameId,
                table.Rules.DealCards(new Random(_cardSeeds())), _platform.Now);
            var jp = table.Rules.Jackpot is { } j ? _rows.Jackpot(sql, gameId, j.Seed) : 0;
            return (set, jp, Players.Get(sql, playerId));
        });
        var steps = table.StepsUpTo(player is null ? null : _platform.Seed.MaxBetAt(player.Level), _platform.Seed.DefaultBetStep);
        Notify(settled);
        if (player is not null)
            reply.PutDouble("creditos", player.Coins).PutLong("hard_currency", player.Dinero);
        Features?.AddCards(table, cards.Numbers, reply);
        Features?.AddLogin(table, playerId, reply);
        var rates = table.Rules.Jackpot;
        reply.PutByteArray("numeros", [.. cards.Numbers.Select(n => (byte)n)])
            .PutInt("qtd", table.Rules.Cards)
            .PutInt("cartela", (int)cards.Id)
            .PutDouble("acumulado", jackpot)
            .PutInt("jackpot_min_bet", rates?.MinBet ?? 0)
            .PutObjectArray("betConfig", BetConfig(table, steps))
            .PutObject("machineConfig", new GsObject().PutFloat("ballDelay", MachineTable.BallDelay).PutInt("ballSpeed", MachineTable.BallSpeed));
    }

    /// <summary>The machine's first <paramref name="steps"/> bet steps (all by default), ascending, each with the jackpot rate of its step.</summary>
    internal static GsObject[] BetConfig(MachineTable table, int? steps = null) => [.. table.Bets.Take(steps ?? table.Bets.Count).Select((b, i) => new GsObject()
        .PutInt("bet", b).PutDouble("jackpotRate", table.Rules.Jackpot?.RateAt(i) ?? 1))];

    // ---- spin and extra ball ---------------------------------------------------------------------------------------

    /// <summary>"solicitajogada": a spin when it carries "aposta", otherwise the purchase of the ball on offer.</summary>
    public Outcome Spin(int playerId, int gameId, GsObject p)
    {
        if (Table(gameId) is not { } table) return Outcome.Error(UnknownMachine);
        return p.ContainsKey("aposta") ? NewRound(playerId, table, p) : BuyBall(playerId, table);
    }

    private Outcome NewRound(int playerId, MachineTable table, GsObject p)
    {
        int qtd = p.TypeOf("qtd") == GsType.Byte ? p.GetByte("qtd") : p.GetInt("qtd");
        var cardSet = p.GetInt("cartela");
        return Open(playerId, table, p.GetInt("aposta"), qtd, p.GetInt("bet_index"), sql =>
            _rows.CurrentCardSet(sql, playerId, table.GameId) is { } cards && cards.Id == cardSet ? cards : null, StaleCards);
    }

    /// <summary>
    /// A free spin: a round on the current card set that takes no coins, once <paramref name="freeClaim"/> has
    /// claimed it inside the round's transaction (its refusal, or null).
    /// </summary>
    public Outcome PlayFree(int playerId, MachineTable table, int bet, int qtd, int betIndex, Func<Sql, string?> freeClaim) =>
        Open(playerId, table, bet, qtd, betIndex, sql => _rows.CurrentCardSet(sql, playerId, table.GameId), StaleCards, freeClaim);

    /// <summary>
    /// Opens a round on the cards <paramref name="cardsOf"/> names inside the round's transaction (none: refused
    /// with <paramref name="cardsRefused"/>). The older protocol plays the shared card table through the same door.
    /// </summary>
    internal Outcome Open(int playerId, MachineTable table, int bet, int qtd, int betIndex, Func<Sql, CardSetRow?> cardsOf, string cardsRefused,
        Func<Sql, string?>? freeClaim = null)
    {
        var free = freeClaim is not null;
        var rules = table.Rules;
        var seed = Outcomes.SeedFor(playerId, rules, _roundSeeds);
        return _platform.Write(sql =>
        {
            if (_rows.OpenRound(sql, playerId, table.GameId) is not null) return Outcome.Error(RoundOpen);
            var step = table.StepOf(bet);
            if (step < 0) return Outcome.Error(BadBet);
            if (qtd < 1 || qtd > rules.Cards) return Outcome.Error(BadCardCount);
            if (cardsOf(sql) is not { } cards) return Outcome.Error(cardsRefused);
            if (betIndex < 0 || betIndex >= table.Bets.Count) return Outcome.Error(BadBetIndex);
            var player = Players.Get(sql, playerId)!;
            // The level at the spin counts: a level gained since the login already allows its bets.
            if (step >= table.StepsUpTo(_platform.Seed.MaxBetAt(player.Level), _platform.Seed.DefaultBetStep)) return Outcome.Error(OverLevelBet);
            // Claimed last: a refusal after it would keep the claim, since a refused request commits what it wrote.
            if (freeClaim?.Invoke(sql) is { } refused) return Outcome.Error(refused);
            var total = free ? 0 : (long)bet * qtd;
            if (player.Coins < total) return Outcome.Error(NoCoins);

            var all = rules.DrawBalls(new Random(seed));
            var draw = all[..Math.Min(rules.BallsPerDraw, all.Length)];
            var score = new RoundScore(rules, cards.Numbers, qtd, bet, Features?.PaytablesOf(sql, table, playerId, bet));
            score.MarkAll(draw);

            // The jackpot is worked out first, so the round's row is written once, whole, in most rounds.
            var pushes = new List<(string, GsObject)>();
            long jackpotWin = 0, jackpotMove = 0;
            if (rules.Jackpot is { } jackpot)
            {
                // The jackpot rate follows the step the bet falls on, never the index the client names.
                var value = _rows.Jackpot(sql, table.GameId, jackpot.Seed) + jackpot.ShareOf(total);
                if (JackpotRules.CanWinAt(bet, jackpot.MinBet)
                    && (TakeForcedJackpot(table.GameId) || score.CompletesWithin(jackpot.Pattern, draw, jackpot.BallLimit)))
                {
                    jackpotWin = jackpot.PrizeAt(value, step);
                    value = jackpot.Seed;
                    pushes.Add((JackpotWinPush, new GsObject().PutLong("user_id", playerId).PutDouble("jackpot_double", value)
                        .PutLong("jackpotWin", jackpotWin).PutText("jackpot_pattern", jackpot.Pattern)));
                }
                _rows.SetJackpot(sql, table.GameId, value);
                jackpotMove = Interlocked.Increment(ref _jackpotMoves);
                pushes.Insert(0, (JackpotUpdatePush, new GsObject().PutDouble("acumulado", value)));
            }

            var row = new RoundRow(0, playerId, table.GameId, seed, bet, betIndex, qtd, cards.Id, cards.Numbers, draw, [],
                score.Win, jackpotWin, player.Coins, player.Dinero, player.Coins - total, player.Dinero, RoundRow.Open, "", "");
            var id = _rows.Insert(sql, row, _platform.Now);
            var written = row = row with { Id = id };
            Features?.MarkCells(sql, table, row, score);
            var after = Players.AddBalances(sql, player, -total, 0, Ledger.Bet, RoundRef(id), _platform.Now);
            var (xp, _, _) = Progress.AddXp(sql, _platform.Seed, after, total, _platform.Now);
            row = row with { Win = score.Win, CoinsAfter = after.Coins, DineroAfter = after.Dinero };
            // Written again only when a feature's cells changed the win (the balances after are the ones inserted).
            if (row != written) _rows.Update(sql, row);

            var reply = new GsObject()
                .PutByteArray("bolas", [.. draw.Select(b => (byte)b)])
                .PutDouble("ganho", score.Win);
            var offer = Offer(table, row, score, all);
            reply.PutByte("extra", (byte)(offer is null ? 0 : rules.MaxExtraBalls));
            AddOffer(reply, offer);
            if (offer is not null && rules.FreeExtraBalls > 0) reply.PutIntArray(FreeExtraBalls.Key, FreeExtraBalls.Of(rules, seed));
            reply.PutDouble("creditos", after.Coins).PutLong("hard_currency", after.Dinero).PutDouble("xp", xp);
            Features?.AfterBalls(sql, table, row, score, reply, spin: true, free);
            return new Outcome(SpinReply, reply, pushes) { OpenedRound = id, JackpotMove = jackpotMove };
        });
    }

    /// <summary>
    /// Buys the ball on offer. A price above <paramref name="maxPrice"/> (what a reply text can carry) counts as
    /// no offer: the player was never told it.
    /// </summary>
    internal Outcome BuyBall(int playerId, MachineTable table, long maxPrice = long.MaxValue) => _platform.Write(sql =>
    {
        var row = _rows.OpenRound(sql, playerId, table.GameId);
        if (row is null) return Outcome.Error(NoRound);
        var (score, all) = Replay(sql, table, row);
        var offer = Offer(table, row, score, all);
        if (offer is not { } o || o.Price > maxPrice) return Outcome.Error(NoOffer);
        var player = Players.Get(sql, playerId)!;
        if (o.Mega ? player.Dinero < o.Price : player.Coins < o.Price) return Outcome.Error(o.Mega ? NoDinero : NoCoins);
        // A free extra ball moves no money: no debit and no ledger row.
        var after = o.Price == 0 ? player
            : o.Mega
            ? Players.AddBalances(sql, player, 0, -o.Price, Ledger.MegaBall, RoundRef(row.Id), _platform.Now)
            : Players.AddBalances(sql, player, -o.Price, 0, Ledger.ExtraBall, RoundRef(row.Id), _platform.Now);
        score.Mark(o.Ball);
        Features?.MarkCells(sql, table, row, score);
        row = row with
        {
            ExtraBalls = [.. row.ExtraBalls, new BoughtBall(o.Ball, o.Price, o.Mega ? BoughtBall.Dinero : BoughtBall.Coins)],
            Win = score.Win,
            CoinsAfter = after.Coins,
            DineroAfter = after.Dinero,
        };
        _rows.Update(sql, row);
        var reply = new GsObject().PutByte("extra", (byte)o.Ball).PutDouble("ganho", score.Win);
        AddOffer(reply, Offer(table, row, score, all));
        reply.PutDouble("creditos", after.Coins).PutLong("hard_currency", after.Dinero);
        Features?.AfterBalls(sql, table, row, score, reply, spin: false, free: false);
        return new Outcome(SpinReply, reply, []);
    });

    /// <summary>The ball on offer: the seed's next ball while a playing card misses an extra-ball paytable by one cell.</summary>
    internal static BallOffer? Offer(MachineTable table, RoundRow row, RoundScore score, int[] all)
    {
        if (OfferedBall(table, row, score, all) is not { } ball) return null;
        var rules = table.Rules;
        var bought = row.ExtraBalls.Count;
        var mega = bought == rules.MaxExtraBalls - 1;
        if (FreeExtraBalls.IsFree(rules, row.Seed, bought + 1)) return new BallOffer(ball, 0, mega);
        // A family's free extra ball is offered like any other and charged nothing.
        if (Trovala.Rules.Families.Riduzuda3.FreeExtraBallRules.Plays(rules.Key) && Trovala.Rules.Families.Riduzuda3.FreeExtraBallRules.IsFree(row.Seed, bought))
            return new BallOffer(ball, 0, mega);
        // Priced last: the expected win of the next ball is the dearest part of an offer.
        var coinPrice = rules.ExtraBalls.CoinPrice(row.Bet, score.ExpectedNextBallWin());
        return new BallOffer(ball, mega ? rules.ExtraBalls.DineroPrice(coinPrice) : coinPrice, mega);
    }

    /// <summary>The ball on offer, unpriced (a settlement only names it); null when none is.</summary>
    internal static int? OfferedBall(MachineTable table, RoundRow row, RoundScore score, int[] all)
    {
        var rules = table.Rules;
        var bought = row.ExtraBalls.Count;
        var next = rules.BallsPerDraw + bought;
        if (bought >= rules.MaxExtraBalls || next >= all.Length || !score.ExtraBallChance) return null;
        return all[next];
    }

    private static void AddOffer(GsObject reply, BallOffer? offer) =>
        reply.PutBool("tembolaextra", offer is not null)
            .PutBool("isMegaBall", offer is { Mega: true })
            .PutDouble("double_ebPrice", offer?.Price ?? 0);

    internal readonly record struct BallOffer(int Ball, long Price, bool Mega);

    /// <summary>
    /// The round's score after its draw and the balls bought, rebuilt from the row's seed and its stored draw (a
    /// draw a feature changed, the magic ball, keeps the later balls free of repeats).
    /// </summary>
    public static (RoundScore Score, int[] All) Replay(MachineTable table, RoundRow row) => Replay(table, row, null);

    /// <summary>The replay with the paytables the family plays this round with.</summary>
    private (RoundScore Score, int[] All) Replay(Sql sql, MachineTable table, RoundRow row)
    {
        var replayed = Replay(table, row, Features?.PaytablesOf(sql, table, row.PlayerId, row.Bet));
        Features?.MarkCells(sql, table, row, replayed.Score);
        return replayed;
    }

    internal static (RoundScore Score, int[] All) Replay(MachineTable table, RoundRow row, IReadOnlyList<Paytable>? paytables)
    {
        var all = Trovala.Rules.Features.MagicBallRules.Sequence(table.Rules.DrawBalls(new Random(row.Seed)), row.Balls);
        var score = new RoundScore(table.Rules, row.Cards, row.CardsPlayed, row.Bet, paytables);
        score.MarkAll(all.AsSpan(0, Math.Min(table.Rules.BallsPerDraw, all.Length)));
        foreach (var b in row.ExtraBalls) score.Mark(b.Ball);
        return (score, all);
    }

    // ---- settlement ----------------------------------------------------------------------------------------------

    /// <summary>
    /// "executado" or "creditar": settles the open round once. With none open, the latest round's stored reply
    /// goes out again and nothing is credited.
    /// </summary>
    public Outcome RoundOver(int playerId, int gameId, string command) => Close(playerId, gameId, command).Outcome;

    /// <summary>The round-over answer with the row it settled or repeated (none when refused).</summary>
    internal (Outcome Outcome, RoundRow? Row) Close(int playerId, int gameId, string command)
    {
        if (Table(gameId) is not { } table) return (Outcome.Error(UnknownMachine), null);
        RoundRow? newlySettled = null;
        var closed = _platform.Write(sql =>
        {
            if (_rows.OpenRound(sql, playerId, gameId) is { } open)
            {
                var settled = newlySettled = Settle(sql, table, open, command, out var fresh);
                return (new Outcome(RoundOverReply, ReplyOf(fresh), []), settled);
            }
            if (_rows.LatestRound(sql, playerId, gameId) is { State: RoundRow.Settled, Reply.Length: > 0 } done)
                return (new Outcome(RoundOverReply, ReplyOf(JsonNode.Parse(done.Reply)!.AsObject()), []), done);
            return (Outcome.Error(NoRound), (RoundRow?)null);
        });
        Notify(newlySettled);
        return closed;
    }

    /// <summary>
    /// Settles a round left open by a lost session, as a collect, but only the round <paramref name="ownRound"/>
    /// that session opened: a round the player opened since on another session is that one's. False when it was
    /// not open.
    /// </summary>
    public bool SettleOnDisconnect(int playerId, int gameId, long ownRound) => SettleLeftOpen(playerId, gameId, SettledByDisconnect, ownRound);

    /// <summary>
    /// Settles the round left open, if any (only <paramref name="onlyRound"/>, when given), in its own transaction;
    /// the row says who settled it.
    /// </summary>
    internal bool SettleLeftOpen(int playerId, int gameId, string by, long? onlyRound = null)
    {
        if (Table(gameId) is not { } table) return false;
        var settled = _platform.Write(sql =>
            _rows.OpenRound(sql, playerId, gameId) is { } open && (onlyRound is null || open.Id == onlyRound)
                ? Settle(sql, table, open, by, out _) : null);
        Notify(settled);
        return settled is not null;
    }

    /// <summary>Settles an open round; <paramref name="reply"/> is the round-over reply as the row stores it.</summary>
    private RoundRow Settle(Sql sql, MachineTable table, RoundRow row, string by, out JsonObject reply)
    {
        Features?.BeforeSettle(sql, table, row);
        var (score, all) = Replay(sql, table, row);
        var offered = OfferedBall(table, row, score, all);
        var reference = RoundRef(row.Id);
        // Read once, after the feature's own prizes, and handed on from one credit to the next.
        var player = Players.Get(sql, row.PlayerId) ?? throw PlatformRequestException.Refused("Unknown player.");
        var after = Players.AddBalances(sql, player, score.Win, 0, Ledger.Win, reference, _platform.Now);
        var win = score.Win;
        if (Features?.WinBonus(sql, table, row, score.Win) is { Coins: > 0 } bonus)
        {
            after = Players.AddBalances(sql, after, bonus.Coins, 0, bonus.Reason, reference, _platform.Now);
            win = checked(win + bonus.Coins);
        }
        if (row.JackpotWin > 0)
            after = Players.AddBalances(sql, after, row.JackpotWin, 0, Ledger.Jackpot, reference, _platform.Now);
        var mission = AddMissions(sql, table, row, win, score.PatternsWon());
        reply = new JsonObject
        {
            ["ganho"] = win,
            ["creditos"] = after.Coins,
            ["hard_currency"] = after.Dinero,
            ["extrasnaocompradas"] = new JsonArray(offered is { } ball ? [JsonValue.Create(ball)] : []),
        };
        if (mission is { } m)
        {
            reply["mission_id"] = m.Id;
            reply["mission_value"] = m.Current;
            reply["mission_target"] = m.Target;
        }
        Features?.AddSettled(sql, table, row, reply);
        row = row with
        {
            Win = win,
            CoinsAfter = after.Coins,
            DineroAfter = after.Dinero,
            State = RoundRow.Settled,
            SettledBy = by,
            Reply = reply.ToJsonString(),
        };
        _rows.Update(sql, row, _platform.Now);
        return row;
    }

    /// <summary>The round-over reply from its stored form (as written, or parsed back from the row).</summary>
    private static GsObject ReplyOf(JsonObject j)
    {
        var reply = new GsObject()
            .PutDouble("ganho", j["ganho"]!.GetValue<long>())
            .PutDouble("creditos", j["creditos"]!.GetValue<long>())
            .PutLong("hard_currency", j["hard_currency"]!.GetValue<long>())
            .PutByteArray("extrasnaocompradas", [.. j["extrasnaocompradas"]!.AsArray().Select(b => (byte)b!.GetValue<int>())]);
        if (j["mission_id"] is { } id)
            reply.PutLong("mission_id", id.GetValue<long>())
                .PutLong("mission_value", j["mission_value"]!.GetValue<long>())
                .PutLong("mission_target", j["mission_target"]!.GetValue<long>());
        if (j[FreeSpinsLeftKey] is { } left) reply.PutInt(FreeSpinsLeftKey, left.GetValue<int>());
        if (j[LetterKey] is { } letter) reply.PutByte(LetterKey, (byte)letter.GetValue<int>());
        return reply;
    }

    /// <summary>
    /// Today's seeded missions that the round moves, by type: rounds played, coins won (at the mission's least bet)
    /// and paytables won (one per card). Gives the first that changed.
    /// </summary>
    private (long Id, long Current, long Target)? AddMissions(Sql sql, MachineTable table, RoundRow row, long win, List<string> patterns)
    {
        (long, long, long)? first = null;
        foreach (var m in _platform.Seed.MissionTemplates.OrderBy(t => SeedData.IntOf(t["id"])))
        {
            var id = SeedData.IntOf(m["id"]) ?? 0;
            var game = SeedData.IntOf(m["game_id"]) ?? 0;
            if (game != 0 && game != table.GameId) continue;
            long amount = (SeedData.IntOf(m["mission_type_id"]) ?? 0) switch
            {
                MissionRounds => 1,
                MissionCoinsWon => IsTrue(m["is_bet"]) && row.Bet < (SeedData.IntOf(m["bet"]) ?? 0) ? 0 : win,
                MissionPatterns => patterns.Count(p => p == SeedData.TextOf(m["pattern"])),
                _ => 0,
            };
            if (amount <= 0) continue;
            var (before, current, target) = Missions.AddProgressFrom(sql, _platform.Seed, row.PlayerId, id, amount, _platform.Now);
            if (current != before) first ??= (id, current, target);
        }
        return first;
    }

    public const int MissionCoinsWon = 1;
    public const int MissionRounds = 4;
    public const int MissionPatterns = 6;

    private static bool IsTrue(JsonNode? node) => node is JsonValue v && v.TryGetValue<bool>(out var b) && b;

    // ---- cards ---------------------------------------------------------------------------------------------------

    /// <summary>"solicitanumeros": a new card set, refused while a round is open.</summary>
    public Outcome ChangeNumbers(int playerId, int gameId)
    {
        if (Table(gameId) is not { } table) return Outcome.Error(UnknownMachine);
        var seed = _cardSeeds();
        return _platform.Write(sql =>
        {
            if (_rows.OpenRound(sql, playerId, gameId) is not null) return Outcome.Error(RoundOpen);
            var set = _rows.NewCardSet(sql, playerId, gameId, table.Rules.DealCards(new Random(seed)), _platform.Now);
            var reply = new GsObject()
                .PutInt("cartela", (int)set.Id)
                .PutByteArray("numeros", [.. set.Numbers.Select(n => (byte)n)]);
            Features?.AddCards(table, set.Numbers, reply);
            return new Outcome(ChangeNumbersReply, reply, []);
        });
    }

    // ---- reading (tests, the bot) -------------------------------------------------------------------------------

    public IReadOnlyList<RoundRow> RoundsOf(int playerId) => _platform.Read(sql => RoundStore.Rounds(sql, playerId));

    public long JackpotOf(int gameId) =>
        Table(gameId)?.Rules.Jackpot is { } j ? _platform.Read(sql => _rows.Jackpot(sql, gameId, j.Seed)) : 0;

    internal static string RoundRef(long id) => "round:" + id.ToString(CultureInfo.InvariantCulture);

    internal static string Describe(RoundRow r) => JsonSerializer.Serialize(r);
}
