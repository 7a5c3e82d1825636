using System.Text.Json.Nodes;

namespace Trovala.Backend.Platform.Seed;

/// <summary>Checks of the JSON the client can read: its reader turns an empty object into a null value.</summary>
public static class JsonRules
{
    /// <summary>The path of the first empty object in <paramref name="node"/>, or null when there is none.</summary>
    public static string? FindEmptyObject(JsonNode? node, string path = "$")
    {
        switch (node)
        {
            case JsonObject o:
                if (o.Count == 0)
                    return path;
                foreach (var (key, child) in o)
                    if (FindEmptyObject(child, path + "." + key) is { } found)
                        return found;
                return null;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++)
                    if (FindEmptyObject(a[i], $"{path}[{i}]") is { } found)
                        return found;
                return null;
            default:
                return null;
        }
    }
}
