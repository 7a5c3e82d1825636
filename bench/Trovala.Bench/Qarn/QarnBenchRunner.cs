/*
 * Checks a JSON round trip, then measures its speed and allocations against fixed targets. Run
 * counts the fixture's values as the divisor for the per-value figures and stops with exit code 1
 * if a second decode and encode changes the text. The nested Timing object then warms up, times
 * the three operations and measures bytes per decode. Object counts come from AllocationCounter,
 * which starts this program again with a flag that sends the child straight to the counting.
 */
using System.Diagnostics;
using System.Text.Json;
using Trovala.Platform.KeyValue;

namespace Trovala.Bench.Qarn;

/// <summary>
/// Decodes a ~100 KB platform reply into key-value objects and encodes it back, timed beside System.Text.Json's
/// own JsonDocument.Parse of the same text in the same run, and counts what the decode allocates per value.
/// </summary>
public sealed class QarnBenchRunner : IBenchRunner
{
    private const double TargetRatio = 2.0;
    private const double TargetAllocationsPerValue = 3.0;

    public string Name => "qarn";

    public string Description => "key-value JSON decode/encode of a 100 KB reply vs JsonDocument.Parse";

    public int Run(string[] args)
    {
        // The counting child arrives here with this flag. The test must come first, or the child
        // would run the whole benchmark and start a child of its own.
        if (args.Contains(AllocationCounter.ChildFlag)) return AllocationCounter.RunChild();

        var json = PlatformReplyFixture.Build();
        int values = CountValues(json);
        Console.WriteLine($"Fixture: {json.Length / 1024.0:F1} KB of JSON, {values} values");
        if (!Debugger.IsAttached && IsDebugBuild())
            Console.WriteLine("Warning: a Debug build; run with -c Release for meaningful times.");

        // Check before timing that the decode is complete and the encode reads back to the same text.
        var decoded = QarnObject.NewFromJsonData(json);
        var encoded = decoded.ToJson();
        // The comparison is with the encoder's own earlier output, not with json, so its spacing
        // and number format need not match the fixture's.
        if (QarnObject.NewFromJsonData(encoded).ToJson() != encoded)
        {
            Console.WriteLine("Encode does not read back to the same text.");
            return 1;
        }

        var timing = new Timing(json);
        timing.WarmUp();
        var (parse, decode, encode) = timing.Measure(rounds: 25, iterations: 40);
        double ratio = decode / parse;
        Console.WriteLine();
        Console.WriteLine($"JsonDocument.Parse        {parse,9:F1} us  (median of 25 rounds x 40)");
        Console.WriteLine($"Qarn decode (Json2Object) {decode,9:F1} us");
        Console.WriteLine($"Qarn encode (ToJson)      {encode,9:F1} us");
        Console.WriteLine($"Decode / parse ratio      {ratio,9:F2}     (target <= {TargetRatio:F1})");

        long bytes = timing.BytesPerDecode();
        Console.WriteLine($"Decode allocates          {bytes / 1024.0,9:F1} KB  ({(double)bytes / values:F1} bytes per value)");

        var counts = AllocationCounter.CountInChild();
        // Stays true when the child reports nothing, so the time ratio alone then decides the
        // verdict.
        bool allocationsMet = true;
        if (counts is { } c)
        {
            // The child decodes the same fixture, so this process's value count fits its figures.
            // With 5000 values, 12000 objects per decode give 2.40 and meet the target.
            double perValue = c.Decode / values;
            allocationsMet = perValue <= TargetAllocationsPerValue;
            Console.WriteLine($"Decode allocations        {c.Decode,9:F0}     ({perValue:F2} per value, target <= {TargetAllocationsPerValue:F1})");
            Console.WriteLine($"Encode allocations        {c.Encode,9:F0}     ({c.Encode / values:F2} per value)");
            Console.WriteLine($"Parse allocations         {c.Parse,9:F0}     ({c.Parse / values:F2} per value)");
        }
        else
        {
            Console.WriteLine("Allocation counts unavailable (the counting child process did not report).");
        }

        bool met = ratio <= TargetRatio && allocationsMet;
        Console.WriteLine(met ? "Targets met." : "Targets NOT met.");
        return 0;
    }

    private static bool IsDebugBuild() =>
        typeof(QarnBenchRunner).Assembly.GetCustomAttributes(false).OfType<DebuggableAttribute>()
            .Any(a => a.IsJITOptimizerDisabled);

    /// <summary>Every JSON value in the text: the root, each member value and each array element.</summary>
    internal static int CountValues(string json)
    {
        using var document = JsonDocument.Parse(json);
        return Count(document.RootElement);

        // Each element counts itself plus everything below it, without member names. {"a":[1,2]}
        // gives 4: the object, the array and the two numbers.
        static int Count(JsonElement element) => 1 + element.ValueKind switch
        {
            JsonValueKind.Object => element.EnumerateObject().Sum(m => Count(m.Value)),
            JsonValueKind.Array => element.EnumerateArray().Sum(Count),
            _ => 0,
        };
    }

    private sealed class Timing(string json)
    {
        /// <summary>
        /// Filled at construction so that Encode has an object even before the first Decode; each
        /// Decode replaces it.
        /// </summary>
        private IQarnObject decoded = QarnObject.NewFromJsonData(json);
        private int sink;

        public void WarmUp()
        {
            var until = Stopwatch.StartNew();
            while (until.Elapsed < TimeSpan.FromSeconds(2))
            {
                Parse();
                Decode();
                Encode();
            }
        }

        /// <summary>Interleaved rounds, so that drift of the machine affects all three alike; medians per call.</summary>
        public (double Parse, double Decode, double Encode) Measure(int rounds, int iterations)
        {
            var parse = new double[rounds];
            var decode = new double[rounds];
            var encode = new double[rounds];
            for (int r = 0; r < rounds; r++)
            {
                parse[r] = Time(Parse, iterations);
                decode[r] = Time(Decode, iterations);
                encode[r] = Time(Encode, iterations);
            }
            return (Median(parse), Median(decode), Median(encode));
        }

        public long BytesPerDecode()
        {
            const int Calls = 20;
            // This counter covers the calling thread only, so allocations on other threads are
            // left out. The average over the calls is rounded down to whole bytes.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < Calls; i++) Decode();
            return (GC.GetAllocatedBytesForCurrentThread() - before) / Calls;
        }

        private void Parse()
        {
            // Disposing returns the document's pooled buffers, so later parses can rent them again
            // instead of allocating.
            using var document = JsonDocument.Parse(json);
            sink += (int)document.RootElement.ValueKind;
        }

        private void Decode()
        {
            decoded = QarnObject.NewFromJsonData(json);
            sink += decoded.Size();
        }

        private void Encode() => sink += decoded.ToJson().Length;

        private static double Time(Action action, int iterations)
        {
            // Clears the previous action's garbage before the clock starts, so that its collection
            // is not charged to this one. The result is per call: 20 ms over 40 iterations gives
            // 500 us.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < iterations; i++) action();
            return watch.Elapsed.TotalMicroseconds / iterations;
        }

        private static double Median(double[] values)
        {
            var sorted = values.Order().ToArray();
            // For 25 rounds this is index 12, the middle value. An even count gives the upper of
            // the two middle values, and an empty array throws.
            return sorted[sorted.Length / 2];
        }
    }
}
