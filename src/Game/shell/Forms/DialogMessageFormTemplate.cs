using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;
using Trovala.Engine.UI;
using Trovala.Toolkit.Utilities;

namespace Trovala.Shell.Forms;

/// <summary>
/// The message dialog's template, drawn with the common sprite set: a dimmed backdrop that takes every press
/// (nothing beneath can be clicked while the dialog is open), a rounded panel with the title, the message and a
/// centred row of the confirm (green), cancel (red) and other (blue) buttons.
/// </summary>
public static class DialogMessageFormTemplate
{
    public static readonly string AssetName = AssetUtility.GetUIFormAsset("DialogMessageForm");

    public static readonly Vector2 PanelSize = new(700, 400);
    public static readonly Vector2 ButtonSize = new(210, 70);
    public static readonly Color Backdrop = new(8, 4, 24, 170);
    public static readonly Color TitleColor = Color.FromHex("#FFD24A");
    public static readonly Color MessageColor = Color.FromHex("#EDE6FF");

    public static void Build(SceneObject root) => Build<DialogMessageForm>(root);

    /// <summary>The same layout for another dialog-like form; the message label is wired when the form shows one.</summary>
    public static TForm Build<TForm>(SceneObject root) where TForm : DialogBaseForm, new()
    {
        var atlas = root.World.Get<SpriteLibrary>()?.GetAtlas(DefaultSprites.AtlasName) ?? DefaultSprites.Atlas;
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Canvas>(c => c.OverrideSorting = true);
        root.AddComponent<CanvasGroup>();
        var form = root.AddComponent<TForm>();

        var mask = Ui.CreateImage(root, "Mask", null, Backdrop);
        mask.RectTransform.Stretch();

        var panel = Ui.CreateImage(root, "Panel", atlas.Get(DefaultSprites.Panel));
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, PanelSize);

        var title = Ui.CreateLabel(panel.Owner, "Title", "", 36, TitleColor, TextAnchor.MiddleCenter, bold: true);
        title.RectTransform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(-64, 56));
        title.Wrap = false;
        title.BestFit = true;
        title.MinSize = 18;
        title.MaxSize = 36;

        var message = Ui.CreateLabel(panel.Owner, "Message", "", 26, MessageColor);
        message.RectTransform.Stretch(48, 100, 48, 128);
        message.BestFit = true;
        message.MinSize = 14;
        message.MaxSize = 26;

        var row = Ui.CreateRect(panel.Owner, "Buttons");
        row.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(0, ButtonSize.Y));
        row.Owner.AddComponent<ButtonRowLayout>();
        var confirm = Ui.CreateButton(row.Owner, "ConfirmButton", atlas.Get(DefaultSprites.ButtonName("green")), "OK", ButtonSize, 28);
        var cancel = Ui.CreateButton(row.Owner, "CancelButton", atlas.Get(DefaultSprites.ButtonName("red")), "Cancelar", ButtonSize, 28);
        var other = Ui.CreateButton(row.Owner, "OtherButton", atlas.Get(DefaultSprites.ButtonName("blue")), "Outro", ButtonSize, 28);

        form.m_TitleText = title;
        if (form is DialogMessageForm messageForm) messageForm.m_MessageText = message;
        form.m_ConfirmButton = confirm;
        form.m_CancelButton = cancel;
        form.m_OtherButton = other;
        form.m_ConfirmText = confirm.Owner.Find("Label")!.GetComponent<Label>();
        form.m_CancelText = cancel.Owner.Find("Label")!.GetComponent<Label>();
        form.m_OtherText = other.Owner.Find("Label")!.GetComponent<Label>();
        return form;
    }
}
