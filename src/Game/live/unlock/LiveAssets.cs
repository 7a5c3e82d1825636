using System.Globalization;
using Trovala.Engine.Core;
using Trovala.Engine.Sprites;
using Trovala.Engine.UI;
using Trovala.Framework.Resources;
using Trovala.Platform;
using Trovala.Shell;
using Trovala.Shell.Hub;

namespace Trovala.Live.Unlock;

/// <summary>What the live features' widgets share: atlas loading by path, platform texts and the level placeholder.</summary>
public static class LiveAssets
{
    /// <summary>
    /// Loads a sprite atlas through the resource component; <paramref name="onLoaded"/> runs in a later framework
    /// update (not at all without a resource component, or when the atlas cannot be loaded, which is logged).
    /// </summary>
    public static void LoadAtlas(string path, Action<SpriteAtlas> onLoaded)
    {
        var resource = GameEntry.Resource;
        if (resource is null || !resource.IsAlive) return;
        resource.LoadAsset(path, new LoadAssetCallbacks(
            (_, asset, _, _) => { if (asset is SpriteAtlas atlas) onLoaded(atlas); },
            (name, _, message, _) => EngineLog.Warning($"Sprite atlas {name} could not be loaded: {message}")));
    }

    /// <summary>Sets the image's sprite from the atlas when the atlas holds the name; otherwise leaves it.</summary>
    public static void SetSprite(Image? image, SpriteAtlas atlas, string? name)
    {
        if (image is null || !image.Owner.IsAlive || string.IsNullOrEmpty(name)) return;
        if (atlas.TryGet(name, out var sprite)) image.Sprite = sprite;
    }

    /// <summary>The platform's text of a key (the key itself without a configuration record).</summary>
    public static string Text(string? key) => Qarn.Data.ConfigData?.GetLocalization(key) ?? key ?? "";

    /// <summary>Every "[level_unlock]" of the text replaced by the level inside <paramref name="format"/>.</summary>
    public static string WithLevel(string text, int level, string format = "{0}") =>
        text.Replace(ReplaceKeyConst.level_unlock, string.Format(CultureInfo.InvariantCulture, format, level), StringComparison.Ordinal);
}
