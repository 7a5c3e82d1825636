/*
 * Builds in code the screen pieces of the Rure and VazEzev machines, from sprites of the shared
 * default atlas found through the world of the object passed in. BuildPaytables, Splash,
 * Celebration and VazEzevJackpot follow one path: they create images and labels in a starting
 * pose, then add a component that receives references to them. Bomb returns a bare object, while
 * SnowManMiniGame and Animal leave the building to other classes. The static class keeps no state
 * between calls. VazEzevJackpot also adds ShowWhileOpen, which ties the value label to the show's
 * animator state on each tick.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;
using Trovala.Engine.UI;
using Trovala.Framework.Resources;
using Trovala.Lobby.Forms;
using Trovala.Machine;
using Trovala.Machine.Jackpot;
using Trovala.Machine.Panels;
using Trovala.Machine.Paytables;
using Trovala.Machines.Kit;
using Trovala.Toolkit.Pools;
using Trovala.Audio.Families;

namespace Trovala.Machines.Rure;

/// <summary>
/// The family's own display pieces on top of the kit's screen: the tile paytables, the bomb splash, the bingo
/// celebration (MachineRure), the snowman parts, and the VazEzev jackpot panel and animal.
/// </summary>
public static class RureScenePieces
{
    public const string SplashName = "Splash";
    public const string CelebrationName = "Bingo Celebration";
    public const string AnimalName = "VazEzev Animal";
    public const string JackpotShowName = "Jackpot Show";
    /// <summary>
    /// Side of the square grid, used for rows and columns alike.
    /// RureVisualPaytableSingle.TilesPerRow holds the same 5 and its Mark finds a tile as x + 5 *
    /// y, so the two must change together.
    /// </summary>
    public const int TileRows = 5;

    // ---- paytables ----

    /// <summary>
    /// The family's pattern panels in the layout's panel row: one per paytable group (as many as the row holds),
    /// each a grid of 5 x 5 tiles plus a last one beside them, on a background that turns yellow while a card has won it.
    /// </summary>
    public static VisualPaytableMarker BuildPaytables(SceneObject canvas, BingoMachine machine, MachineLayout layout)
    {
        var common = canvas.World.Require<SpriteLibrary>().GetAtlas(DefaultSprites.AtlasName);
        var root = Ui.CreateRect(canvas, MachinePanelsBuilder.PaytablesName);
        root.PlaceTopLeft(layout.Paytables.Position, layout.Paytables.Size);
        // The pool's template name and the m_ObjectPoolKey set at the end of this method are both
        // MarkerName; if only one is changed, the key no longer names this pool's template.
        root.Owner.AddComponent<ObjectPool>(p =>
        {
            p.m_ObjectTemplates = [new PrefabAsset(MachinePanelsBuilder.MarkerName)];
            p.m_AmountToBuffer = [40];
        });
        // GroupBy keeps the order in which group names first appear among the machine's patterns.
        // That order decides which panel a group gets, and which groups go without one when there
        // are more than PanelRoom.
        var groups = machine.m_GamePaytablePatterns.GroupBy(p => p.m_PaytableGroupName).ToList();
        // The prize stands beside the grid.
        var panel = MachineLayout.PanelSize;
        // One step is tile + gap = 7, so five tiles span 35, and the grid's last step ends at 4 +
        // 35 = 39 in the panel.
        float tile = 6, gap = 1, gridLeft = 4;
        var gridWidth = TileRows * (tile + gap);
        for (var g = 0; g < groups.Count && g < layout.PanelRoom; g++)
        {
            var bg = Ui.CreateImage(root.Owner, "Panel " + groups[g].Key, common.Get(DefaultSprites.Panel), RureVisualPaytableSingle.IdleColor);
            bg.RaycastTarget = false;
            // The panel is a child of the row, which already stands at Paytables.Position, so that
            // position is taken off here; otherwise it would count twice.
            bg.RectTransform.PlaceTopLeft(layout.PanelAt(g) - layout.Paytables.Position, panel);
            var tiles = Ui.CreateRect(bg.Owner, "Tiles");
            // The top margin is half of what the grid's 35 leaves of the panel's height, which
            // centres it. The width is 35 + 7 = 42, to take in the extra column of the last tile.
            tiles.PlaceTopLeft(new Vector2(gridLeft, (panel.Y - TileRows * (tile + gap)) / 2), new Vector2(gridWidth + tile + gap, TileRows * (tile + gap)));
            // Makes 26 tiles whose child order matters: the entry collects them in that order, and
            // SetPattern drives tiles 0 to 24 from the pattern's bits but not tile 25. Another
            // active image put among them would shift the pattern.
            for (var i = 0; i < TileRows * TileRows + 1; i++)
            {
                var t = Ui.CreateImage(tiles.Owner, "Tile " + i, common.Get(DefaultSprites.White), Color.FromHex("#FFB347FF"));
                t.RaycastTarget = false;
                // The last tile stands beside the grid's bottom row and keeps its own look: the entry's mark.
                var (x, y) = i < TileRows * TileRows ? (i % TileRows, i / TileRows) : (TileRows, TileRows - 1);
                // Tile 7 has x = 2 and y = 1 and stands at (14, 7); tile 25 has x = 5 and y = 4
                // and stands at (35, 28).
                t.RectTransform.PlaceTopLeft(new Vector2(x * (tile + gap), y * (tile + gap)), new Vector2(tile, tile));
                if (i == TileRows * TileRows) t.Color = Color.FromHex("#FFF3E0FF");
            }
            // The text box starts at 4 + 35 + 6 + 4 = 49, which is 4 past the last tile's right
            // edge at 45. Its width of panel.X - 51 leaves 2 free on the right, as much as above
            // and below.
            var (prizeAt, prizeBox) = (new Vector2(gridLeft + gridWidth + tile + 4, 2), new Vector2(panel.X - gridLeft - gridWidth - tile - 6, panel.Y - 4));
            var prize = Ui.CreateLabel(bg.Owner, "Prize", "", 14, Color.White, TextAnchor.MiddleCenter, bold: true);
            prize.RectTransform.PlaceTopLeft(prizeAt, prizeBox);
            prize.Wrap = false;
            prize.BestFit = true;
            prize.MinSize = 8;
            // The win text fills the same box as the prize, so it starts inactive to keep the two
            // from covering each other.
            var win = Ui.CreateLabel(bg.Owner, "Win", "", 14, Color.FromHex("#3A2A00FF"), TextAnchor.MiddleCenter, bold: true);
            win.RectTransform.PlaceTopLeft(prizeAt, prizeBox);
            win.Wrap = false;
            win.BestFit = true;
            win.MinSize = 8;
            win.Owner.SetActive(false);
            var entries = groups[g].ToList();
            // The tiles must exist before this component is added: its OnCreated collects them
            // from tilesParent and draws the group's first pattern. It gets the whole group, so
            // one panel serves all patterns that share the group name.
            bg.Owner.AddComponent<RureVisualPaytableSingle>(s =>
            {
                s.bg = bg;
                s.tilesParent = tiles.Owner;
                s.m_PaytablesToMark = entries;
                s.m_PrizeText = prize;
                s.m_WinText = win;
            });
        }
        return root.Owner.AddComponent<VisualPaytableMarker>(m => m.m_ObjectPoolKey = MachinePanelsBuilder.MarkerName);
    }

    // ---- the bomb and its splash ----

    public const string BombName = "Bomb";

    /// <summary>The bomb that flies onto a card: a tomato with its leaf, or a snowball, with its shine.</summary>
    public static SceneObject Bomb(SceneObject card, Color colour, bool tomato)
    {
        var common = card.World.Require<SpriteLibrary>().GetAtlas(DefaultSprites.AtlasName);
        var bomb = Ui.CreateImage(card, BombName, common.Get(DefaultSprites.Circle), colour);
        bomb.RaycastTarget = false;
        // Same 46 x 46 as the whole tomato or snowball in Splash; keep the two alike, or the size
        // jumps where a splash follows a bomb.
        bomb.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(46, 46));
        var shine = Ui.CreateImage(bomb.Owner, "Shine", common.Get(DefaultSprites.Circle), Color.White.WithAlpha(0.6f));
        shine.RaycastTarget = false;
        shine.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-9, -9), new Vector2(12, 12));
        if (tomato)
        {
            var leaf = Ui.CreateImage(bomb.Owner, "Leaf", common.Get(DefaultSprites.Sparkle), Color.FromHex("#43A047FF"));
            leaf.RaycastTarget = false;
            leaf.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 2), new Vector2(18, 12));
        }
        return bomb.Owner;
    }

    /// <summary>A splash under <paramref name="parent"/> at <paramref name="at"/> (design space): the whole tomato (or snowball) lands, bursts and fades.</summary>
    public static RureTomatoAnimation Splash(SceneObject parent, Color colour, Vector2 at)
    {
        var common = parent.World.Require<SpriteLibrary>().GetAtlas(DefaultSprites.AtlasName);
        var root = Ui.CreateRect(parent, SplashName);
        root.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120));
        // Place has just set the root's size and centred it on the parent, so the move to the
        // wanted point has to come after it, or it would be overwritten.
        Trovala.Toolkit.Utilities.TransformUtils.SetWorldPosition(root.Owner, at);
        // This group sits on the root, so the animation's one fade to half opacity covers the
        // background and both tomato images together.
        var group = root.Owner.AddComponent<CanvasGroup>();
        var background = Ui.CreateImage(root.Owner, "Splash Background", common.Get(DefaultSprites.Sparkle), colour.WithAlpha(0.8f));
        background.RaycastTarget = false;
        background.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 110));
        var backgroundGroup = background.Owner.AddComponent<CanvasGroup>();
        // The background and the half stay inactive while the whole tomato lands;
        // RureTomatoAnimation switches them on after 0.2 s, in the same step that hides the whole
        // one.
        background.Owner.SetActive(false);
        var half = Ui.CreateImage(root.Owner, "Tomato Half", common.Get(DefaultSprites.Circle), colour);
        half.RaycastTarget = false;
        half.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 8), new Vector2(46, 24));
        half.Owner.SetActive(false);
        var full = Ui.CreateImage(root.Owner, "Tomato Full", common.Get(DefaultSprites.Circle), colour);
        full.RaycastTarget = false;
        // Start pose of the landing: 12 off the centre and, with the scale below, 46 * 1.4 = 64.4
        // across. The animation moves it to position zero and scale 1, so these numbers set how
        // far it travels and shrinks.
        full.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -12), new Vector2(46, 46));
        full.Transform.LocalScale = new Vector2(1.4f, 1.4f);
        // The animation starts by itself on its first frame and destroys this root after 0.2 + 0.5
        // + 2 = 2.7 s, so callers need not remove the splash and should not hold on to the
        // returned component.
        return root.Owner.AddComponent<RureTomatoAnimation>(t =>
        {
            t.tomatoFull = full.Owner;
            t.splashBackground = background.Owner;
            t.tomatoHalf = half.Owner;
            t.tomatoAlpha = group;
            t.backgroundAlpha = backgroundGroup;
        });
    }

    // ---- the bingo celebration (MachineRure) ----

    /// <summary>A celebration under <paramref name="parent"/>, ready to play: the plate, the firework, the glass and the title.</summary>
    public static RureBingoAnimationController Celebration(SceneObject parent)
    {
        var common = parent.World.Require<SpriteLibrary>().GetAtlas(DefaultSprites.AtlasName);
        var root = Ui.CreateRect(parent, CelebrationName);
        root.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 160), new Vector2(420, 260));
        var plate = Ui.CreateImage(root.Owner, "Plate", common.Get(DefaultSprites.Circle), Color.FromHex("#FFF3E0FF"));
        plate.RaycastTarget = false;
        // The plate waits outside the root's box: the root is 420 wide, so its left edge is at
        // -210, and the plate's centre is 90 beyond it. The pizza is its child and so moves and
        // hides with it.
        plate.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-300, 20), new Vector2(180, 180));
        plate.Owner.SetActive(false);
        var pizza = Ui.CreateImage(plate.Owner, "Pizza", common.Get(DefaultSprites.Circle), Color.FromHex("#E65100FF"));
        pizza.RaycastTarget = false;
        pizza.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140, 140));
        var firework = Ui.CreateImage(root.Owner, "Firework", common.Get(DefaultSprites.Sparkle), Color.FromHex("#FFD54FFF"));
        firework.RaycastTarget = false;
        firework.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-120, -60), new Vector2(160, 160));
        // The firework and the wine are hidden by a zero scale, not by being inactive as the plate
        // is, so they appear only once something scales them up.
        firework.Transform.LocalScale = Vector2.Zero;
        var wine = Ui.CreateImage(root.Owner, "Wine", common.Get(DefaultSprites.PanelLight), Color.FromHex("#B71C1CFF"));
        wine.RaycastTarget = false;
        wine.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(170, 10), new Vector2(40, 110));
        wine.Transform.LocalScale = Vector2.Zero;
        var title = Ui.CreateImage(root.Owner, "Title", common.Get(DefaultSprites.Panel), Color.FromHex("#C62828FF"));
        title.RaycastTarget = false;
        title.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 100), new Vector2(300, 70));
        // The title is held back in three ways: transparent, scaled to 0.3 and, once its text is
        // added, inactive. All three have to be undone before it shows in full.
        title.Alpha = 0;
        title.Transform.LocalScale = new Vector2(0.3f, 0.3f);
        var text = Ui.CreateLabel(title.Owner, "Text", "BINGO!", 44, Color.White, TextAnchor.MiddleCenter, bold: true);
        text.RectTransform.Stretch();
        title.Owner.SetActive(false);
        // The centre is read in world space from the parent, not from the celebration's own box,
        // which is offset by 160; a parent without a RectTransform gives zero.
        var centre = parent.GetComponent<RectTransform>() is { } area ? area.WorldRect.Center : Vector2.Zero;
        return root.Owner.AddComponent<RureBingoAnimationController>(c =>
        {
            c.plate = plate.Transform;
            c.firework = firework.Transform;
            c.wine = wine.Transform;
            c.title = title.Transform;
            c.Centre = centre;
        });
    }

    // ---- the snowman (VazEzev) ----

    /// <summary>The VazEzev mini-game: the same game, building a snowman, whose boxes show its parts.</summary>
    public static RureMiniGameManager SnowManMiniGame(SceneObject parent) => RureMiniGameManager.Create(parent, snowman: true);

    // ---- VazEzev jackpot and animal ----

    /// <summary>Puts the VazEzev panel in place of the kit's core panel, with its win show on the title canvas.</summary>
    public static VazezevJackpot VazEzevJackpot(UIJackpot core)
    {
        var owner = core.Owner;
        // The show goes beside the core panel, under the panel's parent, and only under the panel
        // itself when it has no parent.
        var title = owner.Parent ?? owner;
        var common = owner.World.Require<SpriteLibrary>().GetAtlas(DefaultSprites.AtlasName);
        var show = Ui.CreateRect(title, JackpotShowName);
        show.Stretch();
        var backdrop = Ui.CreateImage(show.Owner, "Backdrop", common.Get(DefaultSprites.White), Color.White.WithAlpha(0));
        backdrop.RaycastTarget = false;
        backdrop.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(560, 200));
        var cover = Ui.CreateImage(show.Owner, "Grey Bg", common.Get(DefaultSprites.White), Color.Black.WithAlpha(JackpotWinShow.CoverAlpha));
        // The cover stretches over the whole show, so its raycast target is off to let presses
        // through to what lies beneath.
        cover.RaycastTarget = false;
        cover.RectTransform.Stretch();
        var coins = Ui.CreateRect(show.Owner, "Coins");
        coins.Stretch();
        for (var i = 0; i < 12; i++)
        {
            var coin = Ui.CreateImage(coins.Owner, "Coin " + i, common.Get(DefaultSprites.Coin));
            coin.RaycastTarget = false;
            // The twelve coins run from x = -330 to -330 + 60 * 11 = 330, while y cycles through
            // -120, -80 and -40; coin 4 stands at (-90, -80).
            coin.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-330 + 60 * i, -120 + 40 * (i % 3)), new Vector2(36, 36));
        }
        var value = Ui.CreateLabel(show.Owner, "JackPot Value", "", 56, Color.FromHex("#FFE082FF"), TextAnchor.MiddleCenter, bold: true);
        value.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 90));
        // The two layers get different seeds, so their flakes do not fall on the same spots.
        var snow1 = Snowflakes(show.Owner, common, "Snow 1", 11);
        var snow2 = Snowflakes(show.Owner, common, "Snow 2", 23);
        var stop = Ui.CreateButton(show.Owner, "Stop", common.Get(DefaultSprites.PanelLight), "X", new Vector2(48, 48), 24);
        stop.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(300, -110), new Vector2(48, 48));
        // Created before the win show and the value's switch because both hold this animator, and
        // so follow the same state.
        var animator = show.Owner.AddComponent<Trovala.Engine.Animation.Animator>(a => a.Controller = JackpotWinShow.Controller());
        var winShow = show.Owner.AddComponent<JackpotWinShow>(s =>
        {
            s.m_Animator = animator;
            s.m_GreyBg = cover.Owner;
            s.CoinParticleSystem = coins.Owner;
            s.JackPotValue = value;
        });
        // The value shows only while the show is open.
        show.Owner.AddComponent<ShowWhileOpen>(f => { f.m_Animator = animator; f.m_Target = value.Owner; });
        // The new panel sits on the core panel's own object and takes over its labels instead of
        // building new ones. core.m_CurrentJackpotLabel must be set, as its richTextLabel is read
        // here; the jackpot and title texts may be null and then stay out of graphics.
        var panel = owner.AddComponent<VazezevJackpot>(j =>
        {
            j.m_CurrentJackpotLabel = core.m_CurrentJackpotLabel;
            j.m_JackpotText = core.m_JackpotText;
            j.m_NormalText = core.m_NormalText;
            j.m_GrayText = core.m_GrayText;
            j.m_JackpotTitleText = core.m_JackpotTitleText;
            j.m_JackpotBackground = core.m_JackpotBackground;
            j.m_DisableJackpotBackgroundWhenOff = core.m_DisableJackpotBackgroundWhenOff;
            j.m_Show = winShow;
            j.m_StopBtn = stop;
            j.m_Bg = backdrop;
            j.m_Snow1 = snow1;
            j.m_Snow2 = snow2;
            j.m_JackPotText = core.m_CurrentJackpotLabel.richTextLabel;
            if (core.m_JackpotText is { } plate) j.graphics.Add(plate);
            if (core.m_JackpotTitleText is { } caption) j.graphics.Add(caption);
        });
        // The stars the core panel had stay out of this one.
        if (owner.Find("Stars") is { } stars) stars.SetActive(false);
        // The core panel goes last, since the new one was filled from its fields. Removing it
        // leaves a single jackpot panel component in charge of the shared labels.
        owner.World.Destroy(core);
        return panel;
    }

    /// <summary>
    /// Scatters 16 flakes over a 1280 x 720 area and returns the layer inactive, for its user to
    /// switch on. The seed fixes the layout, so the same seed gives the same picture on each call.
    /// </summary>
    private static SceneObject Snowflakes(SceneObject parent, SpriteAtlas common, string name, int seed)
    {
        var snow = Ui.CreateRect(parent, name);
        snow.Stretch();
        var rng = new Random(seed);
        for (var i = 0; i < 16; i++)
        {
            var flake = Ui.CreateImage(snow.Owner, "Flake " + i, common.Get(DefaultSprites.Circle), Color.White.WithAlpha(0.8f));
            flake.RaycastTarget = false;
            // Next(7) gives 0 to 6, so a flake is 5 to 11 across. Size, x and y are drawn from one
            // generator in that order; another draw in between would change the whole layout.
            var size = 5 + rng.Next(7);
            flake.RectTransform.Place(new Vector2(0, 0), new Vector2(rng.Next(1280), rng.Next(720)), new Vector2(size, size));
        }
        snow.Owner.SetActive(false);
        return snow.Owner;
    }

    /// <summary>The VazEzev animal in the character's place of the band, idling until a bingo or a jackpot.</summary>
    public static VazEzevAnimalController Animal(SceneObject canvas, BingoMachine machine)
    {
        var theme = FamilyTheme.For(MachineFamilyStyle.Of(MachineFamilies.VazEzev));
        // The pattern with the highest prize counts as the bingo, the first of them on a tie. A
        // machine without patterns gives null, so the animal then has no bingo paytable.
        var bingo = machine.m_GamePaytablePatterns.Count > 0 ? machine.m_GamePaytablePatterns.MaxBy(p => p.prize) : null;
        // VazEzevAnimalController plays the Bingo and Feature states by name, so both must stay in
        // this list beside Idle.
        return FamilyScene.Character<VazEzevAnimalController>(canvas, theme, FamilyScene.CharacterCentre, 80,
            CharacterAnimation.Controller((CharacterAnimation.Idle, 1f, true), (CharacterAnimation.Bingo, 1f, true), (CharacterAnimation.Feature, 1f, true)),
            a => a.m_BingoPaytable = bingo);
    }
}

/// <summary>Shows an object only while the jackpot show's animator is open.</summary>
public sealed class ShowWhileOpen : Component
{
    public Trovala.Engine.Animation.Animator? m_Animator;
    public SceneObject? m_Target;

    /// <summary>
    /// Polls the state instead of waiting for a call, so the target follows the animator however
    /// the show was opened or closed. The component sits on the show, not on the label it switches.
    /// </summary>
    protected override void OnTick(float deltaTime)
    {
        if (m_Animator is null || m_Target is null) return;
        var open = m_Animator.CurrentStateName == JackpotWinShow.OpenState;
        // Switches only on a difference, so SetActive is not called again on each tick while the
        // state stays the same.
        if (m_Target.ActiveSelf != open) m_Target.SetActive(open);
    }
}
