using System.Diagnostics;

namespace Trovala.EndToEnd.Support;

/// <summary>Runs the real app as its own process (the window needs the display the test run has).</summary>
internal static class AppRunner
{
    // One data folder per test run: a folder shared across runs would hand a run whatever an older or newer
    // build left there (a platform database of another schema version, stored sign-ins).
    private static readonly string DataHome = CreateDataHome();

    private static string CreateDataHome()
    {
        var path = Path.Combine(Path.GetTempPath(), "trovala-e2e-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
        return path;
    }

    public static (int Exit, string Output) Run(params string[] args)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "Trovala.App.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(app);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = DataHome;
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        // A guard against a hung app, not a measure: the longest runs draw 1800 frames at 60 per second, and on a
        // machine busy with other builds the software renderer can take twice as long as that.
        if (!p.WaitForExit(180_000))
        {
            p.Kill(true);
            throw new TimeoutException("The app did not exit within three minutes.");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
