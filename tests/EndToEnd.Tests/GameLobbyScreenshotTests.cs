using Trovala.Engine.Rendering;
using Trovala.Engine.UI;
using Trovala.Lobby.Forms;
using Trovala.Shell;
using Trovala.Shell.Procedures;

namespace Trovala.EndToEnd.Tests;

/// <summary>
/// The game's lobby drawn by the app in its window under Xvfb: a returning guest (the first run signs in here, in
/// this process, over the same data folder) starts the app, which signs in directly and shows the lobby. Where each
/// part lies comes from that first run's lobby.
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
            using (var first = new GameProcess(dir))
            {
                var lobby = first.SignInAsGuest();
                first.Host.RunUntil(() => lobby.ItemMachineSelectionList.All(i => i.m_IconImage!.Owner.ActiveSelf), 300);
                cards = lobby.ItemMachineSelectionList
                    .Select(i => new Card(i.MachineId, i.Style!, i.Owner.GetComponent<RectTransform>()!.WorldRect, i.m_NameText!.RectTransform.WorldRect))
                    .ToArray();
                playerName = first.Host.World.FindObjectOfType<UserBarLobbyForm>()!.m_NameText!.RectTransform.WorldRect;
            }

            var shot = Path.Combine(dir, "lobby.png");
            var (exit, output) = AppRunner.Run("--data", dir, "--frames", "300", "--screenshot", shot);
            Assert.True(exit == 0, $"the app exited with {exit}:\n{output}");
            var (w, h, rgba) = PngReader.Read(shot);
            Assert.Equal((1280, 720), (w, h));
            Color At(float x, float y)
            {
                var i = ((int)y * w + (int)x) * 4;
                return new Color(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
            }
            (float R, float G, float B) Mean(RectF r)
            {
                float sr = 0, sg = 0, sb = 0;
                var n = 0;
                for (var y = (int)r.Y; y < (int)r.Bottom; y++)
                for (var x = (int)r.X; x < (int)r.Right; x++)
                {
                    var c = At(x, y);
                    sr += c.R; sg += c.G; sb += c.B;
                    n++;
                }
                return (sr / n, sg / n, sb / n);
            }
            int Count(RectF r, Func<Color, bool> test)
            {
                var n = 0;
                for (var y = (int)r.Y; y < (int)r.Bottom; y++)
                for (var x = (int)r.X; x < (int)r.Right; x++)
                    if (test(At(x, y))) n++;
                return n;
            }

            Assert.Equal(11, cards.Length);
            foreach (var card in cards)
            {
                Assert.True(card.Box.Bottom <= 720 && card.Box.Right <= 1280, $"machine {card.MachineId} lies off the screen");
                var mean = Mean(new RectF(card.Box.X + 8, card.Box.Y + card.Box.Height * 0.45f, 12, card.Box.Height * 0.2f));
                var nearest = MachineFamilyStyle.All.MinBy(s => Distance(mean, s.Body))!.Family;
                Assert.True(nearest == card.Style.Family, $"machine {card.MachineId} looks {nearest}, not {card.Style.Family}: {mean}");
                Assert.True(Count(card.Name, c => c.R > 230 && c.G > 230 && c.B > 230) > 60, $"machine {card.MachineId} shows no name");
            }
            // The user bar: the player's name in light text.
            Assert.True(Count(playerName, c => c.R > 200 && c.G > 200 && c.B > 200) > 40, "the user bar shows no player name");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static float Distance((float R, float G, float B) mean, Color body)
    {
        // The card is drawn in greys, lightest at the top: the body colour reaches this band darkened.
        const float shade = 0.8f;
        float dr = mean.R - body.R * shade, dg = mean.G - body.G * shade, db = mean.B - body.B * shade;
        return dr * dr + dg * dg + db * db;
    }
}
