using System.Text.Json.Nodes;

namespace Trovala.Backend.Platform.Storage;

/// <summary>
/// The "data" of a claim reply. The client plays the coin and chip fly effects for the keys "coins" and
/// "dinero" it finds there, so a key is written only when the claim paid that currency.
/// </summary>
public static class RewardReply
{
    public static JsonObject Build(long coins, long dinero, string idKey, JsonNode id)
    {
        var data = new JsonObject { [idKey] = id };
        if (coins > 0)
            data["coins"] = coins;
        if (dinero > 0)
            data["dinero"] = dinero;
        return data;
    }
}
