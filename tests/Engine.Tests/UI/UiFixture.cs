/*
 * Gives the UI tests a common way to start a headless host, add a canvas and place images by
 * corner and size. A test usually calls NewHost, then Canvas on that host, then Box or
 * CountingButton under the canvas's owner, and runs frames itself.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Hosts;
using Trovala.Engine.UI;

namespace Trovala.Engine.Tests.UI;

/// <summary>A headless host with helpers to place widgets by their design-space top-left corner.</summary>
internal static class UiFixture
{
    public static HeadlessHost NewHost(int width = 1280, int height = 720)
    {
        // Each host gets its own data folder path, so tests do not share stored data.
        var host = new HeadlessHost(new HostOptions
        {
            DataFolder = TempFolder.NewPath(),
        });
        host.WindowWidth = width;
        host.WindowHeight = height;
        return host;
    }

    public static Canvas Canvas(this HeadlessHost host, int order = 0, string name = "Canvas") =>
        Ui.CreateCanvas(host.World, name, order);

    public static Image Box(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var img = Ui.CreateImage(parent, name);
        img.RectTransform.PlaceTopLeft(new Vector2(x, y), new Vector2(w, h));
        return img;
    }

    /// <summary>A button covering the rectangle, counting its clicks into the returned box.</summary>
    public static (Button Button, StrongBox<int> Clicks) CountingButton(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var img = Box(parent, name, x, y, w, h);
        // The count lives in an object because the listener and the caller must see the same
        // number; a plain int in the returned tuple would be a copy and stay at 0.
        var clicks = new StrongBox<int>();
        var button = img.Owner.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks.Value++);
        return (button, clicks);
    }

    public sealed class StrongBox<T> { public T Value = default!; }
}
