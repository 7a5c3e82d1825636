/*
 * Builds three object trees in code, each under a root the caller supplies: the machine list, one
 * machine button and the loading screen. Each build method creates the visuals first and then
 * hands them to the logic component through its public fields, which is the only link between the
 * two. The list and the button are tied by CellSize: the button takes it as its own size, and
 * GridLayout sets it on each shown child. Positions count from the top left with y growing
 * downwards.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;
using Trovala.Engine.UI;
using Trovala.Toolkit.Utilities;

namespace Trovala.Lobby.Forms;

/// <summary>
/// The templates of the machine selection: the lobby's machine list (a scrolling grid of four columns under the
/// user bar), the machine button widget and the machine-loading screen.
/// </summary>
public static class MachineFormTemplates
{
    public static readonly string MachineFormAsset = AssetUtility.GetUIFormAsset("MachineForm");
    public static readonly string MachineSelectionItemAsset = AssetUtility.GetUIItemAsset("MachineSelectionItem");
    public static readonly string LoadingMachineFormAsset = AssetUtility.GetUIFormAsset("LoadingMachineForm");

    public const int Columns = 4;
    public static readonly Vector2 CellSize = new(272, 146);
    public static readonly Vector2 CellSpacing = new(22, 12);
    /// <summary>
    /// Three rows need 2 * 6 + 3 * 146 + 2 * 12 = 474 units; with ListTop and ListBottom that makes
    /// 720 in height.
    /// </summary>
    public const float ListTop = 146;
    public const float ListMargin = 36;

    // The lobby bar's bottom tabs lie under the list: three rows of cards fit above them.
    public const float ListBottom = 100;

    public static void BuildMachineForm(SceneObject root)
    {
        var form = LobbyUi.FormRoot<MachineSelectForm>(root);
        var title = Ui.CreateLabel(root, "Title", LobbyTexts.Get(LobbyTexts.Machines), 32, LobbyUi.Gold, TextAnchor.MiddleLeft, bold: true);
        // Anchored across the full width, so the negative size is an inset: 2 * 36 + 16 = 88 units
        // narrower than the form, 44 on each side. It ends at y 142, just above ListTop.
        title.RectTransform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(-2 * ListMargin - 16, 42));

        var view = Ui.CreateRect(root, "List");
        view.Stretch(ListMargin, ListTop, ListMargin, ListBottom);
        view.Owner.AddComponent<Mask>();
        var content = Ui.CreateRect(view.Owner, "Content");
        // The height starts at 0 because GridLayout writes it through FitHeight and keeps the
        // width. Five machines give two rows and 12 + 292 + 12 = 316 units.
        content.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 0));
        content.Owner.AddComponent<GridLayout>(g =>
        {
            g.Columns = Columns;
            g.CellSize = CellSize;
            g.Spacing = CellSpacing;
            g.TopPadding = 6;
            g.FitHeight = true;
        });
        view.Owner.AddComponent<ScrollList>(s => s.Content = content);
        // The form gets the grid's own object, as GridLayout places only direct children; buttons
        // put under another parent would not be arranged.
        form.m_ItemMachineSelectionParent = content.Owner;
    }

    public static void BuildMachineSelectionItem(SceneObject root)
    {
        var lobby = LobbySprites.Of(root.World);
        var common = LobbySprites.CommonOf(root.World);
        root.AddComponent<RectTransform>().SizeDelta = CellSize;
        var item = root.AddComponent<ItemMachineSelection>();
        // A card only changes when its icon arrives, the pointer lights it or the list scrolls: it is drawn from
        // a texture of its own in between.
        root.AddComponent<StaticLayer>();

        var card = Ui.CreateImage(root, "Card", lobby.Get(LobbySprites.MachineCard));
        card.RectTransform.Stretch();
        var band = Ui.CreateImage(card.Owner, "NameBand", common.Get(DefaultSprites.White), new Color(12, 6, 34, 120));
        // Hangs from the card's bottom edge and covers y 98 to 134 of the 146. The icon below
        // spans y 8 to 98, so the two just touch; a change to CellSize's height breaks that fit.
        band.RectTransform.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(-28, 36));
        band.RaycastTarget = false;
        var name = Ui.CreateLabel(band.Owner, "Name", "", 25, Color.White, TextAnchor.MiddleCenter, bold: true);
        name.RectTransform.Stretch(6, 0, 6, 2);
        name.Wrap = false;
        name.BestFit = true;
        name.MinSize = 12;
        name.MaxSize = 25;
        // Has no sprite yet: ItemMachineSelection hides it in OnInit and shows it once the icon
        // atlas has loaded.
        var icon = Ui.CreateImage(card.Owner, "Icon", null);
        icon.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(90, 90), new Vector2(0.5f, 0));
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;

        // ItemMachineSelection skips fields that are null, so a forgotten assignment gives no
        // error, only a card without its colour, icon, name or click.
        item.m_CardImage = card;
        item.m_IconImage = icon;
        item.m_NameText = name;
        item.m_Button = root.AddComponent<Button>(b => b.TargetGraphic = card);
    }

    public static readonly Vector2 LoadingBarSize = new(680, 32);
    public static readonly Vector2 BackButtonSize = new(300, 70);

    public static void BuildLoadingMachineForm(SceneObject root)
    {
        var lobby = LobbySprites.Of(root.World);
        var common = LobbySprites.CommonOf(root.World);
        var form = LobbyUi.FormRoot<MachineLoadingForm>(root);
        LobbyUi.Backdrop(root);

        var halo = Ui.CreateImage(root, "Halo", common.Get(DefaultSprites.Glow), new Color(255, 220, 140, 120));
        // Shares the icon's anchor, so the two stay concentric; at 420 against 240 the glow
        // reaches 90 units past each side. It is created before the icon so that it lies behind
        // it.
        halo.RectTransform.Place(new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(420, 420));
        halo.RaycastTarget = false;
        var icon = Ui.CreateImage(root, "Icon", null);
        icon.RectTransform.Place(new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(240, 240));
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;

        var name = Ui.CreateLabel(root, "Name", "", 40, LobbyUi.Gold, TextAnchor.MiddleCenter, bold: true);
        name.RectTransform.Place(new Vector2(0.5f, 0.64f), Vector2.Zero, new Vector2(900, 52));
        name.Wrap = false;
        var text = Ui.CreateLabel(root, "Status", LobbyTexts.Get(LobbyTexts.LoadingMachine), 26, LobbyUi.Ink, TextAnchor.MiddleCenter, bold: true);
        text.RectTransform.Place(new Vector2(0.5f, 0.71f), Vector2.Zero, new Vector2(900, 40));
        var bar = LobbyUi.ProgressBar(root, "Progress", LoadingBarSize);
        bar.RectTransform.Place(new Vector2(0.5f, 0.8f), Vector2.Zero, LoadingBarSize);

        var back = LobbyUi.CreateSoundButton(root, "BackToLobbyButton", common.Get(DefaultSprites.ButtonName("purple")), LobbyTexts.Get(LobbyTexts.BackToLobby), BackButtonSize, 26);
        back.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(24, 24), BackButtonSize, Vector2.Zero);
        // Relies on CreateSoundButton naming its label "Label"; renaming it there makes this
        // lookup fail with a null reference.
        var label = back.Owner.Find("Label")!.GetComponent<Label>()!;
        // Widens the left inset from 8 to 64 because the arrow takes x 18 to 58, which leaves 6
        // units before the text.
        label.RectTransform.Stretch(64, 2, 12, 6);
        var arrow = Ui.CreateImage(back.Owner, "Arrow", lobby.Get(LobbySprites.BackArrow));
        arrow.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(18, -3), new Vector2(40, 40), new Vector2(0, 0.5f));
        arrow.RaycastTarget = false;

        form.m_IconImage = icon;
        form.m_NameText = name;
        form.m_ProgressSlider = bar;
        form.m_BackToLobbyButton = back;
    }
}
