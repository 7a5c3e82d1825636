/*
 * Tests that a canvas is culled when an opaque form sorted above it fills the whole rect, and that
 * culling stops the drawing but not the updates. Template builds the forms in code, Start
 * registers three variants and two groups, and Open returns a form's logic once it has loaded.
 * Draws counts the images drawn in one more frame. CanvasForm sets its sorting order from its
 * depths, which puts "Default" (depth 2) above "Startup" (depth 1) here.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.UI;
using Trovala.Framework.Tests.Support;
using Trovala.Framework.UI;

namespace Trovala.Framework.Tests.UI;

/// <summary>A form fully covered by an opaque form above it is not drawn, but stays open and keeps running.</summary>
public class CoveredFormTests
{
    private const string Screen = "Assets/GameMain/UI/UIForms/ScreenForm.prefab";
    private const string Dimmed = "Assets/GameMain/UI/UIForms/DimmedForm.prefab";
    private const string Small = "Assets/GameMain/UI/UIForms/SmallForm.prefab";

    /// <summary>A form on its own canvas, sorted by its place as the game's forms are; counts its updates.</summary>
    public sealed class CanvasForm : UIFormLogic
    {
        public int Updates;
        public Canvas Canvas => Owner.GetComponent<Canvas>()!;
        public CanvasGroup Group => Owner.GetComponent<CanvasGroup>()!;
        protected override void OnUpdate(float elapseSeconds, float realElapseSeconds) => Updates++;
        protected override void OnDepthChanged(int groupDepth, int depthInGroup)
        {
            base.OnDepthChanged(groupDepth, depthInGroup);
            // The group outweighs the place: the second form in group 1 gets 1020 and the first in
            // group 2 gets 2010. The steps hold for up to 99 places, as 10 * 100 would reach the
            // next group.
            Canvas.SortingOrder = 1000 * groupDepth + 10 * depthInGroup;
        }
    }

    /// <summary>
    /// Draws one backdrop plus one image for each label, so 3 labels make 4 draws. A null size
    /// stretches the backdrop over the whole rect; otherwise it is centred at that size.
    /// </summary>
    private static void Template(SceneObject root, Color backdrop, Vector2? size, int labels)
    {
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Canvas>(c => c.OverrideSorting = true);
        root.AddComponent<CanvasGroup>();
        var back = Ui.CreateImage(root, "Backdrop", null, backdrop);
        if (size is { } s) back.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, s);
        else back.RectTransform.Stretch();
        for (var i = 0; i < labels; i++)
            Ui.CreateImage(root, "Part" + i).RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(i * 10, 0), new Vector2(8, 8));
        root.AddComponent<CanvasForm>();
    }

    private static TestFramework Start() => new(
        s => s.Configure<UIComponent>(ui =>
        {
            ui.InitialGroups.Add(("Startup", 1));
            ui.InitialGroups.Add(("Default", 2));
        }),
        beforeStart: h =>
        {
            // The variants differ in one point each: Screen is opaque and full size, Dimmed is
            // full size with an alpha of 150, and Small is opaque but covers just 300 by 200.
            h.World.Assets.RegisterPrefab(Screen, o => Template(o, new Color(40, 20, 90), null, 3));
            h.World.Assets.RegisterPrefab(Dimmed, o => Template(o, new Color(0, 0, 0, 150), null, 1));
            h.World.Assets.RegisterPrefab(Small, o => Template(o, new Color(200, 200, 200), new Vector2(300, 200), 1));
        });

    private static CanvasForm Open(TestFramework f, string asset, string group)
    {
        var id = f.Get<UIComponent>().OpenUIForm(asset, group);
        f.RunFrames(1);
        return (CanvasForm)f.Get<UIComponent>().GetUIForm(id)!.Logic;
    }

    /// <summary>
    /// Counts a single frame, from a reset to the next read. That frame also updates the forms, so
    /// take any update count after this call and not before it.
    /// </summary>
    private static int Draws(TestFramework f)
    {
        var renderer = (NullRenderer)f.Host.Renderer!;
        renderer.ResetCounts();
        f.RunFrames(1);
        return renderer.ImageDraws;
    }

    [Fact]
    public void A_covered_form_is_not_drawn_but_keeps_running_and_is_drawn_again_the_frame_it_is_uncovered()
    {
        using var f = Start();
        var below = Open(f, Screen, "Startup");
        Assert.Equal(4, Draws(f));
        var above = Open(f, Screen, "Default");

        Assert.True(below.Canvas.Culled);
        Assert.False(above.Canvas.Culled);
        // Two forms of 4 images are open, so anything short of culling the lower one would give 8.
        Assert.Equal(4, Draws(f));
        var updates = below.Updates;
        f.RunFrames(3);
        Assert.Equal(updates + 3, below.Updates);

        // Fading (not opaque yet): what lies beneath shows through.
        above.Group.Alpha = 0.6f;
        // Both forms are drawn, 4 + 4, because a group alpha below 1 makes the upper form
        // see-through although its backdrop colour is opaque.
        Assert.Equal(8, Draws(f));
        Assert.False(below.Canvas.Culled);
        above.Group.Alpha = 1f;
        Assert.Equal(4, Draws(f));

        f.Get<UIComponent>().CloseUIForm(above.UIForm);
        Assert.Equal(4, Draws(f));
        // Four draws could come from either form; this shows that the lower one is drawn again.
        Assert.False(below.Canvas.Culled);
    }

    /// <summary>
    /// The test reads these labels: the first word picks the prefab, with Screen as the fallback,
    /// and the ending picks the change made to it. Rewording a label can therefore change its case.
    /// </summary>
    public static TheoryData<string, bool> Tops => new()
    {
        { "opaque screen", true },
        { "dimmed dialog", false },
        { "small opaque panel", false },
        { "opaque screen, switched off", false },
        { "opaque screen, tinted see-through", false },
    };

    [Theory]
    [MemberData(nameof(Tops))]
    public void Only_an_opaque_form_over_the_whole_rect_hides_the_forms_of_lower_groups(string top, bool hides)
    {
        using var f = Start();
        var first = Open(f, Screen, "Startup");
        var second = Open(f, Screen, "Startup");
        // The second form hides the first within their own group, so the first is culled in every
        // row. Whether the second is culled depends on the top form alone.
        Assert.True(first.Canvas.Culled);
        var above = Open(f, top.StartsWith("dimmed") ? Dimmed : top.StartsWith("small") ? Small : Screen, "Default");
        if (top.EndsWith("switched off")) above.Owner.SetActive(false);
        // An alpha of 254 out of 255 is the smallest step away from opaque, and it must already
        // stop the culling.
        if (top.EndsWith("see-through")) above.Owner.Find("Backdrop")!.GetComponent<Image>()!.Color = new Color(40, 20, 90, 254);
        f.RunFrames(1);
        Assert.Equal(hides, second.Canvas.Culled);
        Assert.True(first.Canvas.Culled);
    }
}
