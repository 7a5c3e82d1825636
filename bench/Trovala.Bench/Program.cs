using System.Reflection;
using Trovala.Bench.Smoke;

namespace Trovala.Bench;

public static class Program
{
    // Usage: dotnet run -c Release --project bench/Trovala.Bench -- <name> [args]
    //        ... -- --smoke <name>     a short run that checks the benchmark runs and prints its figures
    //        ... -- --smoke-list       every benchmark's name and whether it needs a display, one a line
    public static int Main(string[] args)
    {
        var runners = Assembly.GetExecutingAssembly().GetTypes()
            .Where(t => typeof(IBenchRunner).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBenchRunner)Activator.CreateInstance(t)!)
            .OrderBy(r => r.Name)
            .ToList();
        if (args is [SmokeRun.ListOption])
        {
            foreach (var r in runners) Console.WriteLine(SmokeRun.ListLine(r));
            return 0;
        }
        if (args is [SmokeRun.Option, var smoke])
        {
            var runner = runners.FirstOrDefault(r => r.Name == smoke);
            if (runner is not null) return SmokeRun.Run(runner);
            Console.Error.WriteLine($"There is no benchmark named '{smoke}'.");
            return 1;
        }
        var chosen = args.Length > 0 ? runners.FirstOrDefault(r => r.Name == args[0]) : null;
        if (chosen is null)
        {
            Console.WriteLine("Benchmarks:");
            foreach (var r in runners) Console.WriteLine($"  {r.Name,-16} {r.Description}");
            return args.Length > 0 ? 1 : 0;
        }
        return chosen.Run(args[1..]);
    }
}
