using System.Text;
using Trovala.Engine.Core;

namespace Trovala.Framework.Resources;

/// <summary>A prefab asset: the builder registered under the name, instantiated on request.</summary>
public sealed class PrefabAsset(string assetName)
{
    public string AssetName { get; } = assetName;

    public SceneObject Instantiate(World world, SceneObject? parent = null) => world.Instantiate(AssetName, parent);

    public override string ToString() => AssetName;
}

/// <summary>A file asset: its bytes, and the same read as UTF-8 text.</summary>
public sealed class BinaryAsset(string assetName, byte[] bytes)
{
    public string AssetName { get; } = assetName;
    public byte[] Bytes { get; } = bytes;
    public string Text => Encoding.UTF8.GetString(Bytes);

    public override string ToString() => AssetName;
}
