namespace Trovala.Shell.GameData;

// Read-only views the data modules answer lookups with. Each holds its rows by reference; the rows stay owned
// by the framework's tables.

/// <summary>Object-pool parameters of one item group.</summary>
public sealed class PoolParamData(DRPoolParam row)
{
    public DRPoolParam Row { get; } = row;
    public int Id => Row.Id;
    public string GroupName => Row.GroupName;
    public float InstanceAutoReleaseInterval => Row.InstanceAutoReleaseInterval;
    public int InstanceCapacity => Row.InstanceCapacity;
    public float InstanceExpireTime => Row.InstanceExpireTime;
    public int InstancePriority => Row.InstancePriority;
}

/// <summary>A form group: its name and depth.</summary>
public sealed class UIGroupData(DRUIGroup row)
{
    public DRUIGroup Row { get; } = row;
    public int Id => Row.Id;
    public string Name => Row.Name;
    public int Depth => Row.Depth;
}

/// <summary>A form by form id: its template's asset path, its group and its flags.</summary>
public sealed class UIData(DRUIForm row, DRAssetsPath assetPath, UIGroupData uiGroupData)
{
    public DRUIForm Row { get; } = row;
    public int Id => Row.Id;
    public UIGroupData UIGroupData { get; } = uiGroupData;
    public string AssetPath => assetPath.AssetPath;
    public bool AllowMultiInstance => Row.AllowMultiInstance;
    public bool PauseCoveredUIForm => Row.PauseCoveredUIForm;
}

/// <summary>An item group and the pool parameters of its instances (none when its pool row is missing).</summary>
public sealed class ItemGroupData(DRItemGroup row, PoolParamData? poolParamData)
{
    public DRItemGroup Row { get; } = row;
    public int Id => Row.Id;
    public string Name => Row.Name;
    public PoolParamData? PoolParamData { get; } = poolParamData;
}

/// <summary>An item widget by item id: its template's asset path and its group.</summary>
public sealed class ItemData(DRItem row, DRAssetsPath assetPath, ItemGroupData itemGroupData)
{
    public DRItem Row { get; } = row;
    public int Id => Row.Id;
    public string Name => Row.Name;
    public string AssetPath => assetPath.AssetPath;
    public ItemGroupData ItemGroupData { get; } = itemGroupData;
}
