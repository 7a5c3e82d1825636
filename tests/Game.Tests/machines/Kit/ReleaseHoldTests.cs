using Trovala.Machine;
using Trovala.Machine.Balls;
using Trovala.Machines.Dedize;
using Trovala.Machines.Dizazed;
using Trovala.Machines.Kit;
using Trovala.Machines.RavoruZadi;
using Trovala.Machines.Riduzuda3.Balls;
using Trovala.Machines.Rure;
using Trovala.Machines.ZadeVovaz;
using Trovala.Rules;
using Trovala.Shell.GameEvents;
using Trovala.Tests.Machine.Balls;
using Trovala.Audio.Families;

namespace Trovala.Tests.Machines.Kit;

/// <summary>
/// Every family's manager that lets its draw go one ball at a time, held by a card's celebration while a ball
/// counts its release pause down: that ball still leaves at its time, the next waits for the release and then a
/// whole pause, and the held balls in flight land only after it.
/// </summary>
[Collection(ProcessSingletons.Name)]
public sealed class ReleaseHoldTests
{
    private const double Frame = 1.0 / 60;
    private const float Delay = 0.3f;

    public static TheoryData<string> Families =>
    [
        MachineFamilies.Dedize, MachineFamilies.Rure, MachineFamilies.VazEzev, MachineFamilies.RavoruZadi,
        MachineFamilies.Dizazed, MachineFamilies.Riduzuda3, MachineFamilies.ZadeVovaz,
    ];

    private static ReleasingBallsManager Build(FamilyWorld w, string family, MachineRules rules)
    {
        void Pause(ReleasingBallsManager m) => m.m_BallDelay = Delay;
        return family switch
        {
            MachineFamilies.Dedize => MachineBallsBuilder.Build<DedizeBingoBallsManager>(w.Canvas, family, rules, configure: Pause),
            MachineFamilies.Rure => MachineBallsBuilder.Build<RureBingoBallManager>(w.Canvas, family, rules, configure: Pause),
            MachineFamilies.VazEzev => MachineBallsBuilder.Build<VazEzevBallManager>(w.Canvas, family, rules, configure: Pause),
            MachineFamilies.RavoruZadi => MachineBallsBuilder.Build<RavoruZadiManager>(w.Canvas, family, rules, configure: Pause),
            MachineFamilies.Dizazed => MachineBallsBuilder.Build<ParohsBingoBallsManager>(w.Canvas, family, rules, configure: Pause),
            MachineFamilies.Riduzuda3 => MachineBallsBuilder.Build<Riduzuda3BallManager>(w.Canvas, family, rules, configure: Pause),
            MachineFamilies.ZadeVovaz => MachineBallsBuilder.Build<ZadeVovazManager>(w.Canvas, family, rules, configure: Pause),
            _ => throw new ArgumentOutOfRangeException(nameof(family)),
        };
    }

    [Theory]
    [MemberData(nameof(Families))]
    public void A_hold_during_a_release_pause_lets_that_ball_go_and_keeps_the_next_until_a_whole_pause_after_the_release(string family)
    {
        using var w = new FamilyWorld(Frame);
        var rules = MachineCatalogue.LoadDefault().Machines.First(m => string.Equals(m.Key, family, StringComparison.OrdinalIgnoreCase));
        var manager = Build(w, family, rules);
        // The families that take the pause from the machine's configuration get the same one.
        manager.Init(new FakeMachine(), new BingoMachineConfig { ballDelay = Delay }, rules.MaxExtraBalls);
        w.Frames();
        w.Record<GPBallMoveEvent>();
        w.Record<GPBallArrivedEvent>();
        var start = w.Now;
        w.Raise(new ServerSpinEvent(FamilyWorld.SpinPayload([11, 22, 33, 44, 55, 66, 77, 88])));
        double Left(int ball) => w.Of<GPBallMoveEvent>().ElementAt(ball - 1).Time - start;

        // Ball 4 left at 1.2 s; the hold comes halfway through ball 5's pause.
        w.RunUntilTime(start + 1.35);
        Assert.Equal(4, w.Count<GPBallMoveEvent>());
        manager.pause();
        Assert.True(manager.ballPause);
        w.RunUntilTime(start + 3);
        Assert.Equal(5, w.Count<GPBallMoveEvent>());
        Assert.InRange(Left(5), 1.5, 1.5 + 3 * Frame);
        // Ball 1 landed before the hold and balls 2 to 4 are held in their 1 s flights; ball 5, which left during
        // the hold, has landed too.
        Assert.Equal(2, w.Count<GPBallArrivedEvent>());

        manager.resume();
        var released = w.Now;
        w.RunSeconds(1);
        Assert.Equal(8, w.Count<GPBallMoveEvent>());
        Assert.InRange(Left(6) - (released - start), Delay - Frame, Delay + 3 * Frame);
        Assert.InRange(Left(7) - Left(6), Delay - Frame, Delay + 2 * Frame);
        w.RunSeconds(2);
        Assert.Equal(8, w.Count<GPBallArrivedEvent>());
    }
}
