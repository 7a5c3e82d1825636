/*
 * Checks the machine catalogue from two sides: the shipped data and a small JSON text. The shipped
 * tests compare machines with the platform's config, examine the patterns and prizes, and exercise
 * dealing, drawing, payback and card wins. The parser tests start from Good, either reading it as
 * it stands or replacing fragments of it to add optional settings or cause one error. Shipped is
 * loaded once and shared, so a test must not alter its paytables.
 */
using System.Text.Json.Nodes;

namespace Trovala.Rules.Tests;

public class CatalogueTests
{
    private static readonly MachineCatalogue Shipped = MachineCatalogue.LoadDefault();

    /// <summary>
    /// Listed by rising prize. The generic-set test relies on this order for both its counts and
    /// its prize comparison.
    /// </summary>
    private static readonly string[] Groups = ["corners", "one_row", "double_row", "full_card"];

    [Fact]
    public void Every_platform_machine_plays_the_generic_set_with_the_patterns_the_platform_names_and_the_older_protocol_s_its_numbers()
    {
        var config = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets/backend/config.json")))!;
        var ids = config["machines"]!.AsArray().Select(m => m!["id"]!.GetValue<int>()).Order().ToList();
        // Only the config's ids are sorted here, so the catalogue itself must list its machines by
        // ascending game id.
        Assert.Equal(ids, Shipped.Machines.Select(m => m.GameId));
        var generic = Shipped.RuleSets["generic"];
        foreach (var machine in Shipped.Machines)
        {
            // The older protocol's machine draws from its card table's 1-80 and the Dedize machine sells batches up
            // to its 60 balls; the families with a scene of their own play their own patterns (the Dedize machine
            // the generic ones).
            var own = machine.GameId is V1CardTable.FiveByFiveGame or 7 or 23 or 27;
            // Machine 1 has a rule set name of its own but does not count as own, so the next
            // check still holds its paytables to the generic ones.
            Assert.Equal(machine.GameId switch { 1 => "dedize", _ when own => machine.Key, _ => "generic" }, machine.RuleSet);
            if (!own) Assert.Equal(generic.Paytables, machine.Set.Paytables);
            var named = config["machine_patterns"]!.AsArray().Where(p => p!["game_id"]!.GetValue<int>() == machine.GameId)
                .Select(p => p!["name"]!.GetValue<string>()).Order();
            // A name recurs once for each code, as one_row does for five rows, so the catalogue's
            // names are made distinct. The config's are not, so a name listed twice there would
            // fail.
            Assert.Equal(named, machine.Paytables.Select(p => p.ToString()).Distinct().Order());
        }
    }

    [Fact]
    public void The_generic_set_has_rising_prizes_and_the_extra_ball_flag_on_all_but_corners()
    {
        var rules = Shipped.Get(3)!;
        Assert.Equal("generic", rules.RuleSet);
        Assert.Equal((5, 5, 4, 30, 10, ePaytableWinConditions.BiggestPrizeWins),
            (rules.CardWidth, rules.CardHeight, rules.Cards, rules.BallsPerDraw, rules.MaxExtraBalls, rules.WinCondition));
        Assert.Equal(Groups, rules.Paytables.Select(p => p.ToString()).Distinct());
        // Five rows give five one_row codes and 5 x 4 / 2 = 10 pairs for double_row.
        Assert.Equal([1, 5, 10, 1], Groups.Select(g => rules.Paytables.Count(p => p.ToString() == g)));
        // Single throws if the codes of one group carry different prizes.
        var prizes = Groups.Select(g => rules.Paytables.Where(p => p.ToString() == g).Select(p => p.prize).Distinct().Single()).ToList();
        // Equality with the sorted list allows ties, and the distinct count on the next line rules
        // them out, so prizes rise strictly.
        Assert.Equal(prizes.Order(), prizes);
        Assert.Equal(prizes.Count, prizes.Distinct().Count());
        Assert.All(rules.Paytables, p => Assert.Equal(p.ToString() != "corners", p.EBPattern));
        // Each row once, each pair of rows once.
        var rows = rules.Paytables.Where(p => p.ToString() == "one_row").Select(p => p.code).ToHashSet();
        Assert.Equal(Enumerable.Range(0, 5).Select(y => Fixtures.Cells(Fixtures.Row(y))).ToHashSet(), rows);
        var pairs = rules.Paytables.Where(p => p.ToString() == "double_row").Select(p => p.CellMask).ToHashSet();
        Assert.Equal(10, pairs.Count);
        // A row lies inside a pair when none of its bits fall outside the pair's mask. Ten
        // different masks that each hold exactly two of the five rows cover every pair.
        Assert.All(pairs, m => Assert.Equal(2, rows.Count(r => (Fixtures.P(r).CellMask & ~m) == 0)));
    }

    [Fact]
    public void The_draw_alone_pays_back_60_to_75_percent_over_100000_seeded_rounds()
    {
        // The fixed seed makes the figure repeatable, so a change in it comes from the rules or
        // the measuring, not from chance. A changed prize or pattern can push it out of the range.
        var payback = DrawPayback.Measure(Shipped.Get(1)!, 100_000, seed: 1);
        Assert.InRange(payback, 0.60, 0.75);
    }

    [Fact]
    public void Dealt_cards_keep_each_column_in_its_range_and_draws_have_no_repeats()
    {
        var rules = Shipped.Get(3)!;
        var rng = new Random(7);
        // The cards come as one flat array, 25 numbers each. Cell i belongs to column i % 5, and
        // each column spans 15 numbers: cell 7 is in column 2 and must hold 31 to 45.
        for (int round = 0; round < 200; round++)
        {
            var numbers = rules.DealCards(rng);
            Assert.Equal(100, numbers.Length);
            for (int k = 0; k < 4; k++)
            {
                var card = numbers.AsSpan(k * 25, 25).ToArray();
                Assert.Equal(25, card.Distinct().Count());
                for (int i = 0; i < 25; i++) Assert.InRange(card[i], 15 * (i % 5) + 1, 15 * (i % 5) + 15);
            }
            var balls = rules.DrawBalls(rng);
            // The 30 balls of the draw and the 10 possible extra balls are drawn together, so an
            // extra ball cannot repeat one already drawn.
            Assert.Equal(40, balls.Length);
            Assert.Equal(40, balls.Distinct().Count());
            Assert.All(balls, b => Assert.InRange(b, 1, 75));
        }
        // Another id and an empty name on the same set deal the same cards from the same seed, so
        // dealing depends only on the set and the random source.
        Assert.Equal(new MachineRules(9, "", "generic", rules.Set).DealCards(new Random(3)), rules.DealCards(new Random(3)));
    }

    /// <summary>
    /// Paytables can be changed after they are made, so sharing one between machines would let an
    /// edit for one show in the other. CreatePaytables also hands out new objects, not the
    /// machine's own.
    /// </summary>
    [Fact]
    public void Each_machine_owns_its_paytables()
    {
        var a = Shipped.Get(1)!;
        Assert.NotSame(a.Paytables[0], Shipped.Get(3)!.Paytables[0]);
        Assert.NotSame(a.Paytables[0], a.CreatePaytables()[0]);
        Assert.Null(Shipped.Get(999));
        Assert.False(Shipped.TryGet(999, out _));
    }

    /// <summary>
    /// One row pays 12, corners 5 and two rows 250, each times the bet of 3. Card 2 gets 750 with
    /// nothing added for its single rows. The result keeps four entries, and a card that does not
    /// play gets zero whatever it shows.
    /// </summary>
    [Theory]
    [InlineData(4, new long[] { 12 * 3, 5 * 3, 250 * 3, 0 })]
    [InlineData(2, new long[] { 12 * 3, 5 * 3, 0, 0 })]
    [InlineData(0, new long[] { 0, 0, 0, 0 })]
    public void Each_playing_card_is_credited_what_it_shows(int playing, long[] expected)
    {
        var rules = Shipped.Get(1)!;
        var numbers = Enumerable.Range(1, 100).ToArray(); // card k holds k x 25 + 1 to k x 25 + 25 in cell order
        int[] balls = [1, 2, 3, 4, 5, 26, 30, 46, 50, 51, 52, 53, 54, 55, 56, 57, 58, 59, 60, 99];
        // Card 0: its top row and nothing else; card 1: its corners; card 2: its two top rows; card 3: one cell.
        Assert.Equal(expected, rules.CardWins(numbers, playing, balls, betPerCard: 3));
        // One number short of four full cards is refused, not scored in part.
        Assert.Throws<ArgumentException>(() => rules.CardWins(numbers.AsSpan(0, 99), 4, balls, 3));
    }

    /// <summary>
    /// The smallest useful catalogue: two cells, four numbers and one machine. Tests below replace
    /// fragments of this text literally, so a change to its spacing or wording has to be made in
    /// their search strings too.
    /// </summary>
    private const string Good = """
        {"rule_sets": {"s": {"card_width": 2, "card_height": 1, "cards": 1, "number_min": 1, "number_max": 4,
          "column_span": 2, "balls": 3, "max_extra_balls": 0, "win_condition": "AllThatAreNotOverlapping",
          "paytables": [{"name": "all", "prize": 2, "codes": ["11"]}, {"name": "one", "prize": 1, "extra_ball": true, "codes": ["10", "01"]}]}},
         "machines": [{"game_id": 4, "rules": "s", "key": "k"}]}
        """;

    [Fact]
    public void The_pyramid_machine_plays_15_cell_codes_row_by_row_and_the_free_ball_machine_two_free_extra_balls()
    {
        var pyramid = Shipped.Get(23)!;
        Assert.Equal(15, pyramid.CellCount);
        // Rows of 1 to 5 cells from the apex: the bottom row is cells 10 to 14, the left side cells 0, 1, 3, 6, 10.
        Assert.Equal("000000000011111", pyramid.Paytables.Single(p => p.ToString() == "base").code);
        Assert.Contains(pyramid.Paytables, p => p.ToString() == "side" && p.code == "110100100010000");
        Assert.Equal(new string('1', 15), pyramid.Paytables.Single(p => p.ToString() == "pyramid").code);
        // The free-ball machine's set gives two; Rure and VazEzev give two of their own on the set they share.
        Assert.Equal((2, 2, 2, 0), (Shipped.Get(27)!.FreeExtraBalls, Shipped.Get(3)!.FreeExtraBalls, Shipped.Get(5)!.FreeExtraBalls, Shipped.Get(9)!.FreeExtraBalls));
        // The shared set still gives none, so free balls granted to a machine do not leak to
        // others on that set.
        Assert.Equal(0, Shipped.RuleSets["generic"].FreeExtraBalls);
    }

    [Fact]
    public void A_small_catalogue_reads_as_written()
    {
        var rules = MachineCatalogue.Parse(Good).Get(4)!;
        Assert.Equal(("k", ePaytableWinConditions.AllThatAreNotOverlapping), (rules.Key, rules.WinCondition));
        // Good lists "all" first, but paytables come out by rising prize, and codes of equal prize
        // keep their written order.
        Assert.Equal(["one:10:1:True", "one:01:1:True", "all:11:2:False"],
            rules.Paytables.Select(p => $"{p}:{p.code}:{p.prize}:{p.EBPattern}"));
        // The leftmost character of a code is bit 0, so "01" sets bit 1 and gives 2.
        Assert.Equal(1 << 1, rules.Paytables[1].m_NumCode);
    }

    [Fact]
    public void What_a_machine_does_around_its_patterns_is_optional_and_reads_as_written()
    {
        var json = Good
            .Replace("{\"name\": \"all\", \"prize\": 2,", """
                {"name": "all", "prize": 2, "interrupt_seconds": 2.5, "anticipation": true, "almost_sound": "almost", "peek": true,
                 "peek_on_last_ball": true, "show_missing_arrows": false, "effect_screen": "Assets/GameMain/Effects/burst.prefab",
                 "effect": {"template": "card_pattern_win", "single": true, "position": [1, 2, 0], "sound": "big_win"},
                 "extra_effect_on_card": {"template": "Assets/x.prefab", "behind": true, "text_color": [1, 0, 0, 1], "pitch": 1.5},
                """)
            .Replace("\"key\": \"k\"", "\"key\": \"k\", \"peek_logic\": \"SB3PeekLogic\", \"ball_move_logic\": \"LastBallUnseen\"");
        var rules = MachineCatalogue.Parse(json).Get(4)!;
        Assert.Equal((ePeekLogic.SB3PeekLogic, eBallMoveLogic.LastBallUnseen), (rules.PeekLogic, rules.BallMoveLogic));
        var all = rules.CreatePaytables().Single(p => p.ToString() == "all");
        Assert.Equal((2.5f, true, "almost", true, true, false, "Assets/GameMain/Effects/burst.prefab"),
            (all.interuptDuration, all.m_IsAnticipation, all.m_AlmostSoundKey, all.m_PEEKPattern, all.m_PEEKOnLastBallPattern, all.m_ShowMissingArrows, all.effectScreen));
        // No text color is given for this effect, so changeTextColor stays false. The extra effect
        // below names one, and that alone turns the flag on.
        Assert.Equal(("card_pattern_win", true, false, new System.Numerics.Vector3(1, 2, 0), "big_win", false),
            (all.effect!.effectTemplate, all.effect.isSingle, all.effect.isBehind, all.effect.position, all.effect.m_ACKey, all.effect.changeTextColor));
        Assert.Equal(("Assets/x.prefab", true, true, new System.Numerics.Vector4(1, 0, 0, 1), 1.5f),
            (all.extraEffectOnCard!.effectTemplate, all.extraEffectOnCard.isBehind, all.extraEffectOnCard.changeTextColor, all.extraEffectOnCard.textColor, all.extraEffectOnCard.ACPitch));
        // Each paytable made holds its own effect, which its holder may dress.
        Assert.NotSame(all.effect, rules.CreatePaytables().Single(p => p.ToString() == "all").effect);

        var plain = MachineCatalogue.Parse(Good).Get(4)!;
        Assert.Equal((ePeekLogic.None, eBallMoveLogic.None), (plain.PeekLogic, plain.BallMoveLogic));
        // Missing settings fall back to zero, false, empty or null, except for the missing arrows,
        // which show unless switched off.
        Assert.All(plain.Paytables, p => Assert.Equal((0f, false, "", false, true, null, null), (p.interuptDuration, p.m_IsAnticipation, p.m_AlmostSoundKey, p.m_PEEKPattern, p.m_ShowMissingArrows, p.effect, p.effectScreen)));
    }

    /// <summary>
    /// Each row replaces one fragment of Good and names part of the expected message. A win
    /// condition of "1" is refused although enum parsing would accept a number, a code needs the
    /// card's exact length and at least one cell, and three numbers cannot fill two columns of span
    /// 2. Free extra balls are checked against the maximum on the set and again on the machine,
    /// where the message names the machine.
    /// </summary>
    [Theory]
    [InlineData("\"AllThatAreNotOverlapping\"", "\"Sometimes\"", "unknown win condition")]
    [InlineData("\"AllThatAreNotOverlapping\"", "\"1\"", "unknown win condition")]
    [InlineData("[\"10\", \"01\"]", "[\"10\", \"012\"]", "code \"012\"")]
    [InlineData("[\"10\", \"01\"]", "[\"10\", \"00\"]", "code \"00\"")]
    [InlineData("\"rules\": \"s\"", "\"rules\": \"t\"", "unknown rule set")]
    [InlineData("\"number_max\": 4", "\"number_max\": 3", "cannot fill a card")]
    [InlineData("\"balls\": 3", "\"balls\": 5", "5 balls from 4 numbers")]
    [InlineData("\"card_width\": 2", "\"card_width\": \"2\"", "\"card_width\" is missing")]
    [InlineData("{\"rule_sets\"", "{\"rule_set\"", "\"rule_sets\" is missing")]
    [InlineData("\"machines\": [{", "\"machines\": [{\"game_id\": 4, \"rules\": \"s\"}, {", "listed twice")]
    [InlineData("}}", "}", "not JSON")]
    [InlineData("\"max_extra_balls\": 0,", "\"max_extra_balls\": 0, \"free_extra_balls\": 1,", "1 free extra balls of 0")]
    [InlineData("\"max_extra_balls\": 0,", "\"max_extra_balls\": 2, \"free_extra_balls\": -1,", "-1 free extra balls of 2")]
    [InlineData("\"key\": \"k\"", "\"key\": \"k\", \"free_extra_balls\": 1", "machine 4: 1 free extra balls of 0")]
    [InlineData("\"key\": \"k\"", "\"key\": \"k\", \"peek_logic\": \"Peeky\"", "unknown peek logic \"Peeky\"")]
    [InlineData("\"key\": \"k\"", "\"key\": \"k\", \"ball_move_logic\": 1", "\"ball_move_logic\" is missing or not string")]
    [InlineData("\"prize\": 2,", "\"prize\": 2, \"interrupt_seconds\": -1,", "\"interrupt_seconds\" is not a number of seconds")]
    [InlineData("\"prize\": 2,", "\"prize\": 2, \"anticipation\": \"yes\",", "\"anticipation\" is not true or false")]
    [InlineData("\"prize\": 2,", "\"prize\": 2, \"effect\": {\"single\": true},", "effect: \"template\" is missing")]
    [InlineData("\"prize\": 2,", "\"prize\": 2, \"effect\": {\"template\": \"t\", \"position\": [1, 2]},", "\"position\" is not 3 numbers")]
    [InlineData("\"prize\": 2,", "\"prize\": 2, \"effect\": {\"template\": \"t\", \"text_color\": [2, 0, 0, 1]},", "\"text_color\" is not four values")]
    public void A_malformed_catalogue_is_refused_with_what_is_wrong(string from, string to, string message)
    {
        var json = Good.Replace(from, to);
        // Replace returns the text unchanged when it finds nothing, so this catches a search
        // string that no longer occurs in Good.
        Assert.NotEqual(Good, json);
        // The exact type is required, so even broken JSON must surface as a FormatException and
        // not as the JSON reader's own exception.
        var e = Assert.Throws<FormatException>(() => MachineCatalogue.Parse(json));
        Assert.Contains(message, e.Message);
    }
}
