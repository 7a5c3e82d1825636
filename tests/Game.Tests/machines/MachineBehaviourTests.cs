using Trovala.Audio;
using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Machine.Balls;
using Trovala.Machine.Peek;
using Trovala.Machines.DavizaVuziv;
using Trovala.Machines.Dizazed;
using Trovala.Machines.RariDede3;
using Trovala.Shell.GameEvents;
using Trovala.Audio.Families;
using Trovala.Audio.Library;
using Trovala.Audio.Sources;

namespace Trovala.Tests.Machines;

/// <summary>
/// The round's behaviours the catalogue switches on, each in a machine whose catalogue entry uses it, in that
/// machine's own scene: the win pause of a big pattern, anticipation on the best extra-ball pattern, the sounds of
/// the extra-ball phase, and the peek of a bought extra ball (with RariDede3, whose extra balls never peek, beside it).
/// Card k is dealt the numbers k x cells + 1 onwards in cell order; balls fly with the default timing.
/// </summary>
[Collection(ProcessSingletons.Name)]
public sealed class MachineBehaviourTests
{
    private const int DavizaVuziv = 7;
    private const int RariDede3 = 19;
    private const int Dizazed = 23;
    private const int RavoruZadi = 27;

    private static BingoMachine Open(FamilyWorld w, int gameId)
    {
        w.World.CreateObject("Sound Manager").AddComponent<SoundManager>();
        var machine = gameId switch
        {
            DavizaVuziv => MachineDavizaVuziv.Build(w.World, gameId),
            RariDede3 => MachineRariDede3.Build(w.World, gameId),
            Dizazed => MachineDizazed.Build(w.World, gameId),
            RavoruZadi => Trovala.Machines.RavoruZadi.MachineRavoruZadi.Build(w.World, gameId),
            _ => throw new ArgumentOutOfRangeException(nameof(gameId)),
        };
        w.Frames();
        var cells = machine.CardManagerReference!.CardList[0].bingoNumbers.Length;
        w.Raise(new ServerLoginEvent(new Dictionary<string, object> { ["cardNumbers"] = Enumerable.Range(1, 4 * cells).ToArray(), ["cardQtd"] = "4" }));
        w.Raise(new GBBetChangeEvent(new Dictionary<string, object> { ["bet"] = 10 }));
        w.Frames();
        return machine;
    }

    private static void Spin(FamilyWorld w, int[] numbers, bool extraBall)
    {
        var p = FamilyWorld.SpinPayload(numbers, extraBall, free: 0);
        p["EBPrice"] = extraBall ? "50" : "0";
        p["win"] = "0";
        w.Raise(new ServerSpinEvent(p));
    }

    private static void UntilOffer(FamilyWorld w, BingoMachine machine) =>
        w.Host.RunUntil(() => machine.Round == MachineRoundState.ExtraBallOffer, 3000);

    // Diamond of a DavizaVuziv card: cells 2, 6, 8, 10, 14, 16, 18, 22 (prize 250, a 2-s pause); its first row
    // pays 12 and pauses nothing.
    public static TheoryData<int[], double> Draws => new()
    {
        { [3, 7, 9, 11, 15, 17, 19, 23, 50, 60], 2.0 },
        { [1, 2, 3, 4, 5, 40, 45, 50, 55, 60], 0.0 },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void A_won_big_pattern_holds_the_balls_for_its_pause_and_a_small_one_does_not(int[] numbers, double pause)
    {
        using var w = new FamilyWorld();
        var machine = Open(w, DavizaVuziv);
        Assert.Equal(2f, machine.m_GamePaytablePatterns.First(p => p.m_PaytableGroupName == "diamond").interuptDuration);
        w.Record<GPLastBallArrivedEvent>();
        var start = w.Now;
        Spin(w, numbers, extraBall: false);
        w.Host.RunUntil(() => w.Count<GPLastBallArrivedEvent>() > 0, 600);
        // Ten balls 0.1 s apart, each flying 1 s: the last lands 1.9 s after the spin, later by the pause.
        var landed = w.Of<GPLastBallArrivedEvent>().Single().Time - start;
        Assert.InRange(landed, 1.9 + pause - 0.1, 1.9 + pause + 0.15);
    }

    [Fact]
    public void The_best_extra_ball_pattern_one_ball_away_switches_anticipation_on_and_loops_its_heartbeat()
    {
        using var w = new FamilyWorld();
        var machine = Open(w, Dizazed);
        // Card 1 lacks only its last cell (number 15) for the pyramid, the machine's best extra-ball pattern.
        Spin(w, [.. Enumerable.Range(1, 14)], extraBall: true);
        UntilOffer(w, machine);
        w.Frames(2);
        var almost = machine.GetSoundByKey(MachineSoundKeys.Almost)!;
        Assert.Equal("pyramid", machine.getHighestEBPaytableWithMissing()!.m_PaytableGroupName);
        Assert.True(machine.vo!.IsRepeating);
        Assert.Same(almost, machine.vo.Source.Clip);
        Assert.True(machine.vo.Source.IsPlaying);
        // Its loop restarts the heartbeat every beat, just before the clip ends.
        w.RunSeconds(almost.Length - 0.05);
        Assert.True(machine.vo.Source.IsPlaying);

        // The player ends the phase: the loop stops with the round.
        machine.OnUIEBCollect();
        Assert.False(machine.vo.IsRepeating);
    }

    [Fact]
    public void The_extra_ball_phase_opens_with_the_announcer_and_its_sound_then_extra_ball_mode()
    {
        using var w = new FamilyWorld();
        var machine = Open(w, Dizazed);
        // The top row (cells 0 to 5, prize 40) lacks number 6: an extra-ball pattern, without anticipation.
        Spin(w, [1, 2, 3, 4, 5, 40], extraBall: true);
        UntilOffer(w, machine);
        var shots = new List<OneShotAudio>();
        w.World.FindObjectsOfType(shots);
        Assert.Contains(shots, s => s.Clip == machine.GetSoundByKey(MachineSoundKeys.VoExtraBall));
        Assert.Same(machine.GetSoundByKey(MachineSoundKeys.ExtraBallMode), machine.vo!.Source.Clip);
        Assert.True(machine.vo.Source.IsPlaying);
        Assert.False(machine.m_EBMode);
        w.RunSeconds(0.25);
        Assert.True(machine.m_EBMode);
    }

    /// <summary>
    /// A DavizaVuziv card one cell short of its diamond: the bought ball's number waits on the drawn-ball display
    /// under the cover, the peek sound looping, until the player's fourth tap on the display uncovers it and lets it
    /// fly. RariDede3's extra ball with a card as close to its frame flies at once.
    /// </summary>
    [Theory]
    [InlineData(DavizaVuziv, new[] { 3, 7, 9, 11, 15, 17, 19 }, 23, true)]
    [InlineData(RariDede3, new[] { 1, 2, 3, 4, 5, 6, 10, 11, 15, 16, 20, 21, 22, 23, 24 }, 25, false)]
    public void A_bought_extra_ball_waits_under_the_peek_cover_until_the_taps_where_the_machine_peeks(int gameId, int[] draw, int bought, bool peeks)
    {
        using var w = new FamilyWorld();
        var machine = Open(w, gameId);
        w.Record<UIPeekMode>();
        Spin(w, draw, extraBall: true);
        UntilOffer(w, machine);
        machine.CallEB();
        w.Raise(new ServerEBEvent(new Dictionary<string, object>
            { ["number"] = bought, ["EBPrice"] = 50d, ["isExtraBallPendding"] = true, ["isLast"] = false }));
        w.Frames();
        var balls = BingoBallsManager.GetInstance()!;
        if (!peeks)
        {
            Assert.Equal((0, MachineRoundState.Drawing, 1), (w.Count<UIPeekMode>(), machine.Round, balls.m_CurrentEBBallAmount));
            return;
        }
        Assert.Equal((1, MachineRoundState.Peeking, 0), (w.Count<UIPeekMode>(), machine.Round, balls.m_CurrentEBBallAmount));
        var display = BingoBallsManager.FindDisplay(w.World)!;
        Assert.Equal(bought, display.m_BallNumber);
        var cover = display.Owner.Find(MaskRevealer.PeekObjectName)!.GetComponent<VerticalBallRevealer>()!;
        Assert.Equal(cover.m_StartingSize, cover.Height);
        Assert.Same(machine.GetSoundByKey(MachineSoundKeys.PeekMode), machine.vo!.Source.Clip);

        var at = display.Owner.GetComponent<RectTransform>()!.WorldRect.Center;
        for (var tap = 1; tap <= 4; tap++)
        {
            Assert.Equal(0, balls.m_CurrentEBBallAmount);
            w.Host.Click(at.X, at.Y);
            w.RunSeconds(1.2);
        }
        Assert.Equal(0, cover.Height, 3);
        Assert.Equal(1, balls.m_CurrentEBBallAmount);
        // The uncovering rang out at the ball's release, from the sound kept silent on the cover.
        var reveal = cover.Owner.GetComponent<Trovala.Engine.Audio.AudioSource>()!;
        Assert.Equal((machine.GetSoundByKey(MachineSoundKeys.ExtraBall), cover.Owner.GetComponent<PreloadedAudioSource>()!.StoredVolume),
            (reveal.Clip, reveal.Volume));
        Assert.True(reveal.Volume > 0);
        Assert.NotEqual(MachineRoundState.Peeking, machine.Round);
        UntilOffer(w, machine);
        Assert.Contains(balls.m_BallsCurrentlyOnScene, o => o.GetComponent<BingoBall>() is { m_BallNumber: var n } && n == bought);
    }

    [Fact]
    public void A_round_s_near_win_rings_blink_in_step_with_their_glow_and_stay_lit_after_the_round()
    {
        using var w = new FamilyWorld();
        var machine = Open(w, RavoruZadi);
        // Card 1's first row lacks its last cell, number 5.
        Spin(w, [1, 2, 3, 4, 40], extraBall: false);
        w.Host.RunUntil(() => machine.Round == MachineRoundState.Finishing, 1200);
        var near = machine.CardManagerReference!.CardList[0].bingoNumbers[4].effect!;
        var ring = near.Find("Ring")!.GetComponent<Trovala.Engine.UI.CanvasGroup>()!;
        var glow = near.Find("Glow")!.GetComponent<Trovala.Engine.UI.CanvasGroup>()!;
        var seen = new HashSet<float>();
        for (var f = 0; f < 120; f++)
        {
            w.Frames();
            seen.Add(ring.Alpha);
            Assert.Equal(ring.Alpha, glow.Alpha);
        }
        Assert.Equal([0f, 1f], seen.Order());

        w.Raise(new ServerRoundOverResponseEvent(new Dictionary<string, object> { ["totalWin"] = 0 }));
        w.RunSeconds(1.5);
        Assert.Equal((1f, 1f), (ring.Alpha, glow.Alpha));
    }

    [Fact]
    public void The_offer_of_a_free_extra_ball_is_announced()
    {
        using var w = new FamilyWorld();
        var machine = Open(w, RavoruZadi);
        var p = FamilyWorld.SpinPayload([1, 2, 3, 4, 40], extraBallPending: true);
        (p["EBPrice"], p["win"], p[Trovala.Machines.Kit.FreeExtraBallPlaceholders.Key]) = ("0", "0", new[] { 1, 4 });
        w.Raise(new ServerSpinEvent(p));
        UntilOffer(w, machine);
        var shots = new List<OneShotAudio>();
        w.World.FindObjectsOfType(shots);
        var announcer = machine.GetSoundByKey(MachineSoundKeys.VoBonus);
        Assert.Contains(shots, s => s.Clip == announcer && s.PlayVolume == 2f);
    }

    /// <summary>
    /// RariDede3's textual paytable: a row lights for the card whose latest win is its pattern. The small pattern's
    /// row turns its texts red every other half second; the big one's blinks its texts, shows its shining strip and
    /// sparkles; a card that moves on to a bigger pattern leaves its old row, and the next spin turns every row off.
    /// </summary>
    [Fact]
    public void A_textual_paytable_row_lights_for_the_card_whose_latest_win_is_its_pattern()
    {
        using var w = new FamilyWorld();
        var machine = Open(w, RariDede3);
        var display = w.World.FindObjectOfType<Trovala.Machine.Paytables.TextualPaytableManager>()!;
        var rows = new List<Trovala.Engine.Core.Component>();
        w.World.FindObjectsOfType(rows);
        var row = rows.OfType<Trovala.Machine.Paytables.IPaytableSingle>().ToDictionary(r => r.PaytableGroupName);
        var line = (Trovala.Machine.Paytables.PaytableSingleTextual)row["one_row"];
        var frame = (Trovala.Machine.Paytables.PaytableSingle)row["frame"];
        Assert.Equal(machine.m_GamePaytablePatterns.Select(p => p.m_PaytableGroupName).Distinct().Order(), row.Keys.Order());
        var card = machine.CardManagerReference!.CardList[0];

        Spin(w, [1, 2, 3, 4, 5], extraBall: false);
        w.Host.RunUntil(() => machine.Round == MachineRoundState.Finishing, 1200);
        Assert.Same(card, line.getCard());
        var colours = new HashSet<Trovala.Engine.Rendering.Color>();
        for (var f = 0; f < 70; f++)
        {
            w.Frames();
            colours.Add(line.m_TextToColor[0].m_Text.Color);
        }
        Assert.Contains(Trovala.Machine.Paytables.PaytableSingleTextual.BlinkColor, colours);
        Assert.Equal(2, colours.Count);

        w.Raise(new ServerRoundOverResponseEvent(new Dictionary<string, object> { ["totalWin"] = 0 }));
        // The frame: cells 0 to 5, 9, 10, 14, 15 and 19 to 24.
        Spin(w, [1, 2, 3, 4, 5, 6, 10, 11, 15, 16, 20, 21, 22, 23, 24, 25], extraBall: false);
        Assert.Null(line.getCard());
        w.Host.RunUntil(() => frame.getCard() is not null, 2400);
        Assert.Same(card, frame.getCard());
        Assert.NotNull(frame.body!.GetComponent<Trovala.Machine.Effects.BlinkingObject>());
        Assert.True(frame.flowEffect!.ActiveSelf);
        Assert.Contains(frame.Owner.Transform.Children, c => c.Owner.GetComponent<Trovala.Machine.Effects.ScreenEffect>() is not null);
        w.Host.RunUntil(() => machine.Round == MachineRoundState.Finishing, 2400);
        Assert.Same(card, frame.getCard());
        Assert.Null(line.getCard());

        w.Raise(new ServerRoundOverResponseEvent(new Dictionary<string, object> { ["totalWin"] = 0 }));
        Spin(w, [80], extraBall: false);
        Assert.All(row.Values, r => Assert.Null(r.getCard()));
        Assert.Null(frame.body.GetComponent<Trovala.Machine.Effects.BlinkingObject>());
        Assert.False(frame.flowEffect.ActiveSelf);
        Assert.NotNull(display);
    }

    /// <summary>
    /// DavizaVuziv's animal is the machine's mascot: a card's bingo fades it out over a second and brings it back
    /// jumping; meanwhile the doctor shows, its sparkle at once and its call pulsing until it goes.
    /// </summary>
    [Fact]
    public void A_bingo_sends_the_mascot_jumping_and_the_doctor_in_with_its_pulsing_call()
    {
        using var w = new FamilyWorld();
        var machine = Open(w, DavizaVuziv);
        var animal = w.World.FindObjectOfType<DavizaVuzivAnimalController>()!;
        var mascot = animal.Owner.GetComponent<Trovala.Machine.Decorations.RoleConteroller>()!;
        var doctor = w.World.FindObjectOfType<DoctorFollowsAnimal>()!.m_Doctor!.Owner.GetComponent<Trovala.Machine.Decorations.BonusEnterEffectController>()!;
        w.Record<PlayBingoAnimationEvent>();
        Spin(w, [99], extraBall: false);
        foreach (var n in Enumerable.Range(1, 25)) machine.CardManagerReference!.applyPatternMarking(n, false, false);
        Assert.Equal(1, w.Count<PlayBingoAnimationEvent>());
        w.RunSeconds(0.5);
        Assert.InRange(mascot.m_RoleCanvasGroup!.Alpha, 0.05f, 0.95f);
        Assert.True(doctor.Owner.ActiveInHierarchy);
        Assert.True(doctor.Block!.ActiveSelf);
        Assert.True(doctor.Text!.ActiveSelf);
        var scales = new HashSet<float>();
        for (var f = 0; f < 40; f++)
        {
            w.Frames();
            scales.Add(MathF.Round(doctor.Text.Transform.LocalScale.X, 2));
        }
        Assert.True(scales.Count > 5, "the call does not pulse");
        w.RunSeconds(0.6);
        Assert.Equal((1f, Trovala.Machine.Decorations.RoleConteroller.JumpState), (mascot.m_RoleCanvasGroup.Alpha, animal.State));
        Assert.True(mascot.m_RoleAnimator!.GetBool(Trovala.Machine.Decorations.RoleConteroller.BingoTrigger));
    }

    [Fact]
    public void A_mega_ball_on_offer_dresses_the_drawn_ball_with_a_chip_s_clack_until_the_next_spin()
    {
        using var w = new FamilyWorld();
        var machine = Open(w, Dizazed);
        var look = w.World.FindObjectOfType<Trovala.Machine.Bar.MegaBallPlaceHolder>()!.m_Mega!;
        Assert.False(look.ActiveSelf);
        var p = FamilyWorld.SpinPayload([1, 2, 3, 4, 5, 40], extraBallPending: false);
        (p["EBPrice"], p["win"], p["isMegaBallPending"]) = ("3", "0", "True");
        w.Raise(new ServerSpinEvent(p));
        UntilOffer(w, machine);
        Assert.True(look.ActiveInHierarchy);
        Assert.Same(GameSoundLibrary.Get(GameSoundNames.UIChipsReward), look.GetComponent<Trovala.Engine.Audio.AudioSource>()!.Clip);
        w.Frames();
        Assert.True(look.GetComponent<Trovala.Engine.Audio.AudioSource>()!.IsPlaying);
        Assert.False(Trovala.Shell.Storage.GetInstance().GetVar(Trovala.Machine.Bar.MegaBallPlaceHolder.InstructionKey, true));

        machine.OnUIEBCollect();
        w.Raise(new ServerRoundOverResponseEvent(new Dictionary<string, object> { ["totalWin"] = 0 }));
        Spin(w, [80], extraBall: false);
        Assert.False(look.ActiveSelf);
    }

    /// <summary>A tap on the character wishes luck, and the star a free ball lays on a cell rings as it appears.</summary>
    [Fact]
    public void The_character_and_the_free_ball_s_star_sound_as_they_show()
    {
        using var w = new FamilyWorld();
        var machine = Open(w, DavizaVuziv);
        var character = w.World.FindObjectOfType<DavizaVuzivAnimalController>()!.Owner;
        var voice = character.GetComponent<VOSourceButton>()!;
        Assert.InRange(voice.ChatterTimer, 25f, 50f);
        var at = character.GetComponent<RectTransform>()!.WorldRect.Center;
        w.Host.Click(at.X, at.Y);
        w.Frames();
        Assert.Equal((machine.GetSoundByKey(MachineSoundKeys.VoGoodLuck), true), (voice.Source.Clip, voice.Source.IsPlaying));

        // The draw's first ball is free: number 1 is on the first card.
        Spin(w, [1, 2, 3], extraBall: false);
        w.Host.RunUntil(() => w.World.FindObjectOfType<SoundEffect>() is not null, 600);
        var star = w.World.FindObjectOfType<SoundEffect>()!;
        w.Frames();
        Assert.Equal((machine.GetSoundByKey(MachineSoundKeys.Coin), true), (star.Source.Clip, star.Source.IsPlaying));
    }

    /// <summary>A round that wins the jackpot ends with the announcer's "jackpot" and the coins pouring with one of the coin sounds.</summary>
    [Fact]
    public void The_jackpot_round_ends_with_its_voice_and_the_coins_pour_with_one_of_the_coin_sounds()
    {
        using var w = new FamilyWorld();
        var machine = Open(w, RavoruZadi);
        w.Raise(new ServerJackpotWinEvent(new Dictionary<string, object> { ["jackpot"] = "100000", ["jackpotWinAmount"] = 5000d }));
        w.Raise(new ServerRoundOverResponseEvent(new Dictionary<string, object> { ["totalWin"] = 5000 }));
        w.Frames(2);
        var voice = machine.GetSoundByKey(MachineSoundKeys.Jackpot);
        Assert.NotNull(voice);
        Assert.Equal((voice, true), (machine.vo!.Source.Clip, machine.vo.Source.IsPlaying));
        var coins = w.World.FindObjectOfType<RandomSoundEffect>()!;
        Assert.True(coins.Played);
        Assert.Contains(machine.GetSoundByKey(MachineSoundKeys.Coin), coins.clips);
    }

    /// <summary>Dizazed's last extra ball of a round is not flown: it shows on the drawn-ball display and lands there.</summary>
    [Fact]
    public void The_round_s_last_possible_extra_ball_shows_on_the_display_without_a_flight()
    {
        using var w = new FamilyWorld();
        var machine = Open(w, Dizazed);
        var balls = BingoBallsManager.GetInstance()!;
        Assert.Equal(8, balls.m_NumberOfExtraBalls);
        Spin(w, [1, 2, 3, 4, 5, 40], extraBall: true);
        UntilOffer(w, machine);
        for (var bought = 1; bought <= 8; bought++)
        {
            machine.CallEB();
            w.Raise(new ServerEBEvent(new Dictionary<string, object>
                { ["number"] = 40 + bought, ["EBPrice"] = 50d, ["isExtraBallPendding"] = bought < 8 }));
            if (bought < 8) UntilOffer(w, machine);
        }
        Assert.Equal((7, MachineRoundState.Finishing), (balls.m_CurrentEBBallAmount, machine.Round));
        Assert.Equal(48, BingoBallsManager.FindDisplay(w.World)!.m_BallNumber);
        Assert.DoesNotContain(balls.m_BallsCurrentlyOnScene, o => o.GetComponent<BingoBall>() is { m_BallNumber: 48 });
    }
}
