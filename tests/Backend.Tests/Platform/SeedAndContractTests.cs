/*
 * Checks the server's start conditions and its shared storage. The path list and the seed tests
 * pin what the client relies on: the exact set of endpoints, and seed files that are complete and
 * well formed, or else the start fails with PlatformSeedException. The seed tests work on a
 * temporary copy from CopySeed, so the real seed stays untouched. The remaining tests open the
 * data folder a second time or send requests at once, to show that players, tokens and payments
 * stay consistent.
 */
using System.Net;
using Trovala.Backend.Platform;
using Trovala.Backend.Platform.Seed;

namespace Trovala.Backend.Tests.Platform;

public sealed class SeedAndContractTests
{
    /// <summary>
    /// Written out by hand and compared with the server's own list, so adding or removing an
    /// endpoint means changing this list too.
    /// </summary>
    private static readonly string[] ClientPaths =
    [
        "/config/get", "/content/get", "/player/get", "/player/update", "/player/google-link", "/player/facebook-link",
        "/player/delete/confirm", "/product/store/ids/get", "/progression/get", "/setting/get", "/ext/bonus/collect/get",
        "/ext/bonus/rewarded/get", "/ext/generic/pending-rewards/get", "/ext/generic/rewarded",
        "/ext/hot-update/assets/get", "/ext/mission/get", "/ext/mission/rewarded", "/ext/tournament/rewarded",
        "/login/guest", "/login/facebook", "/login/google", "/login/direct", "/login/logout", "/login/refresh",
        "/purchase/order/create", "/purchase/order/list", "/purchase/order/update", "/purchase/pending-purchases/get",
        "/purchase/reward-purchase", "/purchase/verify", "/event/log",
        "/support/ticket", "/standin/facebook/authorize", "/standin/google/authorize", "/standin/store/pay",
    ];

    [Fact]
    public void Every_path_the_client_calls_is_served_once()
    {
        // Sorting removes the order but keeps duplicates, so a missing, extra or repeated path
        // makes the comparison fail.
        Assert.Equal(ClientPaths.Order(), PlatformServer.Paths.Order());
    }

    [Fact]
    public void The_seed_is_found_beside_the_program()
    {
        var folder = SeedLocator.Find();

        Assert.True(File.Exists(Path.Combine(folder, ServerSettings.FileName)));
        Assert.NotNull(SeedData.Load(folder).DailyBonus);
    }

    /// <summary>
    /// The cases empty lobby_setting by moving its content under another name, put an empty entry
    /// at the head of contents, and break the JSON syntax.
    /// </summary>
    [Theory]
    [InlineData(SeedData.ConfigFile, "\"lobby_setting\": {", "\"lobby_setting\": {}, \"unused\": {")]
    [InlineData(SeedData.ContentsFile, "\"contents\": [", "\"contents\": [ {},")]
    [InlineData(SeedData.SettingsFile, "{", "{ ,")]
    public async Task A_seed_that_breaks_the_client_rules_stops_the_start(string file, string find, string replace)
    {
        using var seed = CopySeed();
        var path = Path.Combine(seed.Path, file);
        var text = await File.ReadAllTextAsync(path);
        // Only the first match is replaced. If the text is not found, the index is -1 and the
        // slice below throws, so a pattern that no longer fits the seed cannot pass unnoticed.
        var at = text.IndexOf(find, StringComparison.Ordinal);
        await File.WriteAllTextAsync(path, text[..at] + replace + text[(at + find.Length)..]);
        using var data = new TempFolder();

        var error = await Assert.ThrowsAsync<PlatformSeedException>(() =>
            PlatformServer.StartAsync(new PlatformServerOptions { DataFolder = data.Path, SeedFolder = seed.Path }));

        // The message has to open with the file's name, which tells the operator where to look.
        Assert.StartsWith(file, error.Message);
    }

    [Fact]
    public async Task A_missing_seed_file_stops_the_start_with_its_name()
    {
        using var seed = CopySeed();
        File.Delete(Path.Combine(seed.Path, SeedData.MissionsFile));
        using var data = new TempFolder();

        var error = await Assert.ThrowsAsync<PlatformSeedException>(() =>
            PlatformServer.StartAsync(new PlatformServerOptions { DataFolder = data.Path, SeedFolder = seed.Path }));

        Assert.Contains(SeedData.MissionsFile, error.Message);
    }

    [Fact]
    public async Task A_second_opener_of_the_data_folder_shares_players_tokens_and_balances()
    {
        await using var p = await PlatformFixture.StartAsync();
        var (token, id) = await p.LoginGuestAsync("device-A");
        // Opens the same folder while the server is running, with the same clock so that both
        // agree on the time.
        var other = PlatformData.Open(new PlatformServerOptions { DataFolder = p.DataFolder, Clock = p.Clock });

        Assert.Equal(id, other.FindPlayerByToken(token)!.Id);
        // Written by the second opener and read back through the server below: 250000 - 50000 =
        // 200000 coins, and 5 more dinero make 25.
        other.AddBalances(id, -50000, 5);
        // A withdrawal larger than the balance throws and changes nothing, as the totals below
        // confirm.
        Assert.Throws<PlatformRequestException>(() => other.AddBalances(id, -10_000_000, 0));

        var player = (await p.GetAsync("/player/get", token)).Ok();
        Assert.Equal(200000, player["coins"]!.GetValue<long>());
        Assert.Equal(25, player["dinero"]!.GetValue<long>());
        Assert.Null(other.FindPlayerByToken("not-a-token"));
        other.Release();
    }

    [Fact]
    public async Task Simultaneous_first_logins_of_one_device_make_one_player()
    {
        await using var p = await PlatformFixture.StartAsync();

        var logins = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => p.LoginGuestAsync("device-A")));

        Assert.Single(logins.Select(l => l.PlayerId).Distinct());
        // One player, but each of the 16 logins gets a token of its own.
        Assert.Equal(16, logins.Select(l => l.Token).Distinct().Count());
    }

    [Fact]
    public async Task Simultaneous_claims_of_one_reward_pay_it_once()
    {
        await using var p = await PlatformFixture.StartAsync();
        var (token, id) = await p.LoginGuestAsync("device-A");
        var prize = p.Server.Data.AddTournamentPrize(id, 1, 1000);

        // Eight claims for the same prize run at once, so the check and the payment must act as
        // one step on the server.
        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => p.PostAsync("/ext/tournament/rewarded",
            new System.Text.Json.Nodes.JsonObject { ["round_pending_id"] = prize }, token)));

        // The losers also answer with status OK, so the success flag is what tells them apart. The
        // balance confirms it: 250000 + 1000, once.
        Assert.Single(answers, a => a.Envelope["success"]!.GetValue<bool>());
        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.Status));
        Assert.Equal(251000, p.Server.Data.GetPlayer(id)!.Coins);
    }

    /// <summary>
    /// Copies the top-level files of the seed folder. The caller owns the folder and must dispose
    /// it.
    /// </summary>
    private static TempFolder CopySeed()
    {
        var copy = new TempFolder();
        foreach (var file in Directory.GetFiles(SeedLocator.Find()))
            File.Copy(file, Path.Combine(copy.Path, Path.GetFileName(file)));
        return copy;
    }
}
