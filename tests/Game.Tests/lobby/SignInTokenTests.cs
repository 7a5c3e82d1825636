using System.Text.Json;
using Trovala.Backend.Platform;
using Trovala.Backend.Platform.Signing;
using Trovala.Lobby.StandIns;
using Trovala.Platform;

namespace Trovala.Tests.Lobby;

/// <summary>The accounts the sign-in stand-ins name, and what the client no longer holds.</summary>
public sealed class SignInTokenTests
{
    [Fact]
    public void Neither_the_client_settings_nor_the_shipped_seed_hold_a_sign_in_key()
    {
        using var deployment = JsonDocument.Parse(File.ReadAllText(DeploymentSettings.FindDefaultFile()));
        using var server = JsonDocument.Parse(File.ReadAllText(Path.Combine(SeedLocator.Find(), "server.json")));
        Assert.DoesNotContain(deployment.RootElement.EnumerateObject(), p => p.Name.Contains("sign_in", StringComparison.Ordinal));
        Assert.DoesNotContain(server.RootElement.EnumerateObject(), p => p.Name.Contains("sign_in", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("João da Silva")]
    [InlineData("  Ana   Souza ")]
    [InlineData("Zé\tPedro")]
    [InlineData("李")]
    public void The_chooser_shows_the_account_the_provider_stand_in_signs_for(string name)
    {
        var shown = LocalAccount.TryFromName(name)!;
        var signed = StandInAccount.FromName(name)!;
        Assert.Equal((shown.Subject, shown.Name, shown.Email), (signed.Subject, signed.Name, signed.Email));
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
}
