using Trovala.Engine.Core;

namespace Trovala.Engine.Platform;

/// <summary>A web request in flight; completes on the main thread with its <see cref="WebResponse"/>.</summary>
public sealed class WebOperation : MainThreadOperation<WebResponse>
{
    internal WebOperation(World world, WebRequest request) : base(world) => Request = request;

    public WebRequest Request { get; }

    internal CancellationTokenSource Cancel { get; } = new();

    /// <summary>Gives up on the request; it completes with <see cref="WebRequestResult.Aborted"/>.</summary>
    public void Abort()
    {
        try { Cancel.Cancel(); }
        catch (ObjectDisposedException) { }
    }
}
