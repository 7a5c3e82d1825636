using System.Text.Json;
using System.Text.Json.Nodes;

namespace Trovala.Backend.Platform.Http;

/// <summary>
/// Reads a request body into a JSON object and checks all of it at once: a duplicated key, a lone surrogate
/// escape or invalid UTF-8 inside a text would otherwise pass the parser and only fail (as an internal error)
/// when a handler first touched that value.
/// </summary>
internal static class JsonBody
{
    public const int MaxDepth = 32;

    private static readonly JsonDocumentOptions Options = new()
    {
        MaxDepth = MaxDepth,
        AllowDuplicateProperties = false,
    };

    /// <summary>The body as an object; null when it is not valid JSON, not an object, or holds a bad text.</summary>
    public static JsonObject? Parse(ReadOnlySpan<byte> utf8)
    {
        try
        {
            var node = JsonNode.Parse(utf8, documentOptions: Options);
            if (node is not JsonObject obj)
                return null;
            Touch(obj);
            return obj;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            return null;
        }
    }

    // Decodes every key and text now, so that whatever is broken fails here.
    private static void Touch(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var (key, value) in obj)
                {
                    _ = key.Length;
                    Touch(value);
                }
                break;
            case JsonArray array:
                foreach (var item in array)
                    Touch(item);
                break;
            case JsonValue value when value.GetValueKind() == JsonValueKind.String:
                _ = value.GetValue<string>();
                break;
        }
    }
}
