/*
 * Encodes replies into one JSON envelope and writes them to the HTTP response. Encoding and
 * writing are separate steps, so finished bytes can be kept and sent again.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Trovala.Backend.Platform.Http;

/// <summary>The reply envelope {"code", "success", "data"} and its writing.</summary>
public static class Reply
{
    public const string ContentType = "application/json; charset=utf-8";

    private static readonly JsonSerializerOptions Options = new()
    {
        // Portuguese texts travel as UTF-8 rather than \u escapes; the reply is never embedded in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static byte[] Success(JsonNode data) => Encode(0, true, data);

    /// <summary>
    /// Failure(7, "No") gives {"code":7,"success":false,"data":{"message":"No"}}; the HTTP status
    /// is chosen separately in WriteAsync.
    /// </summary>
    public static byte[] Failure(int code, string message) =>
        Encode(code, false, new JsonObject { ["message"] = message });

    public static Task WriteAsync(HttpContext context, int status, byte[] envelope)
    {
        // Status and headers must be set before the body, since the first write sends them.
        context.Response.StatusCode = status;
        context.Response.ContentType = ContentType;
        context.Response.ContentLength = envelope.Length;
        return context.Response.Body.WriteAsync(envelope).AsTask();
    }

    private static byte[] Encode(int code, bool success, JsonNode data)
    {
        // A JsonNode can have only one parent, so data that already sits in another tree makes
        // this throw.
        var envelope = new JsonObject { ["code"] = code, ["success"] = success, ["data"] = data };
        return Encoding.UTF8.GetBytes(envelope.ToJsonString(Options));
    }
}
