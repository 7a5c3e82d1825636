/*
 * Supplies the pieces that stand around the cards, each built by its own method from shapes in the
 * family theme. A method makes its objects under a given parent, starts most of the occasional
 * ones hidden, and then hands references to the component that will show or move them. Extra-ball
 * pictures and placeholders share one formula for their places, so they line up. The decorative
 * balls and the final coins are registered once as prefabs and reused after that. Positions are
 * fixed canvas units with y growing downwards, so overlaps have to be checked by arithmetic when a
 * size changes.
 */
using System.Globalization;
using System.Numerics;
using Trovala.Engine.Animation;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.Framework.Resources;
using Trovala.Lobby.Forms;
using Trovala.Machine;
using Trovala.Machine.Balls;
using Trovala.Machine.Panels;
using Trovala.Machines.Kit;
using Trovala.Rules;
using Trovala.Toolkit.Effects;
using Trovala.Toolkit.LocalTexts;
using Trovala.Toolkit.Pools;
using Trovala.Machines.Riduzuda3.Panels;
using Trovala.Machines.Riduzuda3.Balls;
using Trovala.Audio.Families;
using Trovala.Audio.Sources;

namespace Trovala.Machines.Riduzuda3;

// The Riduzuda3 screen's own pieces around the cards: extra-ball rows, the big ball's looks, the jackpot panel,
// the big win, the petals, the decorative balls and the letter show.
public static partial class Riduzuda3Scene
{
    public const string PetalsName = "Sakura";
    public const string DecorativeBallName = "riduzuda3_decorative_ball";
    public const string JackpotCaptionKey = "machine_jackpot";
    public const string FreeLabelKey = "riduzuda3_free_ball";
    public const string BigWinKey = "riduzuda3_big_win";
    public static readonly Color PetalColour = Color.FromHex("#F8BBD0");

    /// <summary>
    /// The petal and free pictures of the extra balls, one on the rail's resting place of each (under the balls):
    /// shown while extra balls are offered, each gone when its ball comes.
    /// </summary>
    private static void BuildExtraBallPictures(Riduzuda3BallManager manager, SpriteAtlas theme, BallsLayout balls, int count)
    {
        // The manager gets both sprites as well as the finished images, so it has what it needs to
        // swap a petal for the free-ball picture. Each image below starts as a petal.
        manager.Sakura = theme.Get(FamilyTheme.Cover);
        manager.FreeBall = theme.Get(FamilyTheme.FreeBall);
        var row = UnderTheBalls(manager, "Extra Ball Pictures");
        for (var i = 0; i < count; i++)
        {
            var picture = Ui.CreateImage(row.Owner, "Extra Ball " + (i + 1), manager.Sakura, PetalColour);
            picture.RaycastTarget = false;
            // Places are spread evenly from the rail's left end: for a rail 300 long and 10 balls
            // the step is 30, so ball 0 sits at the left end and ball 9 at 270. The division uses
            // at least 1, which keeps a count of 0 harmless to the formula.
            picture.RectTransform.Place(Vector2.Zero, RestingPlace(balls, count, i), new Vector2(20, 20));
            picture.Owner.SetActive(false);
            // The list index is the extra ball's number counted from 0, so images must be added in
            // rail order.
            manager.m_ExtraBallImage.Add(picture.Owner);
        }
    }

    // A layer over the rails and under the flying balls.
    private static RectTransform UnderTheBalls(Riduzuda3BallManager manager, string name)
    {
        var layer = Ui.CreateRect(manager.Owner, name);
        layer.Stretch();
        // Taking the balls' own index pushes them one place up. If the balls are at 3, the first
        // layer becomes 3 and the balls 4; a second layer then becomes 4 and the balls 5. When no
        // balls object is found the layer stays where it was created, as the last child.
        if (manager.Owner.Find(MachineBallsBuilder.BallsName) is { } balls) layer.Transform.SetSiblingIndex(balls.Transform.SiblingIndex);
        return layer;
    }

    // Where extra ball i comes to rest: the first at the rail's far left, each next one a place to the right.
    private static Vector2 RestingPlace(BallsLayout balls, int count, int i) =>
        balls.ExtraRailLeft + new Vector2(i * balls.ExtraRailLength / Math.Max(1, count), 0);

    /// <summary>The placeholders of the extra balls on the rail's resting places, under the balls and their pictures.</summary>
    private static Riduzuda3ExtraBallPlaceholder BuildPlaceholders(Riduzuda3BallManager manager, SpriteAtlas theme, MachineFamilyStyle style,
        BallsLayout balls, int count)
    {
        var root = UnderTheBalls(manager, "Extra Ball Placeholders");
        // Two full-size layers are handed to the component as separate objects so it can switch
        // between them. Only the Extra layer gets children here; Normal stays empty.
        var normal = Ui.CreateRect(root.Owner, "Normal");
        normal.Stretch();
        var extra = Ui.CreateRect(root.Owner, "Extra");
        extra.Stretch();
        // The two arrays run in parallel: images[i] and labels[i] belong to the same extra ball,
        // and the visible number is i + 1.
        var images = new Image[count];
        var labels = new Label[count];
        for (var i = 0; i < count; i++)
        {
            var image = Ui.CreateImage(extra.Owner, "Placeholder " + (i + 1), theme.Get(FamilyTheme.Holder), Color.White, ImageType.Sliced);
            image.RaycastTarget = false;
            // At 30 units the holder is wider than the 20-unit picture laid on the same spot, so a
            // rim of 5 remains visible around it.
            image.RectTransform.Place(Vector2.Zero, RestingPlace(balls, count, i), new Vector2(30, 30));
            var label = Ui.CreateLabel(image.Owner, "Number", (i + 1).ToString(CultureInfo.InvariantCulture), 12, style.Dark, TextAnchor.MiddleCenter, bold: true);
            label.RectTransform.Stretch();
            images[i] = image;
            labels[i] = label;
        }
        return root.Owner.AddComponent<Riduzuda3ExtraBallPlaceholder>(p =>
        {
            p.m_Normal = normal.Owner;
            p.m_Extra = extra.Owner;
            p.placehorderImages = images;
            p.placeholderNumberTexts = labels;
            // The same holder sprite the images were created with, so returning a placeholder to
            // regular restores its first look.
            p.spriteRegular = theme.Get(FamilyTheme.Holder);
            p.spriteFree = theme.Get(FamilyTheme.FreeBall);
        });
    }

    /// <summary>
    /// The big ball's looks: the kit's idle picture (shown between rounds, two seconds after each round over), empty
    /// ball with the extra-ball price and free label, and the family's marker of the free extra ball.
    /// </summary>
    private static void DressDisplay(Riduzuda3UIBingoBallImproved display, SpriteAtlas theme, MachineFamilyStyle style)
    {
        MachinePanelsBuilder.DressDisplay(display, PanelSprites.For(style));
        display.m_ShowDefaultOnlyAtStart = false;
        // The free label is optional: when the display has none, no localisation is attached and
        // the rest of the dressing goes on.
        display.m_Free?.AddComponent<LocalizedText>(l => l.m_Key = FreeLabelKey);
        var marker = Ui.CreateImage(display.Owner, "Free Ball Marker", theme.Get(FamilyTheme.FreeBall), style.Light);
        marker.RaycastTarget = false;
        // Anchored to the ball's top right corner with its centre 10 units inwards. Half of 28 is
        // 14, so the marker sticks out past the corner by 4.
        marker.RectTransform.Place(new Vector2(1, 0), new Vector2(-10, 10), new Vector2(28, 28));
        marker.Owner.SetActive(false);
        display.m_FreeBall = marker.Owner;
    }

    /// <summary>The jackpot panel in the layout's jackpot slot of the title canvas, and its celebration over the whole screen.</summary>
    public static Riduzuda3UIJackpot BuildJackpot(PieceContext c)
    {
        var (theme, slot) = (c.Theme, c.Layout.Jackpot);
        var panel = Ui.CreateImage(c.Title, "Jackpot", theme.Get(FamilyTheme.Panel), type: ImageType.Sliced);
        panel.RaycastTarget = false;
        panel.RectTransform.PlaceTopLeft(slot.Position, slot.Size);
        var caption = Ui.CreateLabel(panel.Owner, "Caption", "", 16, Color.FromHex("#FFE082"), TextAnchor.UpperCenter, bold: true);
        // The bottom inset depends on the slot so that the caption keeps a fixed height of 21. In
        // a slot 80 high the insets are 5 above and 54 below, which leaves 80 - 5 - 54 = 21. The
        // value beneath starts at 24.
        caption.RectTransform.Stretch(6, 5, 6, slot.Height - 26);
        caption.Owner.AddComponent<LocalizedText>(l => l.m_Key = JackpotCaptionKey);
        var value = Ui.CreateLabel(panel.Owner, "Value", "0", 30, Color.White, TextAnchor.MiddleCenter, bold: true);
        value.RectTransform.Stretch(6, 24, 6, 2);
        // A growing jackpot shrinks from size 30 down to 10 to stay inside the panel.
        value.BestFit = true;
        value.MaxSize = 30;
        value.MinSize = 10;
        var jackpot = panel.Owner.AddComponent<Riduzuda3UIJackpot>(j =>
        {
            j.m_CurrentJackpotLabel = new Machine.Jackpot.UIJackpot.JackpotLabelBridge { richTextLabel = value };
            j.m_JackPotText = caption;
            j.graphics.Add(panel);
        });
        // Must come after the component is added: the celebration writes its own objects into the
        // jackpot and ties its stop button to the jackpot's StopJackPot.
        BuildJackpotShow(c.Title, jackpot, theme, c.Style);
        return jackpot;
    }

    /// <summary>
    /// The paytable display: the kit's row of small cards, one per pattern group, each a <see cref="Riduzuda3VisualPaytableSingle"/>
    /// in the family's colours whose win outline blinks in step with the others'.
    /// </summary>
    public static Machine.Paytables.VisualPaytableMarker BuildPaytables(PieceContext c) =>
        MachinePanelsBuilder.BuildPaytables<Riduzuda3VisualPaytableSingle>(c.Canvas, c.Atlas, c.Machine, c.Layout, null,
            (panel, _) => panel.m_MarkColor = panel.MarkColor = c.Style.Light,
            outline => outline.AddComponent<Riduzuda3PaytableWinOutline>(o => o.m_StopBlinkOnRoundOver = false));

    // The show's plate is the panel's white background faded in: its caption and amount are in the family's blues.
    private static void BuildJackpotShow(SceneObject canvas, Riduzuda3UIJackpot jackpot, SpriteAtlas theme, MachineFamilyStyle style)
    {
        var show = Ui.CreateRect(canvas, "Jackpot Win Show");
        show.Stretch();
        var bg = Ui.CreateImage(show.Owner, "Bg", theme.Get(FamilyTheme.Cover), Color.White.WithAlpha(0), ImageType.Sliced);
        bg.RaycastTarget = false;
        bg.RectTransform.Place(Vector2.Zero, new Vector2(640, 360), new Vector2(520, 180));
        // The plate has two separate transparencies, the image colour and this group, and both
        // must rise before the white shows. The group also governs the caption and amount, which
        // are its children; the colour affects only the plate itself.
        bg.Owner.AddComponent<CanvasGroup>().Alpha = 0;
        var cover = Ui.CreateImage(show.Owner, "Grey Bg", theme.Get(FamilyTheme.Cover), Color.Black.WithAlpha(0.6f), ImageType.Sliced);
        cover.RaycastTarget = false;
        // The cover overshoots the screen by 20 on each side so that no bright edge is left, and
        // as first sibling it lies behind the plate, coins and snow whatever the order of
        // creation.
        cover.RectTransform.Stretch(-20, -20, -20, -20);
        cover.Transform.SetAsFirstSibling();
        var coins = Ui.CreateRect(show.Owner, "Coins");
        coins.Stretch();
        for (var i = 0; i < 8; i++)
        {
            var coin = Ui.CreateImage(coins.Owner, "Coin " + i, theme.Get(FamilyTheme.FreeBall), Color.FromHex("#FFD54F"));
            coin.RaycastTarget = false;
            // Above and below the plate, never over its amount.
            coin.RectTransform.Place(Vector2.Zero, new Vector2(430 + (i % 4) * 140, (i < 4 ? 228 : 492) + (i % 2) * 14), new Vector2(42, 42));
        }
        // Makes one hidden band of ten flakes, x running from 120 to 1110 and every second flake
        // 40 lower. It is called for y 150 and y 520, so the bands lie above and below the plate,
        // and each can be switched on by itself.
        SceneObject Snow(string name, float y)
        {
            var snow = Ui.CreateRect(show.Owner, name);
            snow.Stretch();
            for (var i = 0; i < 10; i++)
            {
                var flake = Ui.CreateImage(snow.Owner, "Flake " + i, theme.Get(FamilyTheme.FreeBall), Color.White.WithAlpha(0.7f));
                flake.RaycastTarget = false;
                flake.RectTransform.Place(Vector2.Zero, new Vector2(120 + i * 110, y + (i % 2) * 40), new Vector2(14, 14));
            }
            snow.Owner.SetActive(false);
            return snow.Owner;
        }
        var snow1 = Snow("Snow 1", 150);
        var snow2 = Snow("Snow 2", 520);
        var title = Ui.CreateLabel(bg.Owner, "Caption", "", 28, style.Body, TextAnchor.UpperCenter, bold: true);
        title.RectTransform.Stretch(10, 10, 10, 110);
        title.Owner.AddComponent<LocalizedText>(l => l.m_Key = JackpotCaptionKey);
        var amount = Ui.CreateLabel(bg.Owner, "Value", "", 52, style.Dark, TextAnchor.MiddleCenter, bold: true);
        // The amount begins 60 below the plate's top and ends 10 above its bottom, giving it 110
        // of the 180 units, with the caption in the strip over it.
        amount.RectTransform.Stretch(10, 60, 10, 10);
        amount.BestFit = true;
        amount.MaxSize = 52;
        amount.MinSize = 14;
        // The button belongs to the show and not to the plate, so the plate's transparency does
        // not fade it. Its centre is 20 inside the plate's top right corner at (900, 270), and
        // with a half size of 24 it overlaps that corner by 4.
        var stop = Ui.CreateButton(show.Owner, "Stop", theme.Get(FamilyTheme.CloseButton), "", new Vector2(48, 48), onClick: jackpot.StopJackPot);
        stop.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(880, 290), new Vector2(48, 48));
        var animator = show.Owner.AddComponent<Animator>(a => a.Controller = JackpotWinShow.Controller());
        jackpot.m_Bg = bg;
        jackpot.m_Snow1 = snow1;
        jackpot.m_Snow2 = snow2;
        jackpot.m_Show = show.Owner.AddComponent<JackpotWinShow>(s =>
        {
            s.m_Animator = animator;
            s.m_GreyBg = cover.Owner;
            s.CoinParticleSystem = coins.Owner;
            s.JackPotValue = amount;
            s.m_StopBtn = stop.Owner;
            // The counting time comes from the jackpot's constant, so the show's count and the
            // jackpot's own timing change together.
            s.CountSeconds = Riduzuda3UIJackpot.CelebrationCountSeconds;
        });
        bg.Color = Color.White.WithAlpha(0);
    }

    /// <summary>The big-win banner over the cards, shown by the round's big win.</summary>
    private static void BuildBigWin(SceneObject canvas, SpriteAtlas theme, MachineFamilyStyle style, Paytable? bigWin, Paytable? bingo)
    {
        // The banner hangs on the canvas, not under the holder that carries the effect, so hiding
        // it does not switch off the component that has to show it again.
        var banner = FamilyScene.Banner(canvas, theme, BigWinKey, new Vector2(640, 330), new Vector2(420, 90));
        var holder = Ui.CreateRect(canvas, "Big Win");
        holder.Stretch();
        var controller = new AnimatorController();
        controller.AddState("idle", new AnimationClip("idle", 1f, true));
        // The completion event sits exactly at the end of the 2.5 second clip. Change both numbers
        // together: an event later than the clip's end would have no moment to fire in.
        controller.AddState(Riduzuda3Effect.BigWinState, new AnimationClip(Riduzuda3Effect.BigWinState, 2.5f).AddEvent(2.5f, Riduzuda3Effect.CompleteEvent));
        var animator = holder.Owner.AddComponent<Animator>(a => a.Controller = controller);
        holder.Owner.AddComponent<VOSource>();
        holder.Owner.AddComponent<Riduzuda3Effect>(e =>
        {
            e.m_Animator = animator;
            e.m_BigWinObj = banner;
            // May be null, since the caller passes null when the machine has fewer than two
            // paytables.
            e.m_BigWinPaytable = bigWin;
            e.m_BingoPaytable = bingo;
            // A voice: the card has sounded the pattern's win already.
            e.m_BigWinACKey = MachineSoundKeys.VoBigWin;
        });
    }

    /// <summary>Petals over the screen between rounds, drifting down and round again.</summary>
    private static SceneObject BuildPetals(SceneObject canvas, SpriteAtlas theme)
    {
        var root = Ui.CreateRect(canvas, PetalsName);
        root.Stretch();
        var tweens = canvas.World.Tweens;
        for (var i = 0; i < 12; i++)
        {
            var petal = Ui.CreateImage(root.Owner, "Petal " + i, theme.Get(FamilyTheme.Cover), PetalColour.WithAlpha(0.8f));
            petal.RaycastTarget = false;
            var x = 60 + i * 105f;
            petal.RectTransform.Place(Vector2.Zero, new Vector2(x, 90 + (i % 4) * 25), new Vector2(12, 8));
            // Read only after Place has set the position, because the tween's end point is this
            // start plus the drift.
            var start = petal.Transform.LocalPosition;
            // Staggered lengths and delays keep the petals from falling in a row. Petal 5, for
            // example, takes 6 + 2 = 8 seconds and waits 5 * 0.4 = 2 seconds before it starts.
            // Each drifts 30 right and 420 down, and the loop has no end.
            tweens.Move(petal.Transform, start + new Vector2(30, 420), 6f + (i % 3), local: true)
                .SetEase(Ease.Linear).SetLoops(-1).SetDelay(i * 0.4).SetTarget(petal.Transform);
        }
        return root.Owner;
    }

    /// <summary>Numbered balls hopping up and down a margin beside the cards.</summary>
    private static void BuildDecorativeBalls(SceneObject canvas, Sprite face, MachineFamilyStyle style, Vector2 centre, int seed)
    {
        var world = canvas.World;
        var asset = CardTemplates.Register(world, Family).Asset(DecorativeBallName);
        // Build calls this method twice, once for each margin, and a prefab may be registered
        // under a name already from the first call. Later calls reuse it, together with the face
        // and style captured at that first registration.
        if (!world.Assets.HasPrefab(asset))
            world.Assets.RegisterPrefab(asset, o =>
            {
                o.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(26, 26));
                o.AddComponent<Image>(i =>
                {
                    i.Sprite = face;
                    i.Color = Color.White;
                    i.RaycastTarget = false;
                });
                var label = Ui.CreateLabel(o, "Number", "", 12, style.Dark, TextAnchor.MiddleCenter, bold: true);
                label.RectTransform.Stretch();
            });
        var root = Ui.CreateRect(canvas, "Decorative Balls " + seed);
        root.Place(Vector2.Zero, centre, new Vector2(40, 320));
        // Template and amount are matched by index, so a second template needs a second amount.
        // Eight balls are buffered, more than the three spawned below.
        var pool = root.Owner.AddComponent<ObjectPool>(p =>
        {
            p.m_ObjectTemplates = [new PrefabAsset(asset)];
            p.m_AmountToBuffer = [8];
        });
        // The path zigzags 4 units either side of the middle in steps of 60, from -150 to 150.
        // Measured from the centre of a column 320 high, both ends stop 10 units short of its
        // edges.
        Vector2[] points = [new(-4, -150), new(4, -90), new(-4, -30), new(4, 30), new(-4, 90), new(4, 150)];
        foreach (var (point, i) in points.Select((p, i) => (p, i)))
        {
            var mark = Ui.CreateRect(root.Owner, "Checkpoint " + i);
            mark.Place(new Vector2(0.5f, 0.5f), point, Vector2.Zero);
        }
        root.Owner.AddComponent<Riduzuda3AnimatingBalls>(a =>
        {
            a.pool = pool;
            // The ball is asked for by the asset's Name and not by the registered string, so it
            // must be taken from the same asset as the pool's template.
            a.objFromPool = new PrefabAsset(asset).Name;
            a.ballsToSpawn = 3;
            a.seed = seed;
        });
    }

    /// <summary>The word's big letter of the complete word and where it bounces, and the coins it ends with.</summary>
    private static void BuildLetterShow(SceneObject canvas, Riduzuda3Word word, SpriteAtlas theme, MachineFamilyStyle style, RectF slot)
    {
        var world = canvas.World;
        // The key joins the effect folder with the word's own constant, so the prefab follows when
        // that constant is renamed.
        var coins = EffectManager.ResourceFolder + Riduzuda3Word.CoinsEffect;
        if (!world.Assets.HasPrefab(coins))
            world.Assets.RegisterPrefab(coins, o =>
            {
                o.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(640, 360), new Vector2(600, 300));
                for (var i = 0; i < 10; i++)
                {
                    var coin = Ui.CreateImage(o, "Coin " + i, theme.Get(FamilyTheme.FreeBall), Color.FromHex("#FFD54F"));
                    coin.RaycastTarget = false;
                    // Coins run from x 40 to 562 in three rows at y 80, 140 and 200. Their 60-unit
                    // rise brings the top row to 20, and with a half size of 18 it still ends
                    // inside the effect's 600 by 300 area.
                    coin.RectTransform.Place(Vector2.Zero, new Vector2(40 + i * 58, 80 + (i % 3) * 60), new Vector2(36, 36));
                }
                // This component lifts the coins from its first frame and destroys the object
                // after two seconds, so whoever creates the effect has nothing to remove.
                o.AddComponent<Riduzuda3Coins>();
            });
        // Covers the same slot as the word and is created long after it, so the big letter is
        // drawn above the small ones. It stays hidden until the word uses it.
        var big = Ui.CreateLabel(canvas, "Animation Letter", Rules.Families.Riduzuda3.Riduzuda3Letters.Word, 40, style.Light, TextAnchor.MiddleCenter, bold: true);
        big.RectTransform.PlaceTopLeft(slot.Position, slot.Size);
        big.Owner.SetActive(false);
        var target = Ui.CreateRect(canvas, "Bounce Target");
        // A point without size: only its position matters, as the place the word's big letter
        // bounces to.
        target.Place(Vector2.Zero, new Vector2(640, 300), Vector2.Zero);
        word.animationLetter = big;
        word.animationBounceTargetPosition = target;
    }
}
