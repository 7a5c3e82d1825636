using Trovala.Engine.Core;
using Trovala.Framework.Resources;
using Trovala.Toolkit.Utilities;

namespace Trovala.Toolkit.LocalTexts;

/// <summary>Where the local text table ships: "Assets/GameMain/Localization/Languages.txt" under the assets folder.</summary>
public static class LocalTextTable
{
    public const string TableName = "Languages";

    public static string AssetName => AssetUtility.GetLocalTextTableAsset(TableName);

    /// <summary>The table as the build ships it.</summary>
    public static BinaryAsset ReadShipped() => Read(EnginePaths.FindAssetsFolder());

    public static BinaryAsset Read(string assetsFolder)
    {
        var path = Path.Combine(assetsFolder, ResourcePaths.ResourceNameOf(AssetName));
        return new BinaryAsset(AssetName, File.ReadAllBytes(path));
    }
}
