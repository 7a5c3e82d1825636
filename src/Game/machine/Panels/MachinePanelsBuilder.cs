using System.Numerics;
using Trovala.Audio;
using Trovala.Engine.Animation;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;
using Trovala.Engine.UI;
using Trovala.Framework.Resources;
using Trovala.Lobby.Forms;
using Trovala.Machine.Balls;
using Trovala.Machine.BetBar;
using Trovala.Machine.Decorations;
using Trovala.Machine.Effects;
using Trovala.Machine.Jackpot;
using Trovala.Machine.Paytables;
using Trovala.Rules;
using Trovala.Toolkit.Effects;
using Trovala.Toolkit.LocalTexts;
using Trovala.Toolkit.Pools;
using Trovala.Toolkit.Widgets;

namespace Trovala.Machine.Panels;

/// <summary>
/// Puts a machine's panels and effects into its screen in the family's look: the jackpot panel with its unlock
/// mask and won animation and the title bar with the balances (in a canvas over the machine form's top strip),
/// the win label, one mini pattern panel per paytable group, the ball counter, the bet-step bar, the chase
/// lights, and the self-ending screen effects of the wins, the free ball and the jackpot.
/// </summary>
public static class MachinePanelsBuilder
{
    /// <summary>Above the user-bar forms (their group sorts in the 3000s), below the popups (4000s).</summary>
    public const int TitleSortingOrder = 3500;

    public const string TitleCanvasName = "Machine Title";
    public const string JackpotName = "Jackpot";
    public const string JackpotMaskName = "Jackpot Lock";
    public const string JackpotWonName = "Jackpot Won";
    public const string TitleBarName = "Title Bar";
    public const string WinLabelName = "Win Label";
    public const string PaytablesName = "Paytables";
    public const string MarkerName = "paytable_marker";
    public const string BallCounterName = "Ball Counter";
    public const string BetBarName = "Bet Step Bar";
    public const string LightsName = "Lights";
    public const string WinBurstEffect = "effect_win_burst";
    public const string FreeStarEffect = "effect_free_star";
    public const string FeaturePointAsset = "machine/panels/feature_point";
    public const string JackpotIconAsset = "machine/panels/jackpot_icon";
    public const float ScreenEffectSeconds = 2.5f;

    public static readonly Vector2 PaytablesOrigin = new(604, 500);
    public static readonly Vector2 PanelSize = new(80, 100);
    public static readonly Vector2 CompactPaytablesOrigin = new(604, 556);
    public static readonly Vector2 CompactPanelSize = new(80, 44);
    public static readonly Vector2 SliderSize = new(600, 18);

    /// <summary>Everything the panels are made of, for tests and the demo.</summary>
    public sealed record Built(UIJackpot Jackpot, JackpotUnlockMask Mask, TrovalaJackpotAnimation JackpotWon, TitleUserBar TitleBar,
        UIGameWinLabel WinLabel, VisualPaytableMarker Paytables, BallCounter Counter, UIBingoBallImproved? Display,
        BetStepProgressBarView BetBar, LightBallsController Lights);

    /// <summary>Builds the panels under the machine screen's canvas object <paramref name="canvas"/>.</summary>
    public static Built Build(SceneObject canvas, BingoMachine machine, MachineFamilyStyle style, MachineRules rules, UIBingoBallImproved? display = null)
    {
        var world = canvas.World;
        var atlas = PanelSprites.For(style);
        RegisterTemplates(world, atlas);
        ConfigureEffects(machine);

        var title = Ui.CreateCanvas(world, TitleCanvasName, TitleSortingOrder, canvas.Scene).Owner;
        var jackpot = BuildJackpot(title, atlas, style);
        var mask = BuildMask(title, atlas);
        var won = BuildJackpotWon(title, atlas);
        var bar = BuildTitleBar(title, atlas);
        var win = BuildWinLabel(canvas, style);
        // A long extra-ball rail (a machine selling many extra balls) takes the panels' place: they go below it.
        var layout = BallsLayout.Fitting(rules.MaxExtraBalls);
        var compact = layout.ExtraRailLeft.X + layout.ExtraRailLength > PaytablesOrigin.X - 10;
        var paytables = BuildPaytables(canvas, atlas, machine, compact);
        var counter = BuildCounter(canvas, style);
        if (display is not null) DressDisplay(display, atlas);
        var betBar = BuildBetBar(canvas, atlas);
        var lights = BuildLights(canvas, atlas);
        return new Built(jackpot, mask, won, bar, win, paytables, counter, display, betBar, lights);
    }

    private static string T(string key) => TextLookup.Get(key);

    private static Label Text(SceneObject parent, string name, string text, float size, Color color, Vector2 topLeft, Vector2 box,
        TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var label = Ui.CreateLabel(parent, name, text, size, color, anchor, bold: true);
        label.Wrap = false;
        label.BestFit = true;
        label.MinSize = 8;
        label.MaxSize = size;
        label.RectTransform.PlaceTopLeft(topLeft, box);
        return label;
    }

    private static Image Picture(SceneObject parent, string name, Sprite sprite, Vector2 topLeft, Vector2 box)
    {
        var image = Ui.CreateImage(parent, name, sprite, type: sprite.Border.IsZero ? ImageType.Simple : ImageType.Sliced);
        image.RaycastTarget = false;
        image.RectTransform.PlaceTopLeft(topLeft, box);
        return image;
    }

    // ---- effects ----

    public static void RegisterTemplates(World world, SpriteAtlas atlas)
    {
        if (world.Assets.HasPrefab(FeaturePointAsset)) return;
        world.Assets.RegisterPrefab(EffectManager.ResourceFolder + WinBurstEffect, o => Burst(o, atlas.Get(PanelSprites.Burst), new Vector2(360, 360)));
        world.Assets.RegisterPrefab(EffectManager.ResourceFolder + FreeStarEffect, o => Burst(o, atlas.Get(PanelSprites.Star), new Vector2(80, 80)));
        world.Assets.RegisterPrefab(EffectManager.ResourceFolder + UIJackpot.DefaultEffectName, o => Coins(o, atlas));
        world.Assets.RegisterPrefab(MarkerName, o =>
        {
            o.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(11, 11));
            o.AddComponent<Image>(i => { i.Sprite = atlas.Get(PanelSprites.Marker); i.RaycastTarget = false; });
        });
        world.Assets.RegisterPrefab(JackpotIconAsset, o => JackpotIcon(o, atlas));
        world.Assets.RegisterPrefab(FeaturePointAsset, o => FeaturePoint(o, atlas));
    }

    // A screen effect that ends by itself: a copy nobody keeps must not stay on the screen.
    private static void Burst(SceneObject o, Sprite sprite, Vector2 size)
    {
        o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        o.AddComponent<Image>(i => { i.Sprite = sprite; i.RaycastTarget = false; });
        o.AddComponent<CanvasGroup>();
        o.AddComponent<ScreenEffect>(e => { e.destroyBYTime = true; e.destroyDuration = ScreenEffectSeconds; });
        o.AddComponent<GenericPulse>();
        o.AddComponent<PulseOnStart>();
    }

    private static void Coins(SceneObject o, SpriteAtlas atlas)
    {
        o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 360));
        var random = new Random(7);
        for (var i = 0; i < 24; i++)
        {
            var coin = Picture(o, "Coin " + i, atlas.Get(PanelSprites.Coin), new Vector2(random.Next(0, 600), random.Next(0, 320)), new Vector2(40, 40));
            coin.Owner.AddComponent<RainbowRotateController>(r => r.RotateSpeed = 90 + 20 * i);
        }
        o.AddComponent<ScreenEffect>(e => { e.destroyBYTime = true; e.destroyDuration = 3f; });
    }

    private static void ConfigureEffects(BingoMachine machine)
    {
        // The two rarest groups show the burst over the screen; the free ball its star.
        var prizes = machine.m_GamePaytablePatterns.Select(p => p.prize).Distinct().OrderByDescending(p => p).Take(2).ToHashSet();
        foreach (var p in machine.m_GamePaytablePatterns)
            if (prizes.Contains(p.prize) && machine.m_GamePaytablePatterns.Count > 2) p.effectScreen = EffectManager.ResourceFolder + WinBurstEffect;
        if (machine.CardManagerReference is { } cards)
        {
            cards.freeEffect = new PrefabAsset(EffectManager.ResourceFolder + FreeStarEffect);
            cards.m_MarkPaytablePatterns = true;
        }
    }

    // ---- jackpot ----

    private static UIJackpot BuildJackpot(SceneObject title, SpriteAtlas atlas, MachineFamilyStyle style)
    {
        var root = Ui.CreateRect(title, JackpotName);
        root.PlaceTopLeft(new Vector2(140, 14), new Vector2(520, 62));
        var plate = Picture(root.Owner, "Title", atlas.Get(PanelSprites.JackpotGrey), Vector2.Zero, new Vector2(520, 62));
        var background = Picture(plate.Owner, "Background", atlas.Get(PanelSprites.Plate), new Vector2(4, 4), new Vector2(512, 54));
        background.Color = style.Body.WithAlpha(0.35f);
        var stars = Ui.CreateRect(root.Owner, "Stars");
        stars.Stretch();
        foreach (var x in (ReadOnlySpan<float>)[8, 490])
            Picture(stars.Owner, "Star", atlas.Get(PanelSprites.Star), new Vector2(x, 19), new Vector2(24, 24));
        stars.Owner.SetActive(false);
        var caption = Text(root.Owner, "Caption", T("panel_jackpot"), 26, Color.White, new Vector2(36, 6), new Vector2(170, 50));
        var value = Text(root.Owner, "Value", "", 34, Color.White, new Vector2(200, 4), new Vector2(280, 54), TextAnchor.MiddleRight);
        value.RichText = true;
        return root.Owner.AddComponent<UIJackpot>(j =>
        {
            j.m_CurrentJackpotLabel = new UIJackpot.JackpotLabelBridge { richTextLabel = value };
            j.m_JackpotText = plate;
            j.m_NormalText = atlas.Get(PanelSprites.JackpotGold);
            j.m_GrayText = atlas.Get(PanelSprites.JackpotGrey);
            j.m_JackpotTitleText = caption;
            j.m_Stars = stars.Owner;
            j.m_JackpotBackground = background.Owner;
            j.m_DisableJackpotBackgroundWhenOff = true;
        });
    }

    private static JackpotUnlockMask BuildMask(SceneObject title, SpriteAtlas atlas)
    {
        var lockPlate = Picture(title, JackpotMaskName, atlas.Get(PanelSprites.Lock), new Vector2(140, 14), new Vector2(520, 62));
        Text(lockPlate.Owner, "Text", T("panel_jackpot_locked"), 22, Color.FromHex("#FFE082"), new Vector2(10, 4), new Vector2(500, 54));
        return lockPlate.Owner.AddComponent<JackpotUnlockMask>();
    }

    private static TrovalaJackpotAnimation BuildJackpotWon(SceneObject title, SpriteAtlas atlas)
    {
        var root = Ui.CreateRect(title, JackpotWonName);
        root.PlaceTopLeft(new Vector2(340, 200), new Vector2(600, 240));
        root.Owner.AddComponent<CanvasGroup>(g => { g.Alpha = 0; g.BlocksRaycasts = false; });
        Picture(root.Owner, "Plate", atlas.Get(PanelSprites.JackpotGold), Vector2.Zero, new Vector2(600, 240));
        Text(root.Owner, "Caption", T("panel_jackpot_won"), 34, Color.FromHex("#FFFA00"), new Vector2(20, 30), new Vector2(560, 60));
        var value = Text(root.Owner, "Value", "", 60, Color.White, new Vector2(20, 100), new Vector2(560, 100));
        var controller = new AnimatorController();
        controller.AddState(TrovalaJackpotAnimation.DefaultState, new AnimationClip("Default", 0.1f).AddCurve("alpha", KeyframeCurve.Linear((0, 0), (0.1f, 0))));
        controller.AddState(TrovalaJackpotAnimation.JackpotState, new AnimationClip("JackPot", 6f)
            .AddCurve("alpha", KeyframeCurve.Linear((0, 0), (0.3f, 1), (5.5f, 1), (6f, 0)))
            .AddEvent(0.3f, nameof(TrovalaJackpotAnimation.PlayJackPotValueAnimation)));
        var animator = root.Owner.AddComponent<Animator>(a => a.Controller = controller);
        return root.Owner.AddComponent<TrovalaJackpotAnimation>(j =>
        {
            j.m_Animator = animator;
            j.JackPotValue = value;
            j.JackpotScoreTweenTime = 4f;
        });
    }

    // ---- balances ----

    private static TitleUserBar BuildTitleBar(SceneObject title, SpriteAtlas atlas)
    {
        var root = Ui.CreateRect(title, TitleBarName);
        root.Stretch();
        var coins = Pill(root.Owner, "Coins", atlas, new Vector2(790, 20), new Vector2(230, 48), DefaultSprites.Coin);
        var chips = Pill(root.Owner, "Dinero", atlas, new Vector2(1062, 20), new Vector2(190, 48), DefaultSprites.Chip);
        var coinLabel = coins.AddComponent<CoinBalanceLabelViewPresenter>(c => c.m_Label = coins.Find("Amount")!.GetComponent<Label>());
        chips.AddComponent<VOSource>();
        var chipLabel = chips.AddComponent<ChipBalanceLabel>(c => c.m_Text = chips.Find("Amount")!.GetComponent<Label>());
        return root.Owner.AddComponent<TitleUserBar>(t =>
        {
            t.m_CoinBalance = coinLabel;
            t.m_ChipBalance = chipLabel;
        });
    }

    private static SceneObject Pill(SceneObject parent, string name, SpriteAtlas atlas, Vector2 topLeft, Vector2 size, string icon)
    {
        var plate = Picture(parent, name, atlas.Get(PanelSprites.Plate), topLeft, size);
        var common = parent.World.Require<SpriteLibrary>().GetAtlas(DefaultSprites.AtlasName);
        Picture(plate.Owner, "Icon", common.Get(icon), new Vector2(-14, -4), new Vector2(size.Y + 8, size.Y + 8));
        Text(plate.Owner, "Amount", "", 28, Color.White, new Vector2(size.Y, 2), new Vector2(size.X - size.Y - 12, size.Y - 4), TextAnchor.MiddleRight);
        return plate.Owner;
    }

    // ---- win label, counter, display ----

    private static UIGameWinLabel BuildWinLabel(SceneObject canvas, MachineFamilyStyle style)
    {
        var root = Ui.CreateRect(canvas, WinLabelName + " Box");
        root.PlaceTopLeft(new Vector2(170, 556), new Vector2(420, 40));
        Text(root.Owner, "Caption", T("panel_win"), 22, style.Light, Vector2.Zero, new Vector2(120, 40), TextAnchor.MiddleLeft);
        var label = Text(root.Owner, WinLabelName, "", 30, Color.FromHex("#FFFA00"), new Vector2(110, 0), new Vector2(300, 40), TextAnchor.MiddleLeft);
        return label.Owner.AddComponent<UIGameWinLabel>(w => w.m_BalanceSoundKey = MachineSoundKeys.Win);
    }

    private static BallCounter BuildCounter(SceneObject canvas, MachineFamilyStyle style)
    {
        var root = Ui.CreateRect(canvas, BallCounterName);
        root.PlaceTopLeft(new Vector2(1062, 500), new Vector2(90, 70));
        Text(root.Owner, "Caption", T("panel_balls"), 18, style.Light, Vector2.Zero, new Vector2(90, 24));
        var count = Text(root.Owner, "Count", "00", 34, Color.White, new Vector2(0, 24), new Vector2(90, 44));
        count.Owner.AddComponent<LocalTextAdapter>(a => a.PlainText = count);
        return root.Owner.AddComponent<BallCounter>(c => c.i_TextAdapter = count.Owner.GetComponent<LocalTextAdapter>());
    }

    private static void DressDisplay(UIBingoBallImproved display, SpriteAtlas atlas)
    {
        var root = display.Owner;
        var size = BallTemplates.DisplaySize - new Vector2(16, 16);
        var origin = new Vector2(8, 8);
        var idle = Picture(root, "Default", atlas.Get(PanelSprites.Star), origin + size * 0.2f, size * 0.6f);
        var empty = Picture(root, "Empty Ball", atlas.Get(PanelSprites.EmptyBall), origin, size);
        var price = Ui.CreateRect(root, "Price");
        price.PlaceTopLeft(origin, size);
        var priceLabel = Text(price.Owner, "Amount", "", 24, Color.FromHex("#3A2A00"), new Vector2(6, 20), new Vector2(size.X - 12, 32));
        Picture(price.Owner, "Coin", atlas.Get(PanelSprites.Coin), new Vector2(size.X / 2 - 11, 54), new Vector2(22, 22));
        priceLabel.Owner.AddComponent<LocalTextAdapter>(a => a.PlainText = priceLabel);
        var free = Text(root, "Free", T("panel_free"), 20, Color.FromHex("#2E7D32"), origin + new Vector2(4, 28), new Vector2(size.X - 8, 30));
        var displayer = price.Owner.AddComponent<UIBingoBallPriceDisplayer>();
        displayer.m_Price.Add(priceLabel.Owner.GetComponent<LocalTextAdapter>()!);
        display.m_Default = idle.Owner;
        display.m_EmptyBall = empty.Owner;
        display.m_PriceDisplayer = displayer;
        display.m_Free = free.Owner;
        // The missed-ball cross and the peek cover stay in front of the looks added here.
        display.cross?.Transform.SetAsLastSibling();
        root.Find(Peek.MaskRevealer.PeekObjectName)?.Transform.SetAsLastSibling();
    }

    // ---- paytables ----

    /// <summary>
    /// One mini pattern panel per paytable group (at most four); <paramref name="compact"/> lays them in the row
    /// below the extra-ball rail, each with its prize beside its grid.
    /// </summary>
    public static VisualPaytableMarker BuildPaytables(SceneObject canvas, SpriteAtlas atlas, BingoMachine machine, bool compact = false)
    {
        var panelSize = compact ? CompactPanelSize : PanelSize;
        var root = Ui.CreateRect(canvas, PaytablesName);
        root.PlaceTopLeft(compact ? CompactPaytablesOrigin : PaytablesOrigin, new Vector2(340, panelSize.Y));
        root.Owner.AddComponent<ObjectPool>(p =>
        {
            p.m_ObjectTemplates = [new PrefabAsset(MarkerName)];
            p.m_AmountToBuffer = [40];
        });
        var groups = machine.m_GamePaytablePatterns.GroupBy(p => p.m_PaytableGroupName).ToList();
        var cards = machine.CardManagerReference;
        int rows = cards?.vertSize ?? 5, columns = cards?.horzSize ?? 5;
        float cell = compact ? 7 : 11, gap = 1, top = compact ? 3 : 8;
        for (var g = 0; g < groups.Count && g < 4; g++)
        {
            var panel = Picture(root.Owner, "Panel " + groups[g].Key, atlas.Get(PanelSprites.Plate), new Vector2(g * (panelSize.X + 6), 0), panelSize);
            var gridLeft = compact ? 4 : (panelSize.X - columns * (cell + gap)) / 2;
            var first = groups[g].First();
            for (var i = 0; i < rows; i++)
                for (var j = 0; j < columns; j++)
                {
                    var lit = first.code.Length > i * columns + j && first.code[i * columns + j] == '1';
                    Picture(panel.Owner, "Cell", atlas.Get(lit ? PanelSprites.GridCellLit : PanelSprites.GridCell),
                        new Vector2(gridLeft + j * (cell + gap), top + i * (cell + gap)), new Vector2(cell, cell));
                }
            // The reference marker sits on the bottom-left cell; the grid is laid out upwards from it.
            var reference = Ui.CreateRect(panel.Owner, "Marker Reference");
            reference.Set(Vector2.Zero, Vector2.Zero, new Vector2(0, 0), new Vector2(gridLeft, top + (rows - 1) * (cell + gap)), new Vector2(cell, cell));
            var (prizeAt, prizeBox) = compact
                ? (new Vector2(44, 2), new Vector2(panelSize.X - 46, panelSize.Y - 4))
                : (new Vector2(2, 70), new Vector2(panelSize.X - 4, 26));
            var prize = Text(panel.Owner, "Prize", "", 20, Color.White, prizeAt, prizeBox);
            var winText = Text(panel.Owner, "Win", "", 22, Color.FromHex("#FFFA00"), prizeAt, prizeBox);
            winText.Owner.AddComponent<PaytablePrizeMarkingEffect>(e => { e.Color_On = Color.FromHex("#FFFA00"); e.Color_Off = Color.White; });
            winText.Owner.SetActive(false);
            var outline = Picture(panel.Owner, VisualPaytableSingle.WinOutlineName, atlas.Get(PanelSprites.Outline), new Vector2(-3, -3), panelSize + new Vector2(6, 6));
            outline.Owner.AddComponent<PaytableWinEffect_ShowHide>();
            outline.Owner.SetActive(false);
            panel.Owner.AddComponent<BottomUpGridPanel>(s =>
            {
                s.m_MarkingTemplate = reference.Owner;
                s.m_XLineThickness = gap;
                s.m_YLineThickness = gap;
                s.m_PaytablesToMark = [.. groups[g]];
                s.m_PrizeText = prize;
                s.m_WinText = winText;
            });
        }
        return root.Owner.AddComponent<VisualPaytableMarker>(m => m.m_ObjectPoolKey = MarkerName);
    }

    // ---- bet-step bar ----

    private static void JackpotIcon(SceneObject o, SpriteAtlas atlas)
    {
        o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
        var off = Picture(o, "Off", atlas.Get(PanelSprites.IconOff), Vector2.Zero, new Vector2(40, 40));
        var on = Picture(o, "On", atlas.Get(PanelSprites.IconOn), Vector2.Zero, new Vector2(40, 40));
        var level = Text(o, "Level", "", 14, Color.White, new Vector2(-20, 38), new Vector2(80, 18));
        o.AddComponent<JackpotFeaturedIcon>(i =>
        {
            i.m_HideObj = off.Owner;
            i.m_ShowObj = on.Owner;
            i.m_UnlockLv = level;
            i.eBetType = FeaturedIcon.EBetType.MoreEqual;
        });
    }

    private static void FeaturePoint(SceneObject o, SpriteAtlas atlas)
    {
        o.AddComponent<RectTransform>().Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(60, 60));
        var glow = Picture(o, "Golden", atlas.Get(PanelSprites.PointGlow), new Vector2(0, 0), new Vector2(60, 60));
        var group = glow.Owner.AddComponent<CanvasGroup>(g => g.Alpha = 0);
        Picture(o, "Dot", atlas.Get(PanelSprites.Point), new Vector2(20, 20), new Vector2(20, 20));
        var icons = Ui.CreateRect(o, "Features");
        icons.PlaceTopLeft(new Vector2(10, -38), new Vector2(40, 40));
        o.AddComponent<BetStepProgressBarFeaturePoint>(p =>
        {
            p.m_GoldenPoint = group;
            p.m_FeaturesGrid = icons.Owner.Transform;
            p.m_JackpotIcon = new PrefabAsset(JackpotIconAsset);
        });
    }

    /// <summary>The bar with a slider of <paramref name="sliderSize"/> and points <paramref name="pointWidth"/> wide (templates registered first).</summary>
    public static BetStepProgressBarView BuildBetBar(SceneObject canvas, SpriteAtlas atlas, Vector2? sliderSize = null, float pointWidth = 60)
    {
        var size = sliderSize ?? SliderSize;
        // The bar's parent sits below the screen: shown, the slider stands just above the bottom bar.
        var root = Ui.CreateRect(canvas, BetBarName);
        root.Place(Vector2.Zero, new Vector2(640, 590 - BetStepProgressBarView.ShownY), Vector2.Zero);
        var group = root.Owner.AddComponent<CanvasGroup>(g => { g.Alpha = 0; g.BlocksRaycasts = false; });
        var slider = Ui.CreateSlider(root.Owner, "Slider", atlas.Get(PanelSprites.Track), atlas.Get(PanelSprites.Fill), null, size);
        slider.Interactable = false;
        var rect = slider.GetComponent<RectTransform>()!;
        rect.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, BetStepProgressBarView.HiddenY), size);
        var handle = slider.Owner.Find("Handle");
        handle?.SetActive(false);
        var sliderGroup = slider.Owner.AddComponent<CanvasGroup>(g => g.Alpha = 0);
        var grid = Ui.CreateRect(slider.Owner, "Points");
        grid.Stretch();
        var points = grid.Owner.AddComponent<FeaturePointsGrid>();
        var max = TransformUtilsInstantiate(slider.World, FeaturePointAsset, slider.Owner);
        max.Name = BetStepProgressBarView.MaxPointName;
        if (max.GetComponent<RectTransform>() is { } m)
            m.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60));
        Text(max, "Max", T("panel_bet_max"), 16, Color.White, new Vector2(0, 40), new Vector2(60, 20));
        max.SetActive(false);
        return root.Owner.AddComponent<BetStepProgressBarView>(v =>
        {
            v.m_MainSlider = slider;
            v.m_SliderCG = sliderGroup;
            v.m_CanvasGroup = group;
            v.m_FeaturePointsSpawnGrid = points;
            v.m_FeaturePoint = new PrefabAsset(FeaturePointAsset);
            v.m_ReachPointMax = max;
            v.PointWidth = pointWidth;
        });
    }

    private static SceneObject TransformUtilsInstantiate(World world, string asset, SceneObject parent) => world.Instantiate(asset, parent);

    // ---- lights ----

    private static LightBallsController BuildLights(SceneObject canvas, SpriteAtlas atlas)
    {
        var root = Ui.CreateRect(canvas, LightsName);
        root.Stretch();
        var groups = new List<CanvasGroup>();
        for (var i = 0; i < 32; i++)
        {
            var light = Picture(root.Owner, "Light " + i, atlas.Get(PanelSprites.Light), new Vector2(24 + i * 39.4f, 600), new Vector2(10, 10));
            groups.Add(light.Owner.AddComponent<CanvasGroup>());
        }
        return root.Owner.AddComponent<LightBallsController>(l => l.m_CanvasGroups = [.. groups]);
    }
}
