namespace Trovala.Bench.Tests;

/// <summary>The dotnet host the test run uses, to start the benchmark program with.</summary>
internal static class Dotnet
{
    public static string Path
    {
        get
        {
            var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
        }
    }
}
