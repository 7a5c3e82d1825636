/*
 * Create fills plain lists once, and two consumers read them: Build turns them into UI objects in
 * a world, while the bare loop turns them into native draw calls. Both go through images, then
 * texts, then balls, so a change in the data reaches both sides of the comparison. Ball motion is
 * not stored; it comes from the pure function Ball, which StartFlight samples for its tween path
 * and the bare loop evaluates every frame. Build only reads the lists, so one scene can fill
 * several worlds one after another.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;

namespace Trovala.Bench.Frame;

/// <summary>
/// The benchmark's busy screen, described once as plain data so our layer and the bare loop draw exactly
/// the same things: 4 cards of 25 cells with their numbers, 30 balls in flight with numbers, 200 labels.
/// </summary>
public sealed class BusyScene
{
    public const int Cards = 4;
    public const int BallsInFlight = 30;
    public const int ExtraLabels = 200;
    public const float CellSize = 52;

    public readonly record struct Item(string Sprite, RectF Rect);
    public readonly record struct Text(string Value, Vector2 TopLeft, Vector2 Box, float Size, bool Bold, Color Color);

    public List<Item> Images { get; } = new();
    public List<Text> Texts { get; } = new();
    public int[] BallNumbers { get; } = new int[BallsInFlight];

    public static readonly string[] Phrases =
    [
        "Olá! Você ganhou", "Ação: bônus ativo", "Atenção: última bola", "Parabéns…", "R$ 1.234,56",
        "Cartela cheia — prêmio", "Linha dupla", "Próxima rodada", "Acumulado € 9.876", "Bola extra: ¢ 50",
    ];

    /// <summary>
    /// Fills 105 images (the background, then a panel and 25 cells for each of 4 cards) and 300
    /// texts (100 cell numbers, then 200 labels). Each panel is added before its cells because list
    /// order is drawing order in the bare loop.
    /// </summary>
    public static BusyScene Create()
    {
        var s = new BusyScene();
        s.Images.Add(new Item(DefaultSprites.Background, new RectF(0, 0, 1280, 720)));
        for (var c = 0; c < Cards; c++)
        {
            // Cards are 300 wide on a 316 pitch, so the last spans x 964 to 1264 and stays inside
            // the 1280 screen.
            var origin = new Vector2(16 + c * 316, 300);
            s.Images.Add(new Item(DefaultSprites.PanelLight, new RectF(origin.X, origin.Y, 300, 300)));
            for (var row = 0; row < 5; row++)
                for (var col = 0; col < 5; col++)
                {
                    // Columns step by 15, as on a 75-ball card: card 0 starts at 1 and card 3 ends
                    // at 60 + 4 + 1 + 6 = 71. The card offset c * 2 makes the cards differ.
                    var n = col * 15 + row + 1 + c * 2;
                    // The centre cell is tested first, so it is free whatever its number; it still
                    // gets a number text below. Other cells are marked by a fixed rule, so each
                    // run draws the same picture: on card 0 the number 4 is marked and 5 is plain.
                    var sprite = row == 2 && col == 2 ? DefaultSprites.CellFree : (n + c) % 4 == 0 ? DefaultSprites.CellMarked : DefaultSprites.CellPlain;
                    var pos = origin + new Vector2(16 + col * (CellSize + 3), 18 + row * (CellSize + 3));
                    s.Images.Add(new Item(sprite, new RectF(pos.X, pos.Y, CellSize, CellSize)));
                    s.Texts.Add(new Text(n.ToString(), pos, new Vector2(CellSize, CellSize), 24, true, Color.FromHex("#262B40")));
                }
        }
        // 37 and 75 share no factor, so the 30 numbers are all different and within 1 to 75: 1,
        // 38, 75, 37 and so on.
        for (var i = 0; i < BallsInFlight; i++) s.BallNumbers[i] = 1 + (i * 37) % 75;
        for (var i = 0; i < ExtraLabels; i++)
        {
            // Ten columns by twenty rows: the last row ends at y = 8 + 19 * 14 + 14 = 288, just
            // above the cards at 300.
            var col = i % 10;
            var row = i / 10;
            s.Texts.Add(new Text(Phrases[i % Phrases.Length], new Vector2(8 + col * 127, 8 + row * 14), new Vector2(125, 14), 11, false, Color.White));
        }
        return s;
    }

    /// <summary>Where ball <paramref name="i"/> is at time <paramref name="t"/>: drifting across the top, spinning.</summary>
    public static (Vector2 Center, float Rotation, float Scale) Ball(int i, double t)
    {
        // The phase spreads the balls along the curve. Centres stay within x 40 to 1240 and y 50
        // to 270, and the scale within 0.85 to 1.15.
        var phase = i * 0.7;
        var x = 640 + 600 * Math.Sin(t * 0.8 + phase);
        var y = 160 + 110 * Math.Cos(t * 1.3 + phase * 1.7);
        var rot = (float)((t * 90 + i * 12) % 360);
        var scale = 1f + 0.15f * (float)Math.Sin(t * 3 + i);
        return (new Vector2((float)x, (float)y), rot, scale);
    }

    public const float BallSize = 56;

    /// <summary>
    /// Two endless tweens per ball: a closed Catmull-Rom path through points of the ball's drift curve, and a
    /// steady spin.
    /// </summary>
    private static void StartFlight(SceneObject ball, int index)
    {
        // The loop below includes both ends, so eight segments need nine points, about 0.98 s of
        // drift apart.
        const int points = 8;
        const float period = 7.85f;
        var path = new Vector2[points + 1];
        for (var k = 0; k <= points; k++) path[k] = Ball(index, period * k / points).Center;
        ball.Transform.LocalPosition = path[0];
        ball.Transform.LocalPathTo(path, period).SetEase(Ease.Linear).SetLoops(-1);
        // A full turn in 4 s is the 90 degrees per second that Ball uses for its rotation.
        ball.Transform.RotateBy(360, 4f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
    }

    /// <summary>Builds the scene out of our components.</summary>
    public void Build(World world)
    {
        var atlas = DefaultSprites.Atlas;
        var canvas = Ui.CreateCanvas(world, "Busy");
        foreach (var item in Images)
        {
            var img = Ui.CreateImage(canvas.Owner, item.Sprite, atlas.Get(item.Sprite));
            img.Type = ImageType.Simple;
            img.RectTransform.PlaceTopLeft(item.Rect.Position, item.Rect.Size);
        }
        foreach (var t in Texts)
        {
            var l = Ui.CreateLabel(canvas.Owner, "Text", t.Value, t.Size, t.Color, TextAnchor.MiddleCenter, t.Bold);
            l.Wrap = false;
            l.RectTransform.PlaceTopLeft(t.TopLeft, t.Box);
        }
        for (var i = 0; i < BallsInFlight; i++)
        {
            var n = BallNumbers[i];
            var ball = Ui.CreateImage(canvas.Owner, "Ball", atlas.Get(DefaultSprites.BallNameFor(n)));
            ball.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(BallSize, BallSize));
            // The label hangs under the ball's object and is stretched over it, the counterpart of
            // the number the bare loop draws about the ball's centre. Its size is 56 * 0.36 =
            // 20.16.
            var label = Ui.CreateLabel(ball.Owner, "Number", n.ToString(), BallSize * 0.36f, BallPalette.NumberColor(BallPalette.RangeOf(n)), bold: true);
            label.Wrap = false;
            label.RectTransform.Stretch();
            var index = i;
            StartFlight(ball.Owner, index);
        }
    }
}
