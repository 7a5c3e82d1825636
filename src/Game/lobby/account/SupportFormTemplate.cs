/*
 * Registers and builds the object tree of the support dialog. Build lets the message dialog's
 * template create the form and its panel, then enlarges the panel, hides its message label and
 * adds two inputs and a corner button. Field makes both inputs; Build stores them and the button
 * in the form component, which reaches them through those fields. Vertical offsets count downwards
 * from the panel's top edge.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;
using Trovala.Engine.UI;
using Trovala.Shell.Forms;
using Trovala.Toolkit.Utilities;

namespace Trovala.Lobby.Account;

/// <summary>The support dialog's template: the message dialog's panel, taller, with an e-mail field, a message field and a return button.</summary>
public static class SupportFormTemplate
{
    public static readonly string AssetName = AssetUtility.GetUIFormAsset("DialogSupportForm");

    public const int EmailLimit = 254;
    public const int MessageLimit = 4000;
    public const string EmailPlaceholder = "seu@email.com";
    public const string MessagePlaceholder = "Conte o que aconteceu...";

    public static void Register(AssetCatalog assets) => assets.RegisterPrefab(AssetName, Build);

    public static void Build(SceneObject root)
    {
        // Has to come first: it makes the Panel and Panel/Message objects that the lookups below
        // take as present.
        var form = DialogMessageFormTemplate.Build<DialogSupportForm>(root);
        var atlas = root.World.Get<SpriteLibrary>()?.GetAtlas(DefaultSprites.AtlasName) ?? DefaultSprites.Atlas;
        var panel = root.Find("Panel")!;
        panel.GetComponent<RectTransform>()!.SizeDelta = new Vector2(760, 560);
        // The message dialog's message label is not used here.
        root.Find("Panel/Message")!.SetActive(false);
        form.m_EmailInput = Field(panel, "EmailInput", atlas, 100, 64, EmailPlaceholder, EmailLimit, multiLine: false);
        form.m_MessageInput = Field(panel, "MessageInput", atlas, 182, 230, MessagePlaceholder, MessageLimit, multiLine: true);
        var back = Ui.CreateButton(panel, "ReturnButton", atlas.Get(DefaultSprites.ButtonName("red")), "X", new Vector2(56, 56), 28);
        // Anchor and pivot are both the top right corner, so the offset pushes the button 16 units
        // out past the panel's right and top edges.
        back.RectTransform.Place(new Vector2(1, 0), new Vector2(16, -16), new Vector2(56, 56), new Vector2(1, 0));
        form.m_ReturnButton = back;
    }

    private static InputField Field(SceneObject panel, string name, SpriteAtlas atlas, float y, float height, string placeholder,
        int limit, bool multiLine)
    {
        var back = Ui.CreateImage(panel, name, atlas.Get(DefaultSprites.White), Color.FromHex("#F4F1FB"));
        // Stretches with the panel, less 80: 680 wide in the 760 panel. The e-mail field covers
        // 100 to 164 from the top and the message field 182 to 412, so a taller e-mail field soon
        // overlaps the message.
        back.RectTransform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(-80, height));
        var text = Ui.CreateLabel(back.Owner, "Text", "", 24, Color.FromHex("#241548"), multiLine ? TextAnchor.UpperLeft : TextAnchor.MiddleLeft);
        text.RectTransform.Stretch(16, 8, 16, 8);
        text.Wrap = multiLine;
        // Presses have to land on the image behind, the input's target graphic.
        text.RaycastTarget = false;
        var field = back.Owner.AddComponent<InputField>(f =>
        {
            f.TargetGraphic = back;
            f.TextComponent = text;
            f.Placeholder = placeholder;
            f.TextColor = Color.FromHex("#241548");
            f.PlaceholderColor = Color.FromHex("#8A84A0");
            f.MultiLine = multiLine;
            f.CharacterLimit = limit;
        });
        field.Text = "";
        return field;
    }
}
