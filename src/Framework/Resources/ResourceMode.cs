namespace Trovala.Framework.Resources;

public enum ResourceMode
{
    Unspecified = 0,

    /// <summary>Everything ships in the assets folder; nothing is downloaded.</summary>
    Package = 1,

    /// <summary>Resources are checked against a version list on a CDN and updated before use.</summary>
    Updatable = 2,

    /// <summary>As <see cref="Updatable"/>; groups may also be updated while the game runs.</summary>
    UpdatableWhilePlaying = 3,
}

public enum LoadResourceStatus
{
    Success = 0,
    NotExist = 1,
    NotReady = 2,
    DependencyError = 3,
    TypeError = 4,
    AssetError = 5,
}

public enum CheckVersionListResult
{
    /// <summary>The local version list matches the newest internal resource version.</summary>
    Updated = 0,
    NeedUpdate = 1,
}

public enum HasAssetResult
{
    NotExist = 0,
    NotReady = 1,

    /// <summary>Built by code (a prefab or a registered asset).</summary>
    AssetInCode = 2,

    /// <summary>A file on disk, loaded as bytes.</summary>
    BinaryOnDisk = 3,
}
