using System.Text.Json;

namespace Trovala.Toolkit.LocalTexts;

/// <summary>JSON text to plain values and back: objects as text-keyed dictionaries, arrays as lists, numbers as long or double.</summary>
public static class JsonTool
{
    public static Dictionary<string, object?>? Deserialize(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.ValueKind == JsonValueKind.Object ? (Dictionary<string, object?>)Read(doc.RootElement)! : null;
    }

    /// <summary>JSON text of plain values (what <see cref="Deserialize"/> gives, or any serializable object).</summary>
    public static string Serialize(object? value) => JsonSerializer.Serialize(value);

    private static object? Read(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => e.EnumerateObject().Aggregate(new Dictionary<string, object?>(StringComparer.Ordinal),
            (d, p) => { d[p.Name] = Read(p.Value); return d; }),
        JsonValueKind.Array => e.EnumerateArray().Select(Read).ToList(),
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Number => e.TryGetInt64(out var l) ? (object)l : e.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };
}
