/*
 * Runs the app as a separate process and checks what it leaves behind. The first test takes a
 * screenshot of the default demo, builds the same demo in a headless host to learn where a ball
 * and the headline lie, and samples the pixels there. The second needs no display: it checks the
 * exit codes of a headless run and of a bad option. Rect finds a part's rectangle by its owner's
 * name.
 */
using System.Diagnostics;
using Trovala.App.Demos;
using Trovala.Engine.Hosts;
using Trovala.Engine.Rendering;
using Trovala.Engine.UI;

namespace Trovala.EndToEnd.Tests;

public class ScreenshotTests
{
    [DisplayFact]
    public void The_app_draws_the_showcase_with_its_balls_and_Portuguese_text()
    {
        var dir = Path.Combine(Path.GetTempPath(), "trovala-e2e", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var shot = Path.Combine(dir, "shot.png");
        try
        {
            var (exit, output) = AppRunner.Run("--demo", DemoCatalog.DefaultName, "--frames", "5", "--screenshot", shot);
            Assert.True(exit == 0, $"the app exited with {exit}:\n{output}");
            var pixels = Screenshot.Read(shot);
            Assert.Equal((1280, 720), (pixels.Width, pixels.Height));

            // Where things are, from the same demo built headless (the window is 1280x720: no letterbox).
            using var layout = new HeadlessHost(new HostOptions { DataFolder = Path.Combine(dir, "data") });
            DemoCatalog.Install(layout.World, DemoCatalog.DefaultName);
            // One frame has to run before the rectangles are read, so that the demo is laid out.
            layout.RunFrame();
            var ball = Rect(layout, "Ball7");
            var title = Rect(layout, "Big");

            // Both sample points are fractions of the ball's rectangle, so they follow it when it
            // moves or is scaled. For a ball 100 wide this one lies 20 pixels right of the centre.
            var disc = pixels.At(ball.Center.X + ball.Width * 0.2f, ball.Center.Y); // the white disc, beside the number
            var body = pixels.At(ball.Center.X, ball.Y + ball.Height * 0.86f);        // the blue body below it
            Assert.True(disc.R > 200 && disc.G > 200 && disc.B > 200, $"ball disc {disc}");
            // Blue must also lead red by more than 60, or a white or grey pixel with B above 150
            // would pass as the body.
            Assert.True(body.B > 150 && body.B > body.R + 60, $"ball body {body}");

            // The gold headline: plenty of gold pixels inside its box, and dark panel between the glyphs.
            int gold = 0, dark = 0;
            for (var y = (int)title.Y; y < (int)title.Bottom; y++)
                for (var x = (int)title.X; x < (int)title.Right; x++)
                {
                    var c = pixels.At(x, y);
                    // Pixels that are neither gold nor dark, such as the blended edges of glyphs,
                    // count for neither side. Requiring both counts rejects a box filled with gold
                    // as well as an empty panel.
                    if (c.R > 200 && c.G > 150 && c.B < 120) gold++;
                    else if (c.R < 90 && c.G < 90) dark++;
                }
            Assert.True(gold > 1500, $"only {gold} gold pixels where the headline should be");
            Assert.True(dark > 1500, $"only {dark} background pixels around the headline");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Headless_run_takes_its_frames_and_a_bad_option_is_refused()
    {
        var (exit, _) = AppRunner.Run("--demo", DemoCatalog.DefaultName, "--headless", "--frames", "3");
        Assert.Equal(0, exit);
        var (bad, output) = AppRunner.Run("--frames", "lots");
        // A value that isn't a number ends the app with exit code 64 and an explanation in its
        // output.
        Assert.Equal(64, bad);
        Assert.Contains("--frames needs a positive whole number", output);
    }

    private static RectF Rect(HeadlessHost host, string name)
    {
        var found = new List<RectTransform>();
        host.World.FindObjectsOfType(found);
        // The name must exist in the demo: First throws when no rectangle matches, and takes the
        // first found when several do.
        return found.First(r => r.Owner.Name == name).WorldRect;
    }
}
