using Trovala.Machine;
using Trovala.Machine.Effects;
using Trovala.Rules;

namespace Trovala.Machines.Kit;

/// <summary>
/// The big-win pulse of a card: a won pattern of prize 100 or more makes its cells beat for the length of its
/// win sound (in whole pulse cycles). A card remembers the best prize that has pulsed on it and never forgets it, not even at a new
/// round, so a later win pulses only when it pays more than every earlier pulse on that card.
/// </summary>
public sealed class BigWinPulse
{
    public const int MinimumPrize = 100;

    /// <summary>The highest-prize paytable that has pulsed on the card; never reset.</summary>
    public Paytable? i_Current;

    /// <summary>Whether a win of <paramref name="paytable"/> pulses now; the remembered best follows.</summary>
    public bool Decide(Paytable? paytable)
    {
        if (paytable is null || paytable.prize < MinimumPrize) return false;
        var pulse = i_Current is null || i_Current.prize < paytable.prize;
        if (pulse) i_Current = paytable;
        return pulse;
    }

    /// <summary>
    /// The card's hook after its win sound: when the win pulses, every marked cell's beating effect stops and the
    /// pattern's cells beat for as many pulse cycles as <paramref name="seconds"/> holds whole seconds. True when it pulsed.
    /// </summary>
    public bool Apply(BasicBingoCard card, Paytable? paytable, float seconds)
    {
        if (!Decide(paytable)) return false;
        var code = paytable!.Code;
        var cells = card.bingoNumbers;
        for (var i = 0; i < cells.Length && i < code.Length; i++)
        {
            if (cells[i].effect is not { IsAlive: true, Parent: not null } effect) continue;
            if (effect.GetComponent<MarkEffectPaytable>() is not { } beat) continue;
            beat.Stop();
            if (code[i] == '1') beat.Pulse(seconds);
        }
        return true;
    }
}
