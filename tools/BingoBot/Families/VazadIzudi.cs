using Trovala.Engine.Core;
using Trovala.Engine.Hosts;
using Trovala.Machines.VazadIzudi;

namespace Trovala.Tools.BingoBot.Families;

/// <summary>
/// The VazadIzudi machine in the scene: when a magic ball has landed every picker is open, and the bot taps the
/// lowest unmarked number of its cards, as a player would; the free-spin button is pressed like Play.
/// </summary>
public sealed class VazadIzudiPlay
{
    public int Picks { get; private set; }
    public int FreeSpins { get; private set; }

    public void CountFreeSpin() => FreeSpins++;

    /// <summary>One frame's look: taps an open picker. False, so the wait it runs in goes on.</summary>
    public bool Step(HeadlessHost host, World world, Action<HeadlessHost, Component> press, TextWriter? output = null)
    {
        if (OpenPicker(world) is not { } picker) return false;
        output?.WriteLine($"magic ball landed, picking {picker.m_CardNumber!.number}");
        Picks++;
        press(host, picker);
        return false;
    }

    /// <summary>
    /// What a VazadIzudi round's cards pay as credited: the patterns their marks match at the end. The cards
    /// themselves show every pattern won during the round (a row, then a double row counts both), which is
    /// display only. Null on another machine.
    /// </summary>
    public static double? CreditedCards(World world)
    {
        if (world.FindObjectOfType<Trovala.Machines.VazadIzudi.VazadIzudi>() is not { CardManagerReference: { } manager }) return null;
        double sum = 0;
        foreach (var card in manager.CardList)
            if (card is BigBonusCard bonus) sum += bonus.MarksWin;
        return sum;
    }

    /// <summary>The picker to tap while the magic pick is open, or null.</summary>
    public static BigBonusSelectMagicBallNumber? OpenPicker(World world)
    {
        var all = new List<BigBonusSelectMagicBallNumber>();
        world.FindObjectsOfType(all);
        return all.Where(p => p.IsOpen && p.m_CardNumber is { isMarked: false }).MinBy(p => p.m_CardNumber!.number);
    }
}
