/*
 * Builds the Dedize machine's scene in code. The scene overload of Build finds the game id and
 * passes it to the world overload, which puts up the canvas, the cards, the balls, the ball
 * display and the bar, then returns the machine. Order matters: templates and looks are registered
 * before the builders that take them, and the card and ball managers exist before their marker
 * pool and rails are hung under them. Prefabs are registered by asset name, once per world, so the
 * name constants tie a recipe to its users. BuildJackpot makes the jackpot panel for whatever
 * canvas and slot its caller gives.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Platform;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;
using Trovala.Engine.UI;
using Trovala.Framework.Resources;
using Trovala.Lobby.Forms;
using Trovala.Machine;
using Trovala.Machine.Balls;
using Trovala.Machine.Bar;
using Trovala.Machines.Kit;
using Trovala.Platform;
using Trovala.Rules;
using Trovala.Shell;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;
using Trovala.Toolkit;
using Trovala.Toolkit.Pools;
using Trovala.Toolkit.LocalTexts;
using Trovala.Toolkit.Utilities;
using Trovala.Audio.Families;

namespace Trovala.Machines.Dedize;

/// <summary>
/// The Dedize scene in red: the machine with its id-ordered cards, each with a vine and the column award's
/// banner, the batch-flying balls, the reward markers, the rising bubbles behind, and the bar.
/// </summary>
public static class MachineDedize
{
    public const string SceneName = "MachineDedize";
    public const string VineName = "Vine";
    public const string AwardName = "Column Award";

    public static void Build(Scene scene)
    {
        // Any missing link in this chain (no procedure manager, no load procedure) gives 0, which
        // the other overload takes as "no game chosen" and replaces with the id from the rules.
        var gameId = GameEntry.Procedure?.GetProcedure<ProcedureMachineLoad>()?.OpenMachineId ?? 0;
        Build(scene.World, gameId, scene);
    }

    /// <summary>
    /// Without a scene the canvas is created with a null scene. A gameId of 0 or less still builds:
    /// the machine then carries rules.GameId, so 0 with rules for game 12 gives a machine with id
    /// 12.
    /// </summary>
    public static Dedize Build(World world, int gameId, Scene? scene = null)
    {
        var family = MachineFamilies.Dedize;
        var rules = FamilyScene.RulesOf(family, gameId);
        Storage.Bind(world.Prefs);
        ToolkitScene.Install(world);
        var style = MachineFamilyStyle.Of(family);
        var common = world.Require<SpriteLibrary>().GetAtlas(DefaultSprites.AtlasName);
        var canvas = Ui.CreateCanvas(world, FamilyScene.CanvasName, 0, scene).Owner;
        // The canvas ends up under the placeholder's name, not FamilyScene.CanvasName, so a later
        // search by name must use this one.
        canvas.Name = MachineScenes.PlaceholderObjectName;
        Ui.CreateImage(canvas, "Background", common.Get(DefaultSprites.Background), style.Dark.WithAlpha(1f)).RectTransform.Stretch();
        BubbleManager.Build(canvas, common, style);

        var templates = CardTemplates.Register(world, family);
        // Added to the templates before the machine is built, because the card manager is
        // configured from the same templates in the callback below.
        FamilyCardEffects.Register<DedizeMissoneEffect>(templates, world, Color.FromHex("#B71C1C"));
        // The celebrations' grey over the backdrop and under the cards.
        var grey = Ui.CreateImage(canvas, "Grey Mask", common.Get(DefaultSprites.White), Color.Black.WithAlpha(0.55f));
        grey.RectTransform.Stretch();
        grey.RaycastTarget = false;
        // Hidden until a celebration. This one object is handed to each card in the loop below, so
        // the cards share its state.
        grey.Owner.SetActive(false);
        var machine = MachineCardsBuilder.Build<Dedize, DedizeCardManager, AnimationBingoCard>(canvas, family, rules, FamilyScene.CardsCentre,
            m => m.m_GameID = gameId > 0 ? gameId : rules.GameId,
            manager =>
            {
                FamilyCardEffects.Configure(templates, manager);
                // With y growing down, this is 24 above the top edge of a card centred on
                // CardsCentre: a centre at 400 and a card 200 high would give 400 - 100 - 24 =
                // 276.
                manager.m_WaitHeight = FamilyScene.CardsCentre.Y - CardTemplates.CardSize.Y / 2 - 24;
                // Taken from the same constant that MarkerPool registers and buffers, so a change
                // of the asset's path reaches both the manager and the pool.
                manager.m_ExtraBallRewardStr = AssetCatalog.ShortName(MarkerAsset);
            }, protocol: FamilyProtocols.For(family));
        // Made after the machine because the pool's holder is a child of the manager's object. A
        // manager of another type gets no pool here.
        if (machine.CardManagerReference is DedizeCardManager rewards) rewards.m_Pool = MarkerPool(rewards, common, style);
        // Null when no pattern belongs to the group; otherwise the first match, and the same
        // instance goes to each card.
        var bingo = machine.m_GamePaytablePatterns.FirstOrDefault(p => p.m_PaytableGroupName == BingoPaytableGroup);
        var theme = FamilyTheme.For(style);
        // A missing manager gives an empty loop, and cards that are not AnimationBingoCard are
        // passed over undressed.
        foreach (var card in machine.CardManagerReference?.CardList.OfType<AnimationBingoCard>() ?? [])
        {
            Dress(card, common, style);
            card.m_BingoPaytable = bingo;
            card.m_GreyMask = grey.Owner;
            (card.m_CardGreyMask, card.m_CloseBingoBtn) = FamilyScene.CardCovers(card, theme, card.StopBingoAnimation);
            card.Owner.AddComponent<BingoCelebrationBinding>(b => b.m_Card = card);
        }
        var ballTemplates = BallTemplates.Register(world, family, rules);
        // The two looks differ only in the colour of their light. Each is registered under a name
        // that the balls manager is also given below, along with the templates themselves.
        var normalLook = ballTemplates.RegisterLook<GameBingoBall>(world, rules, RewardBallNormalName, b => RewardLook(b, common, Color.FromHex("#FFD54F")));
        var extraLook = ballTemplates.RegisterLook<GameBingoBall>(world, rules, RewardBallExtraName, b => RewardLook(b, common, Color.FromHex("#80DEEA")));
        var balls = MachineBallsBuilder.Build<DedizeBingoBallsManager>(canvas, family, rules, BallsLayout.Fitting(rules.MaxExtraBalls), m =>
        {
            m.RewardBallNormal = RewardBallNormalName;
            m.RewardBallExtra = RewardBallExtraName;
            m.m_FreeBallTemplate = FreeBall(world, theme);
        }, [normalLook, extraLook]);
        // The groups copy the rails in balls.Paths, so this has to follow the building of the
        // balls manager.
        balls.m_CheckPoints = CheckPointGroups(balls, rules);
        var display = MachineBallsBuilder.BuildDisplay<DedizeUIBingoBall>(canvas, family, rules, FamilyScene.DisplayCentre);
        DressDisplay(display, common, style);
        balls.m_ExtraBallAnimation = ExtraBallAnimation(canvas, common, style);
        UserBarBuilder.Build(canvas, style);
        // Comes last since it takes the finished machine and display.
        FamilyScene.PlacePieces(canvas, machine, rules, style, display);
        return machine;
    }

    /// <summary>
    /// These two names are both the keys the looks are registered under and the values the balls
    /// manager keeps, so the constants serve both sides.
    /// </summary>
    public const string RewardBallNormalName = "RewardBallNormal";
    public const string RewardBallExtraName = "RewardBallExtra";
    public const string FreeBallAsset = "Assets/GameMain/Machines/Dedize/FreeExtraBall";

    // A ball in a reward look: a ring of light round its shell and a star over it.
    private static void RewardLook(SceneObject ball, SpriteAtlas common, Color light)
    {
        // 18 larger than the ball in each direction, so 9 of glow shows on every side of the
        // shell.
        var ring = Ui.CreateImage(ball, "Reward Ring", common.Get(DefaultSprites.Glow), light.WithAlpha(0.9f));
        ring.RaycastTarget = false;
        ring.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, BallTemplates.BallSize + new Vector2(18, 18));
        // Moved to the front of the children so that it is drawn behind the shell. The star, added
        // afterwards, stays on top.
        ring.Transform.SetAsFirstSibling();
        var star = Ui.CreateImage(ball, "Reward Star", common.Get(DefaultSprites.Sparkle), light);
        star.RaycastTarget = false;
        // The anchor (1, 0) is the top right corner; the offset brings the star 4 left and 4 down
        // from it.
        star.RectTransform.Place(new Vector2(1, 0), new Vector2(-4, 4), new Vector2(16, 16));
    }

    private static PrefabAsset FreeBall(World world, SpriteAtlas theme)
    {
        // Registered once per world. The recipe holds the atlas of the call that registered it, so
        // a later call with another theme still gets the first one's picture.
        if (!world.Assets.HasPrefab(FreeBallAsset))
            world.Assets.RegisterPrefab(FreeBallAsset, o =>
            {
                o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, BallTemplates.BallSize + new Vector2(6, 6));
                o.AddComponent<Image>(i =>
                {
                    i.Sprite = theme.Get(FamilyTheme.FreeBall);
                    i.RaycastTarget = false;
                });
            });
        return new PrefabAsset(FreeBallAsset);
    }

    public const string DrawPathsName = "Draw Paths", ExtraPathsName = "Extra Paths";

    // The draw's rail takes the draw's balls, the extra-ball rail every ball after them.
    private static CheckPointsGroup[] CheckPointGroups(DedizeBingoBallsManager balls, MachineRules rules)
    {
        // The rails must already be there: the null check is waived, and a manager without Paths
        // fails in this method.
        var paths = balls.Paths!;
        // Makes a child object holding new check points filled from the given ones, so the group
        // has its own list. Only the three fields named here are carried over; a field added to
        // CheckPoint must be added here too.
        CheckPointsGroup Group(string name, BallCheckPoints.CheckPoint[] points, int max)
        {
            var o = balls.World.CreateObject(name, balls.Owner);
            var group = o.AddComponent<BallCheckPoints>(c =>
            {
                c.PathType = BallCheckPoints.ePathType.SERIES;
                c.m_CheckPoints = [.. points.Select(p => new BallCheckPoints.CheckPoint { animType = p.animType, positionsGO = p.positionsGO, speedModifier = p.speedModifier })];
            });
            return new CheckPointsGroup { checkPointsObject = group, MaxBallCount = max };
        }
        // The draw's group comes first, the extra balls' second. The second never has a limit
        // below 1: MaxExtraBalls of 0 gives 1, while 10 stays 10.
        return [Group(DrawPathsName, paths.m_CheckPoints, rules.BallsPerDraw), Group(ExtraPathsName, paths.m_EBCheckPoints, Math.Max(1, rules.MaxExtraBalls))];
    }

    /// <summary>The pattern group whose win is the card's bingo celebration.</summary>
    public const string BingoPaytableGroup = "full_card";

    public const string WinEffectLayerName = "Win Effects";

    // The win layer over the cells, the vine over the card and the award's banner, the last two hidden until an award runs.
    private static void Dress(AnimationBingoCard card, SpriteAtlas common, MachineFamilyStyle style)
    {
        // Created before the vine and the banner, so those two are drawn over the win effects.
        var layer = Ui.CreateRect(card.Owner, WinEffectLayerName);
        layer.Stretch();
        card.m_WinEffectLayer = layer.Owner;
        var vine = Ui.CreateImage(card.Owner, VineName, common.Get(DefaultSprites.Glow), Color.FromHex("#66BB6A").WithAlpha(0.55f));
        vine.RaycastTarget = false;
        vine.RectTransform.Stretch();
        vine.Owner.SetActive(false);
        var banner = Ui.CreateImage(card.Owner, AwardName, common.Get(DefaultSprites.Panel), style.Body, ImageType.Sliced);
        banner.RaycastTarget = false;
        banner.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 44));
        Ui.CreateLabel(banner.Owner, "Text", TextLookup.Get("dedize_column_award"), 24, style.Light, bold: true).RectTransform.Stretch();
        banner.Owner.SetActive(false);
        card.m_Vine = vine.Owner;
        card.m_CardAnimation = banner.Owner;
        // Measured from the card's centre with y downwards, this lies 40 inside the top edge: a
        // card 200 high would give -100 + 40 = -60.
        card.pos_y = -CardTemplates.CardSize.Y / 2 + 40;
    }

    public const string EmptyBallName = "Empty Ball";
    public const string MegaBallName = "Mega Ball";

    // The display's empty ball with the next extra ball's price or the free caption, and the mega-ball picture.
    private static void DressDisplay(DedizeUIBingoBall display, SpriteAtlas common, MachineFamilyStyle style)
    {
        // Leaves a margin of 8 on each side of the display. The mega picture below is 24 larger
        // than the display instead, so it reaches 12 beyond each side.
        var size = BallTemplates.DisplaySize - new Vector2(16, 16);
        var empty = Ui.CreateImage(display.Owner, EmptyBallName, common.Get(DefaultSprites.Circle), style.Body);
        empty.RaycastTarget = false;
        empty.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        // Inside this function size is the font size and hides the outer ball size. The captions
        // are switched off through Enabled while their objects stay active, so showing one means
        // setting Enabled, not SetActive.
        Label Caption(string name, string text, float size, float y, Color colour)
        {
            var label = Ui.CreateLabel(display.Owner, name, text, size, colour, TextAnchor.MiddleCenter, bold: true);
            label.Wrap = false;
            label.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(96, 28));
            label.Enabled = false;
            return label;
        }
        display.m_EmptyImage = empty.Owner;
        display.m_EBPriceText = Caption("Price", "", 24, -8, style.Light);
        display.m_EBCoinsText = Caption("Coins", TextLookup.Get("dedize_coins"), 14, 18, style.Light);
        // Its box is 28 high and only 8 away from the price's, so the two overlap and must be
        // shown one at a time.
        display.m_FreeText = Caption("Free", TextLookup.Get("panel_free"), 22, 0, Color.FromHex("#FFE082"));
        var mega = Ui.CreateImage(display.Owner, MegaBallName, common.Get(DefaultSprites.Glow), Color.FromHex("#FFD54F").WithAlpha(0.8f));
        mega.RaycastTarget = false;
        mega.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, BallTemplates.DisplaySize + new Vector2(24, 24));
        display.m_MegaBall = mega.Owner;
    }

    public const string ExtraBallAnimationName = "Extra Ball Animation";

    // The burst over the ball display when the round's twelfth extra ball lands.
    private static SceneObject ExtraBallAnimation(SceneObject canvas, SpriteAtlas common, MachineFamilyStyle style)
    {
        var burst = Ui.CreateImage(canvas, ExtraBallAnimationName, common.Get(DefaultSprites.Sparkle), Color.FromHex("#FFE082"));
        burst.RaycastTarget = false;
        // Placed from the canvas's top left corner, 70 above the display's centre.
        burst.RectTransform.Place(Vector2.Zero, FamilyScene.DisplayCentre + new Vector2(0, -70), new Vector2(220, 90));
        var text = Ui.CreateLabel(burst.Owner, "Text", TextLookup.Get("dedize_extra_balls"), 22, style.Dark, TextAnchor.MiddleCenter, bold: true);
        text.Wrap = false;
        text.RectTransform.Stretch();
        burst.Owner.SetActive(false);
        return burst.Owner;
    }

    /// <summary>
    /// The jackpot panel in <paramref name="slot"/> of <paramref name="canvas"/> (by default between the extra-ball
    /// rail and the ball display), with its win show's pieces over the whole of that canvas.
    /// </summary>
    public static DedizeUIJackPot BuildJackpot(SceneObject canvas, SpriteAtlas common, MachineFamilyStyle style, RectF? slot = null)
    {
        var world = canvas.World;
        // The default slot covers x 665 to 915 and y 557 to 607.
        var place = slot ?? new RectF(665, 557, 250, 50);
        var root = world.CreateObject("Jackpot", canvas);
        root.AddComponent<RectTransform>().PlaceTopLeft(place.Position, place.Size);
        var bg = Ui.CreateImage(root, "Background", common.Get(DefaultSprites.Panel), style.Body, ImageType.Sliced);
        bg.RectTransform.Stretch();
        // The slot's height picks the font sizes: the default of 50 takes 12 and 22, a slot of 60
        // or more takes 16 and 30. The offsets scale too; at 50 the title sits 10 and the value 32
        // below the top edge.
        var (titleSize, valueSize) = place.Height >= 60 ? (16f, 30f) : (12f, 22f);
        // Builds one complete look, title and value, under its own object. The caller gets the
        // value label back to write to and the object through look to switch, since the panel
        // writes both values but shows only one look.
        Label Look(string name, Color colour, out SceneObject look)
        {
            look = world.CreateObject(name, root);
            look.AddComponent<RectTransform>().Stretch();
            Ui.CreateLabel(look, "Title", "JACKPOT", titleSize, colour, bold: true).RectTransform
                .Place(new Vector2(0.5f, 0f), new Vector2(0, place.Height * 0.2f), new Vector2(place.Width - 10, titleSize + 4));
            var value = Ui.CreateLabel(look, "Value", "", valueSize, colour, bold: true);
            value.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, place.Height * 0.64f), new Vector2(place.Width - 10, valueSize + 4));
            return value;
        }
        var normal = Look("Normal", Color.FromHex("#FFE082"), out var normalLook);
        var grey = Look("Grey", Color.FromHex("#9E9E9E"), out var greyLook);
        greyLook.SetActive(false);
        // A child of the canvas, not of the panel, so that it can cover everything. It starts
        // clear and inactive; ShowGreyBg activates it and sets its alpha to 0.6, and HideGreyBg
        // fades it out over 1 s.
        var cover = Ui.CreateImage(canvas, "Jackpot Cover", common.Get(DefaultSprites.White), Color.Black.WithAlpha(0f));
        cover.RaycastTarget = false;
        cover.RectTransform.Stretch();
        // The amount, coins, decoration and stop button are children of the cover and appear only
        // while it is active. So the stop button, switched on at the round over, is not seen until
        // the coins start 0.5 s later.
        cover.Owner.SetActive(false);
        var value = Ui.CreateLabel(cover.Owner, "Jackpot Value", "", 72, Color.FromHex("#FFE082"), bold: true);
        value.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 100));
        var coins = Ui.CreateImage(cover.Owner, "Coins", common.Get(DefaultSprites.Coin));
        coins.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -110), new Vector2(96, 96));
        coins.Owner.SetActive(false);
        var fruits = Ui.CreateImage(cover.Owner, "Decoration", common.Get(DefaultSprites.Sparkle), style.Light);
        fruits.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 110), new Vector2(160, 60));
        var stop = Ui.CreateButton(cover.Owner, "Stop", common.Get(DefaultSprites.Panel), TextLookup.Get("bar_stop"), new Vector2(180, 56), 26);
        stop.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(180, 56));
        // Created before the panel so it can be handed over. The panel calls it, it raises events
        // on the bus, and the panel's own listeners then start the coins and the count.
        var listener = root.AddComponent<JackPotAnimationListener>();
        return root.AddComponent<DedizeUIJackPot>(p =>
        {
            p.m_CurrentJackpotLabel = new UIJackPotBase.JackpotLabelBridge { plainLabel = normal };
            p.m_CurrentJackpotLabel_Grey = new UIJackPotBase.JackpotLabelBridge { plainLabel = grey };
            p.m_JackPotNormal = normalLook;
            p.m_JackPotGrey = greyLook;
            p.m_GreyBg = cover;
            p.JackPotValue = value;
            p.m_StopBtn = stop;
            p.CoinParticleSystem = coins.Owner;
            p.m_FruitsObjs = fruits.Owner;
            p.m_Bg = bg;
            // Must equal the colour bg was created with: the panel writes it back when it is
            // created, at each spin and when the coins stop, and the field's default is white.
            p.m_BgInitColor = style.Body;
            p.m_AnimationListener = listener;
        });
    }

    public const string MarkerAsset = "Assets/GameMain/Machines/Dedize/ExtraBallReward";

    // The reward markers' pool beside the card manager, holding enough for a round's rewards.
    private static ObjectPool MarkerPool(DedizeCardManager manager, SpriteAtlas common, MachineFamilyStyle style)
    {
        var world = manager.World;
        // As with the free ball, the first registration in a world fixes the atlas and style that
        // the markers are made with.
        if (!world.Assets.HasPrefab(MarkerAsset)) world.Assets.RegisterPrefab(MarkerAsset, o => Marker(o, common, style));
        var holder = world.CreateObject("Reward Markers", manager.Owner);
        holder.AddComponent<RectTransform>().Stretch();
        return holder.AddComponent<ObjectPool>(p =>
        {
            // The two arrays go together: one template, and 8 of it to buffer.
            p.m_ObjectTemplates = [new PrefabAsset(MarkerAsset)];
            p.m_AmountToBuffer = [8];
        });
    }

    private static void Marker(SceneObject root, SpriteAtlas common, MachineFamilyStyle style)
    {
        root.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(34, 34));
        root.AddComponent<Image>(i =>
        {
            i.Sprite = common.Get(DefaultSprites.Circle);
            i.Color = style.Light;
            i.RaycastTarget = false;
        });
        Ui.CreateLabel(root, "Text", "+", 22, style.Dark, bold: true).RectTransform.Stretch();
        // Larger than the 34 marker and added last, so it shows over and around it. Init hides it
        // again at each placing because a pooled marker may come back already landed.
        var landed = Ui.CreateImage(root, "Landed", common.Get(DefaultSprites.Sparkle), Color.White);
        landed.RaycastTarget = false;
        landed.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60));
        landed.Owner.SetActive(false);
        // The controller's states carry the names that ExtraBallRewardEffect plays on placing and
        // on landing. The animator is added first so the effect can keep a reference to it.
        var animator = root.AddComponent<Trovala.Engine.Animation.Animator>(a => a.Controller = ExtraBallRewardEffect.Controller());
        // The pool and the cell are left unset here; Init supplies them each time a marker is
        // placed. A marker returned without a live pool is destroyed.
        root.AddComponent<ExtraBallRewardEffect>(e =>
        {
            e.m_LandedLook = landed.Owner;
            e.m_Animator = animator;
        });
    }
}
