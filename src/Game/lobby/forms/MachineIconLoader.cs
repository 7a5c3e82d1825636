using Trovala.Engine.Core;
using Trovala.Engine.Sprites;
using Trovala.Framework.Resources;
using Trovala.Shell.Hub;

namespace Trovala.Lobby.Forms;

/// <summary>Loads the machine-icon atlas through the resource component and picks a machine's icon from it.</summary>
public static class MachineIconLoader
{
    /// <summary>
    /// Asks for the atlas; <paramref name="onLoaded"/> runs in a later framework update with the atlas, or with
    /// none when it could not be loaded (logged). Without a resource component nothing is loaded.
    /// </summary>
    public static bool Load(Action<SpriteAtlas?> onLoaded)
    {
        var resource = GameEntry.Resource;
        if (resource is null || !resource.IsAlive) return false;
        resource.LoadAsset(MachineIcons.AssetName, new LoadAssetCallbacks(
            (_, asset, _, _) => onLoaded(asset as SpriteAtlas),
            (name, _, message, _) =>
            {
                EngineLog.Warning($"Machine icons could not be loaded: {message}");
                onLoaded(null);
            }));
        return true;
    }

    /// <summary>The icon a machine's config names under "icon_asset"; none when the atlas lacks it.</summary>
    public static Sprite? IconOf(SpriteAtlas? atlas, string? iconName) =>
        atlas is not null && !string.IsNullOrEmpty(iconName) && atlas.TryGet(iconName, out var sprite) ? sprite : null;
}
