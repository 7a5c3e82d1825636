using System.Diagnostics;

namespace Trovala.EndToEnd.Tests;

/// <summary>Runs the real app as its own process (the window needs the display the test run has).</summary>
internal static class AppRunner
{
    public static (int Exit, string Output) Run(params string[] args)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "Trovala.App.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(app);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A data folder of each run's own: a shared one holds the database of whichever build ran last (another
        // checkout's newer schema is refused) and the sign-in of an earlier run.
        var data = Path.Combine(Path.GetTempPath(), "trovala-e2e-data", Guid.NewGuid().ToString("N"));
        psi.Environment["XDG_DATA_HOME"] = data;
        try
        {
            using var p = Process.Start(psi)!;
            var stderr = p.StandardError.ReadToEndAsync();
            var stdout = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(60_000))
            {
                p.Kill(true);
                throw new TimeoutException("The app did not exit within a minute.");
            }
            return (p.ExitCode, stdout.Result + stderr.Result);
        }
        finally
        {
            try { if (Directory.Exists(data)) Directory.Delete(data, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
