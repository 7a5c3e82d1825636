/*
 * Registers functions that build the text popup and the waiting effects, so that they can be
 * loaded from the world's asset catalogue by path. EnsureRegistered comes first, since it also
 * supplies the sprite library and atlases that the builders require. A builder receives a root
 * object and fills it with a rectangle, an image, child widgets and the behaviour that drives
 * them.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;
using Trovala.Engine.UI;
using Trovala.Toolkit.Effects;
using Trovala.Toolkit.Popups;
using Trovala.Toolkit.Sprites;

namespace Trovala.Toolkit;

/// <summary>
/// The toolkit's code-built prefabs, under the names the managers load them by: the text popup
/// "Popups/popup_text", the two waiting effects "effect/effect_wait" and "effect/effect_wait_secret_purchase",
/// and the reward fly forms with their items (<see cref="FlyEffectTemplates"/>).
/// </summary>
public static class ToolkitPrefabs
{
    public const string TextPopupName = "popup_text";
    /// <summary>
    /// The path is joined from the manager's own folder, so a change of folder there carries over
    /// to the registration.
    /// </summary>
    public static string TextPopupAsset => PopupManager.ResourceFolder + TextPopupName;
    public static string WaitEffectAsset => EffectManager.ResourceFolder + EffectNameConstants.m_EffectWait;
    public static string WaitPurchaseEffectAsset => EffectManager.ResourceFolder + EffectNameConstants.m_EffectWaitSecretPurchase;

    public static readonly Vector2 TextPopupSize = new(640, 380);

    /// <summary>Registers every prefab the world's catalogue does not have yet (a game may register its own first).</summary>
    public static void EnsureRegistered(World world)
    {
        ToolkitSprites.Register(world);
        var assets = world.Assets;
        if (!assets.HasPrefab(TextPopupAsset)) assets.RegisterPrefab(TextPopupAsset, BuildTextPopup);
        if (!assets.HasPrefab(WaitEffectAsset)) assets.RegisterPrefab(WaitEffectAsset, BuildWaitEffect);
        // Both waiting effects share one builder and differ only by path; each is checked
        // separately, so a game can replace just one.
        if (!assets.HasPrefab(WaitPurchaseEffectAsset)) assets.RegisterPrefab(WaitPurchaseEffectAsset, BuildWaitEffect);
        FlyEffectTemplates.Register(assets);
    }

    public static void BuildTextPopup(SceneObject root)
    {
        var world = root.World;
        var library = world.Require<SpriteLibrary>();
        var toolkit = library.GetAtlas(ToolkitSprites.AtlasName);
        var common = library.GetAtlas(DefaultSprites.AtlasName);
        root.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, TextPopupSize);
        root.AddComponent<Image>(i =>
        {
            i.Sprite = toolkit.Get(ToolkitSprites.PopupPanel);
            // Slicing keeps the 34-pixel corners unscaled; at 640 by 380 the middle of the panel
            // grows to 572 by 312.
            i.Type = ImageType.Sliced;
        });

        var title = Ui.CreateLabel(root, "Title", "", 34, Color.FromHex("#FFD24A"), TextAnchor.MiddleCenter, bold: true);
        title.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(-120, 56));
        var text = Ui.CreateLabel(root, "Text", "", 28, Color.White);
        // The margins leave 544 by 184 for the text and clear its neighbours: the title ends at 22
        // + 56 = 78 from the top, the button starts 26 + 68 = 94 from the bottom.
        text.RectTransform.Stretch(48, 84, 48, 112);
        text.BestFit = true;
        text.MinSize = 14;
        text.MaxSize = 28;

        var button = Ui.CreateButton(root, "Button", common.Get(DefaultSprites.ButtonName("green")), "OK", new Vector2(220, 68), 28);
        button.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -26), new Vector2(220, 68));
        var close = Ui.CreateImage(root, "Close", toolkit.Get(ToolkitSprites.CloseButton));
        close.RectTransform.Place(new Vector2(1, 0), new Vector2(-18, 18), new Vector2(56, 56), new Vector2(1, 0));
        var closeButton = close.Owner.AddComponent<Button>();

        var popup = root.AddComponent<TextPopup>(p =>
        {
            p.m_TitleLabel = title;
            p.m_TextLabel = text;
            // CreateButton returns the button, not its caption, so the label is looked up among
            // its children.
            p.m_ButtonLabel = button.Owner.GetComponentInChildren<Label>(true);
            p.m_Button = button;
            p.m_CloseButton = closeButton;
        });
        // The listener needs the finished popup component, so it is attached after that is added;
        // the main button is only handed to the popup.
        closeButton.OnClick.AddListener(popup.ClosePopup);
        root.AddComponent<Trovala.Audio.Sources.VOSource>();
    }

    /// <summary>The waiting effect: a light dim that takes the pointer, and the turning wheel.</summary>
    public static void BuildWaitEffect(SceneObject root)
    {
        var toolkit = root.World.Require<SpriteLibrary>().GetAtlas(ToolkitSprites.AtlasName);
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Image>(i =>
        {
            i.Sprite = toolkit.Get(ToolkitSprites.Dim);
            // The sprite is opaque black, so this alpha of 64 out of 255 sets the dimming, about a
            // quarter.
            i.Color = new Color(0, 0, 0, 64);
        });
        var wheel = Ui.CreateImage(root, "Spinner", toolkit.Get(ToolkitSprites.Spinner));
        wheel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96));
        // The wheel leaves the pointer to the full-size dim behind it.
        wheel.RaycastTarget = false;
        wheel.Owner.AddComponent<WaitSpinner>();
    }
}
