using System.Text.Json;
using System.Text.Json.Nodes;
using Trovala.Framework;

namespace Trovala.Shell.Hub;

/// <summary>
/// JSON conversion through System.Text.Json's node tree, which keeps the member order of objects and tells
/// integers from numbers written with ".", "e" or "E".
/// </summary>
public class TreeJsonHelper : IJsonHelper
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.Strict,
    };

    public string ToJson(object obj)
    {
        var node = JsonSerializer.SerializeToNode(obj, obj?.GetType() ?? typeof(object), Options);
        return node is null ? "null" : node.ToJsonString(Options);
    }

    public T ToObject<T>(string json)
    {
        var node = JsonNode.Parse(json);
        return node is null ? default! : node.Deserialize<T>(Options)!;
    }

    public object ToObject(Type objectType, string json) =>
        throw new NotSupportedException("ToObject(Type objectType, string json)");
}
