/*
 * Checks how the number drawers turn a ball number into label text and colours, on labels and an
 * image built in a headless host. Each test makes a ball, draws on it directly or through the
 * bridge, and reads the labels and image back. What a drawer leaves alone keeps the look it was
 * created with, which is how a skipped step shows.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Hosts;
using Trovala.Engine.Rendering;
using Trovala.Engine.UI;
using Trovala.Machine.Balls;

namespace Trovala.Tests.Machine.Balls;

public sealed class NumberDrawerTests : IDisposable
{
    /// <summary>
    /// No range uses this colour, so finding it after a draw proves that the drawer left that part
    /// alone.
    /// </summary>
    private static readonly Color Before = Color.FromHex("#123456");
    private static readonly Color Low = Color.FromHex("#FF0000");
    private static readonly Color High = Color.FromHex("#00FF00");
    private static readonly Color LowBack = Color.FromHex("#330000");
    private static readonly Color HighBack = Color.FromHex("#003300");

    /// <summary>
    /// xUnit creates the class anew for each test case, so each has its own host, and the GUID
    /// keeps their folders apart.
    /// </summary>
    private readonly HeadlessHost _host = new(new HostOptions { DataFolder = Path.Combine(Path.GetTempPath(), "trovala-drawers-" + Guid.NewGuid().ToString("N")) });

    public void Dispose()
    {
        var folder = _host.World.DataFolder;
        _host.Dispose();
        // Deleted only after the host is disposed; a locked or missing folder raises an
        // IOException, which must not fail the test.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    // 1-15 low, 10-30 high (10 to 15 in both), letter B on the low range.
    private static BallColorRange[] Ranges(string letter = "") =>
    [
        new() { rangesList = [new Vector2(1, 15)], textColor = Low, spriteColor = LowBack, letter = letter },
        new() { rangesList = [new Vector2(10, 30)], textColor = High, spriteColor = HighBack },
    ];

    private (Image Image, List<Label> Labels) Ball()
    {
        var root = Ui.CreateCanvas(_host.World, "c").Owner;
        var image = Ui.CreateImage(root, "bg", color: Before);
        var labels = new List<Label> { Ui.CreateLabel(root, "a", "old", color: Before), Ui.CreateLabel(root, "b", "old", color: Before) };
        return (image, labels);
    }

    [Theory]
    [InlineData(40, "40", "#123456", "#123456")]
    [InlineData(7, "7", "#FF0000", "#330000")]
    [InlineData(12, "12", "#00FF00", "#003300")]
    public void The_plain_drawer_writes_the_digits_and_the_last_matching_range_colours_win(int number, string text, string label, string back)
    {
        // 40 lies in neither range and keeps #123456, 7 only in the low one, and 12 in both, so
        // the high range, applied second, overwrites the low colours.
        var (image, labels) = Ball();
        new AbstractSetNumberBridge(new TextNumberDrawer(Ranges())).DrawNumber(number, image, labels);
        Assert.All(labels, l => Assert.Equal(text, l.Text));
        Assert.All(labels, l => Assert.Equal(Color.FromHex(label), l.Color));
        Assert.Equal(Color.FromHex(back), image.Color);
    }

    [Fact]
    public void The_rich_drawer_sets_the_ranges_letter_small_above_the_number()
    {
        var (image, labels) = Ball();
        new RichTextNumberDrawer([Ranges("B")[0]]).DrawNumber(7, image, labels);
        Assert.All(labels, l => Assert.Equal("<size=60%>B\n<size=100%>7", l.Text));
        Assert.Equal(LowBack, image.Color);
        // Without an image the rich drawer skips the background and draws the labels all the same.
        new RichTextNumberDrawer(Ranges()).DrawNumber(20, null, labels);
        // 20 lies only in the high range, whose letter is empty, so no size tags are written.
        Assert.All(labels, l => Assert.Equal("20", l.Text));
    }

    [Fact]
    public void Without_its_image_the_plain_drawer_stops_after_the_first_matching_range_and_the_bridge_logs_it()
    {
        var (_, labels) = Ball();
        using var log = EngineLog.Capture();
        new AbstractSetNumberBridge(new TextNumberDrawer(Ranges())).DrawNumber(12, null, labels);
        // 12 matches the low range first, and its text colour is already on the labels when the
        // missing image ends the drawing, so the high range never gets its turn.
        Assert.All(labels, l => Assert.Equal(Low, l.Color));
        Assert.Single(log.At(LogLevel.Error));
    }

    [Fact]
    public void A_range_picture_replaces_the_backgrounds_picture()
    {
        var (image, labels) = Ball();
        var sprite = Trovala.Engine.Sprites.DefaultSprites.Atlas.Get(Trovala.Engine.Sprites.DefaultSprites.Circle);
        var ranges = Ranges();
        ranges[0].newSprite = sprite;
        new TextNumberDrawer(ranges).DrawNumber(3, image, labels);
        Assert.Same(sprite, image.Sprite);
        // The low range also carries a sprite colour, yet with a picture set the image keeps its
        // own.
        Assert.Equal(Before, image.Color);
    }
}
