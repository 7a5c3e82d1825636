/*
 * Requests the AssetsPath table in the preload step, keeps a reference to it from the load step
 * on, and answers look-ups by asset id until unload destroys the table.
 */
using Trovala.Framework.DataTables;

namespace Trovala.Shell.GameData;

/// <summary>Asset paths by asset id ("AssetsPath" table); forms and items name their templates through it.</summary>
public sealed class DataAssetsPath : DataBase
{
    private IDataTable<DRAssetsPath>? dtAssetPath;

    protected override void OnPreload() => LoadDataTable("AssetsPath");

    protected override void OnLoad()
    {
        dtAssetPath = DataTables.GetDataTable<DRAssetsPath>()
            ?? throw new InvalidOperationException("Can not get data table AssetsPath");
    }

    protected override void OnUnload()
    {
        DataTables.DestroyDataTable<DRAssetsPath>();
        dtAssetPath = null;
    }

    /// <summary>
    /// Throws for an id without a row and also while the table is not loaded, because both cases
    /// end in null here; the array getter below returns an empty array instead.
    /// </summary>
    public DRAssetsPath GetDRAssetsPathByAssetsId(int assetId) =>
        dtAssetPath?.GetDataRow(assetId)
        ?? throw new InvalidOperationException($"Can not find assetId {assetId} from data table AssetsPath");

    public string GetAssetsPathByAssetsId(int assetId) => GetDRAssetsPathByAssetsId(assetId).AssetPath;

    public IDataTable<DRAssetsPath>? GetAssetsPathDataTable() => dtAssetPath;

    public DRAssetsPath[] GetAllAssetsPathDataRaw() => dtAssetPath?.GetAllDataRows() ?? [];
}
