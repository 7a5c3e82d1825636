namespace Trovala.Framework.WebRequests;

/// <summary>
/// Sends one request; called off the main thread. The component's agents share one helper, so an
/// implementation must be safe for concurrent calls. Replace it to add headers or to answer from memory.
/// </summary>
public interface IWebRequestAgentHelper
{
    Task<WebRequestResult> SendAsync(WebRequestInfo request, CancellationToken cancellationToken);

    /// <summary>
    /// True when <see cref="SendAsync"/> never blocks before its first wait on the network: the component then
    /// starts each request on the main thread, sparing it a trip through the thread pool, and only the rest runs
    /// off the main thread. False by default: the whole call runs on the thread pool.
    /// </summary>
    bool StartsWithoutBlocking => false;
}
