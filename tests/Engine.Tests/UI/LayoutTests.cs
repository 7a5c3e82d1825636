/*
 * Checks where RectTransform puts boxes, from the anchor arithmetic up to a prefab that is
 * instantiated and clicked. LayoutTests covers single boxes: their world rectangles, direct moves
 * of the transform, parents that change, and hit tests under rotation and scale. PrefabLayoutTests
 * builds on this with a nested dialog and with the version counter that shows when a label was
 * laid out again. Rectangles are in canvas units with y growing downwards, and many are read right
 * after a change, without a frame in between.
 */
using System.Numerics;
using Trovala.Engine.Rendering;
using Trovala.Engine.UI;
using static Trovala.Engine.Tests.UI.UiFixture;

namespace Trovala.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Size is the anchor span times the parent's size plus sizeDelta, and the pivot point sits at
    /// the pivot's share of the anchor area plus anchoredPosition. In the inset row the size is 400
    /// - 20 by 200 - 40 = 380x160 and the pivot point (305, 150), so the corner is (305 - 190, 150
    /// - 80) = (115, 70).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, RectF> Cases => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> world rect inside a parent at (100,50) 400x200
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 40), new RectF(250, 130, 100, 40) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(50, 30), new RectF(110, 70, 50, 30) },
        { Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(50, 30), new RectF(440, 210, 50, 30) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new RectF(100, 50, 400, 200) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(5, 0), new(-20, -40), new RectF(115, 70, 380, 160) }, // stretched with insets
        { new(0, 0), new(1, 0), new(0.5f, 0), new(0, 8), new(-24, 72), new RectF(112, 58, 376, 72) },          // top bar
        { new(0, 0), new(0.25f, 1), new(0, 0.5f), Vector2.Zero, Vector2.Zero, new RectF(100, 50, 100, 200) },   // anchor span
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Box_is_laid_out_in_the_parents_box(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, RectF expected)
    {
        using var host = NewHost();
        var canvas = host.Canvas();
        var parent = Ui.CreateRect(canvas.Owner, "Parent").PlaceTopLeft(new Vector2(100, 50), new Vector2(400, 200));
        var child = Ui.CreateRect(parent.Owner, "Child").Set(aMin, aMax, pivot, pos, size);

        var world = child.WorldRect;

        Assert.Equal(expected.X, world.X, 3);
        Assert.Equal(expected.Y, world.Y, 3);
        Assert.Equal(expected.Width, world.Width, 3);
        Assert.Equal(expected.Height, world.Height, 3);
    }

    [Fact]
    public void Moving_the_transform_directly_sticks_until_a_layout_input_changes()
    {
        using var host = NewHost();
        var canvas = host.Canvas();
        var box = Ui.CreateRect(canvas.Owner, "Box").PlaceTopLeft(new Vector2(10, 10), new Vector2(50, 50));
        Assert.Equal(new Vector2(10, 10), box.Transform.LocalPosition); // the pivot is the top-left corner

        // A direct move lasts only while the layout inputs stay the same. The next input change
        // places the box from AnchoredPosition again, so the result is 10 + 5 = 15 and not 305.
        box.Transform.LocalPosition = new Vector2(300, 300); // a tween moving it
        host.RunFrames(3);
        Assert.Equal(new Vector2(300, 300), box.Transform.LocalPosition);

        box.AnchoredPosition += new Vector2(5, 0);
        Assert.Equal(new Vector2(15, 10), box.Transform.LocalPosition);
    }

    [Fact]
    public void Children_follow_when_the_parent_is_resized_or_the_child_is_reparented()
    {
        using var host = NewHost();
        var canvas = host.Canvas();
        var a = Ui.CreateRect(canvas.Owner, "A").PlaceTopLeft(Vector2.Zero, new Vector2(200, 100));
        var b = Ui.CreateRect(canvas.Owner, "B").PlaceTopLeft(new Vector2(500, 500), new Vector2(400, 100));
        // Stretched with 10 on each side, the child has no fixed size of its own: 200x100 gives
        // 180x80, and widening the parent to 300 gives 280.
        var child = Ui.CreateRect(a.Owner, "Child").Stretch(10, 10, 10, 10);
        Assert.Equal(new RectF(10, 10, 180, 80), child.WorldRect);

        a.SizeDelta = new Vector2(300, 100);
        Assert.Equal(new RectF(10, 10, 280, 80), child.WorldRect);

        // The insets are kept across the move, so in B at (500, 500) with size 400x100 the child
        // becomes (510, 510, 380, 80).
        child.Owner.SetParent(b.Owner);
        host.RunFrame();
        Assert.Equal(new RectF(510, 510, 380, 80), child.WorldRect);
    }

    [Fact]
    public void Rotated_and_scaled_boxes_hit_test_in_their_own_space()
    {
        using var host = NewHost();
        var canvas = host.Canvas();
        // The pivot is the centre, (400, 300). Unrotated, the bar covers x 300 to 500 and y 290 to
        // 310; turned by 90 degrees it covers x 390 to 410 and y 200 to 400.
        var box = Ui.CreateRect(canvas.Owner, "Box").Place(Vector2.Zero, new Vector2(400, 300), new Vector2(200, 20));
        box.Transform.LocalRotation = 90; // now a tall thin bar
        Assert.True(box.Contains(new Vector2(400, 380)));
        Assert.False(box.Contains(new Vector2(480, 300)));
        box.Transform.LocalRotation = 0;
        // Half the width leaves x 350 to 450, so 480 falls outside, although the unscaled bar
        // would contain it, and 440 stays inside.
        box.Transform.LocalScale = new Vector2(0.5f, 1);
        Assert.False(box.Contains(new Vector2(480, 300)));
        Assert.True(box.Contains(new Vector2(440, 300)));
    }
}

public class PrefabLayoutTests
{
    [Fact]
    public void A_prefab_built_in_code_lays_out_in_the_form_it_is_instantiated_into_and_clicks()
    {
        using var host = UiFixture.NewHost();
        var clicks = 0;
        // The callback builds the tree under the root it is given. The form's size is not known
        // here, so the root stretches and the rest hangs on anchors.
        host.World.Assets.RegisterPrefab("Assets/GameMain/UI/UIForms/DialogForm.prefab", root =>
        {
            root.AddComponent<RectTransform>().Stretch();
            var panel = Ui.CreateImage(root, "Panel", null, Color.Gray);
            panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
            var ok = Ui.CreateButton(panel.Owner, "Ok", null, "OK", new Vector2(120, 50));
            ok.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(120, 50), new Vector2(0.5f, 1));
            ok.OnClick.AddListener(() => clicks++);
        });
        var form = Ui.CreateRect(UiFixture.Canvas(host).Owner, "Form").PlaceTopLeft(new Vector2(100, 100), new Vector2(600, 400));

        var dialog = host.World.Instantiate("Assets/GameMain/UI/UIForms/DialogForm.prefab", form.Owner);
        var ok = dialog.Find("Panel/Ok")!.GetComponent<RectTransform>()!;

        Assert.Equal(new RectF(100, 100, 600, 400), dialog.GetComponent<RectTransform>()!.WorldRect);
        // The panel is centred on (400, 300) and ends at y 400. The button's bottom edge is 10
        // above that, at 390, so its top is 340, and its left is 400 - 60 = 340.
        Assert.Equal(new RectF(340, 340, 120, 50), ok.WorldRect); // bottom-centre of the 400x200 panel, 10 up
        host.Click(400, 365);
        host.RunFrame();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_label_lays_out_again_only_when_something_changes()
    {
        using var host = UiFixture.NewHost();
        var label = Ui.CreateLabel(UiFixture.Canvas(host).Owner, "L", "Olá", 20);
        label.RectTransform.PlaceTopLeft(Vector2.Zero, new Vector2(200, 40));
        host.RunFrames(2);
        // Taken after the first frames have settled the layout, so that later differences count
        // only what the test itself causes.
        var version = label.Layout.Version;

        host.RunFrames(5);
        // Assigning an equal text must not count as a change, otherwise code that sets a label
        // every frame would lay it out every frame.
        label.Text = "Olá";
        Assert.Equal(version, label.Layout.Version);

        label.Text = "Olá, você";
        Assert.Equal(version + 1, label.Layout.Version);
        label.RectTransform.SizeDelta = new Vector2(100, 40);
        Assert.Equal(version + 2, label.Layout.Version);
    }
}
