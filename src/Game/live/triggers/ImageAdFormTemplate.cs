using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.UI;
using Trovala.Toolkit.Utilities;

namespace Trovala.Live.Triggers;

/// <summary>
/// The image-ad template: a dark backdrop that takes every press, the picture at the centre at its own size
/// (1280x720 fills the screen), a transparent button over it that opens the landing page, and a close button
/// in the top-right corner above everything.
/// </summary>
public static class ImageAdFormTemplate
{
    public static readonly string Asset = AssetUtility.GetUIFormAsset("ImageAd");

    public static void Register(AssetCatalog assets) => assets.RegisterPrefab(Asset, Build);

    public static void Build(SceneObject root)
    {
        var form = LiveUi.FormRoot<PopupImageAdForm>(root);
        var mask = Ui.CreateImage(root, "Mask", null, new Color(0, 0, 0, 200));
        mask.RectTransform.Stretch();

        var picture = Ui.CreateImage(root, "Picture", null);
        picture.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280, 720));
        picture.RaycastTarget = false;
        form.backgroundImage = picture;

        var tap = Ui.CreateImage(root, "OpenURLButton", null, new Color(0, 0, 0, 0));
        tap.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280, 720));
        form.openURLButton = tap.Owner.AddComponent<Button>(b => b.TargetGraphic = tap);

        var atlas = LiveUi.Common(root.World);
        form.closeButton = Ui.CreateButton(root, "CloseButton", atlas.Get(DefaultSprites.ButtonName("red")), "X", new Vector2(64, 64), 32);
        form.closeButton.RectTransform.Place(new Vector2(1, 0), new Vector2(-24, 24), new Vector2(64, 64), new Vector2(1, 0));
    }
}
