using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Hosts;
using Trovala.Engine.UI;
using Trovala.Shell.GameEvents;
using Trovala.Toolkit.Effects;
using Trovala.Toolkit.LocalTexts;
using Trovala.Toolkit.Popups;
using Trovala.Toolkit.Sprites;

namespace Trovala.Tests.Toolkit;

/// <summary>
/// A headless host for toolkit tests, with the bus and the toolkit's singletons reset before and after. Tests
/// using it belong to the "Process singletons" collection.
/// </summary>
public sealed class ToolkitWorld : IDisposable
{
    private readonly TempFolder _folder = new();

    public ToolkitWorld()
    {
        ResetSingletons();
        Host = new HeadlessHost(new HostOptions { DataFolder = Path.Combine(_folder.Path, "data") });
        Localization.UseWorld(World);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public string Folder => _folder.Path;

    /// <summary>A root canvas to put widgets on.</summary>
    public SceneObject Canvas(int order = 0) => Ui.CreateCanvas(World, "Canvas" + order, order).Owner;

    /// <summary>A registered prefab of an empty rect of the given size (a simple template).</summary>
    public Trovala.Framework.Resources.PrefabAsset Template(string assetName, Action<SceneObject>? build = null, Vector2? size = null)
    {
        World.Assets.RegisterPrefab(assetName, o =>
        {
            o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size ?? new Vector2(100, 100));
            build?.Invoke(o);
        });
        return new Trovala.Framework.Resources.PrefabAsset(assetName);
    }

    public void Frames(int n = 1) => Host.RunFrames(n);

    /// <summary>Runs frames covering <paramref name="seconds"/> of game time (60 frames a second).</summary>
    public void Seconds(double seconds) => Host.RunFrames((int)Math.Round(seconds * 60));

    public void Dispose()
    {
        Host.Dispose();
        ResetSingletons();
        _folder.Dispose();
    }

    private static void ResetSingletons()
    {
        Events.ResetInstance();
        Localization.ResetInstance();
        SpriteManager.ResetInstance();
        EffectManager.ResetInstance();
        PopupManager.ResetInstance();
        TextLookup.Source = null;
    }
}
