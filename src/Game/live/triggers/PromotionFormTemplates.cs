/*
 * Builds the purchase popup's object tree in code and registers it once per colour palette.
 * Register ties each palette's name to a prefab whose builder calls Build with that palette's
 * colours. Build adds the form component to the root, lays out the panel and its children, and
 * stores the labels and buttons in the form's public fields, which the form reads when it is
 * initialised and opened. Amount makes the two currency labels.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;
using Trovala.Engine.UI;
using Trovala.Lobby.Store;
using Trovala.Shell.Forms;
using Trovala.Toolkit.Utilities;

namespace Trovala.Live.Triggers;

/// <summary>
/// The eight promotion templates (DynamicPo1 to DynamicPo8): one layout, each in its own colours, with the coin
/// and chip amounts beside their icons, the price over the buy button and a close button.
/// </summary>
public static class PromotionFormTemplates
{
    public const string Heading = "Oferta especial!";
    public const string BuyText = "Comprar";

    /// <summary>Panel, header and accent colours of each template, DynamicPo1 first.</summary>
    public static readonly (string Name, Color Panel, Color Header, Color Accent)[] Palettes =
    [
        ("DynamicPo1", Color.FromHex("#3B1C6E"), Color.FromHex("#FF8A00"), Color.FromHex("#FFD24A")),
        ("DynamicPo2", Color.FromHex("#0F3D5E"), Color.FromHex("#19B5FE"), Color.FromHex("#9FE8FF")),
        ("DynamicPo3", Color.FromHex("#14502D"), Color.FromHex("#2ECC71"), Color.FromHex("#C8FFB0")),
        ("DynamicPo4", Color.FromHex("#5E0F2B"), Color.FromHex("#FF3E6C"), Color.FromHex("#FFC2D1")),
        ("DynamicPo5", Color.FromHex("#4A3208"), Color.FromHex("#F5B400"), Color.FromHex("#FFF1B8")),
        ("DynamicPo6", Color.FromHex("#1B1B3A"), Color.FromHex("#7B61FF"), Color.FromHex("#D9D0FF")),
        ("DynamicPo7", Color.FromHex("#08403F"), Color.FromHex("#00C2B8"), Color.FromHex("#B5FFF9")),
        ("DynamicPo8", Color.FromHex("#3A0A0A"), Color.FromHex("#E53935"), Color.FromHex("#FFD0C8")),
    ];

    /// <summary>
    /// The name in a palette decides the asset path, so it must match the form name used to open
    /// the popup. The builder runs later, when the prefab is instantiated, with the captured
    /// colours.
    /// </summary>
    public static void Register(AssetCatalog assets)
    {
        foreach (var palette in Palettes)
        {
            var p = palette;
            assets.RegisterPrefab(AssetUtility.GetUIFormAsset(p.Name), root => Build(root, p.Panel, p.Header, p.Accent));
        }
    }

    public static void Build(SceneObject root, Color panelColor, Color headerColor, Color accent)
    {
        // Prefers the atlas registered in this world's sprite library and falls back to the
        // built-in one when the library or the atlas is absent.
        var atlas = root.World.Get<SpriteLibrary>()?.GetAtlas(DefaultSprites.AtlasName) ?? DefaultSprites.Atlas;
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Canvas>(c => c.OverrideSorting = true);
        root.AddComponent<CanvasGroup>();
        var form = root.AddComponent<PopupDynamicPromotionForm>();
        Ui.CreateImage(root, "Mask", null, DialogMessageFormTemplate.Backdrop).RectTransform.Stretch();

        var panel = Ui.CreateImage(root, "Panel", atlas.Get(DefaultSprites.PanelLight), panelColor);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(720, 470));
        var header = Ui.CreateImage(panel.Owner, "Header", atlas.Get(DefaultSprites.White), headerColor);
        // Anchored across the panel's top edge: the width is the panel's 720 minus 24, so 696 with
        // 12 free on each side, and the bar covers 12 to 92 from the top.
        header.RectTransform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(-24, 80));
        var title = Ui.CreateLabel(header.Owner, "Title", Heading, 44, Color.White, TextAnchor.MiddleCenter, bold: true);
        title.RectTransform.Stretch(20, 4, 20, 4);
        title.Wrap = false;

        // The accent colour at alpha 90 of 255 tints the panel without hiding it.
        var glow = Ui.CreateImage(panel.Owner, "Glow", atlas.Get(DefaultSprites.Glow), new Color(accent.R, accent.G, accent.B, 90));
        glow.RectTransform.Place(new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(560, 260));
        // Purely decorative, so it must not catch presses.
        glow.RaycastTarget = false;

        // With a height of 76 each, the rows cover 118 to 194 and 204 to 280 from the panel's top,
        // between the header ending at 92 and the price starting at 308. Moving one means checking
        // its neighbours.
        form.coinsAmountText = Amount(panel.Owner, "Coins", 118, 52, accent);
        form.dineroAmountText = Amount(panel.Owner, "Dinero", 204, 40, Color.White);

        // Starts empty, and the form keeps that as its built text, so the price stays blank until
        // the store supplies one.
        form.priceText = Ui.CreateLabel(panel.Owner, "Price", "", 34, accent, TextAnchor.MiddleCenter, bold: true);
        // Measured up from the panel's bottom: the price covers 118 to 162 and the buy button
        // below it 28 to 106, leaving a gap of 12.
        form.priceText.RectTransform.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -118), new Vector2(-48, 44));
        form.buyButton = Ui.CreateButton(panel.Owner, "BuyButton", atlas.Get(DefaultSprites.ButtonName("green")), BuyText, new Vector2(280, 78), 34);
        form.buyButton.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(280, 78));
        form.closeButton = Ui.CreateButton(panel.Owner, "CloseButton", atlas.Get(DefaultSprites.ButtonName("red")), "X", new Vector2(60, 60), 30);
        // Offset 18 right and 18 up from the panel's top-right corner, so the button overhangs
        // both edges.
        form.closeButton.RectTransform.Place(new Vector2(1, 0), new Vector2(18, -18), new Vector2(60, 60), new Vector2(1, 0));
    }

    /// <summary>An amount of the pack; its text leads with the currency's sprite tag, which the label draws.</summary>
    private static Label Amount(SceneObject panel, string name, float y, float size, Color color)
    {
        var label = Ui.CreateLabel(panel, name, "", size, color, TextAnchor.MiddleCenter, bold: true);
        label.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(520, 76), new Vector2(0.5f, 0));
        // Keeps a long amount and its leading sprite tag on one line.
        label.Wrap = false;
        return label;
    }
}
