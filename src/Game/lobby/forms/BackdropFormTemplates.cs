using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;
using Trovala.Engine.UI;
using Trovala.Toolkit.Utilities;

namespace Trovala.Lobby.Forms;

/// <summary>The templates of the three screens without behaviour of their own: the sign-in and lobby backdrops and the start-up check screen.</summary>
public static class BackdropFormTemplates
{
    public static readonly string BackgroundFormAsset = AssetUtility.GetUIFormAsset("BackgroundForm");
    public static readonly string LobbyBackgroundFormAsset = AssetUtility.GetUIFormAsset("LobbyBackgroundForm");
    public static readonly string AppCheckFormAsset = AssetUtility.GetUIFormAsset("AppCheckForm");

    public static void BuildBackgroundForm(SceneObject root)
    {
        LobbyUi.FormRoot<BackgroundForm>(root);
        LobbyUi.Backdrop(root);
    }

    public static void BuildLobbyBackgroundForm(SceneObject root)
    {
        LobbyUi.FormRoot<LobbyBackgroundForm>(root);
        var back = LobbyUi.Backdrop(root, decorated: false);
        var common = LobbySprites.CommonOf(root.World);
        // A floor of light under the machine grid and a few sparkles above it. The backdrop and its floor never
        // change and are drawn from a texture of their own; the sparkles lie beside it, so they may move.
        var floor = Ui.CreateImage(back.Owner, "Floor", common.Get(DefaultSprites.Glow), new Color(120, 200, 255, 55));
        floor.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, 60), new Vector2(1500, 420));
        floor.RaycastTarget = false;
        back.Owner.AddComponent<StaticLayer>();
        (Vector2 At, float Size)[] sparkles = [(new(0.08f, 0.22f), 56), (new(0.9f, 0.2f), 44), (new(0.5f, 0.16f), 30), (new(0.28f, 0.9f), 40), (new(0.74f, 0.92f), 52)];
        for (var i = 0; i < sparkles.Length; i++)
        {
            var sparkle = Ui.CreateImage(root, "Sparkle" + i, common.Get(DefaultSprites.Sparkle), new Color(255, 236, 170, 150));
            sparkle.RectTransform.Place(sparkles[i].At, Vector2.Zero, new Vector2(sparkles[i].Size, sparkles[i].Size));
            sparkle.RaycastTarget = false;
        }
    }

    public static void BuildAppCheckForm(SceneObject root)
    {
        LobbyUi.FormRoot<AppCheckForm>(root);
        LobbyUi.Backdrop(root);
        LobbyUi.Logo(root, new Vector2(0.5f, 0.38f), Vector2.Zero);
        var spinner = Ui.CreateImage(root, "Spinner", LobbySprites.Of(root.World).Get(LobbySprites.Spinner));
        spinner.RectTransform.Place(new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(72, 72));
        spinner.Owner.AddComponent<Spin>();
        var text = Ui.CreateLabel(root, "Status", LobbyTexts.Get(LobbyTexts.Checking), 28, LobbyUi.Ink, TextAnchor.MiddleCenter, bold: true);
        text.RectTransform.Place(new Vector2(0.5f, 0.84f), Vector2.Zero, new Vector2(900, 44));
    }
}
