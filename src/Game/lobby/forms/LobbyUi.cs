using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;
using Trovala.Engine.UI;
using Trovala.Toolkit.Widgets;

namespace Trovala.Lobby.Forms;

/// <summary>Pieces the lobby's templates share: the form root, the backdrop, the logo, the progress bar and balance pills.</summary>
public static class LobbyUi
{
    public static readonly Color Gold = Color.FromHex("#FFD24A");
    public static readonly Color Ink = Color.FromHex("#EDE6FF");
    public static readonly Color Shadow = new(10, 4, 30, 150);

    /// <summary>A form's root: stretched over the group, with its own canvas and canvas group, and the form component.</summary>
    public static TForm FormRoot<TForm>(SceneObject root, int sortingOrder = 0) where TForm : Component, new()
    {
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Canvas>(c => { c.OverrideSorting = true; c.SortingOrder = sortingOrder; });
        root.AddComponent<CanvasGroup>();
        return root.AddComponent<TForm>();
    }

    /// <summary>The purple backdrop over the whole screen, with faint balls drifting in its corners.</summary>
    public static Image Backdrop(SceneObject parent, bool decorated = true)
    {
        var common = LobbySprites.CommonOf(parent.World);
        var back = Ui.CreateImage(parent, "Backdrop", common.Get(DefaultSprites.Background));
        back.RectTransform.Stretch();
        if (!decorated) return back;
        var glow = Ui.CreateImage(back.Owner, "Glow", common.Get(DefaultSprites.Glow), new Color(190, 140, 255, 70));
        glow.RectTransform.Place(new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(1100, 700));
        glow.RaycastTarget = false;
        (Vector2 At, float Size, int Range)[] balls =
        [
            (new Vector2(0.06f, 0.16f), 150, 0), (new Vector2(0.94f, 0.12f), 120, 3), (new Vector2(0.1f, 0.88f), 110, 1),
            (new Vector2(0.92f, 0.84f), 160, 4), (new Vector2(0.78f, 0.5f), 70, 2), (new Vector2(0.2f, 0.52f), 64, 3),
        ];
        for (var i = 0; i < balls.Length; i++)
        {
            var (at, size, range) = balls[i];
            var ball = Ui.CreateImage(back.Owner, "Ball" + i, common.Get(DefaultSprites.BallName(range)), new Color(255, 255, 255, 60));
            ball.RectTransform.Place(at, Vector2.Zero, new Vector2(size, size));
            ball.RaycastTarget = false;
        }
        return back;
    }

    /// <summary>"Trovala" in gold over "BINGO" and a row of the five ball colours, centred on <paramref name="center"/> (relative to the parent).</summary>
    public static RectTransform Logo(SceneObject parent, Vector2 anchor, Vector2 position, float scale = 1f)
    {
        var common = LobbySprites.CommonOf(parent.World);
        var box = Ui.CreateRect(parent, "Logo");
        box.Place(anchor, position, new Vector2(620, 220) * scale);
        var title = Ui.CreateLabel(box.Owner, "Title", "Trovala", 104 * scale, Gold, TextAnchor.MiddleCenter, bold: true);
        title.RectTransform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 120 * scale));
        title.Wrap = false;
        var shadow = Ui.CreateLabel(box.Owner, "TitleShadow", "Trovala", 104 * scale, Shadow, TextAnchor.MiddleCenter, bold: true);
        shadow.RectTransform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 5 * scale), new Vector2(0, 120 * scale));
        shadow.Wrap = false;
        shadow.Owner.Transform.SetSiblingIndex(0);
        var bingo = Ui.CreateLabel(box.Owner, "Bingo", "B I N G O", 34 * scale, Color.White, TextAnchor.MiddleCenter, bold: true);
        bingo.RectTransform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 118 * scale), new Vector2(0, 40 * scale));
        bingo.Wrap = false;
        for (var i = 0; i < 5; i++)
        {
            var ball = Ui.CreateImage(box.Owner, "LogoBall" + i, common.Get(DefaultSprites.BallName(i)));
            ball.RectTransform.Place(new Vector2(0.5f, 0), new Vector2((i - 2) * 52 * scale, 186 * scale), new Vector2(44, 44) * scale);
            ball.RaycastTarget = false;
        }
        return box;
    }

    /// <summary>A progress bar with no handle (nothing to drag), filled from the left.</summary>
    public static Slider ProgressBar(SceneObject parent, string name, Vector2 size)
    {
        var common = LobbySprites.CommonOf(parent.World);
        var slider = Ui.CreateSlider(parent, name, common.Get(DefaultSprites.SliderTrack), common.Get(DefaultSprites.SliderFill), null, size);
        slider.HandleRect?.Owner.SetActive(false);
        slider.Interactable = false;
        return slider;
    }

    /// <summary>
    /// A balance bar of the toolkit (coins or chips): a dark pill with the currency icon at its left end and the
    /// amount, counting up when the player record brings a higher balance.
    /// </summary>
    public static TBar BalancePill<TBar>(SceneObject parent, string name, string iconSprite, Vector2 size) where TBar : AssetBarCurrency, new()
    {
        var common = LobbySprites.CommonOf(parent.World);
        var pill = Ui.CreateImage(parent, name, common.Get(DefaultSprites.SliderTrack));
        pill.RectTransform.SizeDelta = size;
        pill.RaycastTarget = false;
        var icon = Ui.CreateImage(pill.Owner, "Icon", common.Get(iconSprite));
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(-6, 0), new Vector2(size.Y + 8, size.Y + 8), new Vector2(0, 0.5f));
        icon.RaycastTarget = false;
        var amount = Ui.CreateLabel(pill.Owner, "Amount", "0", size.Y * 0.52f, Color.White, TextAnchor.MiddleRight, bold: true);
        amount.RectTransform.Stretch(size.Y + 10, 2, 16, 2);
        amount.Wrap = false;
        amount.BestFit = true;
        amount.MinSize = 12;
        amount.MaxSize = size.Y * 0.52f;
        return pill.Owner.AddComponent<TBar>(b => { b.m_IconImage = icon; b.m_ValueText = amount; });
    }

    /// <summary>
    /// A button that clicks on press and plays an interface sound: a sliced image with a label filling it, like
    /// the engine's button, driven by <see cref="SoundButton"/>.
    /// </summary>
    public static SoundButton CreateSoundButton(SceneObject parent, string name, Sprite sprite, string text, Vector2 size,
        float fontSize = 26, int uiSoundId = 1)
    {
        var image = Ui.CreateImage(parent, name, sprite);
        image.RectTransform.SizeDelta = size;
        var label = Ui.CreateLabel(image.Owner, "Label", text, fontSize, Color.White, TextAnchor.MiddleCenter, bold: true);
        label.RectTransform.Stretch(8, 2, 8, 6);
        label.BestFit = true;
        label.MinSize = 10;
        label.MaxSize = fontSize;
        label.Wrap = false;
        return image.Owner.AddComponent<SoundButton>(b => b.m_UISoundId = uiSoundId);
    }
}
