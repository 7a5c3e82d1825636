namespace Trovala.Lobby.Account;

// What the support dialog needs of a support-ticket SDK. The desktop stand-in (LocalSupportDesk) sends the
// ticket to the platform stand-in's "/support/ticket".

/// <summary>A ticket as the support SDK takes it; custom fields are name and value pairs.</summary>
public sealed record SupportRequest(string Subject, string RequesterName, string RequesterEmail, string Body,
    IReadOnlyList<string> Tags, IReadOnlyList<KeyValuePair<string, string>> CustomFields);

/// <summary>Why the SDK could not create the ticket: a reason and, for an answer of the desk, its status.</summary>
public sealed record SupportError(string Reason, int? Status = null);

/// <summary>The created ticket.</summary>
public sealed record SupportResult(string TicketId);

/// <summary>The support-ticket SDK: creates a ticket; the callback runs on the main thread with an error or a result.</summary>
public interface ISupportDesk
{
    void CreateRequest(SupportRequest request, IReadOnlyList<string> attachmentPaths, Action<SupportError?, SupportResult?> callback);
}
