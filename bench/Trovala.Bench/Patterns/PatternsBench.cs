using System.Diagnostics;
using System.Numerics;
using Trovala.Rules;

namespace Trovala.Bench.Patterns;

/// <summary>
/// The rules' per-ball work of a machine's four cards on the generic set (mark the ball, the near patterns, the
/// won paytables, the near wins a card shows, the non-overlapping near patterns, and the machine's three
/// extra-ball questions) over seeded 30-ball draws, timed beside a bare loop that does only
/// (mask &amp; ~marks) == 0 and the missing-cell count over the same masks and marks, in one run.
/// Usage: patterns [rounds=2000] [passes=40] [payback-rounds=100000]
/// </summary>
public sealed class PatternsBench : IBenchRunner
{
    private const double TargetRatio = 3.0;

    public string Name => "patterns";

    public string Description => "per-ball paytable queries of 4 cards vs a bare mask loop, bytes per ball, the draw's payback";

    public string[] SmokeArgs => ["100", "2", "1000"];

    public int Run(string[] args)
    {
        var rounds = Count(args, 0, 2000);
        var passes = Count(args, 1, 40);
        var paybackRounds = Count(args, 2, 100_000);
        var rules = MachineCatalogue.LoadDefault().Get(1) ?? throw new InvalidOperationException("no machine 1 in the catalogue");
        var paytables = rules.Paytables;
        var fixture = Fixture.Build(rules, rounds, seed: 2026);
        var work = new RulesWork(rules, fixture);
        var bare = new BareLoop(paytables, fixture);
        if (!work.AgreesWith(bare))
        {
            Console.WriteLine("The rules and the bare loop disagree on the completed patterns.");
            return 1;
        }

        // Long enough for the runtime to finish moving the hot loops to their optimised code.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 1.0) { work.Pass(); bare.Pass(); }
        var rulesTimes = new List<double>();
        var bareTimes = new List<double>();
        for (int i = 0; i < passes; i++)
        {
            rulesTimes.Add(Time(work.Pass));
            bareTimes.Add(Time(bare.Pass));
        }
        // The best pass of each: on a shared machine the slower passes measure the neighbours.
        double rulesSeconds = rulesTimes.Min(), bareSeconds = bareTimes.Min();
        long evaluations = (long)rounds * rules.BallsPerDraw * rules.Cards * paytables.Count;
        double ratio = rulesSeconds / bareSeconds;

        long before = GC.GetAllocatedBytesForCurrentThread();
        work.Pass();
        double bytesPerBall = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)(rounds * rules.BallsPerDraw);

        var payback = DrawPayback.Measure(rules, paybackRounds, seed: 1);

        Console.WriteLine($"Generic set: {rules.Cards} cards of {rules.CardWidth}x{rules.CardHeight}, {paytables.Count} paytables, " +
                          $"{rules.BallsPerDraw} balls; {rounds} seeded rounds per pass, best of {passes} interleaved passes");
        Console.WriteLine($"Rules per-ball work  {evaluations / rulesSeconds / 1e6,9:F1} M cards x paytables / s  ({rulesSeconds * 1e3:F2} ms per pass)");
        Console.WriteLine($"Bare mask loop       {evaluations / bareSeconds / 1e6,9:F1} M cards x paytables / s  ({bareSeconds * 1e3:F2} ms per pass)");
        Console.WriteLine($"Ratio                {ratio,9:F2}x  (target <= {TargetRatio:F1}x)");
        Console.WriteLine($"Allocated per ball   {bytesPerBall,9:F1} bytes  (target 0 once warm)");
        Console.WriteLine($"Draw payback         {payback * 100,9:F2} %  ({paybackRounds:N0} seeded rounds, target 60-75 %)");
        bool met = ratio <= TargetRatio && bytesPerBall == 0 && payback is >= 0.60 and <= 0.75;
        Console.WriteLine(met ? "Targets met." : "Targets NOT met.");
        Console.WriteLine($"(check {work.Sink + bare.Sink})");
        return 0;
    }

    private static int Count(string[] args, int index, int fallback) =>
        args.Length > index && int.TryParse(args[index], out var v) && v > 0 ? v : fallback;

    private static double Time(Action pass)
    {
        var sw = Stopwatch.StartNew();
        pass();
        return sw.Elapsed.TotalSeconds;
    }

    /// <summary>Seeded rounds: every card's numbers and the draw, plus the marks after each ball for the bare loop.</summary>
    private sealed class Fixture
    {
        public required int[][] Cards { get; init; }   // per round, all cards' numbers
        public required int[][] Balls { get; init; }   // per round, the draw
        public required ulong[] Marks { get; init; }   // per round, ball and card: the marks after the ball

        public static Fixture Build(MachineRules rules, int rounds, int seed)
        {
            var rng = new Random(seed);
            var cards = new int[rounds][];
            var balls = new int[rounds][];
            var marks = new ulong[rounds * rules.BallsPerDraw * rules.Cards];
            var state = new CardState(rules.CardWidth, rules.CardHeight);
            for (int r = 0; r < rounds; r++)
            {
                cards[r] = rules.DealCards(rng);
                balls[r] = rules.DrawBalls(rng)[..rules.BallsPerDraw];
                for (int k = 0; k < rules.Cards; k++)
                {
                    state.SetNumbers(cards[r].AsSpan(k * rules.CellCount, rules.CellCount));
                    for (int b = 0; b < rules.BallsPerDraw; b++)
                    {
                        state.MarkNumber(balls[r][b]);
                        marks[(r * rules.BallsPerDraw + b) * rules.Cards + k] = state.Marks.Mask;
                    }
                }
            }
            return new Fixture { Cards = cards, Balls = balls, Marks = marks };
        }
    }

    private sealed class RulesWork
    {
        private readonly MachineRules m_Rules;
        private readonly Fixture m_Fixture;
        private readonly CardState[] m_Cards;
        private readonly List<NearPatternSet> m_NearByCard = new();

        public long Sink;
        public long Completed;

        public RulesWork(MachineRules rules, Fixture fixture)
        {
            m_Rules = rules;
            m_Fixture = fixture;
            m_Cards = new CardState[rules.Cards];
            for (int k = 0; k < m_Cards.Length; k++)
            {
                m_Cards[k] = new CardState(rules.CardWidth, rules.CardHeight);
                m_NearByCard.Add(m_Cards[k].NearPatterns);
            }
        }

        public void Pass()
        {
            var paytables = m_Rules.Paytables;
            var condition = m_Rules.WinCondition;
            int cells = m_Rules.CellCount;
            Completed = 0;
            for (int r = 0; r < m_Fixture.Balls.Length; r++)
            {
                var numbers = m_Fixture.Cards[r];
                for (int k = 0; k < m_Cards.Length; k++) m_Cards[k].SetNumbers(numbers.AsSpan(k * cells, cells));
                foreach (var ball in m_Fixture.Balls[r])
                {
                    for (int k = 0; k < m_Cards.Length; k++)
                    {
                        var card = m_Cards[k];
                        card.MarkNumber(ball);
                        card.Evaluate(paytables, condition);
                        Completed += card.Won.Count;
                        // The near wins a card shows: the cells that would complete a pattern.
                        foreach (var near in card.NearPatterns.NearWins)
                        {
                            var missing = near.indexes;
                            for (int i = 0; i < missing.Count; i++) Sink += missing[i];
                        }
                        Sink += card.NearPatterns.UpdateNotOverlapping().Count;
                    }
                    Sink += PaytableQueries.GetHighestNearPattern(m_NearByCard)?.paytable.prize ?? 0;
                    if (PaytableQueries.IsThereNearPatternAboveOrEqual(m_NearByCard, 200)) Sink++;
                    Sink += PaytableQueries.getHighestEBPaytableWithMissing(m_NearByCard)?.prize ?? 0;
                }
            }
        }

        public bool AgreesWith(BareLoop bare)
        {
            Pass();
            bare.Pass();
            // Under the biggest-prize rule a card wins one paytable exactly when it completes any.
            return Completed == bare.CardsWithAWin;
        }
    }

    private sealed class BareLoop(IReadOnlyList<Paytable> paytables, Fixture fixture)
    {
        private readonly ulong[] m_Masks = paytables.Select(p => p.CellMask).ToArray();

        public long Sink;
        public long CardsWithAWin;

        public void Pass()
        {
            var masks = m_Masks;
            var marks = fixture.Marks;
            long sink = 0, withWin = 0;
            for (int i = 0; i < marks.Length; i++)
            {
                ulong m = marks[i];
                bool any = false;
                for (int p = 0; p < masks.Length; p++)
                {
                    ulong missing = masks[p] & ~m;
                    if (missing == 0) any = true;
                    sink += BitOperations.PopCount(missing);
                }
                if (any) withWin++;
            }
            Sink = sink;
            CardsWithAWin = withWin;
        }
    }
}
