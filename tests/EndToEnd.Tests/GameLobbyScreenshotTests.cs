using Trovala.Engine.Rendering;
using Trovala.Engine.UI;
using Trovala.Lobby.Forms;

namespace Trovala.EndToEnd.Tests;

/// <summary>
/// The game's lobby drawn by the app in its window under Xvfb: a returning guest (the first run signs in here, in
/// this process, over the same data folder) starts the app, which signs in directly and shows the lobby. Where each
/// part lies comes from that first run's lobby. Both runs talk to a platform whose contents open nothing by
/// themselves, so no lobby-entry popup covers the lobby.
/// </summary>
[Collection(LobbyDemoRuns.Name)]
public class GameLobbyScreenshotTests
{
    private sealed record Card(int MachineId, MachineFamilyStyle Style, RectF Box, RectF Name);

    [DisplayFact]
    public void A_returning_guests_lobby_shows_the_user_bar_and_every_machine_in_its_family_colour_with_nothing_over_it()
    {
        var dir = Path.Combine(Path.GetTempPath(), "trovala-e2e", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            Card[] cards;
            RectF playerName;
            using var platform = QuietPlatform.Start(dir);
            using (var first = new GameProcess(dir, platform.Url))
            {
                var lobby = first.SignInAsGuest();
                first.Host.RunUntil(() => lobby.ItemMachineSelectionList.All(i => i.m_IconImage!.Owner.ActiveSelf), 300);
                cards = lobby.ItemMachineSelectionList
                    .Select(i => new Card(i.MachineId, i.Style!, i.Owner.GetComponent<RectTransform>()!.WorldRect, i.m_NameText!.RectTransform.WorldRect))
                    .ToArray();
                playerName = first.Host.World.FindObjectOfType<UserBarLobbyForm>()!.m_NameText!.RectTransform.WorldRect;
            }

            var shot = Path.Combine(dir, "lobby.png");
            var (exit, output) = AppRunner.Run("--data", dir, "--platform-url", platform.Url, "--frames", "300", "--screenshot", shot);
            Assert.True(exit == 0, $"the app exited with {exit}:\n{output}");
            var pixels = Screenshot.Read(shot);
            Assert.Equal((1280, 720), (pixels.Width, pixels.Height));

            Assert.Equal(11, cards.Length);
            foreach (var card in cards)
            {
                Assert.True(card.Box.Bottom <= 720 && card.Box.Right <= 1280, $"machine {card.MachineId} lies off the screen");
                var (nearest, mean) = MachineCardColour.Nearest(pixels, card.Box);
                Assert.True(nearest == card.Style.Family, $"machine {card.MachineId} looks {nearest}, not {card.Style.Family}: {mean}");
                Assert.True(pixels.Count(card.Name, c => c.R > 230 && c.G > 230 && c.B > 230) > 60, $"machine {card.MachineId} shows no name");
            }
            // The user bar: the player's name in light text.
            Assert.True(pixels.Count(playerName, c => c.R > 200 && c.G > 200 && c.B > 200) > 40, "the user bar shows no player name");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [DisplayFact]
    public void The_lobby_drawn_from_its_static_layers_looks_the_same_as_drawn_from_every_draw()
    {
        var dir = Path.Combine(Path.GetTempPath(), "trovala-e2e", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var platform = QuietPlatform.Start(dir);
            using (var first = new GameProcess(dir, platform.Url))
            {
                var lobby = first.SignInAsGuest();
                first.Host.RunUntil(() => lobby.ItemMachineSelectionList.All(i => i.m_IconImage!.Owner.ActiveSelf), 300);
            }

            var cached = Path.Combine(dir, "cached.png");
            var direct = Path.Combine(dir, "direct.png");
            var (exit, output) = AppRunner.Run("--data", dir, "--platform-url", platform.Url, "--frames", "300", "--screenshot", cached);
            Assert.True(exit == 0, $"the app exited with {exit}:\n{output}");
            (exit, output) = AppRunner.Run("--data", dir, "--platform-url", platform.Url, "--frames", "300", "--screenshot", direct, "--no-static-layers");
            Assert.True(exit == 0, $"the app exited with {exit}:\n{output}");

            var a = Screenshot.Read(cached);
            var b = Screenshot.Read(direct);
            Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
            // Blending into a texture first may round a channel by one step; nothing more may differ.
            var worst = 0;
            var differing = 0;
            for (var i = 0; i < a.Rgba.Length; i += 4)
            {
                var d = 0;
                for (var c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(a.Rgba[i + c] - b.Rgba[i + c]));
                worst = Math.Max(worst, d);
                if (d > 0) differing++;
            }
            Assert.True(worst <= 2, $"the cached lobby differs by up to {worst} in a channel ({differing} pixels differ)");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
