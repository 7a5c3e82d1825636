using Trovala.Shell;

namespace Trovala.Lobby.Forms;

/// <summary>What a user bar shows of the current player.</summary>
internal readonly record struct PlayerShown(string? Name, int Level, long Coins, long Dinero)
{
    public static PlayerShown Current()
    {
        var me = GameEntry.User?.MySelf;
        return me is null ? new PlayerShown(null, 1, 0, 0) : new PlayerShown(me.FirstName ?? me.Name, Math.Max(1, me.Level), me.Coins, me.Dinero);
    }
}
