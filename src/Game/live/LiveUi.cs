/*
 * Builds the common pieces of the live features' forms in code, so that their templates share one
 * look. A template typically starts with FormRoot, adds a Popup, and fills the returned panel with
 * Text, Button, Picture and CloseButton. Sprites for panels and buttons come from the atlas that
 * Common picks for the world. The class keeps no state besides its fixed colours; each helper
 * returns what it made for the caller to adjust.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;
using Trovala.Engine.UI;

namespace Trovala.Live;

/// <summary>Pieces the live features' templates share: the form root, a dimmed pop-up panel, texts, buttons and amounts.</summary>
public static class LiveUi
{
    public static readonly Color Gold = Color.FromHex("#FFD24A");
    public static readonly Color Ink = Color.FromHex("#EDE6FF");
    public static readonly Color Dim = new(8, 4, 24, 170);
    public static readonly Color Muted = Color.FromHex("#B7A9E0");

    /// <summary>
    /// Prefers the atlas registered in the world's sprite library and falls back to the built-in
    /// one, so a world without a library still gets sprites.
    /// </summary>
    public static SpriteAtlas Common(World world) =>
        world.Get<SpriteLibrary>() is { } library && library.HasAtlas(DefaultSprites.AtlasName)
            ? library.GetAtlas(DefaultSprites.AtlasName)
            : DefaultSprites.Atlas;

    /// <summary>A form's root stretched over the group, with its canvas, canvas group and form component.</summary>
    public static TForm FormRoot<TForm>(SceneObject root) where TForm : Component, new()
    {
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Canvas>(c => c.OverrideSorting = true);
        root.AddComponent<CanvasGroup>();
        // Added last, when the root already has its rectangle, canvas and canvas group.
        return root.AddComponent<TForm>();
    }

    /// <summary>A dimmed backdrop that takes every press and a rounded panel of the size at the centre.</summary>
    public static Image Popup(SceneObject root, Vector2 size, Vector2? offset = null)
    {
        // The mask and panel are siblings under the root, so content belongs on the returned
        // panel, which a null offset leaves centred.
        var mask = Ui.CreateImage(root, "Mask", null, Dim);
        mask.RectTransform.Stretch();
        var panel = Ui.CreateImage(root, "Panel", Common(root.World).Get(DefaultSprites.Panel));
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), offset ?? Vector2.Zero, size);
        return panel;
    }

    public static Label Text(SceneObject parent, string name, string text, float size, Color color, Vector2 anchor, Vector2 position,
        Vector2 box, TextAnchor align = TextAnchor.MiddleCenter, bool bold = true)
    {
        var label = Ui.CreateLabel(parent, name, text, size, color, align, bold: bold);
        label.RectTransform.Place(anchor, position, box);
        label.BestFit = true;
        // Keeps the lower bound from exceeding the upper: size 28 fits between 12 and 28, while
        // size 10 stays at 10.
        label.MinSize = Math.Min(12, size);
        label.MaxSize = size;
        // Text takes no presses, so a label lying over a button does not block it.
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// The color argument is a name such as "red", from which the sprite name is formed, not a
    /// Color.
    /// </summary>
    public static Button Button(SceneObject parent, string name, string color, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 28)
    {
        var button = Ui.CreateButton(parent, name, Common(parent.World).Get(DefaultSprites.ButtonName(color)), text, size, fontSize);
        button.RectTransform.Place(anchor, position, size);
        return button;
    }

    public static Image Picture(SceneObject parent, string name, Sprite? sprite, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var image = Ui.CreateImage(parent, name, sprite, color);
        image.RectTransform.Place(anchor, position, size);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A round close button ("X") at the panel's top-right corner.</summary>
    public static Button CloseButton(SceneObject panel)
    {
        // Anchor (1, 0) is the top-right corner, so anchor y is 0 at the top. No press handler is
        // attached; the caller adds it to the returned button.
        var button = Button(panel, "CloseButton", "red", "X", new Vector2(1, 0), new Vector2(-10, 10), new Vector2(64, 64), 30);
        return button;
    }
}
