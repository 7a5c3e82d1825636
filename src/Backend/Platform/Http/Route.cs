using System.Text.Json.Nodes;

namespace Trovala.Backend.Platform.Http;

/// <summary>Whether a route needs "Authorization: Bearer" with a live token.</summary>
public enum Access
{
    /// <summary>Before sign-in: the settings, the hot-update list and the sign-ins themselves.</summary>
    Public,

    /// <summary>A token is checked when one is sent; without one the request is anonymous (analytics before sign-in).</summary>
    Optional,

    Signed,
}

/// <summary>
/// One platform path: its method, who may call it and the handler that builds the reply's "data".
/// <paramref name="Writes"/> says whether the handler changes the database (null: every POST does); such a
/// handler waits for the writer's turn before it runs, so it never blocks a thread on the database.
/// </summary>
/// <param name="MaxBodyBytes">A body limit below the platform's own for this path; none keeps the platform's.</param>
public sealed record Route(string Method, string Path, Access Access, Func<Call, RouteResult> Handler, bool? Writes = null,
    long? MaxBodyBytes = null)
{
    public bool IsWriter => Writes ?? Method == "POST";
}

/// <summary>The "data" of a reply, or a whole envelope made once for a record that never changes.</summary>
public readonly struct RouteResult
{
    private RouteResult(JsonNode? data, byte[]? envelope)
    {
        Data = data;
        Envelope = envelope;
    }

    public JsonNode? Data { get; }
    public byte[]? Envelope { get; }

    public static RouteResult Prebuilt(byte[] envelope) => new(null, envelope);

    public static implicit operator RouteResult(JsonNode data) => new(data, null);
}
