using Trovala.Framework.Resources;

namespace Trovala.Shell.Hub;

/// <summary>What the item module needs of the framework's resource manager: asynchronous loads and unloads.</summary>
public interface IResourceManager
{
    void LoadAsset(string assetName, int priority, LoadAssetCallbacks loadAssetCallbacks, object? userData);
    void UnloadAsset(object asset);
}

/// <summary>The framework's resource component behind the item module's resource role.</summary>
public sealed class ResourceComponentManager(ResourceComponent resource) : IResourceManager
{
    public ResourceComponent Resource { get; } = resource ?? throw new ArgumentNullException(nameof(resource));

    public void LoadAsset(string assetName, int priority, LoadAssetCallbacks loadAssetCallbacks, object? userData) =>
        Resource.LoadAsset(assetName, priority, loadAssetCallbacks, userData);

    public void UnloadAsset(object asset) => Resource.UnloadAsset(asset);
}
