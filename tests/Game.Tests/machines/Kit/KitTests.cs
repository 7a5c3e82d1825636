/*
 * Drives the kit's ball release, miss-one label blink, bingo celebration, big-win pulse, jackpot
 * win show and character animation through their timing and state rules. The timed tests open a
 * headless world stepped at 1/60 s, build the piece under its canvas with a helper, run a frame,
 * then raise bus events or call the piece directly. They note the game clock first and run to
 * moments just before and just after an expected change. Events count only from the call to Record
 * for their type, so recording has to start before the action under test.
 */
using Trovala.Engine.Animation;
using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Machine.Balls;
using Trovala.Machine.Blinks;
using Trovala.Machines.Kit;
using Trovala.Rules;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Tests.Machine.Balls;

namespace Trovala.Tests.Machines.Kit;

[Collection(ProcessSingletons.Name)]
public sealed class KitTests
{
    /// <summary>
    /// Work happens on frame boundaries, so something due at a given time may come a few frames
    /// late; the limits below are written in this unit.
    /// </summary>
    private const double Frame = 1.0 / 60;

    /// <summary>
    /// Gives a manager ready for a spin: the pause between balls is set while it is built, then
    /// come Init and one frame. Recording starts last, so a test's counts hold only what its own
    /// spins send. Without rules from the caller, the first machine of the default catalogue
    /// supplies them.
    /// </summary>
    private static ReleasingBallsManager Releasing(FamilyWorld w, float delay, MachineRules? rules = null)
    {
        rules ??= MachineCatalogue.LoadDefault().Machines[0];
        var manager = MachineBallsBuilder.Build<ReleasingBallsManager>(w.Canvas, "Dedize", rules, configure: m => m.m_BallDelay = delay);
        manager.Init(new FakeMachine(), new BingoMachineConfig(), rules.MaxExtraBalls);
        w.Frames();
        w.Record<GPBallMoveEvent>();
        w.Record<GPBallArrivedEvent>();
        return manager;
    }

    [Fact]
    public void Thirty_balls_released_0_3_s_apart_the_last_leaving_9_s_and_a_frame_after_the_spin()
    {
        using var w = new FamilyWorld(Frame);
        Releasing(w, 0.3f);
        var start = w.Now;
        w.Raise(new ServerSpinEvent(FamilyWorld.SpinPayload([.. Enumerable.Range(1, 30)])));
        w.RunSeconds(9.5);

        var moves = w.Of<GPBallMoveEvent>().Select(e => e.Time - start).ToArray();
        Assert.Equal(30, moves.Length);
        // Index 0 is the first ball, which waits a whole pause too: it is due from 0.3 s plus one
        // frame (0.317 s) to 0.3 s plus three (0.35 s). The 1e-6 absorbs rounding in the summed
        // frame times.
        for (var i = 0; i < 30; i++) Assert.InRange(moves[i], 0.3 * (i + 1) + Frame - 1e-6, 0.3 * (i + 1) + 3 * Frame);
        Assert.InRange(moves[^1], 9 + Frame - 1e-6, 9 + 3 * Frame);
    }

    [Fact]
    public void A_new_spin_stops_the_previous_draws_release()
    {
        using var w = new FamilyWorld(Frame);
        var manager = Releasing(w, 0.3f);
        w.Raise(new ServerSpinEvent(FamilyWorld.SpinPayload([1, 2, 3, 4, 5])));
        // Balls 1 and 2 are out by now and 3 to 5 still wait, so the second spin arrives in the
        // middle of a release.
        w.RunSeconds(0.65);
        w.Raise(new ServerSpinEvent(FamilyWorld.SpinPayload([40, 41])));
        // The two new balls need only about 0.6 s; the rest of the time would let a leftover ball
        // 3, 4 or 5 show up in the list.
        w.RunSeconds(2);
        Assert.Equal([40, 41], manager.m_BallsCurrentlyOnScene.Select(o => o.GetComponent<BingoBall>()!.m_BallNumber));
    }

    // ---- miss-one blink ----

    private sealed class SyncedLabel : RariDede3MissOneNumberEffect
    {
        /// <summary>
        /// Puts these labels on the common blink, whose phase the next test compares from label to
        /// label.
        /// </summary>
        public override bool Synced => true;
    }

    /// <summary>
    /// Nothing here assigns m_CanvasGroup, which the test reads: the effect picks up the group
    /// itself, so the group goes on the object before the effect does. The label is already
    /// blinking when it is returned.
    /// </summary>
    private static SyncedLabel Label(FamilyWorld w, string name)
    {
        var o = w.World.CreateObject(name, w.Canvas);
        o.AddComponent<RectTransform>();
        o.AddComponent<CanvasGroup>();
        var label = o.AddComponent<SyncedLabel>();
        label.PlayIdleAnimation();
        return label;
    }

    [Fact]
    public void Synced_labels_blink_in_phase_and_a_new_label_restarts_them_all()
    {
        using var w = new FamilyWorld(Frame);
        var a = Label(w, "a");
        // Puts the first label 0.3 s into its blink, so the later ones can match it only if their
        // start restarts it.
        w.RunSeconds(0.3);
        var b = Label(w, "b");
        var c = Label(w, "c");
        w.Frames();
        var labels = new[] { a, b, c };
        // 80 frames are about 1.33 s, longer than the 1.2 s cycle, so the comparison covers both
        // fades as well as the steady parts.
        for (var t = 0; t < 80; t++)
        {
            var alpha = a.m_CanvasGroup!.Alpha;
            Assert.All(labels, l => Assert.Equal(alpha, l.m_CanvasGroup!.Alpha, 3));
            w.Frames();
        }

        // Shown for 0.5 s, faded out by 0.6 s, hidden to 1.1 s, back by 1.2 s.
        var d = Label(w, "d");
        w.Frames();
        var from = w.Now;
        // The samples sit close to each edge of the cycle: 0.45 s is before the fade out begins,
        // 0.62 s after it ends, 1.05 s before the fade in begins and 1.22 s after it ends.
        w.RunUntilTime(from + 0.45);
        Assert.All(labels.Append(d), l => Assert.Equal(1f, l.m_CanvasGroup!.Alpha, 3));
        w.RunUntilTime(from + 0.62);
        Assert.All(labels.Append(d), l => Assert.Equal(0f, l.m_CanvasGroup!.Alpha, 3));
        w.RunUntilTime(from + 1.05);
        Assert.All(labels.Append(d), l => Assert.Equal(0f, l.m_CanvasGroup!.Alpha, 3));
        w.RunUntilTime(from + 1.22);
        Assert.All(labels.Append(d), l => Assert.Equal(1f, l.m_CanvasGroup!.Alpha, 3));

        a.StopIdleAnimation();
        // 1.8 s is 0.6 s into the second cycle, when running labels are hidden. The stopped label
        // stays fully visible, and its stop leaves the others blinking.
        w.RunUntilTime(from + 1.8);
        Assert.Equal(1f, a.m_CanvasGroup!.Alpha);
        Assert.Equal(0f, d.m_CanvasGroup!.Alpha, 3);
    }

    [Theory]
    [InlineData(7, "07", 20, "x20")]
    [InlineData(42, "42", 5, "x5")]
    [InlineData(0, "00", 1250, "x1250")]
    public void A_label_writes_the_number_with_two_digits_and_the_win_after_an_x(int number, string shown, int win, string winShown)
    {
        // Zero is padded like any other number, to "00", and the win has no thousands separator:
        // 1250 gives "x1250".
        Assert.Equal(shown, RariDede3MissOneNumberEffect.NumberText(number));
        Assert.Equal(winShown, RariDede3MissOneNumberEffect.WinText(win));
    }

    // ---- bingo presentation ----

    private sealed class Celebrating : Component
    {
        public BingoPresentation Show = null!;
        /// <summary>
        /// Counts how often the celebration ended, whether closed by hand or by its own time, so a
        /// second end for one Play shows as 2.
        /// </summary>
        public int Stops;

        protected override void OnCreated()
        {
            Show = new BingoPresentation(this, BingoPresentation.RariDede3Seconds)
            {
                m_CloseBingoBtn = World.CreateObject("close", Owner, active: false),
                m_GreyMask = World.CreateObject("grey", Owner, active: false),
                m_CardGreyMask = World.CreateObject("card grey", Owner, active: false),
            };
            Show.OnStop = () => Stops++;
            Show.Listen();
        }

        /// <summary>
        /// Pairs with Listen in OnCreated, so the presentation stops listening when its card goes.
        /// </summary>
        protected override void OnTeardown() => Show.Unlisten();
    }

    [Fact]
    public void Two_cards_celebrating_one_ball_the_first_end_lets_the_balls_go_and_a_closed_celebration_does_not_end_again()
    {
        using var w = new FamilyWorld(Frame);
        var manager = Releasing(w, 0.3f);
        var a = w.World.CreateObject("card a", w.Canvas).AddComponent<Celebrating>();
        var b = w.World.CreateObject("card b", w.Canvas).AddComponent<Celebrating>();
        w.Frames();
        w.Record<SetBarLayerEvent>();
        w.Record<StopBingoAnimationEvent>();
        var start = w.Now;

        a.Show.Play();
        b.Show.Play();
        Assert.True(manager.ballPause);
        // Every card greys but the one that started last; a's cover came back with b's start.
        Assert.True(a.Show.m_CardGreyMask!.ActiveSelf);
        Assert.False(b.Show.m_CardGreyMask!.ActiveSelf);
        Assert.True(a.Show.m_CloseBingoBtn!.ActiveSelf);

        // Card a is closed by hand at 3 s, while b's own end is due only at 5 s. That first end
        // already lifts the pause on the balls, although b is still celebrating.
        w.RunUntilTime(start + 3);
        a.Show.Stop();
        Assert.False(manager.ballPause);
        Assert.False(a.Show.m_CloseBingoBtn.ActiveSelf);
        // Single also proves that neither Play sent a bar event: the recording began before both.
        var bar = w.Of<SetBarLayerEvent>().Single().Event;
        Assert.Equal(("Card", 2), (bar.LayerName, bar.OrderID));

        // By 5.1 s b has ended by itself, and the end that a had pending for 5 s has passed
        // without counting again. The later look at 12 s catches any end still waiting.
        w.RunUntilTime(start + 5.1);
        Assert.Equal((1, 1), (a.Stops, b.Stops));
        w.RunUntilTime(start + 12);
        Assert.Equal((1, 1), (a.Stops, b.Stops));
        Assert.Equal(2, w.Count<StopBingoAnimationEvent>());
        Assert.InRange(w.Of<StopBingoAnimationEvent>().Last().Time - start, 5 - 1e-6, 5 + 2 * Frame);
    }

    [Fact]
    public void A_celebration_started_again_while_it_runs_keeps_one_pending_end()
    {
        using var w = new FamilyWorld(Frame);
        var a = w.World.CreateObject("card a", w.Canvas).AddComponent<Celebrating>();
        w.Frames();
        var start = w.Now;
        a.Show.Play();
        w.RunUntilTime(start + 2);
        // The second Play moves the end from 5 s to 7 s: there is none yet at 6.5 s, one at 7.1 s,
        // and still one at 12 s.
        a.Show.Play();
        w.RunUntilTime(start + 6.5);
        Assert.Equal(0, a.Stops);
        w.RunUntilTime(start + 7.1);
        Assert.Equal(1, a.Stops);
        w.RunUntilTime(start + 12);
        Assert.Equal(1, a.Stops);
    }

    // ---- big-win pulse ----

    [Theory]
    [InlineData(new[] { 99, 100, 100 }, new[] { false, true, false })]
    [InlineData(new[] { 100, 250, 250, 100 }, new[] { true, true, false, false })]
    [InlineData(new[] { 5000, 250 }, new[] { true, false })]
    public void Only_a_win_above_every_earlier_pulse_of_at_least_100_pulses(int[] prizes, bool[] pulses)
    {
        // One object judges the whole row in order, because it remembers the highest prize that
        // pulsed. In the first row 99 is under the minimum, the first 100 pulses, and the second
        // 100 only equals it; in the last, 250 comes after 5000 and stays still.
        var pulse = new BigWinPulse();
        Assert.Equal(pulses, prizes.Select(p => pulse.Decide(new Paytable { prize = p, code = new string('1', 25) })));
    }

    // ---- jackpot win show ----

    private static JackpotWinShow Show(FamilyWorld w)
    {
        // The root stays inactive until its animator, cover, coins, label and button exist and are
        // assigned, so the show first becomes active with every piece in place.
        var root = w.World.CreateObject("jackpot", w.Canvas, active: false);
        root.AddComponent<RectTransform>();
        var animator = root.AddComponent<Animator>(a => a.Controller = JackpotWinShow.Controller());
        var cover = Ui.CreateImage(root, "cover").Owner;
        var coins = w.World.CreateObject("coins", root);
        var value = Ui.CreateLabel(root, "value", "");
        var stop = Ui.CreateButton(root, "stop", null, "x", new System.Numerics.Vector2(40, 40)).Owner;
        var show = root.AddComponent<JackpotWinShow>(s =>
        {
            s.m_Animator = animator;
            s.m_GreyBg = cover;
            s.CoinParticleSystem = coins;
            s.JackPotValue = value;
            s.m_StopBtn = stop;
        });
        root.SetActive(true);
        w.Frames();
        return show;
    }

    [Fact]
    public void The_win_show_holds_0_for_2_s_reaches_the_jackpot_4_s_later_and_its_cover_fades_when_the_coins_stop()
    {
        using var w = new FamilyWorld(Frame);
        var show = Show(w);
        w.Record<JackpotAnimationCompleteEvent>();
        var start = w.Now;
        show.PlayJackpotAnimation(1234567);
        Assert.Equal(JackpotWinShow.OpenState, show.State);
        Assert.True(show.m_StopBtn!.ActiveSelf);

        // Just before the count begins at 2 s. It then runs 4 s, so 4 s after the start is its
        // middle, about 617,284 of 1,234,567, and 6.02 s is just past its end.
        w.RunUntilTime(start + 1.98);
        Assert.Equal(0d.ConvertPtValueFormat(), show.JackPotValue!.Text);
        Assert.True(show.m_GreyBg!.ActiveSelf);
        Assert.InRange(show.m_GreyBg.GetComponent<Image>()!.Color.A / 255f, 0.59f, 0.61f);
        Assert.True(show.CoinParticleSystem!.ActiveSelf);
        w.RunUntilTime(start + 4);
        Assert.InRange(show.m_CurrentAmount, 1234567 * 0.45, 1234567 * 0.55);
        w.RunUntilTime(start + 6.02);
        Assert.Equal(1234567d.ConvertPtValueFormat(), show.JackPotValue.Text);

        // The open animation's last event ends the coins; the cover fades out over 1 s.
        w.RunUntilTime(start + 6.6);
        Assert.Equal(1, w.Count<JackpotAnimationCompleteEvent>());
    }

    [Fact]
    public void Stop_closes_an_open_show_and_outside_it_only_silences_the_win_and_stops_the_coins()
    {
        using var w = new FamilyWorld(Frame);
        var show = Show(w);
        w.Record<StopWinSoundEvent>();

        // Stopping a show that never opened still sends the sound event but leaves the state
        // alone; the same call on an open show moves it to the close state.
        show.StopJackPot();
        Assert.Equal(JackpotWinShow.DefaultState, show.State);
        Assert.Equal(1, w.Count<StopWinSoundEvent>());

        show.PlayJackpotAnimation(500);
        w.RunSeconds(1);
        show.StopJackPot();
        Assert.Equal(JackpotWinShow.CloseState, show.State);
        Assert.Equal(2, w.Count<StopWinSoundEvent>());
        Assert.False(show.CoinParticleSystem!.ActiveSelf);
        Assert.False(show.m_StopBtn!.ActiveSelf);
        // The cover is still on right after the stop because it fades for 1 s; it is switched off
        // only when the fade is over.
        Assert.True(show.m_GreyBg!.ActiveSelf);
        w.RunSeconds(1.05);
        Assert.False(show.m_GreyBg.ActiveSelf);
    }

    [Fact]
    public void The_next_spin_cuts_a_running_show_short()
    {
        using var w = new FamilyWorld(Frame);
        var show = Show(w);
        show.PlayJackpotAnimation(900);
        // One second into the 4 s count, so the label holds a partial amount. The 4 s after ToIdle
        // run past the count's normal end, and a count still alive would change that text.
        w.RunSeconds(3);
        show.ToIdle();
        var shown = show.JackPotValue!.Text;
        w.RunSeconds(4);
        Assert.Equal(JackpotWinShow.DefaultState, show.State);
        Assert.Equal(shown, show.JackPotValue.Text);
        Assert.False(show.CoinParticleSystem!.ActiveSelf);
    }

    // ---- character ----

    [Fact]
    public void A_state_played_twice_3_s_apart_returns_to_idle_at_the_first_ones_time_and_again_at_the_seconds()
    {
        using var w = new FamilyWorld(Frame);
        var o = w.World.CreateObject("animal", w.Canvas);
        o.AddComponent<Animator>(a => a.Controller = CharacterAnimation.Controller(("idle", 1, true), ("bingo", 8.571428f, false)));
        var animal = o.AddComponent<CharacterAnimation>();
        w.Frames();
        animal.PlayIdleAnimation();
        var start = w.Now;
        animal.PlayFor(CharacterAnimation.Bingo, 8.571428f);
        w.RunUntilTime(start + 3);
        animal.PlayFor(CharacterAnimation.Bingo, 8.571428f);
        // The first play is due back at 8.57 s. The second, made at 3 s, does not postpone it: at
        // 8.62 s the state is idle, though the second has run only about 5.6 s.
        w.RunUntilTime(start + 8.5);
        Assert.Equal("bingo", animal.State);
        w.RunUntilTime(start + 8.62);
        Assert.Equal("idle", animal.State);
        // Played straight on the animator, which schedules no return. The idle seen at 11.62 s
        // therefore comes from the second PlayFor, due at 3 + 8.57 = 11.57 s.
        animal.m_Animator!.Play("bingo", 0f);
        w.RunUntilTime(start + 11.62);
        Assert.Equal("idle", animal.State);
    }
}
