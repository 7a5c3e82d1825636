namespace Trovala.Framework.Resources;

public delegate void InitResourcesCompleteCallback();

public delegate void UpdateVersionListSuccessCallback(string downloadPath, string downloadUri);
public delegate void UpdateVersionListFailureCallback(string downloadUri, string errorMessage);

/// <param name="result">True when every local file matched its length and hash.</param>
public delegate void VerifyResourcesCompleteCallback(bool result);

public delegate void CheckResourcesCompleteCallback(int movedCount, int removedCount, int updateCount,
    long updateTotalLength, long updateTotalCompressedLength);

/// <param name="result">True when every resource of the group was downloaded and verified.</param>
public delegate void UpdateResourcesCompleteCallback(IResourceGroup resourceGroup, bool result);

public sealed class UpdateVersionListCallbacks(UpdateVersionListSuccessCallback success, UpdateVersionListFailureCallback? failure = null)
{
    public UpdateVersionListSuccessCallback Success { get; } = success ?? throw new FrameworkException("Update version list success callback is invalid.");
    public UpdateVersionListFailureCallback? Failure { get; } = failure;
}
