/*
 * Builds the whole scene for either dress in code: canvas, backdrop, cards, balls, bar, wheel
 * slot, centre bell and mini-game layer, then hands back the wired machine. One flag, worked out
 * from the scene name, picks the family, and the family picks rules, style, colours, ball classes
 * and mini-game. Creation order matters twice over: later siblings draw over earlier ones, and
 * later steps read what earlier ones made, such as the card list, the ball rail and the machine's
 * patterns. Pieces that wait for their moment, such as the slot, the bell and the extra-ball
 * icons, are built inactive and stored on the machine or manager that holds them.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Platform;
using Trovala.Engine.Text;
using Trovala.Toolkit.Pools;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.UI;
using Trovala.Framework.Resources;
using Trovala.Lobby.Forms;
using Trovala.Machine;
using Trovala.Machine.Balls;
using Trovala.Machine.Blinks;
using Trovala.Machine.Bar;
using Trovala.Machine.Panels;
using Trovala.Machines.Kit;
using Trovala.Rules;
using Trovala.Shell;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;
using Trovala.Toolkit;
using Trovala.Toolkit.LocalTexts;
using Trovala.Toolkit.Utilities;
using Trovala.Audio.Families;

namespace Trovala.Machines.Rure;

/// <summary>
/// The two dresses of <see cref="DozarIdev"/>: MachineVazEzev (teal, snow, the VazEzev balls, so the wheel shows)
/// and MachineRure (orange, the Rure balls, so a won wheel waits as a pending bet pair). Both hold the bells, the
/// wheel slot, the centre bell and the mini-game's template.
/// </summary>
public static class RureMachineScene
{
    public const string VazEzevScene = "MachineVazEzev";
    public const string RureScene = "MachineRure";
    public const string SlotName = "Wheel Slot";
    public const string CenterBellName = "Center Bell";
    public const string SnowName = "Snow";
    public const string MiniGameLayerName = "Mini Game Layer";

    public static readonly Vector2 CardsCentre = FamilyScene.CardsCentre;

    /// <summary>
    /// Any name other than VazEzevScene gives the Rure dress, so an unknown name does not fail
    /// here. With no machine-load procedure the game id is 0, and the longer overload then uses the
    /// id from the family's rules.
    /// </summary>
    public static DozarIdev Build(Scene scene, string sceneName)
    {
        var gameId = GameEntry.Procedure?.GetProcedure<ProcedureMachineLoad>()?.OpenMachineId ?? 0;
        return Build(scene.World, sceneName == VazEzevScene, gameId, scene);
    }

    /// <summary>
    /// Takes the world directly, so a caller can build without a scene or pass its own protocol
    /// factory. A gameId of 0 or less means the machine takes rules.GameId.
    /// </summary>
    public static DozarIdev Build(World world, bool vazEzev, int gameId, Scene? scene = null, Func<BingoMachine, IMachineProtocol?>? protocol = null)
    {
        var family = vazEzev ? MachineFamilies.VazEzev : MachineFamilies.Rure;
        var rules = FamilyScene.RulesOf(family, gameId);
        Storage.Bind(world.Prefs);
        ToolkitScene.Install(world);
        var style = MachineFamilyStyle.Of(family);
        var common = world.Require<SpriteLibrary>().GetAtlas(DefaultSprites.AtlasName);
        var canvas = Ui.CreateCanvas(world, FamilyScene.CanvasName, 0, scene).Owner;
        canvas.Name = MachineScenes.PlaceholderObjectName;
        var background = vazEzev ? Color.FromHex("#0D6B73FF") : Color.FromHex("#C75C14FF");
        Ui.CreateImage(canvas, "Background", common.Get(DefaultSprites.Background), background).RectTransform.Stretch();
        SceneObject? snow = null;
        if (vazEzev) snow = BuildSnow(canvas, common);

        var templates = CardTemplates.Register(world, family);
        // The effects go into the same templates object that Configure hands to the card manager
        // below, so this has to run before the cards are built.
        FamilyCardEffects.Register<RariDede3MissOneNumberEffect>(templates, world, Color.FromHex(vazEzev ? "#0D4F57FF" : "#8A2E00FF"));
        // The celebrations' grey over the backdrop and under the cards.
        var grey = Ui.CreateImage(canvas, "Grey Mask", common.Get(DefaultSprites.White), Color.Black.WithAlpha(0.55f));
        grey.RectTransform.Stretch();
        grey.RaycastTarget = false;
        grey.Owner.SetActive(false);

        // Used twice, for the bomb object and, through DressCards, for the splash each card makes
        // when it lands; one variable keeps the two in the same colour.
        var bombColour = vazEzev ? Color.FromHex("#E8F6FFFF") : Color.FromHex("#D93326FF");
        var machine = MachineCardsBuilder.Build<DozarIdev, RureCardManager, RureBingoCard>(canvas, family, rules, CardsCentre,
            m => m.m_GameID = gameId > 0 ? gameId : rules.GameId,
            manager =>
            {
                FamilyCardEffects.Configure(templates, manager);
                manager.m_TomatoBomb = card => RureScenePieces.Bomb(card, bombColour, tomato: !vazEzev);
            }, protocol: FamilyProtocols.For(family, protocol));
        var layout = BallsLayout.Fitting(rules.MaxExtraBalls);
        // The manager's free-ball template only names an asset path, so the prefab behind that
        // path is registered before the manager is built.
        RegisterFreeBall(world, family, vazEzev);
        RureBingoBallManager balls;
        // Ball class and manager class are chosen together. RureBingoBallManager is the common
        // type, since VazEzevBallManager is assigned to it too, which lets the icon code below
        // serve both dresses.
        if (vazEzev)
        {
            BallTemplates.Register<VazezevBingoBall>(world, family, rules);
            balls = MachineBallsBuilder.Build<VazEzevBallManager>(canvas, family, rules, layout, FreeBall(family));
        }
        else
        {
            BallTemplates.Register<RureBingoBall>(world, family, rules);
            balls = MachineBallsBuilder.Build<RureBingoBallManager>(canvas, family, rules, layout, FreeBall(family));
        }
        // Looks for the extra-ball rail under the manager's object, so it must follow the
        // manager's build.
        ExtraBallIcons(balls, common, vazEzev);
        var display = MachineBallsBuilder.BuildDisplay<UIBingoBallImproved>(canvas, family, rules, FamilyScene.DisplayCentre);
        // The bombs leave from the drawn ball, where the balls come out of the machine.
        display.Owner.Tag = RureBingoCard.SpawnBallMachineTag;
        // Needs the finished card list and the machine's patterns, and the grey mask made earlier.
        DressCards(machine, grey.Owner, style, bombColour);
        UserBarBuilder.Build(canvas, style);
        FamilyScene.PlacePieces(canvas, machine, rules, style, display);

        machine.m_SnowEffect = snow;
        machine.m_VazEzevSlot = BuildSlot(canvas, common);
        machine.m_CenterBell = BuildCenterBell(canvas, common);
        // Added after the cards, balls, slot and bell, so what is put in it draws over them. The
        // Rure celebration is parented here as well as the mini-game.
        var layer = Ui.CreateRect(canvas, MiniGameLayerName);
        layer.Stretch();
        machine.m_MiniGameCanvas = layer.Owner;
        var cards = (RureCardManager)machine.CardManagerReference!;
        if (vazEzev)
        {
            // VazEzev: snowballs, the snowman and the animal (its own jackpot panel is placed with the shared pieces).
            machine.m_MiniGameTemplate = RureScenePieces.SnowManMiniGame;
            RureScenePieces.Animal(canvas, machine);
        }
        else
        {
            // Rure: the pizza game and the celebration of the round's first bingo; the kit's jackpot panel stays.
            machine.m_MiniGameTemplate = RureMiniGameManager.Create;
            // The card manager compares the won paytable with this one by reference, so it must be
            // an instance from the machine's own list, not an equal copy. On VazEzev it stays
            // null, and the manager's win handler returns at once.
            cards.m_BingoPaytable = machine.m_GamePaytablePatterns.Count > 0 ? machine.m_GamePaytablePatterns.MaxBy(p => p.prize) : null;
            // A factory rather than a ready object, because a celebration destroys its own object
            // when it ends and the next round needs a new one.
            cards.m_BingoAnimationTemplate = () => RureScenePieces.Celebration(layer.Owner);
        }
        return machine;
    }

    public const string WinEffectLayerName = "Win Effects";

    // Each card's win layer over its cells, its bomb colour, and its celebration: covers, close button, the bingo pattern.
    private static void DressCards(DozarIdev machine, SceneObject grey, MachineFamilyStyle style, Color bombColour)
    {
        // The highest prize counts as the bingo; on a tie MaxBy keeps the first in the list. With
        // no patterns it is null.
        var bingo = machine.m_GamePaytablePatterns.Count > 0 ? machine.m_GamePaytablePatterns.MaxBy(p => p.prize) : null;
        var theme = FamilyTheme.For(style);
        foreach (var card in machine.CardManagerReference?.CardList.OfType<RureBingoCard>() ?? [])
        {
            // Pattern effects are moved from the cells to this layer with their world transform
            // kept. It is added before the card's covers, so the covers come later among the
            // card's children.
            var layer = Ui.CreateRect(card.Owner, WinEffectLayerName);
            layer.Stretch();
            card.m_WinEffectLayer = layer.Owner;
            card.m_BombColor = bombColour;
            card.m_BingoPaytable = bingo;
            // One mask object is shared by all the cards. Setting it also creates the card's
            // BingoPresentation, which stores the mask and the covers assigned next.
            card.m_GreyMask = grey;
            (card.m_CardGreyMask, card.m_CloseBingoBtn) = FamilyScene.CardCovers(card, theme, card.StopBingoAnimation);
            card.Owner.AddComponent<BingoCelebrationBinding>(b => b.m_Card = card);
        }
    }

    private static SceneObject BuildSnow(SceneObject canvas, SpriteAtlas common)
    {
        var snow = Ui.CreateRect(canvas, SnowName);
        snow.Stretch();
        // The fixed seed gives the same snow on every build. Sizes run from 4 to 9, as Next(6)
        // gives 0 to 5, and positions are measured right and down from the top left corner.
        var rng = new Random(7);
        for (var i = 0; i < 24; i++)
        {
            var flake = Ui.CreateImage(snow.Owner, "Flake " + i, common.Get(DefaultSprites.Circle), Color.FromHex("#FFFFFFB2"));
            flake.RaycastTarget = false;
            var size = 4 + rng.Next(6);
            flake.RectTransform.Place(new Vector2(0, 1), new Vector2(rng.Next(1280), -rng.Next(720)), new Vector2(size, size));
        }
        return snow.Owner;
    }

    /// <summary>
    /// Indexed by the numeric value of RewardType, as are the texts below: entry 2 is SnowBall, red
    /// with "BOMBA". A new or reordered enum value needs both arrays and the cell loop changed
    /// together.
    /// </summary>
    private static readonly Color[] RewardColors =
    [
        Color.FromHex("#B2B2BFFF"), Color.FromHex("#FFCC33FF"), Color.FromHex("#E64033FF"), Color.FromHex("#F2F2FFFF"),
    ];

    private static readonly string[] RewardTexts = ["-", "x2", "BOMBA", "BONECO"];

    /// <summary>
    /// The slot component sits on the reel, but the frame is what gets shown or hidden, so the slot
    /// is given the frame as well. The frame's mask clips cells that lie outside it.
    /// </summary>
    private static VazEzevSlot BuildSlot(SceneObject canvas, SpriteAtlas common)
    {
        var frame = Ui.CreateImage(canvas, SlotName, common.Get(DefaultSprites.Panel), Color.FromHex("#1A334CF2"));
        frame.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(220, 300));
        frame.Owner.AddComponent<Mask>();
        var shine = Ui.CreateImage(frame.Owner, "Shine", common.Get(DefaultSprites.Glow), Color.FromHex("#99F2FFFF"));
        shine.RaycastTarget = false;
        shine.RectTransform.Stretch();
        shine.Alpha = 0;
        var reel = Ui.CreateRect(frame.Owner, "Reel");
        reel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 300));
        var slot = reel.Owner.AddComponent<VazEzevSlot>(s => { s.m_RollTimes = 2; s.m_GridPerTime = 0.1f; s.m_SlotShine = shine; s.m_Frame = frame.Owner; });
        // Cells are 100 apart, at heights 50, 150, 250 and 350 from the reel's bottom. The reel is
        // 300 high, so the fourth starts above it, and the 100-high window in the middle starts
        // over cell 1.
        for (var i = 0; i < 4; i++)
        {
            var img = Ui.CreateImage(reel.Owner, "Cell " + i, common.Get(DefaultSprites.PanelLight), RewardColors[i]);
            img.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 50 + 100 * i), new Vector2(180, 90));
            var l = Ui.CreateLabel(img.Owner, "Text", RewardTexts[i], 26, Color.Black, bold: true);
            l.RectTransform.Stretch();
            // A for loop shares one i among its lambdas; the copy gives each cell its own value
            // whenever the lambda runs.
            var k = i;
            img.Owner.AddComponent<VazezevGrid>(g => { g.m_RewardType = (RewardType)k; g.m_Image = img; g.m_ClearColor = RewardColors[k]; });
        }
        var window = Ui.CreateImage(frame.Owner, "Window", common.Get(DefaultSprites.Panel), Color.FromHex("#FFFFFF40"));
        window.RaycastTarget = false;
        window.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        // Hiding the frame hides the reel, shine and window with it.
        frame.Owner.SetActive(false);
        return slot;
    }

    private static SceneObject BuildCenterBell(SceneObject canvas, SpriteAtlas common)
    {
        var bell = Ui.CreateImage(canvas, CenterBellName, common.Get(DefaultSprites.Circle), Color.FromHex("#FFD133FF"));
        bell.RaycastTarget = false;
        bell.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(160, 160));
        bell.Owner.SetActive(false);
        return bell.Owner;
    }

    public const string ExtraBallIconsName = "Extra Ball Icons";

    /// <summary>
    /// Registration and template both get the path from here, so they cannot drift apart; the
    /// family in it keeps the two dresses' prefabs separate.
    /// </summary>
    private static string FreeBallAsset(string family) => "Assets/GameMain/Machines/" + family + "/FreeExtraBall";

    private static Action<RureBingoBallManager> FreeBall(string family) => m => m.m_FreeBallTemplate = new PrefabAsset(FreeBallAsset(family));

    // The free extra ball's placeholder: the family's free-ball picture and, on VazEzev, the label that goes when
    // its extra ball is asked for.
    private static void RegisterFreeBall(World world, string family, bool vazEzev)
    {
        var asset = FreeBallAsset(family);
        // A second build in the same world keeps the prefab already registered.
        if (world.Assets.HasPrefab(asset)) return;
        var theme = FamilyTheme.For(MachineFamilyStyle.Of(family));
        world.Assets.RegisterPrefab(asset, o =>
        {
            o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, BallTemplates.BallSize + new Vector2(6, 6));
            o.AddComponent<Image>(i =>
            {
                i.Sprite = theme.Get(FamilyTheme.FreeBall);
                i.RaycastTarget = false;
            });
            // Rure's placeholder ends here, with the picture alone and no VazEzevFreeBall
            // component.
            if (!vazEzev) return;
            var tag = Ui.CreateImage(o, "Free Label", world.Require<SpriteLibrary>().GetAtlas(DefaultSprites.AtlasName).Get(DefaultSprites.Panel), Color.FromHex("#0D4F57E6"));
            tag.RaycastTarget = false;
            tag.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, -10), new Vector2(50, 16));
            var text = Ui.CreateLabel(tag.Owner, "Text", TextLookup.Get("panel_free"), 11, Color.White, TextAnchor.MiddleCenter, bold: true);
            text.Wrap = false;
            text.RectTransform.Stretch();
            o.AddComponent<VazEzevFreeBall>(f => f.m_FreeBallTextobj = tag.Owner);
        });
    }

    // One icon on each place of the extra-ball rail, under the balls: snowflakes on VazEzev, tomatoes on Rure.
    private static void ExtraBallIcons(RureBingoBallManager balls, SpriteAtlas common, bool vazEzev)
    {
        // Without a rail the icon list stays empty, which the manager allows for by checking its
        // index against the count.
        var rail = balls.Owner.Find(MachineBallsBuilder.ExtraRailName);
        if (rail is null) return;
        var icons = Ui.CreateRect(balls.Owner, ExtraBallIconsName);
        icons.Stretch();
        icons.Transform.SetSiblingIndex(rail.Transform.SiblingIndex + 1);
        // Stops at the first missing number, so points must be named from 1 without gaps.
        for (var k = 1; rail.Find("Point " + k) is { } point; k++)
        {
            // Point k is where the extra ball numbered (places - k + 1) rests: the icons go in the order the balls come.
            var icon = Ui.CreateImage(icons.Owner, "Icon " + k, common.Get(vazEzev ? DefaultSprites.Sparkle : DefaultSprites.Circle),
                vazEzev ? Color.FromHex("#E8F6FFCC") : Color.FromHex("#E5533DCC"));
            icon.RaycastTarget = false;
            icon.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, vazEzev ? new Vector2(26, 26) : new Vector2(16, 16));
            // The icon and the point have different parents, so the place is copied in world
            // space.
            Trovala.Toolkit.Utilities.TransformUtils.SetWorldPosition(icon.Owner, Trovala.Toolkit.Utilities.TransformUtils.GetWorldPosition(point));
            icon.Owner.SetActive(false);
            // Inserting at the front reverses the rail's order. With three points the list becomes
            // Point 3, 2, 1, and the first extra ball rests at Point 3, so index 0 is its icon.
            balls.m_ExtraBallImage.Insert(0, icon.Transform);
        }
    }
}
