using System.Reflection;

namespace Trovala.Bench;

public static class Program
{
    // Usage: dotnet run -c Release --project bench/Trovala.Bench -- <name> [args]
    public static int Main(string[] args)
    {
        var runners = Assembly.GetExecutingAssembly().GetTypes()
            .Where(t => typeof(IBenchRunner).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBenchRunner)Activator.CreateInstance(t)!)
            .OrderBy(r => r.Name)
            .ToList();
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
