using Trovala.Engine.Core;

namespace Trovala.Engine.Platform;

/// <summary>A texture download in flight; completes on the main thread with the decoded image or an error.</summary>
public sealed class TextureDownload : MainThreadOperation<TextureResult>
{
    internal TextureDownload(World world, WebOperation request) : base(world) => Request = request;

    public WebOperation Request { get; }

    public void Abort() => Request.Abort();
}
