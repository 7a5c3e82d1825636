/*
 * Follows a player's session from sign-in to its end, over HTTP against a fresh platform for each
 * test. Guests are known by device and provider accounts by a signed token, which the tests make
 * themselves with the key from the platform's data folder. Either way the reply carries a session
 * token, and the tests then check when "/player/get" and other paths accept or refuse it: after
 * expiry, refresh, logout or deletion. Time moves only through the fixture's clock, so expiry is
 * tested to the second.
 */
using System.Buffers.Text;
using System.Net;
using System.Text.Json.Nodes;
using Trovala.Backend.Platform.Signing;

namespace Trovala.Backend.Tests.Platform;

public sealed class LoginTests
{
    [Fact]
    public async Task Guest_login_keeps_the_player_of_a_device_and_makes_a_new_one_for_a_new_device()
    {
        await using var p = await PlatformFixture.StartAsync();

        // Posted directly because LoginGuestAsync gives back only token and id, and "type" is
        // needed here to tell a new player from a known one.
        var first = (await p.PostAsync("/login/guest", PlatformFixture.DeviceBody("device-A"))).Ok();
        var again = (await p.PostAsync("/login/guest", PlatformFixture.DeviceBody("device-A"))).Ok();
        var other = (await p.PostAsync("/login/guest", PlatformFixture.DeviceBody("device-B"))).Ok();

        Assert.Equal("sign_up", first["type"]!.GetValue<string>());
        Assert.Equal("sign_in", again["type"]!.GetValue<string>());
        Assert.Equal("sign_up", other["type"]!.GetValue<string>());
        Assert.Equal(first["player_id"]!.GetValue<int>(), again["player_id"]!.GetValue<int>());
        Assert.NotEqual(first["player_id"]!.GetValue<int>(), other["player_id"]!.GetValue<int>());
        Assert.NotEqual(first["token"]!.GetValue<string>(), again["token"]!.GetValue<string>());
    }

    [Fact]
    public async Task Login_token_is_32_random_bytes_in_base64url_and_expires_in_30_days()
    {
        await using var p = await PlatformFixture.StartAsync();

        var data = (await p.PostAsync("/login/guest", PlatformFixture.DeviceBody("device-A"))).Ok();

        var token = data["token"]!.GetValue<string>();
        Assert.Equal(32, Base64Url.DecodeFromChars(token).Length);
        // 32 bytes are 256 bits, and at 6 bits a character they take 43 characters without
        // padding.
        Assert.Matches("^[A-Za-z0-9_-]{43}$", token);
        var expires = DateTimeOffset.Parse(data["expired_at"]!.GetValue<string>());
        // Exact equality works because the clock starts at Start and nothing advances it here.
        Assert.Equal(PlatformFixture.Start.AddDays(30), expires);
        Assert.EndsWith("Z", data["expired_at"]!.GetValue<string>());
    }

    [Fact]
    public async Task Direct_login_accepts_the_token_and_every_signed_path_follows_it()
    {
        await using var p = await PlatformFixture.StartAsync();
        var (token, playerId) = await p.LoginGuestAsync("device-A");

        var direct = (await p.PostAsync("/login/direct", PlatformFixture.DeviceBody("device-A"), token)).Ok();
        var player = (await p.GetAsync("/player/get", token)).Ok();

        Assert.Equal(playerId, direct["player_id"]!.GetValue<int>());
        // Direct login goes on with the token it was given and issues none. The indexer gives null
        // both for a missing member and for a JSON null.
        Assert.Null(direct["token"]);
        Assert.Equal(playerId, player["player_id"]!.GetValue<int>());
    }

    /// <summary>
    /// Covers a header with nothing after "Bearer ", text of the wrong shape, and text in the
    /// alphabet of a real token that no login issued.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not-a-token")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA")]
    public async Task Unknown_tokens_get_401_and_success_false(string token)
    {
        await using var p = await PlatformFixture.StartAsync();
        // Leaves a live session in the store, so the refusals don't merely come from an empty one.
        await p.LoginGuestAsync("device-A");

        (await p.PostAsync("/login/direct", PlatformFixture.DeviceBody("device-A"), token)).Refused(HttpStatusCode.Unauthorized);
        (await p.GetAsync("/player/get", token)).Refused(HttpStatusCode.Unauthorized);
        (await p.GetAsync("/config/get", token)).Refused(HttpStatusCode.Unauthorized);
    }

    [Fact]
    public async Task A_token_works_until_its_expiry_and_is_refused_from_then_on()
    {
        await using var p = await PlatformFixture.StartAsync();
        var (token, _) = await p.LoginGuestAsync("device-A");

        // One second before the end, the token must still work.
        p.Clock.Advance(TimeSpan.FromDays(30) - TimeSpan.FromSeconds(1));
        (await p.GetAsync("/player/get", token)).Ok();

        // The clock now stands exactly at the expiry time. The limit is exclusive: a token is
        // refused at that instant, not only after it.
        p.Clock.Advance(TimeSpan.FromSeconds(1));
        (await p.GetAsync("/player/get", token)).Refused(HttpStatusCode.Unauthorized);
        (await p.PostAsync("/login/direct", PlatformFixture.DeviceBody("device-A"), token)).Refused(HttpStatusCode.Unauthorized);
    }

    [Fact]
    public async Task Logout_ends_the_token_and_refresh_swaps_it_for_a_new_one()
    {
        await using var p = await PlatformFixture.StartAsync();
        var (first, playerId) = await p.LoginGuestAsync("device-A");

        // Refreshing ends the old token in the same call, so a client has to store the new one
        // before its next request.
        var refreshed = (await p.GetAsync("/login/refresh", first)).Ok();
        var second = refreshed["token"]!.GetValue<string>();
        (await p.GetAsync("/player/get", first)).Refused(HttpStatusCode.Unauthorized);
        Assert.Equal(playerId, (await p.GetAsync("/player/get", second)).Ok()["player_id"]!.GetValue<int>());

        var logout = (await p.GetAsync("/login/logout", second)).Ok();
        Assert.Equal("", logout["token"]!.GetValue<string>());
        (await p.GetAsync("/player/get", second)).Refused(HttpStatusCode.Unauthorized);
    }

    [Theory]
    [InlineData("/login/facebook", SignInTokens.Facebook)]
    [InlineData("/login/google", SignInTokens.Google)]
    public async Task Stand_in_sign_in_tokens_map_to_a_stable_player(string path, string provider)
    {
        await using var p = await PlatformFixture.StartAsync();
        var key = SignInKey(p);

        var first = (await p.PostAsync(path, SignInBody(provider, SignInTokens.Create(key, provider, "account-7",
            p.Clock.GetUtcNow().AddMinutes(10), "Ana Souza", "ana@example.test")))).Ok();
        // Name and email are left out this time. The account id alone must find the player, and
        // the name given at first must survive, as the profile check below shows.
        var again = (await p.PostAsync(path, SignInBody(provider, SignInTokens.Create(key, provider, "account-7",
            p.Clock.GetUtcNow().AddMinutes(10))))).Ok();
        // SignInBody sends the same device id each time, so a different player here can only come
        // from the different account.
        var other = (await p.PostAsync(path, SignInBody(provider, SignInTokens.Create(key, provider, "account-8",
            p.Clock.GetUtcNow().AddMinutes(10))))).Ok();

        Assert.Equal(first["player_id"]!.GetValue<int>(), again["player_id"]!.GetValue<int>());
        Assert.NotEqual(first["player_id"]!.GetValue<int>(), other["player_id"]!.GetValue<int>());
        Assert.Equal("sign_in", again["type"]!.GetValue<string>());
        var player = (await p.GetAsync("/player/get", first["token"]!.GetValue<string>())).Ok();
        // The provider constant is also the prefix of the profile field that holds the account id.
        Assert.Equal("account-7", player[provider + "_uid"]!.GetValue<string>());
        Assert.Equal("Ana Souza", player["full_name"]!.GetValue<string>());
    }

    /// <summary>
    /// Pairs each fault with the path to try it on. "other provider" needs the Facebook path,
    /// because its token is made for Google.
    /// </summary>
    public static TheoryData<string, string> BadSignIns => new()
    {
        { "wrong key", "/login/facebook" },
        { "other provider", "/login/facebook" },
        { "expired", "/login/google" },
        { "tampered", "/login/google" },
        { "garbage", "/login/facebook" },
    };

    [Theory]
    [MemberData(nameof(BadSignIns))]
    public async Task Sign_in_tokens_that_do_not_hold_are_refused(string fault, string path)
    {
        await using var p = await PlatformFixture.StartAsync();
        var provider = path.EndsWith("facebook") ? SignInTokens.Facebook : SignInTokens.Google;
        var key = SignInKey(p);
        // Far enough ahead that expiry isn't what gets the other cases refused.
        var later = p.Clock.GetUtcNow().AddMinutes(10);
        // The named cases each spoil one thing and keep the rest valid, so every check is tested
        // by itself. The "expired" token ends at the present moment, which already counts as too
        // late. "garbage" takes the default arm, a text with a dot but no readable content.
        var token = fault switch
        {
            "wrong key" => SignInTokens.Create(new byte[32], provider, "account-7", later),
            "other provider" => SignInTokens.Create(key, SignInTokens.Google, "account-7", later),
            "expired" => SignInTokens.Create(key, provider, "account-7", p.Clock.GetUtcNow()),
            "tampered" => Tamper(SignInTokens.Create(key, provider, "account-7", later)),
            _ => "abc.def",
        };

        (await p.PostAsync(path, SignInBody(provider, token))).Refused(HttpStatusCode.Unauthorized);
    }

    [Fact]
    public async Task Deleting_the_account_ends_its_sessions_and_frees_the_device()
    {
        await using var p = await PlatformFixture.StartAsync();
        var (token, playerId) = await p.LoginGuestAsync("device-A");

        (await p.PostAsync("/player/delete/confirm", new JsonObject(), token)).Ok();

        (await p.GetAsync("/player/get", token)).Refused(HttpStatusCode.Unauthorized);
        // The device signs in again but gets another id, so deletion frees the device and doesn't
        // just close the account until the next login.
        var (_, newId) = await p.LoginGuestAsync("device-A");
        Assert.NotEqual(playerId, newId);
    }

    /// <summary>The key the platform made in its data folder on its first start.</summary>
    internal static byte[] SignInKey(PlatformFixture p) => Trovala.Backend.Platform.Signing.SignInKeyFile.LoadOrCreate(p.DataFolder);

    /// <summary>
    /// Facebook sends its token in one field. Google sends a code and an id token; the signed token
    /// goes into the latter, and the code is the same fixed text each time.
    /// </summary>
    internal static JsonObject SignInBody(string provider, string token)
    {
        var body = PlatformFixture.DeviceBody("device-signin");
        if (provider == SignInTokens.Facebook)
        {
            body["facebook_access_token"] = token;
        }
        else
        {
            body["auth_code"] = "code-1";
            body["id_token"] = token;
        }
        return body;
    }

    /// <summary>
    /// Changes the account inside a token and keeps its old signature. The payload stays well
    /// formed and unexpired, so only checking the signature against the content can refuse it.
    /// </summary>
    private static string Tamper(string token)
    {
        var dot = token.IndexOf('.');
        var payload = Base64Url.DecodeFromChars(token.AsSpan(0, dot));
        var json = JsonNode.Parse(payload)!.AsObject();
        json["sub"] = "account-1";
        // The slice starts at the dot, so the separator comes along with the signature.
        return Base64Url.EncodeToString(System.Text.Encoding.UTF8.GetBytes(json.ToJsonString())) + token[dot..];
    }
}
