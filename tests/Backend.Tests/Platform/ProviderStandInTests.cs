using System.Net;
using System.Text.Json.Nodes;
using Trovala.Backend.Platform.Signing;

namespace Trovala.Backend.Tests.Platform;

public sealed class ProviderStandInTests
{
    // The key the client once shipped in its deployment settings and signed its own tokens with.
    private const string FormerClientKey = "FdY13udrk3WTWH5N3wPHKzdW+C8mA0RFV6FyRTn3GZ0=";

    /// <summary>
    /// Passes the authorize checks as it stands; the refusal cases further down use shortened or
    /// broken ids beside it.
    /// </summary>
    private const string AnaId = "0f3c9a7e51d24b6c8e0a1b2c3d4e5f60";

    [Theory]
    [InlineData("facebook")]
    [InlineData("google")]
    public async Task The_provider_stand_in_answers_a_token_the_platform_signs_in_with_and_the_same_account_id_is_the_same_player(string provider)
    {
        await using var p = await PlatformFixture.StartAsync();

        // The name goes in with two spaces and comes back with one. The second call keeps the id
        // and changes only the name, so a match can only come from the id.
        var grant = await AuthorizeAsync(p, provider, AnaId, "Ana  Souza");
        var again = await AuthorizeAsync(p, provider, AnaId, "someone else");
        var first = (await p.PostAsync("/login/" + provider, LoginTests.SignInBody(provider, Token(grant)))).Ok();
        var second = (await p.PostAsync("/login/" + provider, LoginTests.SignInBody(provider, Token(again)))).Ok();

        Assert.Equal(first["player_id"]!.GetValue<int>(), second["player_id"]!.GetValue<int>());
        // The subject is "local-" plus 24 hex digits, and the raw account id must not appear
        // anywhere in the answer.
        Assert.Matches("^local-[0-9a-f]{24}$", grant["sub"]!.GetValue<string>());
        Assert.DoesNotContain(AnaId, grant.ToJsonString());
        Assert.Equal("Ana Souza", grant["name"]!.GetValue<string>());
        // Checks both directions: a google answer must have an auth_code and a facebook answer
        // must not.
        Assert.Equal(provider == "google", grant.ContainsKey("auth_code"));
        // The player record stores the subject, under facebook_uid or google_uid, rather than the
        // account id the caller sent.
        var player = (await p.GetAsync("/player/get", first["token"]!.GetValue<string>())).Ok();
        Assert.Equal(grant["sub"]!.GetValue<string>(), player[provider + "_uid"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_display_name_reaches_no_linked_player_and_another_id_with_the_same_name_is_another_player()
    {
        await using var p = await PlatformFixture.StartAsync();
        var ana = (await p.PostAsync("/login/facebook", LoginTests.SignInBody("facebook",
            Token(await AuthorizeAsync(p, "facebook", AnaId, "Ana Souza"))))).Ok();

        (await p.SendAsync(p.Request(HttpMethod.Post, "/standin/facebook/authorize",
            body: new JsonObject { ["name"] = "Ana Souza" }.ToJsonString(), projectHeaders: false))).Refused(HttpStatusCode.BadRequest);
        // The same name in lower case, but with a different id, has to lead to a new player.
        var impostor = (await p.PostAsync("/login/facebook", LoginTests.SignInBody("facebook",
            Token(await AuthorizeAsync(p, "facebook", "another-machine-s-own-id-0001", "ana souza"))))).Ok();

        Assert.NotEqual(ana["player_id"]!.GetValue<int>(), impostor["player_id"]!.GetValue<int>());
        // Two sign_up answers show that the second login created a player instead of finding the
        // first.
        Assert.Equal(("sign_up", "sign_up"), (ana["type"]!.GetValue<string>(), impostor["type"]!.GetValue<string>()));
    }

    [Theory]
    [InlineData("the former client key")]
    [InlineData("another platform's key")]
    public async Task A_token_not_signed_with_this_platforms_key_is_refused(string signer)
    {
        await using var p = await PlatformFixture.StartAsync();
        await using var other = await PlatformFixture.StartAsync();
        // Both keys are real signing keys in the wrong place: one is the constant above, the other
        // belongs to a second running server.
        var key = signer == "the former client key" ? Convert.FromBase64String(FormerClientKey) : LoginTests.SignInKey(other);

        foreach (var provider in new[] { SignInTokens.Facebook, SignInTokens.Google })
        {
            // Provider, subject and a ten-minute expiry are in order, so the signature is the only
            // ground left for the refusal.
            var forged = SignInTokens.Create(key, provider, StandInAccount.SubjectOf(AnaId), p.Clock.GetUtcNow().AddMinutes(10));
            (await p.PostAsync("/login/" + provider, LoginTests.SignInBody(provider, forged))).Refused(HttpStatusCode.Unauthorized);
        }
    }

    [Fact]
    public async Task The_key_is_made_once_owner_only_in_the_data_folder_and_kept_across_restarts()
    {
        await using var p = await PlatformFixture.StartAsync();
        var path = Path.Combine(p.DataFolder, SignInKeyFile.FileName);
        // Issued before the restart and used after it, so the login at the end works only if the
        // server still signs with the same key.
        var grant = await AuthorizeAsync(p, "facebook", AnaId, "Bruno Lima");
        var before = File.ReadAllText(path);

        await p.RestartAsync();

        Assert.Equal(before, File.ReadAllText(path));
        // File.GetUnixFileMode throws on Windows, hence the guard.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        (await p.PostAsync("/login/facebook", LoginTests.SignInBody("facebook", Token(grant)))).Ok();
        // The wildcard also matches suffixed names, so a leftover temporary or backup copy of the
        // key would fail this.
        Assert.Single(Directory.GetFiles(p.DataFolder, SignInKeyFile.FileName + "*"));
    }

    /// <summary>
    /// In order: nothing given, no id, no name, a blank name, a numeric name, an id that is too
    /// short, an id with a space inside, and a numeric id.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"name\":\"Ana\"}")]
    [InlineData("{\"account_id\":\"0f3c9a7e51d24b6c8e0a1b2c3d4e5f60\"}")]
    [InlineData("{\"account_id\":\"0f3c9a7e51d24b6c8e0a1b2c3d4e5f60\",\"name\":\"   \"}")]
    [InlineData("{\"account_id\":\"0f3c9a7e51d24b6c8e0a1b2c3d4e5f60\",\"name\":7}")]
    [InlineData("{\"account_id\":\"short-id\",\"name\":\"Ana\"}")]
    [InlineData("{\"account_id\":\"0f3c9a7e51d24b6c 8e0a1b2c3d4e5f60\",\"name\":\"Ana\"}")]
    [InlineData("{\"account_id\":42,\"name\":\"Ana\"}")]
    public async Task An_authorize_without_a_usable_account_id_and_name_is_refused(string body)
    {
        await using var p = await PlatformFixture.StartAsync();
        var answer = await p.SendAsync(p.Request(HttpMethod.Post, "/standin/google/authorize", body: body, projectHeaders: false));
        answer.Refused(HttpStatusCode.BadRequest);
    }

    private static async Task<JsonObject> AuthorizeAsync(PlatformFixture p, string provider, string accountId, string name) =>
        (await p.SendAsync(p.Request(HttpMethod.Post, $"/standin/{provider}/authorize",
            body: new JsonObject { ["account_id"] = accountId, ["name"] = name }.ToJsonString(), projectHeaders: false))).Ok();

    private static string Token(JsonObject grant) => grant["token"]!.GetValue<string>();
}
