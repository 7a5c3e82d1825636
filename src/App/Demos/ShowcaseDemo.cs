/*
 * Lays out one screen of sprites, labels and buttons to show what the engine draws. Build takes
 * the default atlas from the world's SpriteLibrary, which must be there beforehand, and hands it
 * with the canvas root to one builder per block. The builders do not depend on each other's
 * results, but their fixed coordinates must fit together: the card and jackpot stand on the left,
 * and the balls, texts and buttons are stacked from x 480. Movement comes from DemoMotion and a
 * particle emitter, and the only state that changes here is the click count.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Particles;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;
using Trovala.Engine.UI;

namespace Trovala.App.Demos;

/// <summary>
/// The showcase: the procedural sprite set (balls of each range with their numbers, a card with plain, marked
/// and free cells, buttons, panels, coin and chip), Portuguese labels at several sizes with rich text, a
/// button that counts its clicks, and a few things moving.
/// </summary>
public static class ShowcaseDemo
{
    /// <summary>
    /// Mixes accents, a currency amount, a dash and an ellipsis, so a glyph missing from the font
    /// shows up at each size it is drawn in.
    /// </summary>
    public const string Greeting = "Olá! Ação, atenção: você ganhou R$ 1.234,56 — parabéns…";

    private static readonly Color Gold = Color.FromHex("#FFD24A");
    private static readonly Color Ink = Color.FromHex("#262B40");

    public static void Build(World world)
    {
        var atlas = world.Require<SpriteLibrary>().GetAtlas(DefaultSprites.AtlasName);
        var canvas = Ui.CreateCanvas(world, "Showcase");
        var root = canvas.Owner;

        var bg = Ui.CreateImage(root, "Background", atlas.Get(DefaultSprites.Background));
        bg.RectTransform.Stretch();

        BuildTopBar(root, atlas);
        BuildCard(root, atlas, new Vector2(40, 100));
        BuildBalls(root, atlas);
        BuildTexts(root, atlas);
        BuildButtons(root, atlas);
    }

    private static void BuildTopBar(SceneObject root, SpriteAtlas atlas)
    {
        var bar = Ui.CreateImage(root, "TopBar", atlas.Get(DefaultSprites.Panel));
        // Anchored across the full top edge, the bar is 24 narrower than the canvas, 12 on each
        // side. It ends at 8 + 72 = 80, above the blocks that start at 96 and 100.
        bar.RectTransform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(-24, 72));
        var title = Ui.CreateLabel(bar.Owner, "Title", "<color=#FFD24A>Trovala</color> Bingo", 38, Color.White, TextAnchor.MiddleLeft, bold: true);
        // The right inset of 600 keeps the title clear of the coin, whose left edge is 474 from
        // the bar's right end.
        title.RectTransform.Stretch(28, 0, 600, 4);

        var coin = Ui.CreateImage(bar.Owner, "Coin", atlas.Get(DefaultSprites.Coin));
        coin.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-450, 0), new Vector2(48, 48));
        DemoMotion.CoinSpin(coin.Owner);
        var sparkles = coin.Owner.AddComponent<ParticleEmitter>(p =>
        {
            p.Sprite = atlas.Get(DefaultSprites.Sparkle);
            p.Rate = 6;
            p.LifetimeMin = 0.6f;
            p.LifetimeMax = 1.2f;
            p.SpeedMin = 20;
            p.SpeedMax = 60;
            p.Spread = 360;
            p.Gravity = new Vector2(0, -20);
            p.StartSize = 22;
            p.EndSize = 4;
            p.StartColor = Color.FromHex("#FFF3B0");
            p.EndColor = Gold.WithAlpha(0);
            p.EmitArea = new Vector2(40, 40);
        });
        // Six sparkles a second, each living 0.6 to 1.2 seconds, keep roughly four to seven alive.
        // The burst starts with about that many, so the coin is not bare at first.
        sparkles.Burst(6);
        var balance = Ui.CreateLabel(bar.Owner, "Balance", "R$ 1.234,56", 30, Gold, TextAnchor.MiddleLeft, bold: true);
        balance.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-310, 0), new Vector2(220, 50));

        var chip = Ui.CreateImage(bar.Owner, "Chip", atlas.Get(DefaultSprites.Chip));
        chip.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-150, 0), new Vector2(48, 48));
        var chips = Ui.CreateLabel(bar.Owner, "Chips", "250", 30, Color.White, TextAnchor.MiddleLeft, bold: true);
        chips.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-64, 0), new Vector2(100, 50));
    }

    private static void BuildCard(SceneObject root, SpriteAtlas atlas, Vector2 topLeft)
    {
        const float cell = 72, gap = 6;
        // Width is 5 cells, 4 gaps and a margin of 16 on each side: 360 + 24 + 32 = 416. Height
        // counts a sixth cell for the letters: 432 + 24 + 40 = 496.
        var size = new Vector2(cell * 5 + gap * 4 + 32, cell * 6 + gap * 4 + 40);
        var card = Ui.CreateImage(root, "Card", atlas.Get(DefaultSprites.PanelLight));
        card.RectTransform.PlaceTopLeft(topLeft, size);
        string[] letters = ["B", "I", "N", "G", "O"];
        int[,] numbers =
        {
            { 3, 18, 33, 49, 62 },
            { 7, 22, 38, 51, 69 },
            { 11, 25, 0, 55, 71 },
            { 14, 27, 41, 58, 73 },
            { 1, 30, 44, 60, 75 },
        };
        // The whole second row plus two single cells; that row's numbers are also the big balls in
        // BuildBalls.
        var marked = new HashSet<int> { 7, 22, 38, 51, 69, 25, 58 };
        for (var col = 0; col < 5; col++)
        {
            var x = 16 + col * (cell + gap);
            // The white range's letter takes its shadow tone so it reads on the light card.
            var letterColor = col == 2 ? Color.FromHex("#8A90A6") : BallPalette.Colors(col).Body;
            var header = Ui.CreateLabel(card.Owner, "Letter" + letters[col], letters[col], 44, letterColor, TextAnchor.MiddleCenter, bold: true);
            header.RectTransform.PlaceTopLeft(new Vector2(x, 14), new Vector2(cell, cell));
            for (var row = 0; row < 5; row++)
            {
                var n = numbers[row, col];
                // Zero is tested first, so the free cell gets its own sprite whatever the marked
                // set holds.
                var sprite = n == 0 ? DefaultSprites.CellFree : marked.Contains(n) ? DefaultSprites.CellMarked : DefaultSprites.CellPlain;
                var img = Ui.CreateImage(card.Owner, $"Cell{row}{col}", atlas.Get(sprite));
                img.Type = ImageType.Simple;
                // Rows start below the letters at 14 + 72 + 4 = 90 and step by 78, so the last
                // begins at 402 and ends at 474.
                img.RectTransform.PlaceTopLeft(new Vector2(x, 14 + cell + 4 + row * (cell + gap)), new Vector2(cell, cell));
                if (n == 0) continue;
                var label = Ui.CreateLabel(img.Owner, "Number", n.ToString(), 32, marked.Contains(n) ? Color.White : Ink, bold: true);
                label.RectTransform.Stretch();
            }
        }
    }

    /// <summary>
    /// Sets only the ball's size, so the caller must place it afterwards. The number scales with
    /// the ball: size 116 gives text of about 42, size 60 about 22.
    /// </summary>
    private static Image Ball(SceneObject parent, SpriteAtlas atlas, int number, float size)
    {
        var range = BallPalette.RangeOf(number);
        var ball = Ui.CreateImage(parent, "Ball" + number, atlas.Get(DefaultSprites.BallNameFor(number)));
        ball.RectTransform.SizeDelta = new Vector2(size, size);
        var label = Ui.CreateLabel(ball.Owner, "Number", number.ToString(), size * 0.36f, BallPalette.NumberColor(range), bold: true);
        label.RectTransform.Stretch();
        label.Wrap = false;
        return ball;
    }

    private static void BuildBalls(SceneObject root, SpriteAtlas atlas)
    {
        var row = Ui.CreateRect(root, "Balls");
        row.PlaceTopLeft(new Vector2(480, 96), new Vector2(760, 264));
        int[] big = [7, 22, 38, 51, 69];
        for (var i = 0; i < big.Length; i++)
        {
            var ball = Ball(row.Owner, atlas, big[i], 116);
            ball.RectTransform.Place(Vector2.Zero, new Vector2(70 + i * 150, 66), new Vector2(116, 116));
        }
        var shadow = Ui.CreateImage(row.Owner, "RollerShadow", atlas.Get(DefaultSprites.Shadow));
        shadow.RectTransform.Place(Vector2.Zero, new Vector2(380, 250), new Vector2(720, 16));
        shadow.Color = Color.White.WithAlpha(0.6f);
        // Two numbers from each range of fifteen, in rising order. Centres 76 apart leave 16
        // between balls of 60.
        int[] small = [2, 13, 17, 29, 35, 42, 47, 59, 64, 75];
        for (var i = 0; i < small.Length; i++)
        {
            var ball = Ball(row.Owner, atlas, small[i], 60);
            ball.RectTransform.Place(Vector2.Zero, new Vector2(40 + i * 76, 166), new Vector2(60, 60));
        }
        var roller = Ball(row.Owner, atlas, 33, 44);
        roller.RectTransform.Place(Vector2.Zero, new Vector2(40, 226), new Vector2(44, 44));
        // Starting from x 40, a run of 680 ends at 720, still inside the row's width of 760; 22 is
        // half the ball's size.
        DemoMotion.RollAlong(roller.Owner, 680, 22, 3.8f);
    }

    private static void BuildTexts(SceneObject root, SpriteAtlas atlas)
    {
        var panel = Ui.CreateImage(root, "TextPanel", atlas.Get(DefaultSprites.Panel));
        panel.RectTransform.PlaceTopLeft(new Vector2(480, 368), new Vector2(760, 232));
        var y = 14f;
        foreach (var size in new[] { 16f, 20f, 24f })
        {
            var l = Ui.CreateLabel(panel.Owner, $"Text{size}", ShowcaseDemo.Greeting, size, Color.White, TextAnchor.UpperLeft);
            l.RectTransform.PlaceTopLeft(new Vector2(24, y), new Vector2(712, size * 1.3f));
            l.Wrap = false;
            // Each line moves the next one down by its own height plus 6, so y goes from 14 to
            // 40.8, 72.8 and 110, where the large label starts.
            y += size * 1.3f + 6;
        }
        var big = Ui.CreateLabel(panel.Owner, "Big", "Parabéns… você ganhou!", 44, Gold, TextAnchor.UpperLeft, bold: true);
        big.RectTransform.PlaceTopLeft(new Vector2(24, y), new Vector2(712, 56));
        y += 56;
        var rich = Ui.CreateLabel(panel.Owner, "Rich",
            "<b>Prêmio</b> <color=#FFD24A>acumulado</color>: <size=30><b>€ 9.876</b></size> · £ 12 · ¢ 50 — “Boa sorte!”",
            22, Color.FromHex("#E8E0FF"), TextAnchor.UpperLeft);
        rich.RectTransform.PlaceTopLeft(new Vector2(24, y), new Vector2(712, 40));
        var fit = Ui.CreateLabel(panel.Owner, "Fit", "Texto longo que encolhe até caber na caixa: ângulo, coração, pão, avô, Zé",
            30, Color.FromHex("#9FE8B0"), TextAnchor.MiddleLeft);
        // Placed at a fixed 196 rather than from y, so changing the sizes above does not move it.
        // It ends at 222, inside the panel's 232.
        fit.RectTransform.PlaceTopLeft(new Vector2(24, 196), new Vector2(712, 26));
        // With wrapping off, the text has to shrink to fit on one line, between sizes 8 and 30.
        fit.BestFit = true;
        fit.MinSize = 8;
        fit.MaxSize = 30;
        fit.Wrap = false;
    }

    private static void BuildButtons(SceneObject root, SpriteAtlas atlas)
    {
        var bar = Ui.CreateRect(root, "Buttons");
        bar.PlaceTopLeft(new Vector2(480, 612), new Vector2(760, 80));
        // Captured by the click listener below, so the count lives as long as that listener and
        // starts at 0 for each Build.
        var clicks = 0;
        var counter = Ui.CreateButton(bar.Owner, "Counter", atlas.Get(DefaultSprites.ButtonName("green")), "Cliques: 0", new Vector2(210, 68), 28);
        counter.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(105, 0), new Vector2(210, 68));
        // Relies on CreateButton naming its text child "Label"; under another name the lookup
        // would fail here, while the screen is being built.
        var counterLabel = counter.Owner.Find("Label")!.GetComponent<Label>()!;
        // Counts before writing, so the first click shows 1. The whole text is replaced, so its
        // prefix must match the starting text given to the button.
        counter.OnClick.AddListener(() => counterLabel.Text = $"Cliques: {++clicks}");
        DemoMotion.Pulse(counter.Owner);
        (string Color, string Text)[] others = [("blue", "Jogar"), ("orange", "Bônus"), ("purple", "Cartelas"), ("red", "Sair")];
        for (var i = 0; i < others.Length; i++)
        {
            var b = Ui.CreateButton(bar.Owner, others[i].Text, atlas.Get(DefaultSprites.ButtonName(others[i].Color)), others[i].Text, new Vector2(126, 60), 24);
            // Centres 136 apart leave 10 between buttons of 126; the first starts at 227, 17 past
            // the counter. These buttons get no listener here.
            b.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(290 + i * 136, 0), new Vector2(126, 60));
        }
        // Uses a button's sprite on a plain image, so it has no click handling. It stands under
        // the card, which ends at 596.
        var gold = Ui.CreateImage(root, "Jackpot", atlas.Get(DefaultSprites.ButtonName("gold")));
        gold.RectTransform.PlaceTopLeft(new Vector2(40, 640), new Vector2(414, 60));
        var jackpot = Ui.CreateLabel(gold.Owner, "Text", "<b>JACKPOT</b>  R$ 98.765,43", 26, Color.FromHex("#5A3000"));
        jackpot.RectTransform.Stretch(10, 0, 10, 6);
    }
}
