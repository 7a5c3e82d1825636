using Trovala.Engine.Animation;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Machine.Balls;
using Trovala.Machines.Kit;
using Trovala.Machines.Riduzuda3;
using Trovala.Machines.ZadeVovaz;
using Trovala.Rules;
using Trovala.Shell.GameEvents;
using Trovala.Tests.Machine.Balls;

namespace Trovala.Tests.Machines.ZadeVovaz;

[Collection(ProcessSingletons.Name)]
public sealed class ZadeVovazTests
{
    private static readonly MachineRules Rules = MachineCatalogue.LoadDefault().Get(33)!;

    // Both families' managers: the Riduzuda3 one and the ZadeVovaz one built on it.
    private static Riduzuda3BallManager Manager(FamilyWorld w, bool zadeVovaz = true)
    {
        Riduzuda3BallManager manager = zadeVovaz
            ? MachineBallsBuilder.Build<ZadeVovazManager>(w.Canvas, "ZadeVovaz", Rules)
            : MachineBallsBuilder.Build<Riduzuda3BallManager>(w.Canvas, "Riduzuda3", MachineCatalogue.LoadDefault().Get(12)!);
        manager.Init(new FakeMachine(), new BingoMachineConfig(), Rules.MaxExtraBalls);
        w.Frames();
        w.Record<UINextEBToDraw>();
        w.Record<PauseControlledGPPaytableWinMarking>();
        return manager;
    }

    private static void Spin(FamilyWorld w, int? freeBallIndex)
    {
        var p = FamilyWorld.SpinPayload([.. Enumerable.Range(1, 30)], extraBallPending: true);
        if (freeBallIndex is { } i) p["FreeBallIndex"] = i;
        w.Raise(new ServerSpinEvent(p));
    }

    private static void ExtraBall(FamilyWorld w, Riduzuda3BallManager m, int number)
    {
        m.onServerEBEvent(null, new Dictionary<string, object> { ["number"] = number, ["isExtraBallPendding"] = true });
        w.Raise(new GPExtraBallExpected(null));
    }

    private static bool[] FreeAnnouncements(FamilyWorld w) => [.. w.Of<UINextEBToDraw>().Select(e => e.Event.isFree)];

    [Theory]
    // The first extra ball is free only when the spin says so; a spin without the key announces none.
    [InlineData(new[] { 1 }, 0, 1, true)]
    [InlineData(new[] { 2 }, 1, 1, true)]
    [InlineData(new[] { 0 }, -1, 0, true)]   // no key at all
    // A second round without the key must not keep the first round's index.
    [InlineData(new[] { 1, 0 }, -1, 0, true)]
    [InlineData(new[] { 2 }, 1, 1, false)]
    [InlineData(new[] { 1, 0 }, -1, 0, false)]
    public void The_free_extra_ball_follows_each_spin_reply(int[] spins, int freeEB, int announcedInLastRound, bool zadeVovaz)
    {
        using var w = new FamilyWorld();
        var m = Manager(w, zadeVovaz);
        foreach (var s in spins)
        {
            w.Clear();
            Spin(w, s > 0 ? s : null);
            w.Raise(new GPExtraBallExpected(null));
            ExtraBall(w, m, 40);
            ExtraBall(w, m, 41);
            w.Raise(new ServerRoundOverResponseEvent(new Dictionary<string, object>()));
        }
        Assert.Equal(freeEB, m.freeEB);
        Assert.Equal(announcedInLastRound, FreeAnnouncements(w).Length);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Two_wins_on_one_ball_replay_one_after_the_other_and_a_spin_drops_what_is_queued(bool zadeVovaz)
    {
        using var w = new FamilyWorld();
        var m = Manager(w, zadeVovaz);
        Spin(w, null);
        var a = new Paytable { code = new string('1', 25), prize = 10, interuptDuration = 1f, m_PaytableGroupName = "a" };
        var b = new Paytable { code = new string('1', 25), prize = 20, interuptDuration = 1f, m_PaytableGroupName = "b" };
        var c = new Paytable { code = new string('1', 25), prize = 30, interuptDuration = 1f, m_PaytableGroupName = "c" };
        var start = w.Now;
        w.Raise(new GPCardWinEvent(new Dictionary<string, object> { ["paytable"] = a }));
        w.Raise(new GPCardWinEvent(new Dictionary<string, object> { ["paytable"] = b }));
        w.RunSeconds(1.2);
        var replays = w.Of<PauseControlledGPPaytableWinMarking>().ToList();
        Assert.Equal(["a", "b"], replays.Select(r => ((Paytable)r.Event.param!["paytable"]).m_PaytableGroupName));
        Assert.InRange(replays[1].Time - replays[0].Time, 0.98, 1.05);
        // The balls of the draw are not halted by the wins: the release goes on.
        Assert.True(m.ReleasedCount > 0);

        w.Raise(new GPCardWinEvent(new Dictionary<string, object> { ["paytable"] = c }));
        w.Raise(new GPCardWinEvent(new Dictionary<string, object> { ["paytable"] = a }));
        w.Clear();
        Spin(w, null);
        Assert.Empty(m.m_PaytableWinOrdered);
        w.RunSeconds(2);
        Assert.Equal(0, w.Count<PauseControlledGPPaytableWinMarking>());
        _ = start;
    }

    [Fact]
    public void Stop_releases_the_rest_of_the_draw_0_01_s_apart()
    {
        using var w = new FamilyWorld();
        var m = Manager(w);
        Spin(w, null);
        w.Raise(new GBStop(null));
        Assert.Equal(0.01f, m.m_BallDelay);
    }

    [Fact]
    public void The_goddess_stands_still_from_spin_to_round_over_and_the_role_plays_bingo_on_the_bingo_paytable()
    {
        using var w = new FamilyWorld();
        var goddess = w.Canvas.AddComponent<Animator>(a => a.Controller = CharacterAnimation.Controller(("idle", 1f, true)));
        var roleObject = Ui.CreateRect(w.Canvas, "Role").Owner;
        var role = roleObject.AddComponent<Animator>(a => a.Controller = CharacterAnimation.Controller(("idle", 1f, true), ("bingo", 2f, false)));
        var machine = MachineCardsBuilder.Build<DuvuVadu, CardManager, BasicBingoCard>(w.Canvas, "ZadeVovaz", Rules, new System.Numerics.Vector2(640, 330), m =>
        {
            m.m_GodNess = goddess;
            m.m_RoleAnimator = role;
        });
        machine.m_BingoPaytable = machine.m_GamePaytablePatterns[^1];
        w.Frames();
        w.Raise(new ServerSpinEvent(FamilyWorld.SpinPayload([1, 2, 3])));
        Assert.Equal(0f, goddess.Speed);
        w.Raise(new GPCardWinEvent(new Dictionary<string, object> { ["paytable"] = machine.m_GamePaytablePatterns[0] }));
        Assert.NotEqual("bingo", role.CurrentStateName);
        w.Raise(new GPCardWinEvent(new Dictionary<string, object> { ["paytable"] = machine.m_BingoPaytable }));
        Assert.Equal("bingo", role.CurrentStateName);
        w.Raise(new ServerRoundOverResponseEvent(new Dictionary<string, object>()));
        Assert.Equal(1f, goddess.Speed);
    }
}
