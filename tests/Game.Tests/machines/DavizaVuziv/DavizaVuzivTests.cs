/*
 * Plays rounds in a full DavizaVuziv scene and checks its cards, its near-win labels, its animal
 * and the doctor shown beside the animal. Scene builds the machine, logs in and sets the bet; the
 * tests then raise events or mark numbers through the card manager and run the clock. Some
 * reactions come within the raised event, such as the animal's state, while others need a frame
 * more, such as the doctor's visibility.
 */
using System.Numerics;
using Trovala.Machine;
using Trovala.Machine.Blinks;
using Trovala.Machines.DavizaVuziv;
using Trovala.Machines.Kit;
using Trovala.Machines.RariDede3;
using Trovala.Shell.GameEvents;

namespace Trovala.Tests.Machines.DavizaVuziv;

[Collection(ProcessSingletons.Name)]
public sealed class DavizaVuzivTests
{
    private const int Game = 7;

    /// <summary>
    /// Order matters: the scene is built and has run a frame before the login deals the numbers,
    /// and the bet follows. With 1 to 100 dealt in order to four cards of 25, the first card holds
    /// 1 to 25, so a number's cell there is the number minus one.
    /// </summary>
    private static BingoMachine Scene(FamilyWorld w)
    {
        var machine = MachineDavizaVuziv.Build(w.World, Game);
        w.Frames();
        w.Raise(new ServerLoginEvent(new Dictionary<string, object> { ["cardNumbers"] = Enumerable.Range(1, 100).ToArray(), ["cardQtd"] = "4" }));
        w.Raise(new GBBetChangeEvent(new Dictionary<string, object> { ["bet"] = 10 }));
        w.Frames();
        return machine;
    }

    /// <summary>
    /// The cast throws if the scene holds another kind of card manager, so tests using it also rely
    /// on that type.
    /// </summary>
    private static RariDede3CardManager Cards(BingoMachine m) => (RariDede3CardManager)m.CardManagerReference!;

    [Fact]
    public void The_scene_plays_DavizaVuziv_cards_under_the_RariDede3_card_manager()
    {
        using var w = new FamilyWorld();
        var machine = Scene(w);
        Assert.All(Cards(machine).CardList, c => Assert.IsType<DavizaVuzivCard>(c));
        Assert.NotNull(w.World.FindObjectOfType<DavizaVuzivAnimalController>());
    }

    [Fact]
    public void A_rising_potential_win_updates_the_label_and_round_over_stops_the_labels_left_dropping_gone_ones()
    {
        using var w = new FamilyWorld();
        var machine = Scene(w);
        var manager = Cards(machine);
        // 99 is not on the first card, so its marks come from the applyPatternMarking calls below
        // alone.
        w.Raise(new ServerSpinEvent(FamilyWorld.SpinPayload([99])));
        // Row 0 of card 1 (one_row, 12) one short: cell 4 shows x12.
        foreach (var n in new[] { 1, 2, 3, 4 }) manager.applyPatternMarking(n, false, false);
        var card = (DavizaVuzivCard)manager.CardList[0];
        var label = card.bingoNumbers[4].effect!.GetComponent<RariDede3MissOneNumberEffect>()!;
        // Cell 4 holds number 5, which the label pads to two digits.
        Assert.Equal(("05", "x12"), (label.NumberShown, label.WinShown));
        // The V (cells 0, 6, 12, 8, 4; prize 30) then misses only cell 4 as well: the label follows the higher win.
        foreach (var n in new[] { 7, 13, 9 }) manager.applyPatternMarking(n, false, false);
        // The V's cells hold 1, 7, 13, 9 and 5. Number 1 is already marked, so these three leave 5
        // missing. The same component must stay and change its text from x12 to x30, not be
        // replaced by a second label.
        Assert.Same(label, card.bingoNumbers[4].effect!.GetComponent<RariDede3MissOneNumberEffect>());
        Assert.Equal("x30", label.WinShown);

        // Row 1 (6 to 10) one short of its first cell: a second label.
        foreach (var n in new[] { 8, 10 }) manager.applyPatternMarking(n, false, false);
        // A copy, because the round over changes the card's own list and the destroyed label must
        // still be at hand for the check.
        var labels = card.CardEffects.ToList();
        Assert.True(labels.Count >= 2);
        // Destroys a label while the card still lists it. The round over has to drop that entry
        // and still stop the remaining labels.
        labels[^1].Owner.Destroy();
        w.Frames();
        w.Raise(new ServerRoundOverResponseEvent(new Dictionary<string, object>()));
        Assert.DoesNotContain(labels[^1], card.CardEffects);
        // A label without a sequence passes as well as one whose sequence has ended.
        Assert.All(card.CardEffects, l => Assert.False(((RariDede3MissOneNumberEffect)l).sequence is { IsActive: true }));
    }

    [Fact]
    public void The_animal_plays_feature_for_7_s_on_the_bingo_pattern_and_a_spin_sends_it_to_idle_at_once()
    {
        using var w = new FamilyWorld();
        var machine = Scene(w);
        var animal = w.World.FindObjectOfType<DavizaVuzivAnimalController>()!;
        var doctor = w.World.FindObjectOfType<DoctorFollowsAnimal>()!.m_Doctor!;
        var bingo = machine.m_GamePaytablePatterns.Single(p => p.m_PaytableGroupName == "full_card");
        var start = w.Now;
        // The state changes within the raise, before any frame runs; the doctor follows in the
        // next frame.
        w.Raise(new GPPaytableWinMarking(new Dictionary<string, object> { ["paytable"] = bingo }));
        Assert.Equal("feature", animal.State);
        w.Frames();
        Assert.True(doctor.Owner.ActiveSelf);
        // 6.9 s and 7.05 s bracket the 7 s end, measured from the time taken just before the
        // event.
        w.RunUntilTime(start + 6.9);
        Assert.Equal("feature", animal.State);
        w.RunUntilTime(start + 7.05);
        Assert.Equal("idle", animal.State);
        w.Frames();
        Assert.False(doctor.Owner.ActiveSelf);

        // A jackpot win is a second way into the feature state. The spin must cut it short at
        // once, with no time run in between.
        w.Raise(new ServerJackpotWinEvent(new Dictionary<string, object>()));
        Assert.Equal("feature", animal.State);
        w.Raise(new ServerSpinEvent(FamilyWorld.SpinPayload([1])));
        Assert.Equal("idle", animal.State);
    }

    [Fact]
    public void The_doctor_pops_in_from_half_size_with_an_overshoot_each_time_it_shows()
    {
        using var w = new FamilyWorld();
        Scene(w);
        var doctor = w.World.FindObjectOfType<DoctorFollowsAnimal>()!.m_Doctor!;
        // The second pass shows that hiding and showing again restarts the pop from 0.4 and does
        // not go on from the resting 0.8.
        for (var time = 0; time < 2; time++)
        {
            doctor.Owner.SetActive(true);
            // Checked before any frame runs, so activation itself must set the starting size;
            // otherwise the doctor could appear at full size for a moment.
            Assert.Equal(new Vector2(0.4f, 0.4f), doctor.Transform.LocalScale);
            var peak = 0f;
            for (var f = 0; f < 40; f++)
            {
                w.Frames();
                peak = Math.Max(peak, doctor.Transform.LocalScale.X);
            }
            // The peak above the resting 0.8 proves the overshoot; the next check proves that the
            // scale settles back within the 40 frames.
            Assert.True(peak > 0.8f, $"peak {peak}");
            Assert.Equal(0.8f, doctor.Transform.LocalScale.X, 3);
            doctor.Owner.SetActive(false);
        }
    }
}
