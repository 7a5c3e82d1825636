/*
 * Checks the local accounts that typed names lead to: how a name is cleaned and cut, how its
 * account is written to a JSON book on disk and found again there, and that an account's id and
 * name are enough to rebuild the same subject, name and email. Each test of a book has its own
 * temporary folder, and opens a second book over the same path when it needs to show that
 * something was really saved. One test stands apart and searches the default deployment settings
 * and the server seed for sign-in entries.
 */
using System.Text.Json;
using Trovala.Backend.Platform;
using Trovala.Backend.Platform.Signing;
using Trovala.Lobby.StandIns;
using Trovala.Platform;

namespace Trovala.Tests.Lobby;

/// <summary>The accounts the sign-in stand-ins name, where this machine keeps them, and what the client does not hold.</summary>
public sealed class SignInTokenTests
{
    [Fact]
    public void Neither_the_client_settings_nor_the_shipped_seed_hold_a_sign_in_key()
    {
        using var deployment = JsonDocument.Parse(File.ReadAllText(DeploymentSettings.FindDefaultFile()));
        using var server = JsonDocument.Parse(File.ReadAllText(Path.Combine(SeedLocator.Find(), "server.json")));
        // Both checks look at the names of top-level properties, with case counted.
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
        using var folder = new TempFolder();
        var shown = new LocalAccountBook(folder.File("accounts.json")).For(name)!;
        // FromId is given the name as typed, not shown.Name, so the match also proves that both
        // sides clean a name alike, as with the spaces around "  Ana   Souza ".
        var signed = StandInAccount.FromId(shown.Id, name)!;
        Assert.Equal((shown.Subject, shown.Name, shown.Email), (signed.Subject, signed.Name, signed.Email));
        Assert.Matches("^local-[0-9a-f]{24}$", shown.Subject);
    }

    [Fact]
    public void A_name_is_this_machine_s_account_of_that_name_and_another_machine_s_is_another_account()
    {
        using var here = new TempFolder();
        using var there = new TempFolder();
        var path = Path.Combine(here.Path, LocalAccountBook.FolderName, LocalAccountBook.FileName);
        var book = new LocalAccountBook(path);

        var ana = book.For("Ana Souza")!;
        // Same asks for the very instance: case and extra spaces do not make another account,
        // while the one letter between Souza and Sousa does.
        Assert.Same(ana, book.For("  ANA   souza "));
        Assert.NotEqual(ana.Id, book.For("Ana Sousa")!.Id);
        Assert.Matches("^[0-9a-f]{32}$", ana.Id);
        // Kept: the next run on this machine reaches the same account; another machine's same name does not.
        Assert.Equal(ana, new LocalAccountBook(path).For("ana souza"));
        var elsewhere = new LocalAccountBook(Path.Combine(there.Path, "accounts.json")).For("Ana Souza")!;
        Assert.NotEqual((ana.Id, ana.Subject), (elsewhere.Id, elsewhere.Subject));
        // File.GetUnixFileMode throws on Windows. Elsewhere the modes must match exactly, 600 for
        // the file and 700 for its folder, which the book has to create because the test does not.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(path)!));
        }
    }

    [Fact]
    public void A_damaged_book_is_kept_aside_and_a_fresh_one_starts()
    {
        using var folder = new TempFolder();
        var path = folder.File("accounts.json");
        // The array and the object are left open, so the text cannot be parsed as JSON.
        File.WriteAllText(path, "{\"accounts\": [");

        var account = new LocalAccountBook(path).For("Ana")!;

        Assert.Single(Directory.GetFiles(folder.Path, "accounts.json.damaged-*"));
        // Reading through a second book shows that the fresh account was written to the original
        // path and that nothing else is in it.
        Assert.Equal(account, Assert.Single(new LocalAccountBook(path).Accounts));
    }

    [Theory]
    [InlineData("", null, null)]
    [InlineData("   ", null, null)]
    [InlineData("Zé  Pedro", "Zé Pedro", "ze.pedro@trovala.example")]
    [InlineData("Ana\tSouza\n", "Ana Souza", "ana.souza@trovala.example")]
    [InlineData("李", "李", null)]
    public void A_typed_name_is_cleaned_and_gives_a_mailbox(string typed, string? name, string? email)
    {
        using var folder = new TempFolder();
        var account = new LocalAccountBook(folder.File("accounts.json")).For(typed);
        Assert.Equal(name, account?.Name);
        // A blank name gives no account, so neither branch runs. "李" gives an account but no
        // mailbox name of its own, so its subject stands before the @ instead.
        if (email is not null) Assert.Equal(email, account!.Email);
        else if (account is not null) Assert.Equal(account.Subject + "@trovala.example", account.Email);
    }

    [Fact]
    public void A_long_name_is_cut_to_the_limit_and_the_profiles_are_distinct()
    {
        using var folder = new TempFolder();
        var book = new LocalAccountBook(folder.File("accounts.json"));
        Assert.Equal(LocalAccount.MaxNameLength, book.For(new string('a', 100))!.Name.Length);
        Assert.Equal(LocalAccount.ProfileNames.Count, LocalAccount.ProfileNames.Select(p => book.For(p)!.Subject).Distinct().Count());
    }
}
