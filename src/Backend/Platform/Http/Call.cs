using Microsoft.AspNetCore.Http;
using Trovala.Backend.Platform.Storage;

namespace Trovala.Backend.Platform.Http;

/// <summary>One request as a handler sees it: its body, its session and the platform's state.</summary>
public sealed class Call(HttpContext http, PlatformState platform, Body body, Session? session, DateTimeOffset now,
    PlatformDatabase.WriterTurn? writer = null)
{
    public HttpContext Http { get; } = http;
    public PlatformState Platform { get; } = platform;
    public Body Body { get; } = body;
    public DateTimeOffset Now { get; } = now;

    /// <summary>The session of an authenticated route (always present there).</summary>
    public Session Session => session ?? throw PlatformRequestException.Unauthorized();

    /// <summary>The session of a route where signing in is optional.</summary>
    public Session? OptionalSession => session;

    public string RequiredQuery(string key, int maxLength = 256)
    {
        var values = Http.Request.Query[key];
        if (values.Count == 0 || string.IsNullOrEmpty(values[0]))
            throw PlatformRequestException.BadInput($"Argument \"{key}\" is missing.");
        if (values.Count > 1)
            throw PlatformRequestException.BadInput($"Argument \"{key}\" is given twice.");
        if (values[0]!.Length > maxLength)
            throw PlatformRequestException.BadInput($"Argument \"{key}\" is too long.");
        return values[0]!;
    }

    /// <summary>
    /// One write transaction. A signed request's token is checked again inside it: the check before the request's
    /// turn on the writer can be overtaken by a logout, a refresh or the account's deletion queued ahead of it, and
    /// only the check in the same transaction as the change stands for the change.
    /// </summary>
    public T Write<T>(Func<Sql, T> work)
    {
        var checkedWork = session is not { } signed ? work : sql =>
        {
            if (!Tokens.IsLive(sql, signed, Now))
                throw PlatformRequestException.Unauthorized();
            return work(sql);
        };
        return writer is not null ? writer.Write(checkedWork) : Platform.Database.Write(checkedWork);
    }

    public T Read<T>(Func<Sql, T> work) => Platform.Database.Read(work);
}
