/*
 * Holds the handlers a caller passes to LoadAsset; CompleteLoad later invokes them and hands the
 * caller's userData back with each call.
 */
namespace Trovala.Framework.Resources;

/// <summary>
/// The duration runs from the LoadAsset call to completion, so time spent waiting in the queue
/// counts.
/// </summary>
public delegate void LoadAssetSuccessCallback(string assetName, object asset, float duration, object? userData);
public delegate void LoadAssetFailureCallback(string assetName, LoadResourceStatus status, string errorMessage, object? userData);
/// <summary>
/// CompleteLoad calls this once, with progress 1, just before success.
/// </summary>
public delegate void LoadAssetUpdateCallback(string assetName, float progress, object? userData);
public delegate void LoadAssetDependencyAssetCallback(string assetName, string dependencyAssetName, int loadedCount, int totalCount, object? userData);

/// <summary>The callbacks of one asset load; exactly one of success or failure is called, on the main thread.</summary>
public sealed class LoadAssetCallbacks
{
    public LoadAssetCallbacks(LoadAssetSuccessCallback success, LoadAssetFailureCallback? failure = null,
        LoadAssetUpdateCallback? update = null, LoadAssetDependencyAssetCallback? dependencyAsset = null)
    {
        // Only success is required; a load that fails without a failure callback throws instead,
        // and the update loop reports it as a fault.
        Success = success ?? throw new FrameworkException("Load asset success callback is invalid.");
        Failure = failure;
        Update = update;
        DependencyAsset = dependencyAsset;
    }

    public LoadAssetSuccessCallback Success { get; }
    public LoadAssetFailureCallback? Failure { get; }
    public LoadAssetUpdateCallback? Update { get; }
    public LoadAssetDependencyAssetCallback? DependencyAsset { get; }
}
