using System.Text.Json.Nodes;
using Trovala.Backend.Platform.Storage;

namespace Trovala.Backend.Tests.Platform.Storage;

/// <summary>
/// The hourly bonus's shared limit of six collects per UTC day, at its edges. The seed's slots wait one, two and
/// four hours after a collect and pay 3000, 7000 and 15000 coins.
/// </summary>
public sealed class HourlyBonusLimitTests
{
    private const string Slot1 = "collect_hourly_slot1";
    private const string Slot2 = "collect_hourly_slot2";
    private const string Slot3 = "collect_hourly_slot3";

    private static readonly DateTimeOffset Midnight = new(2026, 3, 11, 0, 0, 0, TimeSpan.Zero);
    private static readonly DateTimeOffset LastSecondBefore = Midnight.AddSeconds(-1);

    [Fact]
    public void The_sixth_collect_of_a_day_is_the_last_and_the_limit_starts_again_at_midnight_exactly()
    {
        using var s = new StorageFixture();
        var id = s.NewPlayer();
        var (coins, _) = s.Balances(id);
        long paid = 0;
        void Collect(string slot, DateTimeOffset at) => paid += s.Write(sql => Bonuses.Collect(sql, s.Seed, id, slot, at)).Coins;

        // The day before: five collects of the first slot, and the sixth, the last allowed, in its last second.
        for (var hour = 18; hour <= 22; hour++)
            Collect(Slot1, Midnight.AddHours(hour - 24));
        Collect(Slot2, LastSecondBefore);
        Assert.Equal("The bonus is not open.", s.Refused(sql => Bonuses.Collect(sql, s.Seed, id, Slot3, LastSecondBefore)));
        var full = Hourly(s, id, LastSecondBefore);
        Assert.Equal(6, full["collected_amount"]!.GetValue<int>());
        // At the limit no slot has a collect left, and none reads as open before the next UTC day.
        Assert.All(new[] { "hourly_slot1", "hourly_slot2", "hourly_slot3" },
            slot => Assert.Equal(0, full[slot]!["collect_amount"]!.GetValue<int>()));
        Assert.Equal("2026-03-11T00:00:00Z", full["hourly_slot1"]!["collect_time"]!.GetValue<string>());
        Assert.Equal("2026-03-11T01:59:59Z", full["hourly_slot2"]!["collect_time"]!.GetValue<string>());
        Assert.Equal("2026-03-11T00:00:00Z", full["hourly_slot3"]!["collect_time"]!.GetValue<string>());

        // Midnight exactly: a new day, and the collects made at that instant count for it.
        Collect(Slot3, Midnight);
        Collect(Slot1, Midnight);
        Assert.Equal(2, Hourly(s, id, Midnight)["collected_amount"]!.GetValue<int>());
        for (var hour = 1; hour <= 4; hour++)
            Collect(Slot1, Midnight.AddHours(hour));
        Assert.Equal("The bonus is not open.", s.Refused(sql => Bonuses.Collect(sql, s.Seed, id, Slot1, Midnight.AddHours(5))));

        Assert.Equal(5 * 3000 + 7000 + 15000 + 5 * 3000, paid);
        Assert.Equal(coins + paid, s.Balances(id).Coins);
    }

    [Fact]
    public void Below_the_limit_each_slot_tells_how_many_collects_are_left_today()
    {
        using var s = new StorageFixture();
        var id = s.NewPlayer();
        s.Write(sql => Bonuses.Collect(sql, s.Seed, id, Slot1, LastSecondBefore.AddMilliseconds(500)));
        s.Write(sql => Bonuses.Collect(sql, s.Seed, id, Slot2, Midnight));

        var state = Hourly(s, id, Midnight);
        Assert.Equal(1, state["collected_amount"]!.GetValue<int>());
        Assert.Equal(5, state["hourly_slot3"]!["collect_amount"]!.GetValue<int>());
        // A slot still waiting keeps its own time, from the collect before midnight, rounded up to the second.
        Assert.Equal("2026-03-11T01:00:00Z", state["hourly_slot1"]!["collect_time"]!.GetValue<string>());
        Assert.Equal("2026-03-11T00:00:00Z", state["collected_time"]!.GetValue<string>());
    }

    private static JsonObject Hourly(StorageFixture s, int id, DateTimeOffset now) =>
        (JsonObject)s.Read(sql => Bonuses.State(sql, s.Seed, id, now))["bonus_rewards"]!.AsArray()
            .First(e => e!["content_id"]!.GetValue<int>() == 3)!["bonus_rewards"]!["hourly_bonus_slots"]!;
}
