using System.Numerics;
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
using Trovala.Machine.Paytables;
using Trovala.Toolkit.LocalTexts;
using Trovala.Toolkit.Pools;
using Trovala.Audio.Families;

namespace Trovala.Machine.Panels;

// The band's pieces under the cards: the win label, the pattern panels, the ball counter, the drawn ball's looks,
// and the bet-step bar and the lights along the bottom bar.
public static partial class MachinePanelsBuilder
{
    /// <summary>The win label in <paramref name="slot"/>: its caption, then the amount counted up.</summary>
    public static UIGameWinLabel BuildWinLabel(SceneObject canvas, MachineFamilyStyle style, RectF slot)
    {
        var root = Ui.CreateRect(canvas, WinLabelName + " Box");
        root.PlaceTopLeft(slot.Position, slot.Size);
        var caption = slot.Width * 0.34f;
        Text(root.Owner, "Caption", T("panel_win"), 22, style.Light, Vector2.Zero, new Vector2(caption, slot.Height), TextAnchor.MiddleLeft);
        var label = Text(root.Owner, WinLabelName, "", 30, Color.FromHex("#FFFA00"), new Vector2(caption, 0), new Vector2(slot.Width - caption, slot.Height),
            TextAnchor.MiddleLeft);
        return label.Owner.AddComponent<UIGameWinLabel>(w => w.m_BalanceSoundKey = MachineSoundKeys.Win);
    }

    /// <summary>The ball counter in <paramref name="slot"/>: its caption over the two-digit count.</summary>
    public static BallCounter BuildCounter(SceneObject canvas, MachineFamilyStyle style, RectF slot)
    {
        var root = Ui.CreateRect(canvas, BallCounterName);
        root.PlaceTopLeft(slot.Position, slot.Size);
        Text(root.Owner, "Caption", T("panel_balls"), 18, style.Light, Vector2.Zero, new Vector2(slot.Width, 26));
        var count = Text(root.Owner, "Count", "00", 34, Color.White, new Vector2(0, 28), new Vector2(slot.Width, slot.Height - 32));
        count.Owner.AddComponent<LocalTextAdapter>(a => a.PlainText = count);
        return root.Owner.AddComponent<BallCounter>(c => c.i_TextAdapter = count.Owner.GetComponent<LocalTextAdapter>());
    }

    /// <summary>The drawn ball's idle picture, empty ball with the extra-ball price, and free mark.</summary>
    public static void DressDisplay(UIBingoBallImproved display, SpriteAtlas atlas)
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

    /// <summary>Each cell's place on a card of <paramref name="columns"/> columns, read row by row: the grid.</summary>
    public static Vector2 GridPlace(int index, int columns) => new(index % columns, index / columns);

    /// <summary>
    /// One mini pattern panel per paytable group along the layout's panel row (as many as it holds), each a small
    /// copy of the card drawn with its pattern and its prize beside it. <paramref name="cellPlace"/> puts each cell
    /// of a card that is not a grid (in cells from the top-left corner, the pattern's index to its place).
    /// </summary>
    public static VisualPaytableMarker BuildPaytables(SceneObject canvas, SpriteAtlas atlas, BingoMachine machine, MachineLayout? layout = null,
        Func<int, Vector2>? cellPlace = null) =>
        BuildPaytables<BottomUpGridPanel>(canvas, atlas, machine, layout ?? MachineLayout.For(BallsLayout.Default, 10), cellPlace,
            (panel, places) => panel.m_CellPlaces = places, outline => outline.AddComponent<PaytableWinEffect_ShowHide>());

    /// <summary>
    /// The same panels as <typeparamref name="TPanel"/>: <paramref name="configure"/> gets each panel and the cells'
    /// places (none for a grid), <paramref name="dressOutline"/> each panel's win outline.
    /// </summary>
    public static VisualPaytableMarker BuildPaytables<TPanel>(SceneObject canvas, SpriteAtlas atlas, BingoMachine machine, MachineLayout layout,
        Func<int, Vector2>? cellPlace, Action<TPanel, Vector2[]?>? configure, Action<SceneObject> dressOutline) where TPanel : VisualPaytableSingle, new()
    {
        var panelSize = MachineLayout.PanelSize;
        var root = Ui.CreateRect(canvas, PaytablesName);
        root.PlaceTopLeft(layout.Paytables.Position, layout.Paytables.Size);
        root.Owner.AddComponent<ObjectPool>(p =>
        {
            p.m_ObjectTemplates = [new PrefabAsset(MarkerName)];
            p.m_AmountToBuffer = [40];
        });
        var groups = machine.m_GamePaytablePatterns.GroupBy(p => p.m_PaytableGroupName).ToList();
        var cards = machine.CardManagerReference;
        int rows = cards?.vertSize ?? 5, columns = cards?.horzSize ?? 5;
        var places = Enumerable.Range(0, rows * columns).Select(i => cellPlace?.Invoke(i) ?? GridPlace(i, columns)).ToArray();
        var extent = places.Aggregate(Vector2.Zero, (m, p) => Vector2.Max(m, p + Vector2.One));
        float gap = 1, cell = MathF.Floor(MathF.Min(7, (panelSize.Y - 4) / extent.Y - gap)), top = (panelSize.Y - extent.Y * (cell + gap) + gap) / 2;
        for (var g = 0; g < groups.Count && g < layout.PanelRoom; g++)
        {
            var panel = Picture(root.Owner, "Panel " + groups[g].Key, atlas.Get(PanelSprites.Plate), layout.PanelAt(g) - layout.Paytables.Position, panelSize);
            const float gridLeft = 4;
            var first = groups[g].First();
            for (var i = 0; i < places.Length; i++)
            {
                var lit = first.code.Length > i && first.code[i] == '1';
                Picture(panel.Owner, "Cell", atlas.Get(lit ? PanelSprites.GridCellLit : PanelSprites.GridCell),
                    new Vector2(gridLeft, top) + places[i] * (cell + gap), new Vector2(cell, cell));
            }
            // The reference marker sits on the bottom-left cell; the grid is laid out upwards from it.
            var reference = Ui.CreateRect(panel.Owner, "Marker Reference");
            reference.Set(Vector2.Zero, Vector2.Zero, new Vector2(0, 0), new Vector2(gridLeft, top + (rows - 1) * (cell + gap)), new Vector2(cell, cell));
            var prizeLeft = gridLeft + extent.X * (cell + gap) + 2;
            var (prizeAt, prizeBox) = (new Vector2(prizeLeft, 2), new Vector2(panelSize.X - prizeLeft - 2, panelSize.Y - 4));
            var prize = Text(panel.Owner, "Prize", "", 20, Color.White, prizeAt, prizeBox);
            var winText = Text(panel.Owner, "Win", "", 22, Color.FromHex("#FFFA00"), prizeAt, prizeBox);
            winText.Owner.AddComponent<PaytablePrizeMarkingEffect>(e => { e.Color_On = Color.FromHex("#FFFA00"); e.Color_Off = Color.White; });
            winText.Owner.SetActive(false);
            var outline = Picture(panel.Owner, VisualPaytableSingle.WinOutlineName, atlas.Get(PanelSprites.Outline), new Vector2(-3, -3), panelSize + new Vector2(6, 6));
            dressOutline(outline.Owner);
            outline.Owner.SetActive(false);
            var grid = cellPlace is null ? null : places;
            panel.Owner.AddComponent<TPanel>(s =>
            {
                s.m_MarkingTemplate = reference.Owner;
                s.m_XLineThickness = gap;
                s.m_YLineThickness = gap;
                s.m_PaytablesToMark = [.. groups[g]];
                s.m_PrizeText = prize;
                s.m_WinText = winText;
                configure?.Invoke(s, grid);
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

    /// <summary>Where the shown slider's centre stands: on the lights, at the bottom edge of the pattern panels' row.</summary>
    public const float ShownSliderY = 603;

    /// <summary>
    /// The bar with a slider of <paramref name="sliderSize"/> and points <paramref name="pointWidth"/> wide (templates
    /// registered first). Shown, it slides down over the lights for its three seconds, just above the bottom bar.
    /// </summary>
    public static BetStepProgressBarView BuildBetBar(SceneObject canvas, SpriteAtlas atlas, Vector2? sliderSize = null, float pointWidth = 60)
    {
        var size = sliderSize ?? SliderSize;
        // The bar's parent sits below the screen: shown, the slider stands just above the bottom bar.
        var root = Ui.CreateRect(canvas, BetBarName);
        root.Place(Vector2.Zero, new Vector2(640, ShownSliderY - BetStepProgressBarView.ShownY), Vector2.Zero);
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
        var max = slider.World.Instantiate(FeaturePointAsset, slider.Owner);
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

    // ---- lights ----

    public const int LightCount = 32;

    /// <summary>The chase of lights in a row whose top is <paramref name="top"/>, across the screen.</summary>
    public static LightBallsController BuildLights(SceneObject canvas, SpriteAtlas atlas, float top)
    {
        var root = Ui.CreateRect(canvas, LightsName);
        root.Stretch();
        var groups = new List<CanvasGroup>();
        for (var i = 0; i < LightCount; i++)
        {
            var light = Picture(root.Owner, "Light " + i, atlas.Get(PanelSprites.Light), new Vector2(24 + i * 39.4f, top), new Vector2(8, 8));
            groups.Add(light.Owner.AddComponent<CanvasGroup>());
        }
        return root.Owner.AddComponent<LightBallsController>(l => l.m_CanvasGroups = [.. groups]);
    }
}
