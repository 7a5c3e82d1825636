/*
 * Adds experience twice with Progress.AddXp and checks that the returned and the stored totals
 * agree and stop at long.MaxValue.
 */
using Trovala.Backend.Platform.Storage;

namespace Trovala.Backend.Tests.Platform.Storage;

public sealed class ExperienceTests
{
    private static readonly DateTimeOffset Now = StorageFixture.Start;

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 5, 15)]
    [InlineData(10, long.MaxValue - 10, long.MaxValue)]
    [InlineData(10, long.MaxValue - 9, long.MaxValue)]
    [InlineData(10, long.MaxValue, long.MaxValue)]
    [InlineData(long.MaxValue, 1, long.MaxValue)]
    public void Experience_adds_up_and_stops_at_the_largest_count_instead_of_wrapping(long first, long second, long expected)
    {
        using var s = new StorageFixture();
        var id = s.NewPlayer();
        var start = s.Player(id).Xp;

        // Subtracting the starting value brings the total to exactly "first". For 10 and
        // long.MaxValue - 9 the plain sum would be one past the maximum and wrap to a negative
        // number.
        s.Write(sql => Progress.AddXp(sql, s.Seed, id, first - start, Now));
        var (xp, level, _) = s.Write(sql => Progress.AddXp(sql, s.Seed, id, second, Now));

        Assert.Equal(expected, xp);
        Assert.Equal((expected, level), (s.Player(id).Xp, s.Player(id).Level));
        Assert.True(level >= 1);
    }
}
