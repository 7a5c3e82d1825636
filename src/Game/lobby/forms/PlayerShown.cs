using Trovala.Shell.Hub;
using Trovala.Toolkit.Widgets;

namespace Trovala.Lobby.Forms;

/// <summary>What a user bar shows of the current player.</summary>
internal readonly record struct PlayerShown(string? Name, int Level, long Coins, long Dinero)
{
    public static PlayerShown Current()
    {
        var me = GameEntry.User?.MySelf;
        return me is null ? new PlayerShown(null, 1, 0, 0) : new PlayerShown(me.FirstName ?? me.Name, Math.Max(1, me.Level), me.Coins, me.Dinero);
    }

    /// <summary>Shows the balances at once (a bar that was hidden shows the current amounts when it comes back).</summary>
    public static void ShowBalances(AssetBarCoins? coins, AssetBarDinero? dinero, PlayerShown now)
    {
        coins?.SetBalanceLabel(now.Coins);
        dinero?.SetBalanceLabel(now.Dinero);
    }
}
