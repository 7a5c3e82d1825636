using System.Diagnostics;
using Trovala.App.Demos;
using Trovala.Engine.Hosts;
using Trovala.Engine.Rendering;
using Trovala.Engine.UI;

namespace Trovala.EndToEnd.Tests;

[Collection(LobbyDemoRuns.Name)]
public class ToolkitDemoScreenshotTests
{
    [DisplayFact]
    public void The_toolkit_demo_shows_a_popup_the_spinner_counting_bars_flying_coins_and_the_arched_caption()
    {
        var dir = Path.Combine(Path.GetTempPath(), "trovala-e2e", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var shot = Path.Combine(dir, "toolkit.png");
        try
        {
            var (exit, output) = AppRunner.Run("--demo", "toolkit", "--frames", "36", "--fixed-step", "--screenshot", shot);
            Assert.True(exit == 0, $"the app exited with {exit}:\n{output}");
            var pixels = Screenshot.Read(shot);
            Assert.Equal((1280, 720), (pixels.Width, pixels.Height));

            using var layout = new HeadlessHost(new HostOptions { DataFolder = Path.Combine(dir, "data") });
            DemoCatalog.Install(layout.World, "toolkit");
            layout.RunFrames(40);


            // The popup: its gold frame around a violet panel, the green button with its label.
            var popup = Rect(layout, "DemoPopup");
            var frame = pixels.At(popup.X + 3, popup.Center.Y);
            Assert.True(frame.R > 150 && frame.G > 100 && frame.B < 90, $"popup frame {frame}");
            var panel = pixels.At(popup.X + 40, popup.Center.Y);
            Assert.True(panel.B > panel.G + 20 && panel.B > 60, $"popup panel {panel}");
            var button = Rect(layout, "Button");
            Assert.True(pixels.Count(button, c => c.G > 120 && c.G > c.R + 40) > 2000, "no green button");

            // The spinner: light dots on the dark ground beside the popup.
            var spinner = Rect(layout, "Spinner");
            Assert.True(pixels.Count(spinner, c => c.R > 150 && c.G > 150 && c.B > 150) > 150, "no spinner dots");

            // The bars: the coin and the chip at their left ends, white digits in the middle of a count.
            var coinBar = Rect(layout, "CoinBar");
            Assert.True(pixels.Count(Rect(layout, "Icon"), c => c.R > 180 && c.G > 120 && c.B < 100) > 400, "no coin icon");
            var digits = new RectF(coinBar.X + 70, coinBar.Y + 8, coinBar.Width - 90, coinBar.Height - 16);
            Assert.True(pixels.Count(digits, c => c.R > 170 && c.G > 170 && c.B > 170) > 150, "no digits on the coin bar");
            var chipBar = Rect(layout, "ChipBar");
            Assert.True(pixels.Count(new RectF(chipBar.X + 6, chipBar.Y + 4, 56, chipBar.Height - 8), c => c.R > 150 && c.G < 90) > 300, "no chip icon");

            // Coins in flight between the popup and the coin bar: their dark amber rims, which nothing else above
            // the popup has.
            var coinRims = 0;
            for (var y = 0; y < 240; y++)
                for (var x = 0; x < 760; x++)
                {
                    if (coinBar.Contains(new System.Numerics.Vector2(x, y))) continue;
                    var c = pixels.At(x, y);
                    if (c.R > 90 && c.G > 50 && c.G < 130 && c.B < 25 && c.R > c.G * 1.3f) coinRims++;
                }
            Assert.True(coinRims > 300, $"only {coinRims} coin pixels on the way to the coin bar");

            // The caption: gold glyphs whose baseline is higher in the middle than at the ends (an arch). The
            // lowest gold pixel of each part is the foot of its glyphs, which accents and capitals do not move.
            var caption = Rect(layout, ToolkitDemo.CaptionName);
            int FootOfGold(float fromX, float toX)
            {
                for (var y = (int)caption.Bottom - 1; y >= (int)caption.Y; y--)
                    for (var x = (int)fromX; x < (int)toX; x++)
                    {
                        var c = pixels.At(x, y);
                        if (c.R > 150 && c.G > 110 && c.B < 90) return y;
                    }
                return -1;
            }
            var left = FootOfGold(caption.X, caption.X + caption.Width * 0.2f);
            var middle = FootOfGold(caption.Center.X - 60, caption.Center.X + 60);
            var right = FootOfGold(caption.Right - caption.Width * 0.2f, caption.Right);
            Assert.True(middle > 0, "no gold caption");
            Assert.True(middle + 10 < left && middle + 10 < right, $"caption feet: left {left}, middle {middle}, right {right}");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static RectF Rect(HeadlessHost host, string name)
    {
        var found = new List<RectTransform>();
        host.World.FindObjectsOfType(found);
        return found.First(r => r.Owner.Name == name).WorldRect;
    }
}
