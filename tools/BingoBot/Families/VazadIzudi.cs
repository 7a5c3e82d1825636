using Trovala.Engine.Core;
using Trovala.Machines.VazadIzudi;

namespace Trovala.Tools.BingoBot.Families;

/// <summary>
/// The VazadIzudi machine in the scene: when a magic ball has landed every picker is open, and the bot taps the
/// first unmarked cell of its cards, as a player would; the free-spin button is pressed like Play.
/// </summary>
public static class VazadIzudi
{
    /// <summary>The picker to tap while the magic pick is open, or null.</summary>
    public static BigBonusSelectMagicBallNumber? OpenPicker(World world)
    {
        var all = new List<BigBonusSelectMagicBallNumber>();
        world.FindObjectsOfType(all);
        return all.Where(p => p.IsOpen && p.m_CardNumber is { isMarked: false }).MinBy(p => p.m_CardNumber!.number);
    }
}
