using System.Collections;
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.UI;
using Trovala.Shell.Forms;

namespace Trovala.Tests.Shell;

/// <summary>A form that records its hooks and runs routines of its own around the base hooks.</summary>
public sealed class ProbeForm : UGuiFormExtension
{
    public readonly List<string> Calls = new();
    public int EarlyTicks;
    public int LateTicks;

    protected override void OnOpen(object? userData)
    {
        StartRoutine(Count(() => EarlyTicks++));
        base.OnOpen(userData);
        StartRoutine(Count(() => LateTicks++));
        Calls.Add("open");
    }

    protected override void OnPause() { base.OnPause(); Calls.Add("pause"); }
    protected override void OnResume() { base.OnResume(); Calls.Add("resume"); }
    protected override void OnClose(bool isShutdown, object? userData) { base.OnClose(isShutdown, userData); Calls.Add("close"); }

    private static IEnumerator Count(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }
}

/// <summary>Templates for form tests, registered under the asset names the shipped tables give.</summary>
public static class FormTestTemplates
{
    /// <summary>A full-screen form with a background image, authored at sorting order <paramref name="order"/>, with a nested canvas.</summary>
    public static Action<SceneObject> Probe(int order = 0, int nestedOrder = 0) => root =>
    {
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Canvas>(c => c.SortingOrder = order);
        root.AddComponent<ProbeForm>();
        Ui.CreateImage(root, "Background", null, new Color(20, 20, 60)).RectTransform.Stretch();
        var nested = Ui.CreateRect(root, "Nested");
        nested.Owner.AddComponent<Canvas>(c => { c.SortingOrder = nestedOrder; c.OverrideSorting = true; });
    };

    public static void Register(FormsHub hub, params EnumUIForm[] forms)
    {
        foreach (var id in forms) hub.World.Assets.RegisterPrefab(hub.AssetOf(id), Probe());
    }
}
