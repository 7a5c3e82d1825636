using Trovala.Engine.Rendering;
using Trovala.Lobby.Forms;

namespace Trovala.EndToEnd.Tests;

/// <summary>The machine demo drawn by the app in its window under Xvfb, in the middle of its auto rounds.</summary>
[Collection(LobbyDemoRuns.Name)]
public class MachineDemoScreenshotTests
{
    // Where the machine layout puts the parts on the 1280 x 720 design.
    private static readonly RectF FirstCard = new(51, 152, 284, 340);
    private static readonly RectF FirstCardCells = new(61, 217, 264, 265);
    private static readonly RectF DrawRail = new(40, 108, 1180, 36);
    private static readonly RectF Bar = new(0, 612, 1280, 108);

    [DisplayFact]
    public void Mid_round_the_machine_shows_its_family_colours_marked_cells_and_balls_on_the_rail()
    {
        var dir = Path.Combine(Path.GetTempPath(), "trovala-e2e", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var shot = Path.Combine(dir, "machine.png");
            var (exit, output) = AppRunner.Run("--data", dir, "--demo", "machine", "--family", "Rure", "--frames", "1800", "--fixed-step", "--screenshot", shot);
            Assert.True(exit == 0, $"the app exited with {exit}:\n{output}");
            var pixels = Screenshot.Read(shot);
            Assert.Equal((1280, 720), (pixels.Width, pixels.Height));

            var body = MachineFamilyStyle.Of("Rure").Body;
            var themed = pixels.Count(FirstCard, c => Near(c, body, 60));
            Assert.True(themed > 8000, $"the first card shows {themed} pixels of the family colour");

            // Unmarked cells are cream; a marked one wears the daub, so part of the grid is not cream.
            var cream = pixels.Count(FirstCardCells, c => c.R > 230 && c.G > 220 && c.B > 190);
            Assert.True(cream < 0.8f * FirstCardCells.Width * FirstCardCells.Height && cream > 3000, $"{cream} cream pixels on the first card's cells");

            // Balls come in several colours; the rail itself in one.
            var blue = pixels.Count(DrawRail, c => c.B > c.R + 60);
            var green = pixels.Count(DrawRail, c => c.G > c.R + 40 && c.G > c.B + 20);
            var red = pixels.Count(DrawRail, c => c.R > c.G + 100 && c.R > c.B + 60);
            Assert.True(blue > 30 && green > 30 && red > 30, $"balls on the rail: blue {blue}, green {green}, red {red}");

            var light = pixels.Count(Bar, c => c.R > 235 && c.G > 235 && c.B > 235);
            Assert.True(light > 400, $"the bar's labels: {light} light pixels");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static bool Near(Color c, Color to, int within) =>
        Math.Abs(c.R - to.R) < within && Math.Abs(c.G - to.G) < within && Math.Abs(c.B - to.B) < within;
}
