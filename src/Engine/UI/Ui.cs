/*
 * Assembles widgets from child objects, with CreateRect as the base step for everything below a
 * canvas. Images and labels add one component to such a box, and the larger widgets nest images,
 * labels and boxes and then wire them into a Button, Toggle, Slider or ScrollList. The widget
 * component sits on the outer image's object, so a pointer hit on a child finds it by climbing the
 * parents. No state is kept between calls.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;

namespace Trovala.Engine.UI;

/// <summary>
/// Shorthands for building UI in code (forms and prefabs are built this way): each makes a child object
/// with a <see cref="RectTransform"/> and the components a widget needs, and returns the main component.
/// </summary>
public static class Ui
{
    /// <summary>A root canvas covering the design space.</summary>
    public static Canvas CreateCanvas(World world, string name, int sortingOrder = 0, Scene? scene = null)
    {
        var o = world.CreateObject(name, null, scene);
        o.AddComponent<RectTransform>();
        return o.AddComponent<Canvas>(c => c.SortingOrder = sortingOrder);
    }

    /// <summary>An empty box under <paramref name="parent"/>.</summary>
    public static RectTransform CreateRect(SceneObject parent, string name)
    {
        var o = parent.World.CreateObject(name, parent);
        return o.AddComponent<RectTransform>();
    }

    /// <summary>
    /// The box takes the sprite's size; without a sprite it keeps the default size until the caller
    /// sets one.
    /// </summary>
    public static Image CreateImage(SceneObject parent, string name, Sprite? sprite = null, Color? color = null,
        ImageType type = ImageType.Simple)
    {
        var rect = CreateRect(parent, name);
        if (sprite is not null) rect.SizeDelta = sprite.Size;
        return rect.Owner.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.Color = color ?? Color.White;
            // Only Simple is switched to Sliced for a bordered sprite; another type passed by the
            // caller is kept.
            i.Type = type == ImageType.Simple && sprite is not null && !sprite.Border.IsZero ? ImageType.Sliced : type;
        });
    }

    public static Label CreateLabel(SceneObject parent, string name, string text, float size = 24, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        // No size is set here, so the caller sizes or stretches the label's box, as CreateButton
        // does.
        var rect = CreateRect(parent, name);
        return rect.Owner.AddComponent<Label>(l =>
        {
            l.Text = text;
            l.FontSize = size;
            l.Color = color ?? Color.White;
            l.Alignment = alignment;
            l.Bold = bold;
        });
    }

    /// <summary>A button: an image (sliced when the sprite has borders) with a label filling it.</summary>
    public static Button CreateButton(SceneObject parent, string name, Sprite? sprite, string text, Vector2 size,
        float fontSize = 26, Action? onClick = null)
    {
        var image = CreateImage(parent, name, sprite);
        // Replaces the sprite's own size, which CreateImage has just applied.
        image.RectTransform.SizeDelta = size;
        var label = CreateLabel(image.Owner, "Label", text, fontSize, Color.White, TextAnchor.MiddleCenter, bold: true);
        label.RectTransform.Stretch(8, 2, 8, 6);
        // Lets the text size vary between 10 and the requested size to fit the box, on a single
        // line.
        label.BestFit = true;
        label.MinSize = 10;
        label.MaxSize = fontSize;
        label.Wrap = false;
        var button = image.Owner.AddComponent<Button>(b => b.TargetGraphic = image);
        if (onClick is not null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A toggle: a box image with a checkmark image inside it.</summary>
    public static Toggle CreateToggle(SceneObject parent, string name, Sprite? box, Sprite? checkmark, Vector2 size, bool isOn = false,
        ToggleGroup? group = null)
    {
        var background = CreateImage(parent, name, box);
        background.RectTransform.SizeDelta = size;
        var check = CreateImage(background.Owner, "Checkmark", checkmark);
        // Leaves a margin of 15% on each side: a 40 by 40 box gets margins of 6 and a check of 28
        // by 28.
        check.RectTransform.Stretch(size.X * 0.15f, size.Y * 0.15f, size.X * 0.15f, size.Y * 0.15f);
        // Keeps the check out of pointer hits, so they land on the box behind it.
        check.RaycastTarget = false;
        var toggle = background.Owner.AddComponent<Toggle>(t =>
        {
            t.TargetGraphic = background;
            t.Checkmark = check;
        });
        // The state is set before the group is joined. If the toggle starts on, the Group setter
        // then turns off the group's other toggles, whose listeners do fire, while this one raises
        // no event.
        toggle.SetIsOnWithoutNotify(isOn);
        toggle.Group = group;
        return toggle;
    }

    /// <summary>A horizontal slider: a track, a fill and a handle.</summary>
    public static Slider CreateSlider(SceneObject parent, string name, Sprite? track, Sprite? fill, Sprite? handle, Vector2 size,
        float min = 0, float max = 1, float value = 0)
    {
        var background = CreateImage(parent, name, track);
        background.RectTransform.SizeDelta = size;
        var fillImage = CreateImage(background.Owner, "Fill", fill);
        // Starts with no width, anchored to the left edge over the full height. The slider later
        // moves the right anchor to the value, so the size must stay zero for the fill to end
        // exactly there.
        fillImage.RectTransform.Set(Vector2.Zero, new Vector2(0, 1), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        fillImage.RaycastTarget = false;
        var handleImage = CreateImage(background.Owner, "Handle", handle);
        // The size adds to the anchored span, which is zero wide and as high as the track. For a
        // track 20 high the handle is 28 wide and 20 + 8 = 28 high, a square centred on the value.
        handleImage.RectTransform.Set(Vector2.Zero, new Vector2(0, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size.Y * 1.4f, size.Y * 0.4f));
        var slider = background.Owner.AddComponent<Slider>(s =>
        {
            // Set explicitly so that the state tint goes to the handle; left null, it would
            // default to the graphic on the slider's own object, the track.
            s.TargetGraphic = handleImage;
            s.FillRect = fillImage.RectTransform;
            s.HandleRect = handleImage.RectTransform;
        });
        // The range must come before the value, which is clamped on entry: with the default
        // maximum of 1, a value of 50 meant for 0 to 100 would be cut to 1.
        slider.Min = min;
        slider.Max = max;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A vertical scroll list: a masked viewport and a content box anchored to its top.</summary>
    public static ScrollList CreateScrollList(SceneObject parent, string name, Vector2 size, float contentHeight, Sprite? background = null)
    {
        var view = CreateImage(parent, name, background, background is null ? new Color(0, 0, 0, 1) : Color.White);
        view.RectTransform.SizeDelta = size;
        view.Owner.AddComponent<Mask>();
        var content = CreateRect(view.Owner, "Content");
        // Anchored across the viewport's top edge with the pivot on that edge, so it is as wide as
        // the viewport and grows downwards. With a viewport 300 high and contentHeight 1000, it
        // can scroll by 700.
        content.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, contentHeight));
        // Viewport stays unset, so the list uses its own object's box, which is the masked image.
        return view.Owner.AddComponent<ScrollList>(s => s.Content = content);
    }
}
