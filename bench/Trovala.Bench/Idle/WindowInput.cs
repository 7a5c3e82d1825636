using System.Diagnostics;

namespace Trovala.Bench.Idle;

/// <summary>Presses in an app's window through the window system (xdotool), the path a player's click takes.</summary>
internal static class WindowInput
{
    /// <summary>
    /// A press at window coordinates: the pointer moves there, then the button goes down and up a few frames
    /// apart, as the window reports button states once per frame.
    /// </summary>
    public static void Click(AppProcess app, float x, float y) =>
        Xdotool("search", "--sync", "--pid", app.Id.ToString(), "--name", "Trovala",
            "mousemove", "--window", "%1", ((int)x).ToString(), ((int)y).ToString(), "sleep", "0.2", "mousedown", "1", "sleep", "0.15", "mouseup", "1");

    private static void Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("xdotool did not start.");
        if (!p.WaitForExit(10000)) { p.Kill(); throw new InvalidOperationException("xdotool did not finish."); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool failed: {p.StandardError.ReadToEnd()}");
    }
}
