using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.UI;
using Trovala.Toolkit.Utilities;

namespace Trovala.Toolkit.LocalTexts;

/// <summary>
/// The testers' overlay of the localization: five language buttons across the top of the screen, in a font a
/// sixtieth of the screen's width. Any of them reloads the build's first scene.
/// </summary>
public sealed class LocalizationQAOverlay : Component
{
    public static readonly string[] ButtonLabels = ["EN", "PT_BR", "SP", "PT_PT", "FL"];

    public const int SortingOrder = 32000;

    public static LocalizationQAOverlay Build(Localization owner)
    {
        var world = owner.World;
        var o = world.CreateObject("LocalizationQA", owner.Owner);
        o.AddComponent<RectTransform>();
        o.AddComponent<Canvas>(c => { c.SortingOrder = SortingOrder; c.OverrideSorting = true; });
        var overlay = o.AddComponent<LocalizationQAOverlay>();
        var fontSize = Letterbox.DesignSize.X / 60f;
        var width = Letterbox.DesignSize.X / ButtonLabels.Length;
        var sprite = world.Get<SpriteLibrary>() is { } lib && lib.HasAtlas(DefaultSprites.AtlasName)
            ? lib.Get(DefaultSprites.AtlasName, DefaultSprites.ButtonName("gray"))
            : null;
        for (var i = 0; i < ButtonLabels.Length; i++)
        {
            var button = Ui.CreateButton(o, "QA_" + ButtonLabels[i], sprite, ButtonLabels[i], new Vector2(width - 8, fontSize * 3), fontSize,
                () => SceneUtils.LoadScene(world, 0));
            button.RectTransform.PlaceTopLeft(new Vector2(i * width + 4, 4), new Vector2(width - 8, fontSize * 3));
        }
        return overlay;
    }

    public void Show(bool show)
    {
        if (Owner.ActiveSelf != show) Owner.SetActive(show);
    }
}
