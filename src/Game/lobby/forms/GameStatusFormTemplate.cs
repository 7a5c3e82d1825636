using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Text;
using Trovala.Engine.UI;

namespace Trovala.Lobby.Forms;

/// <summary>
/// The start-up status screen's template (a built-in template, not a framework form): on its own canvas above
/// every form group, the backdrop, the logo, a spinner that turns on real time and "Carregando...". Make a
/// copy with <c>world.Instantiate(AssetName)</c> once <see cref="LobbyFormTemplates.Register"/> has run.
/// </summary>
public static class GameStatusFormTemplate
{
    public const string AssetName = "Assets/GameMain/UI/Builtin/GameStatusForm.prefab";

    /// <summary>Above the form groups (1000 per group depth), below the force-update screen.</summary>
    public const int SortingOrder = 20000;

    public static void Build(SceneObject root)
    {
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Canvas>(c => c.SortingOrder = SortingOrder);
        root.AddComponent<GameStatusForm>();
        LobbyUi.Backdrop(root);
        LobbyUi.Logo(root, new Vector2(0.5f, 0.38f), Vector2.Zero);
        var spinner = Ui.CreateImage(root, "Spinner", LobbySprites.Of(root.World).Get(LobbySprites.Spinner));
        spinner.RectTransform.Place(new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(72, 72));
        spinner.Owner.AddComponent<Spin>();
        var text = Ui.CreateLabel(root, "Status", LobbyTexts.Get(LobbyTexts.Loading), 28, LobbyUi.Ink, TextAnchor.MiddleCenter, bold: true);
        text.RectTransform.Place(new Vector2(0.5f, 0.84f), Vector2.Zero, new Vector2(900, 44));
    }
}
