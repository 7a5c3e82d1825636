/*
 * Takes one screenshot of the settings demo and counts pixels of an expected colour inside fixed
 * rectangles. The small colour predicates decide what counts as gold, yellow, blue, white or red.
 * No headless run supplies the positions here: the rectangles are written for a 1280x720 window,
 * so moving an entry in the form means changing them too.
 */
using Trovala.Engine.Rendering;

namespace Trovala.EndToEnd.Tests;

/// <summary>The settings form of a new guest drawn by the app in its window under Xvfb.</summary>
[Collection(LobbyDemoRuns.Name)]
public class SettingsScreenshotTests
{
    private static bool Gold(Color c) => c.R > 220 && c.G > 140 && c.B < 90;
    /// <summary>
    /// Wider than Gold: blue need only lie more than 60 below green. A pixel of (230, 180, 100) is
    /// yellow here, but its blue of 100 is too high for Gold.
    /// </summary>
    private static bool Yellow(Color c) => c.R > 200 && c.G > 150 && c.B < c.G - 60;
    /// <summary>
    /// Blue and red are judged by their lead over the other channels, so lighter and darker shades
    /// both count.
    /// </summary>
    private static bool Blue(Color c) => c.B > c.R + 80 && c.B > c.G + 20;
    private static bool White(Color c) => c.R > 225 && c.G > 225 && c.B > 225;
    private static bool Red(Color c) => c.R > c.G + 90 && c.R > c.B + 60;

    [DisplayFact]
    public void The_settings_form_shows_both_switches_on_and_the_entries_the_config_shows()
    {
        var dir = Path.Combine(Path.GetTempPath(), "trovala-e2e", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var shot = Path.Combine(dir, "settings.png");
            // The new, empty data folder gives the demo no earlier settings to load, and the fixed
            // step makes 480 frames cover the same game time on slow and fast machines.
            var (exit, output) = AppRunner.Run("--data", dir, "--demo", "live-settings", "--frames", "480", "--fixed-step", "--screenshot", shot);
            Assert.True(exit == 0, $"the app exited with {exit}:\n{output}");
            var pixels = Screenshot.Read(shot);
            Assert.Equal((1280, 720), (pixels.Width, pixels.Height));

            // A switch that is on is filled gold up to its knob at the right end.
            foreach (var fill in new[] { new RectF(498, 284, 90, 20), new RectF(902, 284, 90, 20) })
            {
                var count = pixels.Count(fill, Gold);
                // Each rectangle holds 90 * 20 = 1800 pixels, so more than two thirds must be
                // gold.
                Assert.True(count > 1200, $"the gold fill of the switch in {fill}: {count}");
            }
            (string What, RectF Where, Func<Color, bool> Colour, int Least)[] entries =
            [
                ("the Facebook entry", new RectF(660, 370, 220, 45), Blue, 5000),
                ("the Google entry", new RectF(262, 460, 220, 45), White, 4000),
                ("the logout entry", new RectF(662, 460, 360, 45), Yellow, 8000),
                ("the delete entry", new RectF(462, 555, 360, 45), Red, 8000),
            ];
            foreach (var (what, where, colour, least) in entries)
            {
                var count = pixels.Count(where, colour);
                // The floors lie well below the full area because labels and icons cover part of
                // an entry: the Facebook box has 220 * 45 = 9900 pixels and needs over 5000.
                Assert.True(count > least, $"{what} in {where}: {count} pixels of its colour");
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
