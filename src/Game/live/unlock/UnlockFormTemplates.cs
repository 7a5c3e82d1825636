/*
 * Builds the level gates' forms and items in code. Register ties each asset path to a builder,
 * which receives a root object, adds the form or item component and its child widgets, and stores
 * those widgets in the component's fields for its own code to fill later. BuildLevelUp is shared
 * by both level-up forms; the one with the bar calls it first and then adds the scrolling strip to
 * the same panel. Sizes of the strip come from UnlockBar, so the layout here and the widths
 * computed at run time use the same units.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;
using Trovala.Engine.UI;
using Trovala.Lobby.Forms;
using Trovala.Toolkit.Utilities;

namespace Trovala.Live.Unlock;

/// <summary>
/// Templates of the level gates: the unlock pop-up, the lock mask widget, the two level-up forms and the unlock
/// bar's point. The bar's view is <see cref="BarViewWidth"/> wide: three points of the seed's four at a time.
/// </summary>
public static class UnlockFormTemplates
{
    public static readonly string FunctionsUnlockFormAsset = AssetUtility.GetUIFormAsset("FunctionsUnlockForm");
    public static readonly string LevelUpFormAsset = AssetUtility.GetUIFormAsset("LevelUpForm");
    public static readonly string LevelUpFunctionsUnlockFormAsset = AssetUtility.GetUIFormAsset("LevelUpFunctionsUnlockForm");
    public static readonly string FunctionsLockMaskItemAsset = AssetUtility.GetUIItemAsset("FunctionsLockMaskItem");
    public static readonly string BarPointItemAsset = AssetUtility.GetUIItemAsset("LevelUpFunctionsUnlockBarPointItem");

    public const float BarViewWidth = 1200f;
    public const float PointHeight = 200f;
    /// <summary>
    /// The cell is as wide as UnlockBar.PointWidth because the fill and content widths are counted
    /// in that unit; a different cell width would shift the points away from the fill. The view of
    /// 1200 shows 1200 / 400 = 3 cells.
    /// </summary>
    public static readonly Vector2 PointCell = new(UnlockBar.PointWidth, PointHeight);

    public static void Register(AssetCatalog assets)
    {
        // The builders' pictures are set later from these atlases by path, so the sprites are
        // registered along with the templates.
        LiveSprites.Register(assets);
        assets.RegisterPrefab(FunctionsUnlockFormAsset, BuildFunctionsUnlockForm);
        assets.RegisterPrefab(LevelUpFormAsset, r => BuildLevelUp<LevelUpForm>(r, new Vector2(760, 520)));
        assets.RegisterPrefab(LevelUpFunctionsUnlockFormAsset, BuildLevelUpFunctionsUnlockForm);
        assets.RegisterPrefab(FunctionsLockMaskItemAsset, BuildFunctionsLockMaskItem);
        assets.RegisterPrefab(BarPointItemAsset, BuildBarPointItem);
    }

    public static void BuildFunctionsUnlockForm(SceneObject root)
    {
        var form = LiveUi.FormRoot<FunctionsUnlockForm>(root);
        var panel = LiveUi.Popup(root, new Vector2(620, 470));
        // Reading UnlockAtlas here paints it on the calling thread unless PaintUnlockAhead has
        // already had it painted.
        var bg = Ui.CreateImage(panel.Owner, "Background", LiveSprites.UnlockAtlas.Get("unlock_bg"));
        bg.RectTransform.Stretch(14, 14, 14, 14);
        // The picture is decoration only and should not catch pointer input.
        bg.RaycastTarget = false;
        LiveUi.Text(panel.Owner, "Title", "Desbloqueado!", 40, LiveUi.Gold, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(520, 56));
        form.m_FunctionIconImage = LiveUi.Picture(panel.Owner, "Icon", null, new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(160, 160));
        form.m_DescText = LiveUi.Text(panel.Owner, "Desc", "", 36, Color.White, new Vector2(0.5f, 0), new Vector2(0, 310), new Vector2(520, 50));
        form.m_JumpButton = LiveUi.Button(panel.Owner, "JumpButton", "green", "OK", new Vector2(0.5f, 1), new Vector2(0, -62), new Vector2(220, 72));
        form.m_CloseButton = LiveUi.CloseButton(panel.Owner);
        form.m_BackgroundImage = bg;
    }

    public static void BuildFunctionsLockMaskItem(SceneObject root)
    {
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(320, 220);
        var item = root.AddComponent<ItemFunctionsLockMask>();
        var bg = Ui.CreateImage(root, "Background", null, new Color(30, 15, 69, 235));
        bg.RectTransform.Stretch();
        item.m_BackgroundImage = bg;
        item.m_FunctionIconImage = LiveUi.Picture(root, "Icon", null, new Vector2(0.5f, 0.5f), new Vector2(0, -36), new Vector2(88, 88));
        var textBg = LiveUi.Picture(root, "TextBackground", null, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(290, 60), new Color(0, 0, 0, 140));
        item.m_DescTextBackgroundImage = textBg;
        // The text is a child of the strip and moves with it; 280 by 56 inside 290 by 60 leaves 5
        // units at the sides and 2 above and below.
        item.m_DescText = LiveUi.Text(textBg.Owner, "Desc", "", 26, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280, 56));
    }

    /// <summary>The level-up layout; <paramref name="size"/> is the panel's.</summary>
    public static TForm BuildLevelUp<TForm>(SceneObject root, Vector2 size) where TForm : LevelUpForm, new()
    {
        var form = LiveUi.FormRoot<TForm>(root);
        var panel = LiveUi.Popup(root, size);
        LiveUi.Text(panel.Owner, "Title", "Subiu de nível!", 40, LiveUi.Gold, new Vector2(0.5f, 0), new Vector2(0, 48), new Vector2(600, 52));
        // The level format sets "Nível" at 110; the number takes the label's own size.
        form.m_LevelText = LiveUi.Text(panel.Owner, "Level", "", 120, Color.White, new Vector2(0.5f, 0), new Vector2(0, 128), new Vector2(700, 130));
        // Best fit would pick a font size by itself; with it off, the number keeps 120 beside the
        // tagged 110.
        form.m_LevelText.BestFit = false;
        // The reward's text leads with its currency's sprite tag, which the label draws.
        form.m_RewardText = LiveUi.Text(panel.Owner, "Reward", "", 48, LiveUi.Gold, new Vector2(0.5f, 0), new Vector2(0, 226), new Vector2(460, 70));
        form.m_MaxBetTipsText = LiveUi.Text(panel.Owner, "MaxBet", "", 28, LiveUi.Ink, new Vector2(0.5f, 0), new Vector2(0, 290), new Vector2(600, 40));
        form.m_ClaimButton = LiveUi.Button(panel.Owner, "ClaimButton", "green", "Coletar", new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(260, 78), 32);
        form.m_CloseButton = LiveUi.CloseButton(panel.Owner);
        // Starts hidden; LevelUpForm shows it after a failed claim.
        form.m_CloseButton.Owner.SetActive(false);
        return form;
    }

    public static void BuildLevelUpFunctionsUnlockForm(SceneObject root)
    {
        // The panel is 70 wider than the bar's view, which leaves 35 on each side for the arrows
        // of width 28.
        var form = BuildLevelUp<LevelUpFunctionsUnlockForm>(root, new Vector2(1270, 640));
        // BuildLevelUp returns only the form, so the panel is looked up again by name; renaming it
        // would make this null.
        var panel = root.Find("Panel")!;
        var common = LiveUi.Common(root.World);

        var view = Ui.CreateRect(panel, "UnlockBar");
        view.Place(new Vector2(0.5f, 0), new Vector2(0, 430), new Vector2(BarViewWidth, PointHeight));
        // Clips the content to the view, since four points take 1600 units and only 1200 are
        // visible.
        view.Owner.AddComponent<Mask>();
        var content = Ui.CreateRect(view.Owner, "Content");
        // The width is a starting value: InitFunctionsUnlockBar replaces it with 400 per record
        // and keeps the Y size set here.
        content.Set(Vector2.Zero, new Vector2(0, 1), Vector2.Zero, Vector2.Zero, new Vector2(BarViewWidth, 0));
        var track = Ui.CreateImage(content.Owner, "Track", common.Get(DefaultSprites.SliderTrack));
        // Anchored to both sides of the content, the track follows its width, while the fill below
        // is pinned to the left edge and starts at width 0 until the form sets it.
        track.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0.5f), new Vector2(0, 150), new Vector2(0, UnlockBar.Height));
        track.RaycastTarget = false;
        var fill = Ui.CreateImage(content.Owner, "Xp", common.Get(DefaultSprites.SliderFill));
        fill.RectTransform.Set(Vector2.Zero, Vector2.Zero, new Vector2(0, 0.5f), new Vector2(0, 150), new Vector2(0, UnlockBar.Height));
        fill.RaycastTarget = false;
        // The points have their own parent so that the grid does not arrange the track and the
        // fill as cells. It is created after them and so draws on top.
        var points = Ui.CreateRect(content.Owner, "Points");
        points.Stretch();
        points.Owner.AddComponent<GridLayout>(g =>
        {
            // Up to 32 records stay in one row; a 33rd would wrap to a second one.
            g.Columns = 32;
            g.CellSize = PointCell;
            g.Spacing = Vector2.Zero;
        });
        var scroll = view.Owner.AddComponent<ScrollList>(s =>
        {
            s.Content = content;
            s.Horizontal = true;
            s.Vertical = false;
        });

        var live = LiveSprites.Of(root.World);
        var left = LiveUi.Picture(panel, "LeftArrow", live.Get(LiveSprites.Arrow), new Vector2(0, 0), new Vector2(4, 530), new Vector2(28, 56));
        // The arrow sprite points right, so half a turn makes the left one.
        left.Transform.LocalRotation = 180f;
        var right = LiveUi.Picture(panel, "RightArrow", live.Get(LiveSprites.Arrow), new Vector2(1, 0), new Vector2(-4, 530), new Vector2(28, 56));

        form.m_XpSlider = fill.RectTransform;
        form.m_ScrollRect = scroll;
        form.m_UnlockBarPointParent = content;
        form.m_PointsParent = points;
        form.m_LeftArrow = left;
        form.m_RightArrow = right;
    }

    public static void BuildBarPointItem(SceneObject root)
    {
        root.AddComponent<RectTransform>().SizeDelta = PointCell;
        var item = root.AddComponent<ItemLeveUpFunction>();
        item.m_LeftPlaceholderObj = Ui.CreateRect(root, "Left").Owner;
        item.m_RightPlaceholderObj = Ui.CreateRect(root, "Right").Owner;
        item.m_FunctionIconImage = LiveUi.Picture(root, "Icon", null, new Vector2(1, 0), new Vector2(-48, 58), new Vector2(96, 96));
        // The dot hangs near the cell's right edge because a level is reached when its 400 units
        // are full, and its offset of 150 is the same as the track's, which puts it on the bar.
        var dot = LiveUi.Picture(root, "Point", LiveUi.Common(root.World).Get(DefaultSprites.Circle), new Vector2(1, 0), new Vector2(-48, 150), new Vector2(40, 40), LiveUi.Gold);
        dot.Owner.Transform.SetAsLastSibling();
        item.m_FunctionDescText = LiveUi.Text(root, "Desc", "", 22, Color.White, new Vector2(1, 0), new Vector2(-200, 58), new Vector2(210, 90), TextAnchor.MiddleRight);
    }
}
