/*
 * Assembles the machine's object tree in code and returns the machine that runs it. Build
 * registers the ball, card and near-win templates, lets FamilyScene lay out the shared pieces
 * between Begin and End, and then adds the mini-game panel on the same canvas. BuildPanel,
 * BuildReel and BuildPaytable only create objects and fill in their references; play itself is
 * driven by the machine, which shows the panel, and by the panel's controller, view and reel
 * manager. The templates stay registered in the world, and the ring sprite is cached in a static
 * field that outlives a single build.
 */
using System.Globalization;
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Platform;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.UI;
using Trovala.Lobby.Forms;
using Trovala.Machine;
using Trovala.Machine.Balls;
using Trovala.Machine.Bar;
using Trovala.Machine.Decorations;
using Trovala.Machines.Kit;
using Trovala.Machines.RovazoZuvuz.Slots;
using Trovala.Platform;
using Trovala.Rules;
using Trovala.Rules.Features;
using Trovala.Shell;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;
using Trovala.Toolkit;
using Trovala.Toolkit.LocalTexts;
using Trovala.Toolkit.Utilities;
using Trovala.Audio.Families;
using Trovala.Audio.Library;
using Trovala.Audio.Sources;

namespace Trovala.Machines.RovazoZuvuz;

/// <summary>
/// The RovazoZuvuz scene: the machine with its cards, balls and bar in gold, and the mini-game panel above it
/// (four reels, the table of winning combinations, the prize and total, the spin button), hidden until a round
/// grants it.
/// </summary>
public static class MachineRovazoZuvuz
{
    public const string SceneName = "MachineRovazoZuvuz";
    public const string PanelName = "Bonus Game";
    public const string SpinButtonName = "Spin";
    public static readonly Vector2 PanelSize = new(860, 470);

    /// <summary>The machine sounds of the mini-game: its last spin's stop, the total's count-up, a reel's stop.</summary>
    public const string ExitSoundKey = MachineSoundKeys.Win, BalanceSoundKey = MachineSoundKeys.Coin, ReelStopSound = MachineSoundKeys.CardDaub;

    /// <summary>
    /// Indexed by the 0-based icon number, in step with Tints. BuildPanel reads entries 0 to
    /// SlotBonusRules.Icons - 1 of both arrays, so a new icon needs an entry in each or the build
    /// throws. The last icon is the one without rows in the paytable, so a paying icon has to go
    /// before it.
    /// </summary>
    private static readonly string[] Captions = ["Cereja", "Sino", "Trevo", "Sete", "Nada"];
    private static readonly Color[] Tints =
    [
        Color.FromHex("#E53935"), Color.FromHex("#FFC107"), Color.FromHex("#43A047"), Color.FromHex("#1E88E5"), Color.FromHex("#757575"),
    ];

    /// <summary>
    /// Scene entry point: the game id comes from FamilyScene. The other overload takes the id
    /// directly and can build into a world without a scene.
    /// </summary>
    public static void Build(Scene scene) => Build(scene.World, FamilyScene.OpeningGameId(), scene);

    public static RovazoZuvuz Build(World world, int gameId, Scene? scene = null)
    {
        var family = MachineFamilies.RovazoZuvuz;
        var rules = FamilyScene.RulesOf(family, gameId);
        // The family's own flying ball, registered before the scene's balls take the family's ball template.
        BallTemplates.Register<RovazoZuvuzBingoBall>(world, family, rules);
        var cards = CardTemplates.Register(world, family);
        // Must come before Begin, whose configureCards callback hands the cards only this asset's
        // name; the prefab has to be registered under that name by the time a near win is shown.
        RegisterNearWin(world, cards);
        var parts = FamilyScene.Begin<RovazoZuvuz, CardManager, BasicBingoCard, BingoBallsManager, RovazoZuvuzUIBingoBall>(world, family, gameId, scene,
            configureCards: m => { if (m.missingEffect is { } near) near.effectTemplate = cards.Asset(NearWinName); });
        // The cast holds because RovazoZuvuzUIBingoBall is the display type given to Begin above;
        // change both together.
        DressDisplay((RovazoZuvuzUIBingoBall)parts.Display, parts.Style);
        FamilyScene.End(parts);
        // The mini-game slides in over everything, the bar and the shared pieces included.
        var machine = parts.Machine;
        var common = world.Require<SpriteLibrary>().GetAtlas(DefaultSprites.AtlasName);
        machine.m_BonusGame = BuildPanel(parts.Canvas, common, parts.Style);
        machine.m_BonusGame.SetActive(false);
        // The machine's own HidePanel skips a null m_BonusGame, so the hidden state and the
        // starting place are set here, where the panel is first assigned. With the default height
        // of 720 the panel waits at y -720, and ShowPanel moves it from there to zero.
        machine.m_BonusGame.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -machine.m_PanelHeight);
        return machine;
    }

    public const string NearWinName = "card_near_rovazozuvuz";
    public const string BandName = "Band";

    // The near-win marker: the ring blinks in step with every other one, and a star shows in its place while it is off.
    private static void RegisterNearWin(World world, CardTemplates cards)
    {
        // A second build in the same world keeps the prefab already registered under this name.
        if (world.Assets.HasPrefab(cards.Asset(NearWinName))) return;
        world.Assets.RegisterPrefab(cards.Asset(NearWinName), o =>
        {
            o.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56));
            var star = Ui.CreateImage(o, "Above", cards.Atlas.Get(CardSprites.Mark), Color.FromHex("#FFE082").WithAlpha(0.8f));
            star.RaycastTarget = false;
            star.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30, 30));
            // The marker starts with the ring showing and the star off; the blink effect below
            // holds both and swaps them.
            star.Enabled = false;
            var ring = Ui.CreateImage(o, "Ring", cards.Atlas.Get(CardSprites.Near));
            ring.RaycastTarget = false;
            ring.RectTransform.Stretch();
            o.AddComponent<RovazoZuvuzSyncedBlinkEffect>(b =>
            {
                b.m_ToBlink = ring.Owner;
                b.m_ImageAbove = star;
                b.m_Tag = CardTemplates.NearBlinkTag;
            });
        });
    }

    // The band round the drawn ball, which turns out and back with each extra ball.
    private static void DressDisplay(RovazoZuvuzUIBingoBall display, MachineFamilyStyle style)
    {
        var band = Ui.CreateImage(display.Owner, BandName, BandSprite(style));
        band.RaycastTarget = false;
        // The band is 10 units larger than the ball display, so a rim of 5 shows on each side. It
        // is then made the first sibling to lie behind the ball instead of covering it.
        band.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, BallTemplates.DisplaySize + new Vector2(10, 10));
        band.Transform.SetAsFirstSibling();
        display.m_Band = band.Transform;
        display.m_StartAndle = Vector3.Zero;
        // A quarter turn carries each of the four studs to the place of the next, so the band
        // looks the same at rest at either end and only the movement is seen.
        display.m_TargetAndle = new Vector3(0, 0, 90);
    }

    /// <summary>
    /// Finished band sprites by family name, shared by all worlds in the process. The first style
    /// seen for a family decides the colours; a later style with the same family name gets that
    /// same sprite.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Sprite> Bands = new();

    // A ring in the family's gold with four studs, so its turn shows.
    private static Sprite BandSprite(MachineFamilyStyle style) => Bands.GetOrAdd(style.Family, _ =>
    {
        const int size = 128;
        var img = new ImageData(size, size);
        var p = new Painter(img);
        var c = new Vector2(size / 2f, size / 2f);
        // The ring runs from radius 55 to 63 around the centre at 64, which keeps it inside the
        // 128 pixel image. The thin line and the stud centres use 59, the middle of that width, so
        // a change to the radii must move all three.
        p.FillRing(c, 63, 55, Paint.Solid(style.Light));
        p.StrokeCircle(c, 59, 1.5f, Paint.Solid(style.Dark.WithAlpha(0.6f)));
        for (var k = 0; k < 4; k++)
        {
            // Studs sit 90 degrees apart: k = 0 gives the offset (59, 0), k = 1 gives (0, 59).
            var a = MathF.PI / 2 * k;
            p.FillCircle(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 59, 6, Paint.Solid(style.Dark));
        }
        p.BleedEdges();
        return new AtlasBuilder().Add(BandName, img).Build("RovazoZuvuzBand_" + style.Family, 128).Get(BandName);
    });

    /// <summary>The mini-game panel, inactive: its pieces wake when the machine shows it.</summary>
    public static SceneObject BuildPanel(SceneObject parent, SpriteAtlas common, MachineFamilyStyle style)
    {
        var world = parent.World;
        var panel = world.CreateObject(PanelName, parent, active: false);
        // Build replaces this position with the hidden one, and the slide ends at zero, so the
        // offset here does not decide where the shown panel rests.
        panel.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -10), PanelSize);
        var frame = Ui.CreateImage(panel, "Frame", common.Get(DefaultSprites.Panel), style.Body, ImageType.Sliced);
        frame.RectTransform.Stretch();
        var inner = Ui.CreateImage(panel, "Inner", common.Get(DefaultSprites.PanelLight), style.Dark, ImageType.Sliced);
        inner.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, PanelSize - new Vector2(20, 20));
        Ui.CreateLabel(panel, "Title", TextLookup.Get("rovazo_bonus_title"), 34, style.Light, bold: true).RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 34), new Vector2(400, 44));

        // One definition serves all reels. Its order is the icon number, and since each icon uses
        // the same circle, only the tint and caption tell them apart.
        var icons = new SlotIconDefinition
        {
            m_IconDefinitions = [.. Enumerable.Range(0, SlotBonusRules.Icons).Select(i => new SlotIconDefinition.IconDefinition
            {
                m_Normal = common.Get(DefaultSprites.Circle), m_Tint = Tints[i], m_Caption = Captions[i],
            })],
        };
        // Images and tints are parallel lists, so both get one entry per pass. The spinners of all
        // reels share this one object.
        var flicker = new ReelAnimationImages();
        for (var i = 0; i < SlotBonusRules.Icons; i++)
        {
            flicker.m_ImageForTheAnimation.Add(common.Get(DefaultSprites.Circle));
            flicker.m_Tints.Add(Tints[i]);
        }

        var reelsObject = world.CreateObject("Reels", panel);
        reelsObject.AddComponent<RectTransform>().Place(new Vector2(0f, 0.5f), new Vector2(220, -20), new Vector2(400, 140));
        var reels = new RovazoZuvuzReel[SlotBonusRules.Reels];
        for (var j = 0; j < reels.Length; j++) reels[j] = BuildReel(reelsObject, j, common, style, icons, flicker);
        var manager = reelsObject.AddComponent<RovazoZuvuzReelManager>(m => m.m_Reels = reels);

        var prize = Ui.CreateLabel(panel, "Prize", "", 26, Color.White, bold: true);
        prize.RectTransform.Place(new Vector2(0f, 1f), new Vector2(160, -110), new Vector2(260, 36));
        var total = Ui.CreateLabel(panel, "Total", "", 30, style.Light, bold: true);
        total.RectTransform.Place(new Vector2(0f, 1f), new Vector2(390, -110), new Vector2(260, 40));
        Ui.CreateLabel(panel, "Prize Caption", TextLookup.Get("rovazo_prize"), 18, style.Light).RectTransform.Place(new Vector2(0f, 1f), new Vector2(160, -140), new Vector2(200, 24));
        Ui.CreateLabel(panel, "Total Caption", TextLookup.Get("rovazo_total"), 18, style.Light).RectTransform.Place(new Vector2(0f, 1f), new Vector2(390, -140), new Vector2(200, 24));

        BuildPaytable(panel, common, style);

        var button = Ui.CreateButton(panel, SpinButtonName, common.Get(DefaultSprites.Panel), TextLookup.Get("rovazo_spin"), new Vector2(200, 60), 28);
        button.RectTransform.Place(new Vector2(0f, 0f), new Vector2(220, 60), new Vector2(200, 60));
        if (button.TargetGraphic is { } g) g.Color = style.Body;

        // The controller looks for a voice on its own object when none is assigned, and plays the
        // button click and the exit sound through this one.
        panel.AddComponent<VOSource>();
        // The count-up's coins loop on a voice of their own, so the exit sound of the last spin is not cut off.
        var counter = world.CreateObject("Counter Voice", panel);
        var counterVoice = counter.AddComponent<VOSource>();
        // The reel manager has to be set before the panel is first shown: the controller
        // subscribes to the reels' stop only once, at that moment, and without it the spin button
        // would stay disabled after the first press.
        var view = panel.AddComponent<RovazoZuvuzMiniGameView>(v =>
        {
            v.m_ReelManager = manager;
            v.m_TotalWinText = total;
            v.m_PrizeText = prize;
            v.m_MusicSource = counterVoice;
            v.m_BalanceSoundKey = BalanceSoundKey;
        });
        panel.AddComponent<RovazoZuvuzMiniGameController>(c =>
        {
            c.m_View = view;
            c.m_Button = button;
            // The exit sound is passed as a key, which the controller resolves through the machine
            // when the last spin stops. The click is resolved now to a clip, and the controller
            // skips it when it is null.
            c.m_ExitACKey = ExitSoundKey;
            c.m_ButtonClickSound = GameSoundLibrary.TryGet(MachineSoundKeys.ButtonClick);
        });
        return panel;
    }

    /// <summary>
    /// Builds one reel in three layers: the background, the resting icon with its caption, and the
    /// cover shown while spinning. Reels stand 100 apart and are 92 wide, so index 0 is centred at
    /// x 50 and index 3 at 350, which fills the 400 wide parent.
    /// </summary>
    private static RovazoZuvuzReel BuildReel(SceneObject parent, int index, SpriteAtlas common, MachineFamilyStyle style,
        SlotIconDefinition icons, ReelAnimationImages flicker)
    {
        var world = parent.World;
        var reelObject = world.CreateObject("Reel " + (index + 1), parent);
        reelObject.AddComponent<RectTransform>().Place(new Vector2(0f, 0.5f), new Vector2(50 + index * 100, 0), new Vector2(92, 130));
        var bg = Ui.CreateImage(reelObject, "Slot Background", common.Get(DefaultSprites.PanelLight), Color.White, ImageType.Sliced);
        bg.RectTransform.Stretch();
        var icon = Ui.CreateImage(reelObject, "Icon", common.Get(DefaultSprites.Circle));
        icon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -8), new Vector2(64, 64));
        var caption = Ui.CreateLabel(reelObject, "Caption", "", 16, Color.Black, bold: true);
        caption.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -14), new Vector2(90, 22));
        var normal = common.Get(DefaultSprites.PanelLight);
        var slot = reelObject.AddComponent<TPBImageSlot>(s =>
        {
            s.m_SlotImage = icon;
            s.m_SlotBg = bg;
            s.m_Caption = caption;
            s.m_ImageDef = icons;
            s.m_NormalMarkBg = normal;
            s.m_WinMarkBg = common.Get(DefaultSprites.Glow);
            s.m_LoseMarkBg = common.Get(DefaultSprites.Shadow);
        });
        // Gives each reel a different icon before the first spin: reel 0 shows icon 0, reel 1 icon
        // 1, wrapping round if there are more reels than icons. The slot's references are filled
        // in above, before this call.
        slot.SetImageResult(index % SlotBonusRules.Icons, false);
        // Set again after SetImageResult so that the resting icon starts at 64 by 64 whatever size
        // that call leaves.
        icon.RectTransform.SizeDelta = new Vector2(64, 64);

        var spinBg = Ui.CreateImage(reelObject, "Reel Spin", common.Get(DefaultSprites.PanelLight), style.Light, ImageType.Sliced);
        spinBg.RectTransform.Stretch();
        // The flicker is a child of the cover, so switching the cover off hides both. The spinner
        // sits on an object beside the cover and therefore stays active when that happens.
        var animated = Ui.CreateImage(spinBg.Owner, "Flicker", common.Get(DefaultSprites.Circle));
        animated.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64));
        var spinnerObject = world.CreateObject("Spinner", reelObject);
        spinnerObject.AddComponent<RectTransform>().Stretch();
        var spinner = spinnerObject.AddComponent<RovazoZuvuzReelAnimationSpinner>(s =>
        {
            s.m_ReelBg = spinBg.Owner;
            s.m_AnimatedImage = animated;
            s.m_ImagesToUse = flicker;
        });
        reelObject.AddComponent<VOSource>();
        return reelObject.AddComponent<RovazoZuvuzReel>(r =>
        {
            r.m_Slots = [slot];
            r.m_ReelSpinners = [spinner];
            r.m_StopSound = GameSoundLibrary.TryGet(ReelStopSound);
        });
    }

    // The table of winning combinations: each icon's runs of two, three and four with the bets they pay.
    private static void BuildPaytable(SceneObject panel, SpriteAtlas common, MachineFamilyStyle style)
    {
        var world = panel.World;
        var table = world.CreateObject("Paytable", panel);
        table.AddComponent<RectTransform>().Place(new Vector2(1f, 0.5f), new Vector2(-170, 10), new Vector2(300, 360));
        table.AddComponent<VOSource>();
        // Indexed by run length minus 2, with one character per reel. Runs of two are listed only
        // at either end, so the middle pair "0110" belongs to no row.
        string[][] masks = [["1100", "0011"], ["1110", "0111"], ["1111"]];
        var row = 0;
        // Leaves out the last icon, which has no row. The three run lengths of an icon are kept
        // together, so row equals icon * 3 + run - 2.
        for (var icon = 0; icon < SlotBonusRules.Icons - 1; icon++)
        for (var run = 2; run <= 4; run++)
        {
            // The entry's final position works out as row * 28 - 150. For icon 1 with a run of 3,
            // row is 4, y is 58 and the entry is placed at -38. Twelve rows end at 158, which just
            // fits the table's height of 360; more rows need a smaller step or a taller table.
            var y = 170 - row * 28;
            var entry = world.CreateObject($"Entry {icon + 1}x{run}", table);
            entry.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -y + 20), new Vector2(290, 26));
            var marker = Ui.CreateImage(entry, "Win Marker", common.Get(DefaultSprites.PanelLight), style.Light, ImageType.Sliced);
            marker.RectTransform.Stretch();
            marker.Owner.SetActive(false);
            // PrizeOf counts icons from 1, while Captions and m_Icon count from 0, hence the + 1
            // here alone. The text shows the multiplier taken from the rules, so the table follows
            // a change of prizes by itself.
            var text = string.Create(CultureInfo.InvariantCulture, $"{run} x {Captions[icon]}   x{SlotBonusRules.PrizeOf(icon + 1, run)}");
            var label = Ui.CreateLabel(entry, "Text", text, 17, Color.White);
            label.RectTransform.Stretch();
            var patterns = masks[run - 2];
            entry.AddComponent<RovazoZuvuzMiniGamePaytableSingle>(e =>
            {
                e.m_WinMarker = marker.Owner;
                e.m_Icon = icon;
                e.m_Pattern = patterns;
            });
            row++;
        }
        // The manager is handed no list of rows; they are children of its own object and exist by
        // the time it is added.
        table.AddComponent<RovazoZuvuzMiniGamePaytableManager>();
    }
}
