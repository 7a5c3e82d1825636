using Trovala.Engine.Rendering;

namespace Trovala.EndToEnd.Tests;

/// <summary>The machine demo's panels drawn by the app in its window under Xvfb, in its first rounds.</summary>
[Collection(LobbyDemoRuns.Name)]
public class MachinePanelsScreenshotTests
{
    // Where the machine layout puts the panels on the 1280 x 720 design.
    private static readonly RectF JackpotTitle = new(372, 22, 140, 46);
    private static readonly RectF JackpotValue = new(522, 18, 200, 54);
    private static readonly RectF CoinPill = new(840, 22, 170, 44);
    private static readonly RectF PatternPanels = new(330, 550, 402, 44);
    private static readonly RectF Counter = new(1050, 528, 84, 56);
    private static readonly RectF Lights = new(20, 598, 1240, 14);

    // A mission toast slides down over the middle of the top strip for five seconds after a round (its dark violet
    // shows where it lies); the jackpot's left star stays clear of it.
    private static readonly RectF JackpotStar = new(334, 20, 34, 46);

    [DisplayFact]
    public void The_machine_shows_its_jackpot_in_gold_at_the_jackpot_bet_the_balances_the_pattern_panels_the_counter_and_the_lights()
    {
        var dir = Path.Combine(Path.GetTempPath(), "trovala-e2e", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var shot = Path.Combine(dir, "panels.png");
            var (exit, output) = AppRunner.Run("--data", dir, "--demo", "machine", "--family", "Rure", "--frames", "900", "--screenshot", shot);
            Assert.True(exit == 0, $"the app exited with {exit}:\n{output}");
            var pixels = Screenshot.Read(shot);

            // The guest plays the second step, the smallest bet that can win the jackpot: the title is gold, its stars shown.
            static bool Gold(Color c) => c.R > 230 && c.G > 220 && c.B < 80;
            var star = pixels.Count(JackpotStar, Gold);
            Assert.True(star > 60, $"{star} gold pixels of the jackpot's star");
            bool UnderToast(RectF r) => pixels.Count(r, c => c.R < 60 && c.G < 40 && c.B is > 55 and < 100) > 0.02f * r.Width * r.Height;
            if (!UnderToast(JackpotTitle))
            {
                var gold = pixels.Count(JackpotTitle, Gold);
                Assert.True(gold > 300, $"{gold} gold pixels in the jackpot title");
            }
            if (!UnderToast(JackpotValue))
            {
                var value = pixels.Count(JackpotValue, c => c.B > 200 && c.G > 180 && c.R < 190);
                Assert.True(value > 300, $"{value} light-blue pixels of the jackpot value");
            }
            if (!UnderToast(CoinPill))
            {
                var coins = pixels.Count(CoinPill, c => c.R > 235 && c.G > 235 && c.B > 235);
                Assert.True(coins > 150, $"{coins} white pixels of the coin balance");
            }

            // Each panel draws its pattern's cells in orange on a small grid.
            var cells = pixels.Count(PatternPanels, c => c.R > 230 && c.G is > 160 and < 200 && c.B is > 50 and < 110);
            Assert.True(cells > 400, $"{cells} orange pattern cells on the panels");
            var digits = pixels.Count(Counter, c => c.R > 235 && c.G > 235 && c.B > 235);
            Assert.True(digits > 100, $"{digits} white pixels of the ball count");
            var lights = pixels.Count(Lights, c => c.R > 220 && c.G > 210 && c.B > 180);
            Assert.True(lights > 150, $"{lights} light pixels of the chase lights");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
