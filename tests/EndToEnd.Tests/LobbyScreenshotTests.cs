/*
 * Compares the pixels the app draws with the places the same demo gives its parts. Each test runs
 * inside InTempFolder and first calls Capture, which starts the app through AppRunner and reads
 * back its PNG. RunDemo then installs the same demo in a headless host here, runs it until the
 * form is fully opaque and reads the world rectangles. Those rectangles index the screenshot
 * directly, which holds only at the 1280x720 size Capture asserts. The tests then count the pixels
 * of an expected colour inside each rectangle.
 */
using System.Text.Json;
using Trovala.App.Demos;
using Trovala.Engine.Hosts;
using Trovala.Engine.Rendering;
using Trovala.Engine.UI;
using Trovala.Lobby.Account;
using Trovala.Lobby.Forms;
using Trovala.Platform;
using Trovala.Shell;

namespace Trovala.EndToEnd.Tests;

/// <summary>
/// The lobby demo drawn in the window under Xvfb: the sign-in screen and the lobby's machine grid. Where each
/// part lies comes from the same demo run headless in this process.
/// </summary>
[Collection(LobbyDemoRuns.Name)]
public class LobbyScreenshotTests
{
    /// <summary>
    /// A non-zero exit fails with the app's own output in the message, before the screenshot is
    /// opened, so a crash in the app isn't reported as a missing file.
    /// </summary>
    private static Screenshot Capture(string dir, string demo, int frames)
    {
        var shot = Path.Combine(dir, demo + ".png");
        var (exit, output) = AppRunner.Run("--frames", frames.ToString(), "--fixed-step", "--screenshot", shot, "--demo", demo);
        Assert.True(exit == 0, $"the app exited with {exit}:\n{output}");
        var pixels = Screenshot.Read(shot);
        Assert.Equal((1280, 720), (pixels.Width, pixels.Height));
        return pixels;
    }

    /// <summary>
    /// The process state is reset and the folder removed even when the test throws. An IOException
    /// from the delete is swallowed, so a file still in use can't hide the test's own result.
    /// </summary>
    private static void InTempFolder(Action<string> test)
    {
        var dir = Path.Combine(Path.GetTempPath(), "trovala-e2e", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try { test(dir); }
        finally
        {
            LobbyDemoRuns.ResetProcessState();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The read callback runs before the host is disposed on return, so it should hand back the
    /// plain values a test needs, such as rectangles and ids, not live objects. The host gets its
    /// own subfolder, apart from the screenshot.
    /// </summary>
    private static T RunDemo<T>(string dir, string demo, Func<HeadlessHost, bool> ready, Func<HeadlessHost, T> read, int maxFrames = 600)
    {
        using var host = new HeadlessHost(new HostOptions { DataFolder = Path.Combine(dir, "layout") });
        DemoCatalog.Install(host.World, demo);
        host.RunUntil(() => ready(host), maxFrames);
        return read(host);
    }

    [DisplayFact]
    public void The_sign_in_screen_shows_the_three_platform_buttons_in_their_colours_under_the_logo() => InTempFolder(dir =>
    {
        var shot = Capture(dir, "lobby", 60);
        var (facebook, google, guest, logo) = RunDemo(dir, "lobby",
            h => h.World.FindObjectOfType<LoginForm>() is { CanvasGroup.Alpha: >= 1f },
            h =>
            {
                var form = h.World.FindObjectOfType<LoginForm>()!;
                // Single makes the test fail when a login component is missing and also when it
                // appears twice.
                RectF Box<TC>() where TC : BaseLoginComponent => form.m_LoginComponents.OfType<TC>().Single().Owner.GetComponent<RectTransform>()!.WorldRect;
                return (Box<FacebookLoginComponent>(), Box<GoogleLoginComponent>(), Box<GuestLoginComponent>(),
                    form.Owner.Find("Logo")!.GetComponent<RectTransform>()!.WorldRect);
            });

        // The Facebook button's area is the measure for all three buttons, so the 35 % floor means
        // the same for the others only while they share one size.
        var area = facebook.Width * facebook.Height;
        // The upper limit on red keeps the white label out of the blue count; a pure white pixel
        // has R = 255 and fails it.
        var blue = shot.Count(facebook, c => c.B > 190 && c.R < 110 && c.G > 80 && c.G < 180);
        var white = shot.Count(google, c => c.R > 225 && c.G > 225 && c.B > 225);
        var green = shot.Count(guest, c => c.G > 140 && c.G > c.R + 50 && c.G > c.B + 50);
        Assert.True(blue > area * 0.35f, $"only {blue} Facebook-blue pixels on its button");
        Assert.True(white > area * 0.35f, $"only {white} white pixels on the Google button");
        Assert.True(green > area * 0.35f, $"only {green} green pixels on the guest button");
        // The labels: white text on the blue and green buttons, dark text on the white one.
        Assert.True(shot.Count(facebook, c => c.R > 235 && c.G > 235 && c.B > 235) > 400, "the Facebook label is missing");
        Assert.True(shot.Count(google, c => c.R < 90 && c.G < 90 && c.B < 90) > 400, "the Google label is missing");
        Assert.True(shot.Count(logo, c => c.R > 200 && c.G > 160 && c.B < 120) > 3000, "the gold logo is missing");
    });

    [DisplayFact]
    public void The_lobby_shows_every_machine_in_the_config_order_each_in_its_family_colour() => InTempFolder(dir =>
    {
        var shot = Capture(dir, "lobby-machines", 150);
        // Opacity alone isn't enough here: the cards are read only once all 11 are listed and each
        // icon is active. A machine added to or taken from the lobby changes that count, and the
        // run would then never become ready.
        var cards = RunDemo(dir, "lobby-machines",
            h => h.World.FindObjectOfType<MachineSelectForm>() is { CanvasGroup.Alpha: >= 1f } form
                 && form.ItemMachineSelectionList.Count == 11 && form.ItemMachineSelectionList.All(i => i.m_IconImage!.Owner.ActiveSelf),
            h => h.World.FindObjectOfType<MachineSelectForm>()!.ItemMachineSelectionList
                .Select(i => (i.MachineId, i.Style!, Card: i.Owner.GetComponent<RectTransform>()!.WorldRect, Name: i.m_NameText!.RectTransform.WorldRect))
                .ToArray());

        // The expected order is read from the seed file, not from the demo, so a sorting mistake
        // in the lobby can't confirm itself.
        Assert.Equal(ConfigOrder(), cards.Select(c => c.MachineId));
        foreach (var (id, style, card, name) in cards)
        {
            Assert.True(card.Bottom <= 720 && card.Right <= 1280, $"machine {id} lies off the screen");
            var (nearest, mean) = MachineCardColour.Nearest(shot, card);
            // The family is judged by the nearest body colour, not by an exact match, and the
            // measured mean goes into the message to show how far off a card was.
            Assert.True(nearest == style.Family, $"machine {id} looks {nearest}, not {style.Family}: {mean}");
            Assert.True(shot.Count(name, c => c.R > 230 && c.G > 230 && c.B > 230) > 60, $"machine {id} shows no name");
        }
    });

    /// <summary>
    /// Sorts the seed's lobby entries by their "order" field and keeps the ids: entries with id 5,
    /// order 2 and id 3, order 1 give [3, 5], whatever their place in the file.
    /// </summary>
    private static int[] ConfigOrder()
    {
        var seed = Path.Combine(Trovala.Backend.Platform.SeedLocator.Find(), "config.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(seed));
        return doc.RootElement.GetProperty("lobby_structure").EnumerateArray()
            .OrderBy(e => e.GetProperty("order").GetInt32()).Select(e => e.GetProperty("id").GetInt32()).ToArray();
    }
}
