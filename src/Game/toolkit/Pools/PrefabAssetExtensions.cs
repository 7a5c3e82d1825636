using Trovala.Engine.Core;
using Trovala.Framework.Resources;

namespace Trovala.Toolkit.Pools;

/// <summary>
/// Templates are code-built prefabs (<see cref="PrefabAsset"/>): a copy of one is named after the template, which
/// is the short name of its asset ("Popups/popup_text" is the template "popup_text").
/// </summary>
public static class PrefabAssetExtensions
{
    extension(PrefabAsset template)
    {
        public string Name => AssetCatalog.ShortName(template.AssetName);
    }

    /// <summary>The template registered under <paramref name="assetName"/>, or none when the world has no such prefab.</summary>
    public static PrefabAsset? FindTemplate(this World world, string assetName) =>
        world.Assets.HasPrefab(assetName) ? new PrefabAsset(assetName) : null;
}
