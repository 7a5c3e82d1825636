/*
 * Sends a support request as one post to the platform and turns the reply into a single callback,
 * with either an error or a result and null for the other.
 */
using Trovala.Lobby.Account;
using Trovala.Platform;
using Trovala.Platform.KeyValue;

namespace Trovala.Lobby.StandIns;

/// <summary>
/// The desktop stand-in of the support desk: a ticket goes to the platform stand-in's "/support/ticket" with the
/// platform client's headers, where it is kept; attachments are not sent.
/// </summary>
public sealed class LocalSupportDesk : ISupportDesk
{
    public const string TicketPath = "/support/ticket";

    public void CreateRequest(SupportRequest request, IReadOnlyList<string> attachmentPaths, Action<SupportError?, SupportResult?> callback)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(callback);
        var body = new QarnObject();
        body.PutUtfString("subject", request.Subject);
        body.PutUtfString("requester_name", request.RequesterName);
        body.PutUtfString("requester_email", request.RequesterEmail);
        body.PutUtfString("body", request.Body);
        body.PutUtfStringArray("tags", request.Tags.ToArray());
        // A new endpoint for each ticket, so the LastFailure read in the callback belongs to this
        // request.
        var endpoint = new TicketEndpoint();
        endpoint.Request(endpoint.Domain + TicketPath, body);
        endpoint.OnResponse((ok, reply) =>
        {
            // Success needs both the ok flag and a data object in the reply; an ok reply without
            // data is reported as an error. A data id of 1024 gives the result "1024", a missing
            // one an empty string.
            if (ok && reply?.GetQarnObject(BaseApi.ReplyDataKey) is { } data)
                callback(null, new SupportResult(data.ContainsKey("id") ? data.GetLong("id").ToString(System.Globalization.CultureInfo.InvariantCulture) : ""));
            else
                callback(new SupportError(endpoint.LastFailure ?? "the ticket was not taken", reply is null ? null : ReplyCode(reply)), null);
        });
    }

    /// <summary>
    /// A code that is absent or not readable as a number becomes null, so a malformed reply still
    /// reaches the caller as a SupportError instead of an exception.
    /// </summary>
    private static int? ReplyCode(IQarnObject reply)
    {
        try
        {
            return reply.ContainsKey(BaseApi.ReplyCodeKey) ? reply.GetInt(BaseApi.ReplyCodeKey) : null;
        }
        catch (Exception e) when (e is QarnException or InvalidCastException or FormatException)
        {
            return null;
        }
    }

    private sealed class TicketEndpoint : BaseApi;
}
