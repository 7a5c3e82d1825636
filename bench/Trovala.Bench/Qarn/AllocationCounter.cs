using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;
using System.Text.Json;
using Trovala.Platform.KeyValue;

namespace Trovala.Bench.Qarn;

/// <summary>
/// Counts allocated objects (not bytes). The runtime reports object counts only through its sampled-allocation
/// events, and only when that event keyword is on from process start, so the counting runs in a child process
/// started with an event-pipe session, and reads the events back in-process with an EventListener.
/// </summary>
internal static class AllocationCounter
{
    public const string ChildFlag = "--count-allocations";
    private const string ResultPrefix = "ALLOCATIONS ";
    private const int Calls = 100;

    public readonly record struct Counts(double Decode, double Encode, double Parse);

    /// <summary>Starts the child and reads its per-call counts; null when it cannot be run.</summary>
    public static Counts? CountInChild()
    {
        var trace = Path.Combine(Path.GetTempPath(), $"qarn-bench-{Environment.ProcessId}.nettrace");
        try
        {
            var start = new ProcessStartInfo(Environment.ProcessPath!)
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            // Under "dotnet Trovala.Bench.dll" the process is the host and the program is its first argument.
            var host = Path.GetFileName(Environment.ProcessPath!);
            if (host.Equals("dotnet", StringComparison.OrdinalIgnoreCase)
                || host.Equals("dotnet.exe", StringComparison.OrdinalIgnoreCase))
                start.ArgumentList.Add(typeof(AllocationCounter).Assembly.Location);
            start.ArgumentList.Add("qarn");
            start.ArgumentList.Add(ChildFlag);
            start.Environment["DOTNET_EnableEventPipe"] = "1";
            start.Environment["DOTNET_EventPipeConfig"] = "Microsoft-Windows-DotNETRuntime:0x200000:5";
            start.Environment["DOTNET_EventPipeOutputPath"] = trace;

            using var child = Process.Start(start)!;
            var output = child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            var line = output.Split('\n').FirstOrDefault(l => l.StartsWith(ResultPrefix, StringComparison.Ordinal));
            if (child.ExitCode != 0 || line is null) return null;
            var parts = line[ResultPrefix.Length..].Trim().Split(' ')
                .Select(p => double.Parse(p, CultureInfo.InvariantCulture)).ToArray();
            return new Counts(parts[0], parts[1], parts[2]);
        }
        catch (Exception e) when (e is IOException or System.ComponentModel.Win32Exception or FormatException)
        {
            return null;
        }
        finally
        {
            File.Delete(trace);
        }
    }

    public static int RunChild()
    {
        var json = PlatformReplyFixture.Build();
        IQarnObject decoded = QarnObject.NewFromJsonData(json);
        // Warm up first so that start-up work (type loading, JIT, caches) is not counted.
        for (int i = 0; i < 20; i++)
        {
            decoded = QarnObject.NewFromJsonData(json);
            decoded.ToJson();
            JsonDocument.Parse(json).Dispose();
        }

        using var listener = new Listener();
        Thread.Sleep(500);
        double decode = listener.Measure(() => QarnObject.NewFromJsonData(json));
        double encode = listener.Measure(() => decoded.ToJson());
        double parse = listener.Measure(() => JsonDocument.Parse(json).Dispose());
        Console.WriteLine(ResultPrefix + string.Join(' ',
            new[] { decode, encode, parse }.Select(v => v.ToString("R", CultureInfo.InvariantCulture))));
        return 0;
    }

    private sealed class Listener : EventListener
    {
        private readonly Dictionary<long, long> byThread = [];
        private readonly Lock gate = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x200000);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName is null || !e.EventName.StartsWith("GCSampledObjectAllocation", StringComparison.Ordinal)) return;
            int at = e.PayloadNames!.IndexOf("ObjectCountForTypeSample");
            if (at < 0) return;
            long count = Convert.ToInt64(e.Payload![at], CultureInfo.InvariantCulture);
            lock (gate) byThread[e.OSThreadId] = byThread.GetValueOrDefault(e.OSThreadId) + count;
        }

        /// <summary>Objects per call allocated by the thread that allocated most, so the listener's own work is left out.</summary>
        public double Measure(Action call)
        {
            lock (gate) byThread.Clear();
            for (int i = 0; i < Calls; i++) call();
            // Events arrive a little after the allocations they describe.
            Thread.Sleep(1500);
            lock (gate) return byThread.Count == 0 ? 0 : byThread.Values.Max() / (double)Calls;
        }
    }
}
