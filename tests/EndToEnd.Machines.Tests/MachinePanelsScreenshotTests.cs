using Trovala.Engine.Rendering;

namespace Trovala.EndToEnd.Tests;

/// <summary>The machine demo's panels drawn by the app in its window under Xvfb, in its first rounds.</summary>
[Collection(LobbyDemoRuns.Name)]
public class MachinePanelsScreenshotTests
{
    // Where the generic machine puts its panels on the 1280 x 720 design.
    private static readonly RectF JackpotTitle = new(176, 20, 170, 50);
    private static readonly RectF JackpotValue = new(340, 18, 280, 54);
    private static readonly RectF CoinPill = new(840, 22, 170, 44);
    private static readonly RectF PatternPanels = new(604, 500, 336, 100);
    private static readonly RectF Counter = new(1062, 524, 90, 44);
    private static readonly RectF Lights = new(20, 598, 1240, 14);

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

            // The guest plays the second step, the smallest bet that can win the jackpot: the title is gold.
            var gold = pixels.Count(JackpotTitle, c => c.R > 230 && c.G > 220 && c.B < 80);
            Assert.True(gold > 300, $"{gold} gold pixels in the jackpot title");
            var value = pixels.Count(JackpotValue, c => c.B > 200 && c.G > 180 && c.R < 190);
            Assert.True(value > 300, $"{value} light-blue pixels of the jackpot value");
            var coins = pixels.Count(CoinPill, c => c.R > 235 && c.G > 235 && c.B > 235);
            Assert.True(coins > 150, $"{coins} white pixels of the coin balance");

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
