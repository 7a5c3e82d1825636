/*
 * Links provider identities to players with Accounts.Link inside storage writes and reads the
 * effect back from the player row, the open pending rewards and the balances. A link pays nothing
 * by itself: it leaves a reward that PendingRewards.Claim turns into coins and dinero later. Each
 * test builds its own StorageFixture and passes a fixed time, so neither the clock nor another
 * test can change the result.
 */
using System.Text.Json.Nodes;
using Trovala.Backend.Platform.Signing;
using Trovala.Backend.Platform.Storage;

namespace Trovala.Backend.Tests.Platform.Storage;

/// <summary>
/// Account links on the storage. The shipped seed pays the same bonus for both providers, so these tests give
/// the Google link a bonus of its own: a link that paid the other provider's bonus would show.
/// </summary>
public sealed class AccountLinkTests
{
    private static readonly DateTimeOffset Now = StorageFixture.Start;

    /// <summary>
    /// Provider with the coins and dinero its link must bring. The Facebook amounts are those of
    /// the seed, the Google amounts those set by DistinctGoogleBonus, and both must be kept in
    /// step.
    /// </summary>
    public static TheoryData<string, long, long> Providers => new()
    {
        { SignInTokens.Facebook, 1_000_000, 50 },
        { SignInTokens.Google, 2_000_000, 70 },
    };

    [Theory]
    [MemberData(nameof(Providers))]
    public void A_link_fills_its_own_uid_slot_and_leaves_its_own_bonus_pending(string provider, long coins, long dinero)
    {
        using var s = new StorageFixture(DistinctGoogleBonus);
        var id = s.NewPlayer();
        // Taken before the link, not before the claim: a link that paid at once and also left a
        // reward would end above the expected sum.
        var before = s.Balances(id);

        var reply = s.Write(sql => Accounts.Link(sql, s.Seed, id, Identity(provider, "acc-1"), Now));

        Assert.Equal("acc-1", reply[provider + "_uid"]!.GetValue<string>());
        var player = s.Player(id);
        // The null half of each pair shows that the other provider's slot stayed empty.
        Assert.Equal(provider == SignInTokens.Facebook ? ("acc-1", null) : (null, "acc-1"), (player.FacebookUid, player.GoogleUid));
        var pending = Assert.Single(s.Read(sql => PendingRewards.ListOpen(sql, id)))!;
        Assert.Equal(PendingRewards.AccountLinkBonus, pending["type"]!.GetValue<string>());
        Assert.Equal(provider + "_link", pending["extra_info"]!["from"]!.GetValue<string>());

        // Claim returns the amounts it paid, which must match the provider's own bonus; the
        // balances are then checked on their own.
        Assert.Equal((coins, dinero), s.Write(sql => PendingRewards.Claim(sql, id, [pending["id"]!.GetValue<string>()], Now)));
        Assert.Equal((before.Coins + coins, before.Dinero + dinero), s.Balances(id));
    }

    [Fact]
    public void One_player_links_both_providers_and_gets_both_bonuses_once()
    {
        using var s = new StorageFixture(DistinctGoogleBonus);
        var id = s.NewPlayer();

        s.Write(sql => Accounts.Link(sql, s.Seed, id, Identity(SignInTokens.Facebook, "fb-1"), Now));
        s.Write(sql => Accounts.Link(sql, s.Seed, id, Identity(SignInTokens.Google, "g-1"), Now));
        // Linking the same accounts again is a no-op, not a second bonus.
        s.Write(sql => Accounts.Link(sql, s.Seed, id, Identity(SignInTokens.Facebook, "fb-1"), Now));
        s.Write(sql => Accounts.Link(sql, s.Seed, id, Identity(SignInTokens.Google, "g-1"), Now));

        var player = s.Player(id);
        Assert.Equal(("fb-1", "g-1"), (player.FacebookUid, player.GoogleUid));
        // Four link calls must leave two rewards, listed in the order in which the accounts were
        // first linked.
        var from = s.Read(sql => PendingRewards.ListOpen(sql, id)).Select(r => r!["extra_info"]!["from"]!.GetValue<string>());
        Assert.Equal(["facebook_link", "google_link"], from);
        Assert.Equal("The player is already linked to another account.",
            s.Refused(sql => Accounts.Link(sql, s.Seed, id, Identity(SignInTokens.Google, "g-2"), Now)));
    }

    [Fact]
    public void Linking_fills_the_empty_profile_names_and_keeps_names_already_set()
    {
        // The seed is used unchanged, as bonus amounts play no part here.
        using var s = new StorageFixture();
        var id = s.NewPlayer();

        s.Write(sql => Accounts.Link(sql, s.Seed, id,
            new SignInIdentity(SignInTokens.Facebook, "fb-1", "Caio Reis", "Caio", "caio@example.test"), Now));
        var linked = s.Player(id);
        Assert.Equal(("Caio Reis", "Caio", "caio@example.test"), (linked.FullName, linked.FirstName, linked.Email));

        s.Write(sql => Accounts.Link(sql, s.Seed, id,
            new SignInIdentity(SignInTokens.Google, "g-1", "Outro Nome", "Outro", "outro@example.test"), Now));
        // The second link brings a different name and address, so a profile that still shows the
        // first ones proves that filled fields are not overwritten.
        var again = s.Player(id);
        Assert.Equal(("Caio Reis", "Caio", "caio@example.test"), (again.FullName, again.FirstName, again.Email));
    }

    /// <summary>
    /// Leaves names and email empty for tests in which only the provider and its account id matter.
    /// </summary>
    private static SignInIdentity Identity(string provider, string subject) => new(provider, subject, "", "", "");

    /// <summary>
    /// Changes the seed contents handed in by the fixture, in place: the fields of the first bonus
    /// in the Google link's first bundle are replaced. First throws if that content is missing, so
    /// a renamed key cannot go unnoticed.
    /// </summary>
    private static void DistinctGoogleBonus(JsonObject contents)
    {
        var google = contents["contents"]!.AsArray().First(c => c!["key"]!.GetValue<string>() == "bind_google_bonus")!;
        google["payload"]!["bonus_bundles"]![0]!["bonus"]![0]!["fields"] = new JsonArray(
            new JsonObject { ["field_name"] = "coins", ["value"] = 2_000_000 },
            new JsonObject { ["field_name"] = "dinero", ["value"] = 70 });
    }
}
