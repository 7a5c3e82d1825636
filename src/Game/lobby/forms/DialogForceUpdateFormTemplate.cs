using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;
using Trovala.Engine.UI;

namespace Trovala.Lobby.Forms;

/// <summary>
/// The force-update screen's template (a built-in template, not a framework form): on its own canvas above the
/// status screen, a backdrop that takes every press, a panel with the title, the message and one green button.
/// The texts are filled by <see cref="DialogForceUpdateForm"/> on its first frame. Make a copy with
/// <c>world.Instantiate(AssetName)</c> once <see cref="LobbyFormTemplates.Register"/> has run.
/// </summary>
public static class DialogForceUpdateFormTemplate
{
    public const string AssetName = "Assets/GameMain/UI/Builtin/DialogForceUpdateForm.prefab";

    public const int SortingOrder = GameStatusFormTemplate.SortingOrder + 1000;

    public static readonly Vector2 PanelSize = new(760, 420);
    public static readonly Vector2 ButtonSize = new(320, 76);

    public static void Build(SceneObject root)
    {
        var common = LobbySprites.CommonOf(root.World);
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Canvas>(c => c.SortingOrder = SortingOrder);
        var form = root.AddComponent<DialogForceUpdateForm>();
        Ui.CreateImage(root, "Mask", null, new Color(8, 4, 24, 190)).RectTransform.Stretch();

        var panel = Ui.CreateImage(root, "Panel", common.Get(DefaultSprites.Panel));
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, PanelSize);

        var title = Ui.CreateLabel(panel.Owner, "Title", "", 38, LobbyUi.Gold, TextAnchor.MiddleCenter, bold: true);
        title.RectTransform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(-64, 60));
        title.Wrap = false;
        title.BestFit = true;
        title.MinSize = 18;
        title.MaxSize = 38;

        var message = Ui.CreateLabel(panel.Owner, "Message", "", 28, LobbyUi.Ink);
        message.RectTransform.Stretch(56, 110, 56, 140);
        message.BestFit = true;
        message.MinSize = 14;
        message.MaxSize = 28;

        var button = Ui.CreateButton(panel.Owner, "ConfirmButton", common.Get(DefaultSprites.ButtonName("green")), "", ButtonSize, 30);
        button.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -34), ButtonSize, new Vector2(0.5f, 1f));

        form.m_TitleText = title;
        form.m_MessageText = message;
        form.m_ConfirmButton = button;
        form.m_ButtonText = button.Owner.Find("Label")!.GetComponent<Label>();
    }
}
