/*
 * Starts the embedded servers from parsed command-line options and checks what the tournament
 * option changes in them. One test reads the demo round straight from the game server's arena, one
 * follows it through the platform's HTTP settings into the lobby's schedule, and one shows that it
 * is absent without the option.
 */
using Trovala.App;

namespace Trovala.EndToEnd.Tests;

/// <summary>The app's "--tournament-demo" reaches the embedded game server it starts.</summary>
public sealed class TournamentDemoOptionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so no two tests share this folder.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "trovala-e2e", Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task The_embedded_game_server_runs_the_demo_round_the_lead_after_its_start_on_machines_1_3_and_5()
    {
        var options = AppOptions.Parse(["--tournament-demo", "45"]);
        var before = DateTime.UtcNow;
        await using var standIns = await GameRun.StartEmbedded(GameRun.LoadSettings(options), options, _root)!;

        var demo = standIns.GameServer!.Arena.Demo!.Value;
        // The lead counts from a moment inside the start-up, hence a window: if start-up ran from
        // 12:00:00 to 12:00:03, the round must begin between 12:00:44 and 12:00:48.
        Assert.InRange(demo.StartUtc, before.AddSeconds(44), DateTime.UtcNow.AddSeconds(45));
        Assert.Equal((901, 60), (demo.Pool.Id, demo.Pool.RoundDuration));
        Assert.Equal([1, 3, 5], demo.Pool.MachineIds);
        Assert.Contains(standIns.GameServer.Arena.Entries(), e => e.GetInt("id") == 901);
    }

    [Fact]
    public async Task The_settings_record_carries_the_demo_round_so_the_lobby_s_schedule_lists_it()
    {
        var options = AppOptions.Parse(["--tournament-demo", "120"]);
        await using var standIns = await GameRun.StartEmbedded(GameRun.LoadSettings(options), options, _root)!;
        var demo = standIns.GameServer!.Arena.Demo!.Value;

        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Get, standIns.Platform.BaseUrl.TrimEnd('/') + "/setting/get");
        // The request names the project by the id and web key of the platform just started, as
        // read from it.
        request.Headers.Add("X-project-id", standIns.Platform.ProjectId);
        request.Headers.Add("X-project-web-key", standIns.Platform.WebKey);
        using var response = await http.SendAsync(request);
        var details = System.Text.Json.Nodes.JsonNode.Parse(await response.Content.ReadAsStringAsync())!["data"]!["gameBasicDetails"]!;
        // The platform hands out the embedded game server's address.
        Assert.Equal(standIns.GameServer.Port, details["sever_port"]!.GetValue<int>());
        var pools = details["tournament_pools"]!.AsArray();
        var slots = details["tournament_rounds"]!.AsArray();
        Assert.Contains(pools, p => p!["id"]!.GetValue<int>() == 901);
        Assert.Contains(slots, s => s!["id"]!.GetValue<int>() == 901);

        // The lobby's schedule of a level-10 player lists the demo round once, at the arena's start.
        var schedule = new Trovala.Live.Tournament.TournamentData(pools, slots, null, TimeProvider.System, TimeZoneInfo.Utc, () => 10);
        // Comparing whole sequences checks the count as well as the time: a missing or doubled
        // demo round fails too.
        Assert.Equal([demo.StartUtc], schedule.YetItemList.Where(i => i.PoolID == 901).Select(i => i.starttime));
    }

    [Fact]
    public async Task Without_the_option_there_is_no_demo_round()
    {
        var options = AppOptions.Parse([]);
        await using var standIns = await GameRun.StartEmbedded(GameRun.LoadSettings(options), options, _root)!;
        Assert.Null(standIns.GameServer!.Arena.Demo);
    }

    /// <summary>
    /// Runs after each test, when its servers have already been disposed at the end of the test
    /// method.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
