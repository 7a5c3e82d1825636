namespace Trovala.Framework.WebRequests;

/// <summary>
/// Sends one request; called off the main thread. The component's agents share one helper, so an
/// implementation must be safe for concurrent calls. Replace it to add headers or to answer from memory.
/// </summary>
public interface IWebRequestAgentHelper
{
    Task<WebRequestResult> SendAsync(WebRequestInfo request, CancellationToken cancellationToken);
}
