/*
 * Checks how the Riduzuda3 machine keeps a letter position per bet and puts that letter's paytable
 * among its own. Build creates the machine and records its two letter events; Login supplies the
 * stored positions, Bet selects one of them, and a round-over reply may replace it. The remaining
 * tests cover the announcement of a won letter and the flag for the first extra or mega ball offer
 * of a round.
 */
using Trovala.Machine;
using Trovala.Rules;
using Trovala.Rules.Families.Riduzuda3;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Machine3 = Trovala.Machines.Riduzuda3.Riduzuda3;

namespace Trovala.Tests.Machines.Riduzuda3;

[Collection(ProcessSingletons.Name)]
public sealed class Riduzuda3MachineTests
{
    /// <summary>
    /// The letter paytables are set before the optional callback runs, so a test can replace them.
    /// Recording starts before the first frames, which means that letter events raised during
    /// start-up would also show up in the expected lists.
    /// </summary>
    private static (FamilyWorld World, Machine3 Machine) Build(Action<Machine3>? configure = null)
    {
        var world = new FamilyWorld();
        var rules = MachineCatalogue.LoadDefault().Get(12)!;
        var machine = MachineCardsBuilder.Build<Machine3, CardManager, BasicBingoCard>(world.Canvas, "Riduzuda3", rules,
            new System.Numerics.Vector2(640, 350), m =>
            {
                m.pachinkoLettersPaytables = Riduzuda3Letters.CreatePaytables();
                configure?.Invoke(m);
            });
        world.Record<GPPachinkoLetterToCollectChanged>();
        world.Record<GPPachinkoLetterCollected>();
        world.Frames();
        return (world, machine);
    }

    /// <summary>
    /// Null leaves the key out, so that a login without letters can be told from one with an empty
    /// string.
    /// </summary>
    private static void Login(FamilyWorld w, string? letras)
    {
        var p = new Dictionary<string, object>();
        if (letras is not null) p[Machine3.LettersKey] = letras;
        w.Raise(new ServerLoginEvent(p));
    }

    private static void Bet(FamilyWorld w, int bet) => w.Raise(new GBBetChangeEvent(new Dictionary<string, object> { ["bet"] = bet }));

    /// <summary>
    /// Lists the letter indexes in the order the events were raised, so a comparison also fails on
    /// an extra or repeated event.
    /// </summary>
    private static int[] ToCollect(FamilyWorld w) =>
        [.. w.Of<GPPachinkoLetterToCollectChanged>().Select(e => (int)e.Event.param![Machine3.LetterToCollectKey])];

    /// <summary>
    /// Each entry reads index-letter, with the index one below the bet. In 0-3;4-1 a bet of 5 finds
    /// index 4 and gets letter 1, and a bet of 1 finds index 0 and gets letter 3. Blank entries, an
    /// empty text and a missing key all end at letter 0.
    /// </summary>
    [Theory]
    [InlineData("0-3;4-1", 5, 1)]
    [InlineData("0-3;4-1", 1, 3)]
    [InlineData("99-3", 100, 3)]
    [InlineData(";;", 5, 0)]
    [InlineData("", 5, 0)]
    [InlineData(null, 5, 0)]
    public void A_bet_change_activates_the_letter_the_login_listed_for_it(string? letras, int bet, int letter)
    {
        var (w, m) = Build();
        using var _ = w;
        Login(w, letras);
        Bet(w, bet);
        Assert.Equal([letter], ToCollect(w));
        Assert.Equal(letter, m.collectedPachinkoLetters[bet]);
        // The machine's list is its own paytables plus exactly that letter's, by prize.
        var letters = m.pachinkoLettersPaytables;
        // The count, together with Single below, shows that a letter paytable is swapped in and
        // does not pile up beside others.
        Assert.Equal(m.originalPaytables.Count + 1, m.m_GamePaytablePatterns.Count);
        Assert.Contains(letters[letter], m.m_GamePaytablePatterns);
        Assert.Single(m.m_GamePaytablePatterns, letters.Contains);
        Assert.Equal(m.m_GamePaytablePatterns.OrderBy(p => p.prize).Select(p => p.prize), m.m_GamePaytablePatterns.Select(p => p.prize));
    }

    /// <summary>
    /// The login gives bet 100 letter 3. A missing key or a -1 keeps that 3 and raises no event;
    /// other values are stored and announced as sent.
    /// </summary>
    [Theory]
    [InlineData(4, true, 4)]
    [InlineData(-1, true, 3)]
    [InlineData(0, false, 3)]
    [InlineData(9, true, 9)]   // past the word: the last letter stays active, the count is kept as sent
    public void The_round_over_letter_moves_the_letter_unless_absent_or_minus_one(int sent, bool present, int expected)
    {
        var (w, m) = Build();
        using var _ = w;
        Login(w, "99-3");
        Bet(w, 100);
        // Drops the event raised by the bet change, so that the list below holds what the round
        // over caused.
        w.Clear();
        var p = new Dictionary<string, object>();
        if (present) p[Machine3.LettersCollectedKey] = sent;
        w.Raise(new ServerRoundOverResponseEvent(p));
        Assert.Equal(expected, m.collectedPachinkoLetters[100]);
        Assert.Equal(present && sent != -1 ? [sent] : Array.Empty<int>(), ToCollect(w));
        // The stored count may pass the word's end, but the paytable index is capped: 9 is looked
        // up as 4, the last letter.
        Assert.Contains(m.pachinkoLettersPaytables[Math.Min(expected, 4)], m.m_GamePaytablePatterns);
    }

    /// <summary>
    /// Both letters share the code for 2, so winning the one at index 1 is reported as index 0,
    /// where the search first matches.
    /// </summary>
    [Fact]
    public void A_won_letter_is_announced_outside_a_jackpot_round_only_with_the_lower_of_equal_codes()
    {
        var (w, m) = Build(machine =>
        {
            // Two letters with equal codes before any match: a win of either reports the first.
            machine.pachinkoLettersPaytables = [new Riduzuda3LinePaytable(2, 300, "a"), new Riduzuda3LinePaytable(2, 320, "b")];
        });
        using var _ = w;
        GameEntry.CurrentBet = 100;
        w.Raise(new GPCardWinEvent(new Dictionary<string, object> { ["paytable"] = m.pachinkoLettersPaytables[1] }));
        Assert.Equal([0], w.Of<GPPachinkoLetterCollected>().Select(e => (int)e.Event.param![Machine3.LetterCollectedKey]));

        // After a jackpot the same kind of win must stay silent, so the count remains at the one
        // event from before.
        w.Raise(new ServerJackpotWinEvent(new Dictionary<string, object> { ["jackpot"] = 1000d }));
        w.Raise(new GPCardWinEvent(new Dictionary<string, object> { ["paytable"] = m.pachinkoLettersPaytables[0] }));
        Assert.Equal(1, w.Count<GPPachinkoLetterCollected>());
    }

    /// <summary>
    /// The flag goes up with the first offer, whichever kind it is, and stays up for later ones.
    /// Round over lowers it, making the next round's first offer count again.
    /// </summary>
    [Fact]
    public void Only_the_first_extra_or_mega_ball_offer_of_a_round_is_voiced()
    {
        var (w, m) = Build();
        using var _ = w;
        Assert.False(m.extraball);
        w.Raise(new GPExtraBallExpected(null));
        Assert.True(m.extraball);
        w.Raise(new GPMegaBallExpected(null));
        Assert.True(m.extraball);
        w.Raise(new ServerRoundOverResponseEvent(new Dictionary<string, object>()));
        Assert.False(m.extraball);
    }
}
