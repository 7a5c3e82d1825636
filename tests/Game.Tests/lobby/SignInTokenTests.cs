using System.Text.Json;
using Trovala.Backend.Platform;
using Trovala.Backend.Platform.Signing;
using Trovala.Lobby.StandIns;
using Trovala.Platform;

namespace Trovala.Tests.Lobby;

/// <summary>The stand-ins' tokens against the platform stand-in's own check, and the accounts they name.</summary>
public sealed class SignInTokenTests
{
    private static byte[] ServerKey()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(SeedLocator.Find(), "server.json")));
        return Convert.FromBase64String(doc.RootElement.GetProperty("sign_in_key").GetString()!);
    }

    [Fact]
    public void The_shipped_signing_key_is_the_platform_stand_ins_key()
    {
        Assert.Equal(ServerKey(), SignInTokenSigner.KeyOf(DeploymentSettings.LoadDefault()));
        Assert.DoesNotContain("sign_in", DeploymentSettings.LoadDefault().ToString(), StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData(SignInTokenSigner.Facebook, SignInTokens.Facebook)]
    [InlineData(SignInTokenSigner.Google, SignInTokens.Google)]
    public void The_platform_reads_the_account_from_a_token_and_refuses_it_for_the_other_purpose_or_once_expired(string provider, string serverProvider)
    {
        var key = ServerKey();
        var account = LocalAccount.TryFromName("João da Silva")!;
        var now = DateTimeOffset.UtcNow;
        var token = SignInTokenSigner.Create(key, provider, account, now.AddMinutes(10));

        var identity = SignInTokens.Verify(key, serverProvider, token, now);
        Assert.NotNull(identity);
        Assert.Equal((account.Subject, "João da Silva", "João", account.Email), (identity.Subject, identity.Name, identity.FirstName, identity.Email));

        var other = serverProvider == SignInTokens.Facebook ? SignInTokens.Google : SignInTokens.Facebook;
        Assert.Null(SignInTokens.Verify(key, other, token, now));
        Assert.Null(SignInTokens.Verify(key, serverProvider, token, now.AddMinutes(11)));
        Assert.Null(SignInTokens.Verify(new byte[32], serverProvider, token, now));
    }

    [Theory]
    [InlineData("Ana Souza", "ana souza", true)]
    [InlineData("  Ana   Souza ", "ANA SOUZA", true)]
    [InlineData("Ana Souza", "Ana Sousa", false)]
    [InlineData("José", "Jose", false)]
    public void The_account_id_follows_the_name_alone(string a, string b, bool same)
    {
        var first = LocalAccount.TryFromName(a)!;
        var second = LocalAccount.TryFromName(b)!;
        Assert.Equal(same, first.Subject == second.Subject);
        Assert.Matches("^local-[0-9a-f]{24}$", first.Subject);
    }

    [Theory]
    [InlineData("", null, null)]
    [InlineData("   ", null, null)]
    [InlineData("Zé  Pedro", "Zé Pedro", "ze.pedro@trovala.example")]
    [InlineData("Ana\tSouza\n", "Ana Souza", "ana.souza@trovala.example")]
    [InlineData("李", "李", null)]
    public void A_typed_name_is_cleaned_and_gives_a_mailbox(string typed, string? name, string? email)
    {
        var account = LocalAccount.TryFromName(typed);
        Assert.Equal(name, account?.Name);
        if (email is not null) Assert.Equal(email, account!.Email);
        else if (account is not null) Assert.Equal(account.Subject + "@trovala.example", account.Email);
    }

    [Fact]
    public void A_long_name_is_cut_to_the_limit_and_the_profiles_are_distinct()
    {
        Assert.Equal(LocalAccount.MaxNameLength, LocalAccount.TryFromName(new string('a', 100))!.Name.Length);
        Assert.Equal(LocalAccount.Profiles.Count, LocalAccount.Profiles.Select(p => p.Subject).Distinct().Count());
    }

    [Theory]
    [InlineData("")]
    [InlineData("not base64!")]
    [InlineData("AAAA")]
    public void A_missing_or_unusable_key_gives_no_key(string key) =>
        Assert.Null(SignInTokenSigner.KeyOf(DeploymentSettings.Parse(
            $$"""{"platform_base_url": "embedded", "project_id": "p", "project_web_key": "k", "game_server_join_token": "00000000-0000-0000-0000-000000000000", "sign_in_stand_in_key": "{{key}}"}""")));
}
