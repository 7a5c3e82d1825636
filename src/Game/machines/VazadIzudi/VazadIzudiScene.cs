/*
 * Builds the whole machine screen in code. The main Build makes one canvas, registers the card,
 * near-label and ball templates, has the shared builders make the machine, balls and bar, then
 * hangs the family's own pieces on them through the private Add methods. Order matters: templates
 * come before the pieces that name them, and the free-spin banner comes after the ball manager,
 * whose fields it fills. BuildJackpot works apart from that path, taking a piece context and
 * returning a wired jackpot panel. Pieces that show only at times are left inactive or at alpha 0.
 */
using Trovala.Engine.Core;
using Trovala.Engine.Sprites;
using Trovala.Engine.UI;
using Trovala.Framework.Resources;
using Trovala.Lobby.Forms;
using Trovala.Machine;
using Trovala.Machine.Balls;
using Trovala.Machine.Bar;
using Trovala.Platform;
using Trovala.Rules;
using Trovala.Shell;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;
using Trovala.Toolkit;
using Trovala.Toolkit.LocalTexts;
using Trovala.Toolkit.Utilities;
using Trovala.Engine.Platform;
using Trovala.Engine.Rendering;
using Trovala.Engine.Text;
using Trovala.Engine.Animation;
using Trovala.Engine.Particles;
using Trovala.Machine.Jackpot;
using Trovala.Machine.Panels;
using Trovala.Machines.Kit;
using Trovala.Audio.Families;
using Trovala.Audio.Sources;
using Vector2 = System.Numerics.Vector2;

namespace Trovala.Machines.VazadIzudi;

/// <summary>
/// The VazadIzudi machine screen: the shared machine layout with the family's machine, cards, balls and bar,
/// the free-spin button on the bar, the "nX" free-spin banner and the extra-ball marker.
/// </summary>
public static class VazadIzudiScene
{
    public const string SceneName = "MachineVazadIzudi";
    public const string BannerName = "Free Spin Banner";
    public const string FreeSpinButtonName = "Free Spin";
    public const string ExtraMarkerName = "Extra Ball Marker";

    /// <summary>Builds the screen of the machine being opened (the load procedure's) into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene) => Build(scene.World, FamilyScene.OpeningGameId(), scene);

    /// <summary>
    /// Both the registration and the cards' miss effect turn this name into an asset through the
    /// card templates, so the two meet only while they share it.
    /// </summary>
    public const string NearLabelName = "card_bigbonus_near";

    /// <summary>The near label's blinking line (a <see cref="BigBonusMissOneLineEffect"/>).</summary>
    public const string LineName = "Line";
    public const string CardBannerName = "Bingo Banner";
    public const string DisplayName = "Top Display";
    public const string BigWinName = "Big Win";
    public const string JackpotName = "Jackpot";
    /// <summary>
    /// The banner's width is divided by this, so another count changes how fine the wave is, not
    /// how wide: 24 strips over 720 units are 30 each, 36 would be 20 each.
    /// </summary>
    public const int WaveStrips = 24;

    /// <summary>
    /// Returns the machine; the other pieces are reached through the canvas or through the fields
    /// wired here. The protocol factory may be null and is passed on to FamilyProtocols as it is.
    /// </summary>
    public static VazadIzudi Build(World world, int gameId, Scene? scene = null, Func<BingoMachine, IMachineProtocol?>? protocol = null)
    {
        const string family = MachineFamilies.VazadIzudi;
        var rules = FamilyScene.RulesOf(family, gameId);
        Storage.Bind(world.Prefs);
        ToolkitScene.Install(world);
        var style = MachineFamilyStyle.Of(family);
        var theme = FamilyTheme.For(style);
        var canvas = Ui.CreateCanvas(world, FamilyScene.CanvasName, 0, scene).Owner;
        // From here the canvas goes by the placeholder name, so a lookup by name must use that one
        // and not the name it was created with.
        canvas.Name = MachineScenes.PlaceholderObjectName;
        // Made first, so it lies under the motif and every piece added to the canvas later.
        Ui.CreateImage(canvas, "Background", theme.Get(FamilyTheme.Backdrop), type: ImageType.Sliced).RectTransform.Stretch();
        Moons(canvas, style);

        var templates = CardTemplates.Register(world, family);
        RegisterNearLabel(world, templates);
        var machine = MachineCardsBuilder.Build<VazadIzudi, BigBonusCardManager, BigBonusCard>(canvas, family, rules, FamilyScene.CardsCentre,
            m =>
            {
                // An id of 0 or less is replaced by the one in the rules, so the machine takes the
                // rules' id when the caller has none to give.
                m.m_GameID = gameId > 0 ? gameId : rules.GameId;
                m.m_MagicBallACKey = FamilySoundKeys.VazadIzudiMagicBall;
                m.m_ClickNumberAC = FamilySoundKeys.VazadIzudiPick;
                m.m_MachineBgMusicAC = FamilySoundKeys.VazadIzudiMachineMusic;
                m.m_MagicBgMusicAC = FamilySoundKeys.VazadIzudiMagicMusic;
                m.m_BonusBg = FamilySoundKeys.VazadIzudiBonusMusic;
            },
            m =>
            {
                if (m.missingEffect is { } miss) miss.effectTemplate = templates.Asset(NearLabelName);
                // The keys are spread into a collection of the machine's own, and the highest
                // effect id on the next line is the length of the same array; change the source of
                // one and the other must follow.
                m.m_MissOneKeys = [.. FamilySoundKeys.VazadIzudiMissOne];
                m.MaxMissOneSfxId = FamilySoundKeys.VazadIzudiMissOne.Length;
            }, protocol: FamilyProtocols.For(family, protocol));
        BallTemplates.Register<BigBonusBall>(world, family, rules);
        var balls = MachineBallsBuilder.Build<VazadIzudiBallManager>(canvas, family, rules, BallsLayout.Fitting(rules.MaxExtraBalls),
            b => b.m_BonusBg = FamilySoundKeys.VazadIzudiBonusMusic);
        var display = MachineBallsBuilder.BuildDisplay<BigBonusUIBingoBall>(canvas, family, rules, FamilyScene.DisplayCentre);
        var paytables = machine.m_GamePaytablePatterns;
        // ToList runs the filter once, and every card's banner then holds this same list, so
        // changing it through one card would change it for all. A prize equal to the threshold is
        // included.
        var banners = paytables.Where(p => p.prize >= VazadIzudiDisplay.BigWinPrize).ToList();
        foreach (var card in machine.CardManagerReference?.CardList ?? [])
            AddCardBanner(card, theme, banners);
        var layout = MachineLayout.For(rules);
        // The display gets the pattern with the highest prize. The sort is stable, so on a tie the
        // one listed last wins: of 100, 500 and 500 it is the second 500. With no patterns it is
        // null.
        AddDisplay(canvas, theme, style, paytables.OrderBy(p => p.prize).LastOrDefault(), layout.Feature);
        var bar = UserBarBuilder.Build<VazadIzudiUserBar>(canvas, style);
        AddFreeSpinButton(bar, style);
        FamilyScene.PlacePieces(canvas, machine, rules, style, display);
        AddBanner(canvas, balls, style, theme);
        return machine;
    }

    // The moon motif, faint, down both sides of the violet backdrop.
    private static void Moons(SceneObject canvas, MachineFamilyStyle style)
    {
        var icon = MachineIcons.Atlas.Get(style.IconName);
        var layer = Ui.CreateRect(canvas, "Motif");
        layer.Stretch();
        // Even moons go left and odd ones right, and the integer division gives each pair one row:
        // the rows lie at 190, 340 and 490. Moon 3 is odd and 3 / 2 is 1, so it stands at 1254,
        // 340.
        for (var i = 0; i < 6; i++)
        {
            var image = Ui.CreateImage(layer.Owner, "Moon " + i, icon, Color.White.WithAlpha(0.18f));
            image.RaycastTarget = false;
            var x = i % 2 == 0 ? 26f : 1254f;
            image.RectTransform.Place(Vector2.Zero, new Vector2(x, 190 + (i / 2) * 150), new Vector2(44, 44));
        }
    }

    // The label a cell one ball short of a pattern shows: its number and what it would win, faded in, with a blinking line.
    private static void RegisterNearLabel(World world, CardTemplates t)
    {
        var asset = t.Asset(NearLabelName);
        // A prefab belongs to the world's assets and outlives one build, so a second build in the
        // same world keeps the first registration and its colours.
        if (world.Assets.HasPrefab(asset)) return;
        world.Assets.RegisterPrefab(asset, root =>
        {
            root.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, CardTemplates.CellSize);
            var face = Ui.CreateImage(root, "Face", t.Atlas.Get(CardSprites.Cell), t.Style.Light, type: ImageType.Sliced);
            face.RaycastTarget = false;
            face.RectTransform.Stretch(2, 2, 2, 2);
            var ring = Ui.CreateImage(root, "Ring", t.Atlas.Get(CardSprites.Near));
            ring.RaycastTarget = false;
            // Negative insets push the ring 3 units beyond the cell on each side, so it frames the
            // face instead of covering it.
            ring.RectTransform.Stretch(-3, -3, -3, -3);
            var number = Ui.CreateLabel(root, "Number", "", 22, t.Style.Dark, TextAnchor.MiddleCenter, bold: true);
            number.RectTransform.Stretch(0, 0, 0, 12);
            var win = Ui.CreateLabel(root, "Win", "", 12, Color.FromHex("#C62828"), TextAnchor.LowerCenter, bold: true);
            win.RectTransform.Stretch(0, 30, 0, 1);
            win.Wrap = false;
            // The line under the number blinks for as long as the label lies, from its first frame on.
            var line = Ui.CreateImage(root, LineName, t.Atlas.Get(CardSprites.Title), Color.FromHex("#C62828"), ImageType.Sliced);
            line.RaycastTarget = false;
            // The width leaves the same 7 units free on the right as on the left: a cell 60 wide
            // would get a line of 46. It lies from 29 to 33 below the cell's top.
            line.RectTransform.PlaceTopLeft(new Vector2(7, 29), new Vector2(CardTemplates.CellSize.X - 14, 4));
            // The line has a canvas group apart from the label's own, so the blink and the label's
            // fade each drive their own alpha. Both start at 0 and depend on their effects to
            // become visible.
            var lineGroup = line.Owner.AddComponent<CanvasGroup>(g => g.Alpha = 0);
            line.Owner.AddComponent<BigBonusMissOneLineEffect>(l => l.m_CanvasGroup = lineGroup);
            var group = root.AddComponent<CanvasGroup>(g => g.Alpha = 0);
            root.AddComponent<BigBonusMissOneNumberEffect>(l =>
            {
                l.m_Number = number;
                l.m_OptWin = win;
                l.m_CanvasGroup = group;
            });
        });
    }

    // Each card's bingo banner over its numbers, hidden until the card wins one of the listed patterns.
    private static void AddCardBanner(BasicBingoCard card, SpriteAtlas theme, List<Paytable> paytables)
    {
        var panel = Ui.CreateImage(card.Owner, CardBannerName, theme.Get(FamilyTheme.Panel), type: ImageType.Sliced);
        panel.RaycastTarget = false;
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(250, 76));
        var text = Ui.CreateLabel(panel.Owner, "Text", "", 38, Color.FromHex("#FFE082"), TextAnchor.MiddleCenter, bold: true);
        text.RectTransform.Stretch(6, 4, 6, 4);
        text.Owner.AddComponent<LocalizedText>(l => l.m_Key = "machine_bingo");
        // Alpha 0 only hides the banner; the two flags also keep it out of input, so the numbers
        // under it still take clicks.
        var group = panel.Owner.AddComponent<CanvasGroup>(g =>
        {
            g.Alpha = 0;
            g.BlocksRaycasts = false;
            g.Interactable = false;
        });
        // The bool is declared under the effect's own constant, so the name the effect uses and
        // the one the controller knows cannot drift apart.
        var controller = new AnimatorController().AddBool(BigBonusCardBingoEffect.BingoBool);
        controller.AddState("Idle", new AnimationClip("Idle", 1f, true));
        var animator = panel.Owner.AddComponent<Animator>(a => a.Controller = controller);
        panel.Owner.AddComponent<BigBonusCardBingoEffect>(b =>
        {
            b.m_BingoCard = card;
            b.m_Animator = animator;
            b.m_CanvasGroup = group;
            b.m_Paytable = paytables;
        });
    }

    /// <summary>
    /// The jackpot panel in the layout's jackpot slot of the title canvas, with its won show: the panel's own plate of
    /// the amount won (under the panel, the top strip leaving no room above it) over its dark cover, the coins and
    /// the stop button.
    /// </summary>
    public static VazadIzudiJackpot BuildJackpot(PieceContext c)
    {
        var (theme, style, slot) = (c.Theme, c.Style, c.Layout.Jackpot);
        var panel = Ui.CreateImage(c.Title, JackpotName, theme.Get(FamilyTheme.Panel), type: ImageType.Sliced);
        panel.RaycastTarget = false;
        panel.RectTransform.PlaceTopLeft(slot.Position, slot.Size);
        var bg = Ui.CreateImage(panel.Owner, "Won Bg", theme.Get(FamilyTheme.Cover), style.Body, ImageType.Sliced);
        bg.RaycastTarget = false;
        bg.RectTransform.Stretch();
        var caption = Ui.CreateLabel(panel.Owner, "Caption", "", 16, Color.FromHex("#FFE082"), TextAnchor.UpperCenter, bold: true);
        // The bottom inset grows with the slot, so the caption keeps a band from 5 to 26 units
        // below the top at any height. In a slot 80 high the inset is 54, which leaves 80 - 5 - 54
        // = 21 for the text.
        caption.RectTransform.Stretch(6, 5, 6, slot.Height - 26);
        caption.Owner.AddComponent<LocalizedText>(l => l.m_Key = "machine_jackpot");
        var value = Ui.CreateLabel(panel.Owner, "Value", "0", 30, Color.White, TextAnchor.MiddleCenter, bold: true);
        value.RectTransform.Stretch(6, 24, 6, 2);
        value.BestFit = true;
        value.MaxSize = 30;
        value.MinSize = 10;
        // The coins and the stop button hang on the title canvas and not on the panel, so they are
        // laid out over that canvas instead of inside the small jackpot slot.
        var coins = Ui.CreateRect(c.Title, "Jackpot Coins");
        coins.Stretch();
        var emitter = coins.Owner.AddComponent<ParticleEmitter>(p =>
        {
            p.Sprite = theme.Get(FamilyTheme.FreeBall);
            p.StartColor = Color.FromHex("#FFD54F");
            // Starts silent: the panel turns emission on at the won animation's coin event, and
            // off again at the stop button or the next spin.
            p.Emitting = false;
            p.Rate = 20;
        });
        var stop = Ui.CreateButton(c.Title, "Stop", theme.Get(FamilyTheme.CloseButton), "", new Vector2(48, 48));
        stop.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(880, 290), new Vector2(48, 48));
        var animator = panel.Owner.AddComponent<Animator>(a => a.Controller = VazadIzudiJackpot.Controller());
        // The fields are set in the initialiser because the panel's OnCreated already uses them:
        // it subscribes to the animator, colours the background and hides the coins. JackPotValue
        // and m_GreyBg are left unset on purpose of that same step, which then builds the won
        // plate and the dark cover.
        var jackpot = panel.Owner.AddComponent<VazadIzudiJackpot>(j =>
        {
            j.m_CurrentJackpotLabel = new UIJackpot.JackpotLabelBridge { plainTextLabel = value };
            j.m_Animator = animator;
            j.m_Bg = bg;
            // The body colour at alpha 0 replaces the opaque one the image was made with, so the
            // background is invisible until a win and then fades in with the family's hue. Each
            // spin resets it to this value.
            j.m_BgInitColor = style.Body.WithAlpha(0);
            j.m_Coins = coins.Owner;
            j.CoinParticleSystem = emitter;
            j.m_StopBtn = stop;
            j.m_JackPotText = value;
            // These two are tinted grey by multiplying their colours. The value label is left out
            // because it is greyed through m_JackPotText, which swaps its colour outright.
            j.graphics = [panel, caption];
        });
        // The panel has already made its plate above itself, so it is moved here: anchored to the
        // panel's bottom edge by its own top edge, 8 units lower.
        jackpot.WonPlate?.GetComponent<RectTransform>()?.Place(new Vector2(0.5f, 1f), new Vector2(0, 8), VazadIzudiJackpot.WonPlateSize, new Vector2(0.5f, 0f));
        return jackpot;
    }

    // The top display: the round's stage in a caption, the extra-ball stage behind it, and the big-win show.
    private static void AddDisplay(SceneObject canvas, SpriteAtlas theme, MachineFamilyStyle style, Paytable? bingo, RectF slot)
    {
        var strip = Ui.CreateImage(canvas, DisplayName, theme.Get(FamilyTheme.Panel), style.Body, ImageType.Sliced);
        strip.RaycastTarget = false;
        // The slot's width is capped at 300: a slot of 420 gives a strip of 300, one of 260 keeps
        // 260. The stage art below is sized from the result, so it must be read after this.
        strip.RectTransform.Place(Vector2.Zero, slot.Center, new Vector2(Math.Min(300, slot.Width), 34));
        var caption = Ui.CreateLabel(strip.Owner, "Caption", "", 18, Color.White, TextAnchor.MiddleCenter, bold: true);
        caption.RectTransform.Stretch(4, 2, 4, 2);
        var text = caption.Owner.AddComponent<LocalizedText>(l => l.m_Key = "vazadizudi_stage_default");
        var size = strip.RectTransform.SizeDelta;
        var before = VazadIzudiStageArt.Before(strip.Owner, theme, MachineIcons.Atlas.Get(style.IconName), size);
        var cover = new AnimatorController();
        // State names come from the effect that plays them, and a cover value without a state is
        // skipped, so the controller knows just the states the effect can name.
        foreach (var c in Enum.GetValues<ExtraCoverAnimation>())
            if (BigBonusGameLobbyEffect.StateOf(c) is { } state) cover.AddState(state, new AnimationClip(state, 1f, true));
        var beforeAnimator = strip.Owner.AddComponent<Animator>(a => a.Controller = before);
        // The stage, its cover and the part behind the caption each have an animator on an object
        // of their own, so each can be in a different state at the same time.
        var coverObject = canvas.World.CreateObject("Cover Layer", strip.Owner);
        var coverAnimator = coverObject.AddComponent<Animator>(a => a.Controller = cover);
        // Behind the caption, above the stage's glow.
        var behindObject = Ui.CreateRect(strip.Owner, "Behind");
        behindObject.Stretch();
        // Taking the caption's index moves the caption one place up: with the caption at 2, this
        // layer becomes 2 and the caption 3, so the text stays readable over it.
        behindObject.Transform.SetSiblingIndex(caption.Transform.SiblingIndex);
        var behind = VazadIzudiStageArt.Behind(behindObject.Owner, theme, style.Light, size);
        var behindAnimator = behindObject.Owner.AddComponent<Animator>(a => a.Controller = behind);
        var display = strip.Owner.AddComponent<BigBonusGameLobbyEffect>(d =>
        {
            d.m_BeforeExtraBallAnimator = beforeAnimator;
            d.m_BeforeExtraBallCoverLayer = coverAnimator;
            d.m_BehindExtraBallAnimator = behindAnimator;
        });

        var big = Ui.CreateImage(canvas, BigWinName, theme.Get(FamilyTheme.Panel), type: ImageType.Sliced);
        big.RaycastTarget = false;
        big.RectTransform.Place(Vector2.Zero, FamilyScene.CardsCentre, new Vector2(520, 120));
        var bigText = Ui.CreateLabel(big.Owner, "Text", "", 54, Color.FromHex("#FFE082"), TextAnchor.MiddleCenter, bold: true);
        bigText.RectTransform.Stretch(8, 6, 8, 6);
        bigText.Owner.AddComponent<LocalizedText>(l => l.m_Key = "vazadizudi_big_win");
        var bigController = new AnimatorController();
        bigController.AddState("Idle", new AnimationClip("Idle", 1f, true));
        // The completion event sits at the clip's full 3 seconds, so it fires as the show ends.
        // Keep both numbers equal if the length changes.
        bigController.AddState(BigBonusEffect.BigWinState, new AnimationClip(BigBonusEffect.BigWinState, 3f).AddEvent(3f, VazadIzudiDisplay.CompleteEvent));
        // The animator, effect and voice source sit on a holder apart from the picture, so they
        // stay active while the big-win panel itself is switched off.
        var bigHolder = canvas.World.CreateObject("Big Win Show", canvas);
        var bigAnimator = bigHolder.AddComponent<Animator>(a => a.Controller = bigController);
        var effect = bigHolder.AddComponent<BigBonusEffect>(b =>
        {
            b.m_Animator = bigAnimator;
            b.m_BigWinObj = big.Owner;
        });
        bigHolder.AddComponent<VOSource>();
        big.Owner.SetActive(false);

        strip.Owner.AddComponent<VazadIzudiDisplay>(v =>
        {
            v.m_Display = display;
            v.m_BigWin = effect;
            v.m_BingoPaytable = bingo;
            v.m_Caption = text;
        });
    }

    /// <summary>
    /// The button takes the play button's slot and joins the bar's PlayButtons, so the bar handles
    /// it along with the others; it starts inactive. Its text is looked up once here, unlike the
    /// captions that carry a LocalizedText.
    /// </summary>
    private static void AddFreeSpinButton(UserBar bar, MachineFamilyStyle style)
    {
        var atlas = CardSprites.For(style);
        var b = Ui.CreateButton(bar.Owner, FreeSpinButtonName, atlas.Get(CardSprites.Button), TextLookup.Get("bar_free_spin"), new Vector2(220, 80), 28);
        b.Owner.GetComponent<RectTransform>()!.Place(Vector2.Zero, UserBarBuilder.PlaySlot, new Vector2(220, 80));
        var free = b.Owner.AddComponent<FreeSpinButton>();
        bar.PlayButtons.Add(free);
        b.Owner.SetActive(false);
    }

    // The banner over the cards: a violet wave of strips the ball manager's wave value reveals, the count in the middle.
    private static void AddBanner(SceneObject canvas, VazadIzudiBallManager balls, MachineFamilyStyle style, SpriteAtlas theme)
    {
        var banner = canvas.World.CreateObject(BannerName, canvas);
        var size = new Vector2(720, 180);
        banner.AddComponent<RectTransform>().Place(Vector2.Zero, FamilyScene.CardsCentre, size);
        var group = banner.AddComponent<CanvasGroup>(g => { g.Alpha = 0; g.BlocksRaycasts = false; g.Interactable = false; });
        var wave = Ui.CreateRect(banner, "Wave");
        wave.Stretch();
        var strips = new Image[WaveStrips];
        var rest = new Vector2[WaveStrips];
        // 720 / 24 gives 30 units a strip, and each is drawn 1 wider so that neighbours overlap
        // and no gap shows: strip 5 covers 150 to 181 and strip 6 starts at 180.
        var width = size.X / WaveStrips;
        var sprite = theme.Get(FamilyTheme.Cover);
        for (var i = 0; i < WaveStrips; i++)
        {
            var strip = Ui.CreateImage(wave.Owner, "Strip " + i, sprite, style.Body.WithAlpha(0.94f), ImageType.Sliced);
            strip.RaycastTarget = false;
            rest[i] = new Vector2(i * width, 0);
            strip.RectTransform.PlaceTopLeft(rest[i], new Vector2(width + 1, size.Y));
            strips[i] = strip;
        }
        // The two arrays are matched by index: each strip's resting place is stored under its own
        // number, so they must keep the same length and order.
        wave.Owner.AddComponent<FreeSpinWave>(w =>
        {
            w.m_Balls = balls;
            w.m_Strips = strips;
            w.m_Rest = rest;
        });
        // The count has a root of its own, made after the wave, so it lies over the strips and the
        // ball manager can move or scale it without touching them.
        var times = Ui.CreateRect(banner, "Times");
        times.Stretch();
        var count = Ui.CreateLabel(times.Owner, "Count", "0X", 96, Color.FromHex("#FFE082"), TextAnchor.MiddleCenter, bold: true);
        count.RectTransform.Stretch();
        // The marker hangs on the canvas and not on the banner, so it can be shown while the
        // banner's group is at alpha 0.
        var marker = Ui.CreateLabel(canvas, ExtraMarkerName, TextLookup.Get("bar_extra_ball"), 28, style.Light, TextAnchor.MiddleCenter, bold: true);
        marker.RectTransform.Place(Vector2.Zero, FamilyScene.CharacterCentre, new Vector2(MachineLayout.CharacterSlot.Width, 40));
        marker.Owner.SetActive(false);
        // The ball manager was built before these pieces existed, so they are handed over here,
        // once all of them are made.
        balls.m_FreeSpinCanvas = group;
        balls.m_FreeSpinTimes = count;
        balls.m_TimesRoot = times.Transform;
        balls.m_ExtraBall = marker.Owner;
    }
}
