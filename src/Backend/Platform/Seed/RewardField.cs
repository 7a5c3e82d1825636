using System.Text.Json.Nodes;

namespace Trovala.Backend.Platform.Seed;

/// <summary>One paying field of a reward ({"field_name", "value"}): "coins" or "dinero" and an amount.</summary>
public readonly record struct RewardField(string Name, long Value)
{
    public const string Coins = "coins";
    public const string Dinero = "dinero";

    public static IReadOnlyList<RewardField> ReadList(JsonNode? node)
    {
        var result = new List<RewardField>();
        if (node is not JsonArray array)
            return result;
        foreach (var item in array)
        {
            if (item is JsonObject o && SeedData.TextOf(o["field_name"]) is { } name
                && SeedData.LongOf(o["value"]) is { } value)
                result.Add(new RewardField(name, value));
        }
        return result;
    }

    public static JsonArray ToJson(IEnumerable<RewardField> fields)
    {
        var array = new JsonArray();
        foreach (var f in fields)
            array.Add(new JsonObject { ["field_name"] = f.Name, ["value"] = f.Value });
        return array;
    }

    /// <summary>The coins and dinero a list pays in total; other field names pay nothing.</summary>
    public static (long Coins, long Dinero) Totals(IEnumerable<RewardField> fields)
    {
        long coins = 0, dinero = 0;
        foreach (var f in fields)
        {
            if (f.Name == Coins) coins += f.Value;
            else if (f.Name == Dinero) dinero += f.Value;
        }
        return (coins, dinero);
    }
}
