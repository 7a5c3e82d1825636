/*
 * Checks the cards demo in two ways: its behaviour in a headless host, and its look in a
 * screenshot taken by the real app. The behaviour test follows one round, pressing the deal button
 * during the draw and again after it. The look test runs the same demo headlessly for as many
 * frames as the app, to learn where the cards and marked cells lie, then counts coloured pixels in
 * those places. Managers and sounds live in process-wide state, so both tests reset it before and
 * after.
 */
using Trovala.App.Demos;
using Trovala.Engine.Hosts;
using Trovala.Engine.Rendering;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Shell.GameEvents;
using Trovala.Audio.Families;

namespace Trovala.EndToEnd.Tests;

[Collection(LobbyDemoRuns.Name)]
public class CardsDemoTests
{
    /// <summary>
    /// The singletons outlive a host, so without this a test would find the cards or the machine of
    /// an earlier one.
    /// </summary>
    private static void Reset()
    {
        LobbyDemoRuns.ResetProcessState();
        BingoMachine.ResetInstance();
        CardManager.ResetInstance();
        MachineSounds.Reset();
        Trovala.Toolkit.Effects.EffectManager.ResetInstance();
        Trovala.Toolkit.Popups.PopupManager.ResetInstance();
    }

    /// <summary>
    /// Takes the first object of that name and throws when there is none, so a renamed object fails
    /// here and not in a later pixel count.
    /// </summary>
    private static RectF Rect(HeadlessHost host, string name)
    {
        var found = new List<RectTransform>();
        host.World.FindObjectsOfType(found);
        return found.First(r => r.Owner.Name == name).WorldRect;
    }

    /// <summary>
    /// Lower case is accepted and kept as typed; parsing does not rewrite it to the family's own
    /// spelling.
    /// </summary>
    [Theory]
    [InlineData("Rure", "Rure")]
    [InlineData("vazezev", "vazezev")]
    public void The_family_option_names_a_machine_family(string given, string kept) =>
        Assert.Equal(kept, Trovala.App.AppOptions.Parse(["--demo", "cards", "--family", given]).Family);

    [Fact]
    public void An_unknown_family_is_refused() =>
        Assert.Throws<ArgumentException>(() => Trovala.App.AppOptions.Parse(["--demo", "cards", "--family", "Nowhere"]));

    [Fact]
    public void The_demo_marks_each_ball_wins_in_the_titles_and_deals_new_cards_from_its_button_between_rounds()
    {
        Reset();
        var dir = Path.Combine(Path.GetTempPath(), "trovala-e2e", Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(new HostOptions { DataFolder = Path.Combine(dir, "data") });
            DemoCatalog.Install(host.World, "cards", "vazezev");
            host.RunFrames(2);
            var cards = CardManager.GetInstance()!;
            var machine = BingoMachine.GetInstance()!;
            Assert.Equal(4, cards.OpenCardsAmount());
            Assert.All(cards.CardList, c => Assert.Equal("100", c.m_CardBetLabel!.Text));
            Assert.All(cards.CardList, c => Assert.Equal("Aposta", c.m_CardBetTextLabel!.Text));
            // Measured once and used for both clicks, so the button has to stay in place between
            // rounds.
            var button = Rect(host, CardsDemo.ChangeNumbersName);
            Assert.Equal("Trocar números", host.World.FindObjectsOfTypeNamed<Label>("Label").Single(l => l.Owner.Parent!.Name == CardsDemo.ChangeNumbersName).Text);

            // Pressed during the draw the button does nothing.
            var before = cards.CardList[0].GetNumbers().Select(n => n.number).ToArray();
            host.Click(button.Center.X, button.Center.Y);
            host.RunUntil(() => !machine.isRoundStart, 400, "the first round to end");
            // Each '1' in a card's table code is a marked cell, so this sums the marks over the
            // four cards.
            var marked = cards.CardList.Sum(c => c.getBinaryTableCode().Count(ch => ch == '1'));
            Assert.True(marked >= 20, $"{marked} cells marked by a draw of 30");
            // The numbers are compared only after the round has ended, so a deal merely put off by
            // the early press would be caught as well.
            Assert.Equal(before, cards.CardList[0].GetNumbers().Select(n => n.number));
            var winners = cards.CardList.Where(c => c.CurrentWinAmount() > 0).ToList();
            Assert.NotEmpty(winners);
            Assert.All(winners, c => Assert.True(c.m_CardWinTextLabel!.Enabled && c.m_CardWinTextLabel.Text == "Ganho"));

            // The same click now falls in the pause between rounds, where it must deal new numbers
            // and clear the wins. The 30 frames must stay within that pause.
            host.Click(button.Center.X, button.Center.Y);
            host.RunFrames(30);
            Assert.NotEqual(before, cards.CardList[0].GetNumbers().Select(n => n.number));
            Assert.All(cards.CardList, c => Assert.Equal(0, c.CurrentWinAmount()));
            // Nothing is pressed here: the demo has to go on to its next round by itself, also
            // after a new deal.
            host.RunUntil(() => machine.isRoundStart, 600, "the next round to start");
        }
        finally
        {
            Reset();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [DisplayFact]
    public void The_demo_window_shows_four_cards_in_the_family_look_with_daubs_and_a_won_line()
    {
        Reset();
        var dir = Path.Combine(Path.GetTempPath(), "trovala-e2e", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var shot = Path.Combine(dir, "cards.png");
        try
        {
            // The fixed step ties the demo's progress to the frame count and not to the machine's
            // speed, which lets the layout below reach about the same moment.
            var (exit, output) = AppRunner.Run("--demo", "cards", "--family", "VazEzev", "--frames", "200", "--fixed-step", "--screenshot", shot);
            Assert.True(exit == 0, $"the app exited with {exit}:\n{output}");
            var pixels = Screenshot.Read(shot);

            using var layout = new HeadlessHost(new HostOptions { DataFolder = Path.Combine(dir, "data") });
            DemoCatalog.Install(layout.World, "cards", "VazEzev");
            layout.RunFrames(200);
            var body = Trovala.Lobby.Forms.MachineFamilyStyle.Of(MachineFamilies.VazEzev).Body;
            // Each channel may differ by up to 39, which leaves room for shading and blending in
            // the drawn picture.
            bool Near(Color c, Color to) => Math.Abs(c.R - to.R) < 40 && Math.Abs(c.G - to.G) < 40 && Math.Abs(c.B - to.B) < 40;
            var cards = CardManager.GetInstance()!;
            foreach (var card in cards.CardList)
            {
                var face = Rect(layout, card.Owner.Name);
                Assert.True(pixels.Count(face, c => Near(c, body)) > 4000, $"{card.Owner.Name} is not in the family's colour");
            }
            // A marked cell shows its daub: a disc of the family's colour over the cream cell.
            var markedCell = cards.CardList[1].GetNumbers().First(n => n.isMark()).GetComponent<RectTransform>()!.WorldRect;
            // Green must lead red by more than 30, which the cream of a bare cell does not do.
            Assert.True(pixels.Count(markedCell, c => c.G > c.R + 30) > 300, "no daub on a marked cell");
            // The first round has won lines by now and stays on show through the pause that follows; their cells
            // are gold (a loaded machine's window clock may run ahead of this layout's, so the gold is looked for
            // over all the cards).
            Assert.Contains(cards.CardList, c => c.GetNumbers().Any(n => n.effect?.Name == CardTemplates.WinCellName));
            // A pixel of (255, 200, 60) counts as gold, while a pale (250, 240, 215) fails on its
            // blue.
            var gold = cards.CardList.Sum(c => pixels.Count(Rect(layout, c.Owner.Name), p => p.R > 200 && p.G > 150 && p.B < 180 && p.R - p.B > 60));
            Assert.True(gold > 600, $"only {gold} gold pixels on the cards");
        }
        finally
        {
            Reset();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

internal static class WorldLookups
{
    /// <summary>
    /// The objects are collected at once, but the name filter runs when the result is enumerated,
    /// so a name changed in between counts as it then stands.
    /// </summary>
    public static IEnumerable<T> FindObjectsOfTypeNamed<T>(this Trovala.Engine.Core.World world, string name) where T : Trovala.Engine.Core.Component
    {
        var found = new List<T>();
        world.FindObjectsOfType(found);
        return found.Where(c => c.Owner.Name == name);
    }
}
