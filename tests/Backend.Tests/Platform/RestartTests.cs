/*
 * Shows that players, tokens, balances and collected bonuses are read back from the data folder
 * after a restart, and that the stored files are closed to other users and do not contain the
 * session token.
 */
using System.Text.Json.Nodes;

namespace Trovala.Backend.Tests.Platform;

public sealed class RestartTests
{
    [Fact]
    public async Task A_restart_on_the_same_data_folder_keeps_the_player_its_token_and_its_balances()
    {
        await using var p = await PlatformFixture.StartAsync();
        var (token, playerId) = await p.LoginGuestAsync("device-A");
        var collected = (await p.GetAsync("/ext/bonus/collect/get?&collect_id=collect_daily_day1", token)).Ok();
        p.Server.Data.AddXp(playerId, 1500);
        // Taken after the collect and the XP grant, so the comparison covers changed values and
        // not just a new player's defaults.
        var before = (await p.GetAsync("/player/get", token)).Ok();

        await p.RestartAsync();

        (await p.PostAsync("/login/direct", PlatformFixture.DeviceBody("device-A"), token)).Ok();
        var after = (await p.GetAsync("/player/get", token)).Ok();
        // A guest starts with 250000 coins, and the collected bonus comes on top.
        Assert.Equal(250000 + collected["coins"]!.GetValue<long>(), after["coins"]!.GetValue<long>());
        Assert.True(JsonNode.DeepEquals(before, after), $"{before} != {after}");
        var (_, sameId) = await p.LoginGuestAsync("device-A");
        Assert.Equal(playerId, sameId);
        // The collect is remembered too: the first day cannot be collected twice.
        (await p.GetAsync("/ext/bonus/collect/get?&collect_id=collect_daily_day1", token)).Refused(System.Net.HttpStatusCode.OK);
    }

    [Fact]
    public async Task The_database_file_is_owner_only_and_holds_no_token()
    {
        await using var p = await PlatformFixture.StartAsync();
        var (token, _) = await p.LoginGuestAsync("device-A");
        await p.Server.StopAsync();

        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(p.Server.DatabasePath));
            // The folder is checked file by file, because a database can keep side files next to
            // its main one.
            foreach (var file in Directory.GetFiles(p.DataFolder))
                Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(file) & (UnixFileMode.GroupRead | UnixFileMode.OtherRead));
        }
        // Latin-1 maps each byte to one character, so the token can be searched for in binary
        // files without decoding errors.
        foreach (var file in Directory.GetFiles(p.DataFolder))
            Assert.DoesNotContain(token, System.Text.Encoding.Latin1.GetString(await File.ReadAllBytesAsync(file)));
    }
}
