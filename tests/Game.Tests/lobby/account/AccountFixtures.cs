using System.Text.Json.Nodes;
using Trovala.Engine.Core;
using Trovala.Platform;
using Trovala.Platform.KeyValue;
using Trovala.Platform.Records;
using Trovala.Shell.Hub;

namespace Trovala.Tests.Lobby.Account;

/// <summary>The shipped platform config and contents as the client holds them, with a few changes, and a player.</summary>
internal static class AccountFixtures
{
    private static JsonObject Seed(string file) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(EnginePaths.FindAssetsFolder(), "backend", file)))!.AsObject();

    private static QarnDataWrapper? Wrap(JsonNode json) => BaseData.Wrap(QarnObject.NewFromJsonData(json.ToJsonString()));

    /// <summary>The shipped config with some entries' switches changed.</summary>
    public static void UseConfig(params (string Switch, bool On)[] switches)
    {
        var config = Seed("config.json");
        foreach (var (name, on) in switches) config["lobby_setting"]![name] = on;
        Qarn.Data.ConfigData = new ConfigData(Wrap(config));
    }

    public static void UseContents() => Qarn.Data.ContentsData = new ContentsData(Wrap(Seed("contents.json")));

    /// <summary>A player linked to the named platforms ("facebook", "google").</summary>
    public static void UsePlayer(int id, string? name, params string[] linked)
    {
        var player = new JsonObject { ["player_id"] = id, ["level"] = 3, ["coins"] = 1000, ["dinero"] = 5 };
        if (name is not null) player["full_name"] = name;
        foreach (var platform in linked) player[platform + "_uid"] = platform + "-account";
        Qarn.Data.MySelf = new PlayerData(Wrap(player));
        GameEntry.User!.InitPlayerData();
    }

    public static void Clear()
    {
        Qarn.Data.ConfigData = null;
        Qarn.Data.ContentsData = null;
        Qarn.Data.MySelf = null;
    }
}
