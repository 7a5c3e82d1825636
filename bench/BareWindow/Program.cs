using System.Diagnostics;
using Raylib_cs;

namespace Trovala.BareWindow;

/// <summary>
/// The smallest program a user would write with the native library: a 1280x720 window that only clears itself at
/// 60 frames per second. The benchmarks measure the game against it: its start to its first frame, its CPU and its
/// resident memory while it sits there. It prints "bare first-frame N ms" (ms since the process started) once its
/// first frame is on the screen, then runs until it is closed or killed, or for --frames N frames.
/// </summary>
public static class Program
{
    public const string FirstFrameLine = "bare first-frame";

    public static int Main(string[] args)
    {
        var frames = 0L;
        var i = Array.IndexOf(args, "--frames");
        if (i >= 0 && i + 1 < args.Length) frames = long.Parse(args[i + 1]);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "bare window");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("no window (is there a display?)"); return 1; }
        Raylib.SetTargetFPS(60);
        var drawn = 0L;
        while (!Raylib.WindowShouldClose() && (frames <= 0 || drawn < frames))
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
            if (++drawn == 1)
            {
                var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
                Console.WriteLine($"{FirstFrameLine} {since.TotalMilliseconds:F0} ms");
                Console.Out.Flush();
            }
        }
        Raylib.CloseWindow();
        return 0;
    }
}
