/*
 * Builds the object tree of the download screen under a root object. Register files Build in the
 * asset catalog under AssetName; Build then puts a canvas and the form component on the root, adds
 * a panel with a slider and a label, and last hands both widgets to the form, whose SetProgress
 * writes to them.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;
using Trovala.Engine.UI;

namespace Trovala.Shell.Forms;

/// <summary>
/// The download screen's template: a panel low on the screen, above the start-up status screen, with the progress
/// bar and its text. The bar only shows progress; it takes no presses.
/// </summary>
public static class UpdateResourceFormTemplate
{
    public const string AssetName = "Assets/GameMain/UI/Builtin/UpdateResourceForm.prefab";
    public const int SortingOrder = 30000;

    public static readonly Vector2 PanelSize = new(760, 150);
    public static readonly Vector2 BarSize = new(640, 28);
    public static readonly Color TextColor = Color.FromHex("#EDE6FF");

    public static void Register(AssetCatalog assets) => assets.RegisterPrefab(AssetName, Build);

    public static void Build(SceneObject root)
    {
        // The default atlas stands in both when the world has no sprite library and when the
        // library gives no atlas of that name.
        var atlas = root.World.Get<SpriteLibrary>()?.GetAtlas(DefaultSprites.AtlasName) ?? DefaultSprites.Atlas;
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Canvas>(c =>
        {
            c.OverrideSorting = true;
            c.SortingOrder = SortingOrder;
        });
        var form = root.AddComponent<UpdateResourceForm>();

        var panel = Ui.CreateImage(root, "Panel", atlas.Get(DefaultSprites.Panel));
        panel.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -150), PanelSize);
        panel.RaycastTarget = false;

        var slider = Ui.CreateSlider(panel.Owner, "Progress", atlas.Get(DefaultSprites.SliderTrack), atlas.Get(DefaultSprites.SliderFill),
            null, BarSize);
        slider.RectTransform.Place(new Vector2(0.5f, 0.35f), Vector2.Zero, BarSize);
        slider.Interactable = false;
        // The slider gets no handle sprite, and its handle object, if there is one, is switched
        // off as well.
        var handle = slider.Owner.Find("Handle");
        handle?.SetActive(false);

        var text = Ui.CreateLabel(panel.Owner, "Description", "", 24, TextColor, TextAnchor.MiddleCenter);
        text.RectTransform.Set(new Vector2(0, 0.55f), new Vector2(1, 0.55f), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(-48, 40));
        text.Wrap = false;
        text.BestFit = true;
        text.MinSize = 14;
        text.MaxSize = 24;

        // SetProgress skips null fields silently, so without these two assignments the screen
        // would show no progress and raise no error.
        form.m_ProgressSlider = slider;
        form.m_DescriptionText = text;
    }
}
