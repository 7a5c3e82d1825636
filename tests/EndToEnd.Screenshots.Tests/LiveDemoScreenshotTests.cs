using Trovala.Engine.Rendering;

namespace Trovala.EndToEnd.Tests;

/// <summary>The live demos drawn by the app in its window under Xvfb: the bank of a new guest, and the level-up walk with its unlock bar.</summary>
[Collection(LobbyDemoRuns.Name)]
public class LiveDemoScreenshotTests
{
    private static Screenshot Shoot(string demo, string dir)
    {
        var shot = Path.Combine(dir, demo + ".png");
        var (exit, output) = AppRunner.Run("--data", dir, "--demo", demo, "--frames", "480", "--fixed-step", "--screenshot", shot);
        Assert.True(exit == 0, $"the app exited with {exit}:\n{output}");
        var pixels = Screenshot.Read(shot);
        Assert.Equal((1280, 720), (pixels.Width, pixels.Height));
        return pixels;
    }

    private static void InFolder(Action<string> body)
    {
        var dir = Path.Combine(Path.GetTempPath(), "trovala-e2e", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try { body(dir); }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static bool Gold(Color c) => c.R > 220 && c.G > 160 && c.B < 90;
    private static bool Green(Color c) => c.G > c.R + 60 && c.G > c.B + 60;

    [DisplayFact]
    public void The_bank_shows_its_three_rows_with_priced_buttons_and_the_locked_hourly_slots()
    {
        InFolder(dir =>
        {
            var pixels = Shoot("live-bank", dir);
            // Each pack row's buy buttons are green; the three slots on the right carry the gold lock and level.
            foreach (var row in new[] { new RectF(300, 240, 140, 60), new RectF(40, 470, 860, 50), new RectF(40, 670, 860, 45) })
                Assert.True(pixels.Count(row, Green) > 500, $"green buy buttons in {row}");
            foreach (var top in new[] { 190f, 364f, 538f })
                Assert.True(pixels.Count(new RectF(940, top, 312, 160), Gold) > 800, $"the lock and level of the slot at {top}");
        });
    }

    [DisplayFact]
    public void The_level_up_form_shows_the_unlock_bar_filled_past_the_points_reached()
    {
        InFolder(dir =>
        {
            var pixels = Shoot("live-levelup", dir);
            // Level 5 of the seed's unlocks at 2, 4, 6 and 10: the fill (orange) runs past two points and stops
            // before the third, the rest of the track stays dark.
            var bar = new RectF(40, 505, 1200, 30);
            var orange = pixels.Count(new RectF(40, 505, 800, 30), c => c.R > 200 && c.G > 120 && c.B < 80);
            var rest = pixels.Count(new RectF(960, 505, 280, 30), c => c.R > 200 && c.G > 120 && c.B < 80);
            Assert.True(orange > 15000 && rest < 500, $"the bar's fill: {orange} orange pixels before the third point, {rest} after ({bar})");
            Assert.True(pixels.Count(new RectF(515, 585, 250, 65), Green) > 4000, "the claim button");
        });
    }
}
