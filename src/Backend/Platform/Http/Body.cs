/*
 * Turns the parsed JSON body of a POST into checked values for the route handlers. Each read looks
 * up a key, checks its JSON kind and size, then returns a plain value or throws a BadInput
 * exception, which Pipeline.Boundary turns into the failure reply. RequiredText builds on
 * OptionalText, and Device on both, so a change to their checks also reaches sign-in.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Trovala.Backend.Platform.Storage;

namespace Trovala.Backend.Platform.Http;

/// <summary>Typed reads of a JSON request body; a missing key or a value of the wrong type is a 400 with a short text.</summary>
public sealed class Body(JsonObject json)
{
    public const int MaxTextLength = 4096;

    /// <summary>
    /// Shared by requests whose method is not POST, so a handler must not add keys to its Json.
    /// </summary>
    public static readonly Body Empty = new(new JsonObject());

    public JsonObject Json { get; } = json;

    public string RequiredText(string key, int maxLength = 256)
    {
        // OptionalText gives null for an absent key and for a JSON null, so both are reported as
        // missing.
        var text = OptionalText(key, maxLength)
                   ?? throw PlatformRequestException.BadInput($"Key \"{key}\" is missing.");
        if (text.Length == 0)
            throw PlatformRequestException.BadInput($"Key \"{key}\" is empty.");
        return text;
    }

    public string? OptionalText(string key, int maxLength = 256)
    {
        if (!Json.TryGetPropertyValue(key, out var node) || node is null)
            return null;
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.String)
            throw PlatformRequestException.BadInput($"Key \"{key}\" must be text.");
        var text = v.GetValue<string>();
        // Length counts UTF-16 units: with the default limit 256 units pass and 257 are refused,
        // and an emoji outside the basic plane uses two.
        if (text.Length > maxLength)
            throw PlatformRequestException.BadInput($"Key \"{key}\" is too long.");
        return text;
    }

    public int RequiredInt(string key)
    {
        if (!Json.TryGetPropertyValue(key, out var node) || node is null)
            throw PlatformRequestException.BadInput($"Key \"{key}\" is missing.");
        // The kind check keeps out "5" sent as text; TryGetValue then fails on 1.5 or 2147483648,
        // which fall through to the refusal below.
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out var value))
            return value;
        throw PlatformRequestException.BadInput($"Key \"{key}\" must be a 32-bit integer.");
    }

    public IReadOnlyList<string> RequiredTextArray(string key, int maxItems = 100)
    {
        if (!Json.TryGetPropertyValue(key, out var node) || node is null)
            throw PlatformRequestException.BadInput($"Key \"{key}\" is missing.");
        if (node is not JsonArray array)
            throw PlatformRequestException.BadInput($"Key \"{key}\" must be an array of texts.");
        if (array.Count == 0)
            throw PlatformRequestException.BadInput($"Key \"{key}\" is empty.");
        if (array.Count > maxItems)
            throw PlatformRequestException.BadInput($"Key \"{key}\" has too many items.");
        var result = new List<string>(array.Count);
        foreach (var item in array)
        {
            // One bad item refuses the whole array. Order and repeated items are kept.
            if (item is not JsonValue v || v.GetValueKind() != JsonValueKind.String || v.GetValue<string>() is not { Length: > 0 and <= 256 } text)
                throw PlatformRequestException.BadInput($"Key \"{key}\" must be an array of texts.");
            result.Add(text);
        }
        return result;
    }

    /// <summary>The ten device keys of sign-in and link bodies; only "device_id" is required.</summary>
    public DeviceInfo Device()
    {
        var id = RequiredText("device_id", 128);
        // Absent optional keys become "", but one of the wrong type or over its limit still
        // refuses the request.
        return new DeviceInfo(id, OptionalText("device") ?? "", OptionalText("version") ?? "",
            OptionalText("build") ?? "", OptionalText("language", 64) ?? "", OptionalText("country", 64) ?? "",
            OptionalText("currency", 16) ?? "", OptionalText("platform", 64) ?? "", OptionalText("agent") ?? "",
            OptionalText("advertiser_id", 128) ?? "");
    }
}
