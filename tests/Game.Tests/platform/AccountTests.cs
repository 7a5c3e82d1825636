/*
 * Takes sign-in, refresh, logout and account linking through the client's endpoints to a platform
 * started for each test. Start hands that platform the class's key and Token signs account tokens
 * with the same key, so the platform accepts them. Await gives back the finished call, whose
 * Completion tells success from refusal, and the results are then read from the login and player
 * records in c.Data. A call uses the login held there at that moment, so a test retries an old
 * token by putting a new LoginData in its place.
 */
using System.Security.Cryptography;
using Trovala.Backend.Platform.Signing;
using Trovala.Platform;
using Trovala.Platform.Apis;
using Trovala.Platform.Records;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Tests.Platform;

/// <summary>Sign-in kinds, the saved-token sign-in, refresh, logout and account links against the stand-in.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class AccountTests
{
    /// <summary>
    /// One random key per run, shared by Start and Token; the two must use the same bytes or the
    /// account sign-ins fail.
    /// </summary>
    private static readonly byte[] SignInKey = RandomNumberGenerator.GetBytes(32);

    private static Task<PlatformClient> Start() =>
        PlatformClient.StartAsync(o => o.SignInKey = Convert.ToBase64String(SignInKey));

    /// <summary>
    /// The subject identifies the account at its provider, so two tokens with the same provider and
    /// subject lead to the same player. A token is valid for an hour from now.
    /// </summary>
    private static string Token(string provider, string subject) =>
        SignInTokens.Create(SignInKey, provider, subject, DateTimeOffset.UtcNow.AddHours(1), "Ana Souza", "ana@example.com");

    [Fact]
    public async Task The_player_logout_ends_the_login_on_the_platform()
    {
        await using var c = await Start();
        var token = c.LoginGuest();

        var answer = c.Await(() => c.Apis.PlayerApi.Logout());

        Assert.True(answer.Completion);
        Assert.Equal("", c.Data.LoginData.GetToken());
        // The logout has emptied the client's own token, so the old one is put back. The failed
        // fetch then shows that the platform ended the login, and not merely that the client
        // forgot it.
        c.Data.LoginData = new LoginData(token);
        Assert.False(c.Await(() => c.Apis.PlayerApi.Get()).Completion);
    }

    [Fact]
    public async Task A_refresh_replaces_the_token_and_the_old_one_is_refused()
    {
        await using var c = await Start();
        var old = c.LoginGuest();

        Assert.True(c.Await(() => c.Apis.GetRefreshApi.RefreshToken()).Completion);
        var fresh = c.Data.LoginData.GetToken();

        Assert.NotEqual(old, fresh);
        // GetType on LoginData is the record's own method and returns the kind of login as a
        // string, not the .NET type.
        Assert.Equal("refresh", c.Data.LoginData.GetType());
        Assert.True(c.Await(() => c.Apis.PlayerApi.Get()).Completion);
        c.Data.LoginData = new LoginData(old);
        Assert.False(c.Await(() => c.Apis.PlayerApi.Get()).Completion);
    }

    [Fact]
    public async Task The_saved_token_sign_in_keeps_the_login_record_built_from_it()
    {
        await using var c = await Start();
        var token = c.LoginGuest();
        var saved = new LoginData(token);
        c.Data.LoginData = saved;

        var answer = c.Await(() => c.Apis.GetDirectApi.Direct());

        Assert.True(answer.Completion);
        Assert.Equal("direct", answer.Reply!.GetQarnObject("data")!.GetUtfString("type"));
        // The record must be the very same object, not an equal one. Its type also stays empty,
        // although the reply itself says "direct".
        Assert.Same(saved, c.Data.LoginData);
        Assert.Equal(token, c.Data.LoginData.GetToken());
        Assert.Equal("", c.Data.LoginData.GetType());
    }

    [Theory]
    [InlineData(EPlatformLoginApiEnum.FACEBOOK)]
    [InlineData(EPlatformLoginApiEnum.GOOGLE)]
    public async Task A_signed_account_token_signs_in_and_the_same_account_finds_the_same_player(EPlatformLoginApiEnum kind)
    {
        await using var c = await Start();
        var provider = kind == EPlatformLoginApiEnum.FACEBOOK ? SignInTokens.Facebook : SignInTokens.Google;
        // Google's sign-in takes a code before the token, Facebook's the token alone. Each Send
        // signs a token anew, so the second sign-in finds the player by the account and not by a
        // reused token.
        BaseApi Send() => kind == EPlatformLoginApiEnum.FACEBOOK
            ? c.Apis.GetLoginApi(kind).Login(Token(provider, "acct-7"))
            : c.Apis.GetLoginApi(kind).Login("any-code", Token(provider, "acct-7"));

        Assert.True(c.Await(Send).Completion);
        Assert.Equal("sign_up", c.Data.LoginData.GetType());
        Assert.True(c.Await(() => c.Apis.PlayerApi.Get()).Completion);
        // The id is kept now because the fetch after the second sign-in updates the player data.
        var first = c.Data.MySelf!.PlayerId;
        Assert.True(c.Await(Send).Completion);
        Assert.Equal("sign_in", c.Data.LoginData.GetType());
        Assert.True(c.Await(() => c.Apis.PlayerApi.Get()).Completion);

        Assert.Equal(first, c.Data.MySelf!.PlayerId);
        Assert.Equal("Ana Souza", c.Data.MySelf.Name);
    }

    [Fact]
    public async Task A_badly_signed_account_token_is_refused()
    {
        await using var c = await Start();
        // Provider, subject and expiry are valid and the key alone is wrong, so the refusal comes
        // from the signature.
        var forged = SignInTokens.Create(RandomNumberGenerator.GetBytes(32), SignInTokens.Facebook, "acct-7", DateTimeOffset.UtcNow.AddHours(1));

        var answer = c.Await(() => c.Apis.GetLoginApi(EPlatformLoginApiEnum.FACEBOOK).Login(forged));

        Assert.False(answer.Completion);
        Assert.Equal("", c.Data.LoginData.GetToken());
    }

    [Fact]
    public async Task A_facebook_link_leaves_the_player_record_until_the_next_player_fetch()
    {
        await using var c = await Start();
        c.LoginGuest();
        Assert.True(c.Await(() => c.Apis.PlayerApi.Get()).Completion);
        var before = c.Data.MySelf;
        var user = GameEntry.User!;

        Assert.True(c.Await(() => c.Apis.PlayerApiFacebookLinkApi.FacebookLink(Token(SignInTokens.Facebook, "acct-9"))).Completion);
        // The link succeeds on the platform, yet the client still holds the same record with no
        // Facebook id in it.
        Assert.Same(before, c.Data.MySelf);
        Assert.True(string.IsNullOrEmpty(before!.FacebookUid));

        var refreshed = false;
        // The subscription comes before the call so the event can not be missed. CallGetPlayerData
        // does not hand back the result, so frames run until the handler sets the flag.
        GameEntry.Event!.Subscribe(OnGetSelfPlayerDataEventArgs.EventId, (_, _) => refreshed = true);
        user.CallGetPlayerData();
        c.RunUntil(() => refreshed);

        Assert.False(string.IsNullOrEmpty(c.Data.MySelf!.FacebookUid));
        Assert.True(user.MySelf!.IsLinkFacebook());
        // One linked provider is enough for IsLinked, as the Google link is still absent.
        Assert.True(user.MySelf.IsLinked());
        Assert.False(user.MySelf.IsLinkGoogle());
    }
}
