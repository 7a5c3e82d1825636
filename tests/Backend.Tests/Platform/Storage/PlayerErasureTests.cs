/*
 * Checks that a deletion hook is tied to one database file, runs before the player's row is
 * removed, and stops once its handle is disposed.
 */
using Trovala.Backend.Platform.Storage;

namespace Trovala.Backend.Tests.Platform.Storage;

public sealed class PlayerErasureTests
{
    [Fact]
    public void A_hook_runs_first_in_each_deletion_on_its_own_file_and_no_more_once_disposed()
    {
        using var s = new StorageFixture();
        using var other = new StorageFixture();
        var seen = new List<(int Player, bool RowStillThere)>();
        // Scalar gives null when no row matches, so a non-null result means the player still
        // exists. The hook queries through the sql it is handed, and so sees the deletion's own
        // state.
        var hook = PlayerErasure.AddHook(s.Database.FilePath, (sql, player) =>
            seen.Add((player, sql.Scalar("SELECT 1 FROM players WHERE id = $p;", ("$p", player)) is not null)));
        var (a, b, c) = (s.NewPlayer("a"), s.NewPlayer("b"), s.NewPlayer("c"));
        var elsewhere = other.NewPlayer("a");

        s.Write(sql => Accounts.Delete(sql, s.Database.FilePath, a));
        other.Write(sql => Accounts.Delete(sql, other.Database.FilePath, elsewhere));
        s.Write(sql => Accounts.Delete(sql, s.Database.FilePath, b));
        hook.Dispose();
        s.Write(sql => Accounts.Delete(sql, s.Database.FilePath, c));

        Assert.Equal([(a, true), (b, true)], seen);
        Assert.Empty(s.Read(Players.All));
    }
}
