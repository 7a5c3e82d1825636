/*
 * Checks how RavoruZadiManager handles free extra balls, its extra-ball holder and paytable
 * pauses, by raising server and game events in a FamilyWorld and reading the manager's fields
 * afterwards. Manager builds and initialises the object under test, Spin starts a round, and
 * ExtraBalls picks the extra balls out of the scene list. Frames and RunSeconds advance the
 * simulated time, so the order of raising, waiting and asserting is part of what is checked.
 */
using System.Numerics;
using Trovala.Engine.UI;
using Trovala.Framework.Resources;
using Trovala.Machine;
using Trovala.Machine.Balls;
using Trovala.Machines.RavoruZadi;
using Trovala.Rules;
using Trovala.Shell.GameEvents;
using Trovala.Tests.Machine.Balls;

namespace Trovala.Tests.Machines.RavoruZadi;

[Collection(ProcessSingletons.Name)]
public sealed class RavoruZadiManagerTests
{
    private const string Template = "Assets/Test/free_ball";

    /// <summary>
    /// The prefab is registered before the build because the manager refers to it by path alone.
    /// Init comes after the configure callback has filled the fields, and Frames then lets start-up
    /// work finish before a test raises its first event.
    /// </summary>
    private static RavoruZadiManager Manager(FamilyWorld w, FakeMachine? machine = null)
    {
        w.World.Assets.RegisterPrefab(Template, o => o.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(10, 10)));
        var rules = MachineCatalogue.LoadDefault().Get(27)!;
        var manager = MachineBallsBuilder.Build<RavoruZadiManager>(w.Canvas, "RavoruZadi", rules, configure: m =>
        {
            m.m_BallDelay = 0.05f;
            m.m_FreeBallTemplate = new PrefabAsset(Template);
            // The holder starts inactive, so a test that finds it active knows that an event
            // showed it.
            m.m_ExtraBalls = w.World.CreateObject("holder", w.Canvas, active: false);
        });
        manager.Init(machine ?? new FakeMachine(), new BingoMachineConfig(), rules.MaxExtraBalls);
        w.Frames();
        return manager;
    }

    /// <summary>
    /// A null list leaves the key out of the reply, which is a different case from sending a list
    /// such as [0].
    /// </summary>
    private static void Spin(FamilyWorld w, int[]? free)
    {
        var payload = FamilyWorld.SpinPayload([1, 2, 3], extraBallPending: true);
        if (free is not null) payload["FreeEBBallIndexes"] = free;
        w.Raise(new ServerSpinEvent(payload));
    }

    private static List<BingoBall> ExtraBalls(RavoruZadiManager m) =>
        m.m_BallsCurrentlyOnScene.Select(o => o.GetComponent<BingoBall>()!).Where(b => b.isExtra).ToList();

    /// <summary>
    /// Indexes count extra balls from one: [2, 4] frees the second and fourth of four balls, so two
    /// placeholders are laid. A zero matches no ball, so [0] ends like a missing key.
    /// </summary>
    public static TheoryData<int[]?, int, bool[]> FreeRows => new()
    {
        { [2, 4], 2, [false, true, false, true] },
        { [0], 0, [false, false, false, false] },
        { null, 0, [false, false, false, false] },
    };

    [Theory]
    [MemberData(nameof(FreeRows))]
    public void The_spins_free_extra_balls_get_placeholders_at_the_first_extra_ball_and_fly_free(int[]? free, int placeholders, bool[] freeBalls)
    {
        using var w = new FamilyWorld();
        var manager = Manager(w);
        Spin(w, free);
        w.RunSeconds(1.5);
        Assert.Empty(manager.m_FreeBallPlaceHolders);

        for (var i = 0; i < freeBalls.Length; i++)
        {
            manager.onServerEBEvent(null, BallsWorld.ExtraBall(40 + i));
            // Checked before a frame runs and again after the last ball: the placeholders must be
            // there at once, and later balls must not add to them.
            if (i == 0) Assert.Equal(placeholders, manager.m_FreeBallPlaceHolders.Count);
            w.Frames();
        }
        Assert.Equal(placeholders, manager.m_FreeBallPlaceHolders.Count);
        Assert.Equal(freeBalls, ExtraBalls(manager).Select(b => b.isFree));
    }

    [Fact]
    public void New_numbers_or_a_new_spin_take_the_placeholders_and_the_free_list_away()
    {
        using var w = new FamilyWorld();
        var manager = Manager(w);
        Spin(w, [1, 3]);
        w.RunSeconds(0.5);
        manager.onServerEBEvent(null, BallsWorld.ExtraBall(50));
        // A copy is needed because the manager's own list is empty by the time the old objects are
        // checked for being destroyed.
        var laid = manager.m_FreeBallPlaceHolders.ToList();
        Assert.Equal(2, laid.Count);

        w.Raise(new ServerChangeNumberEvent(new Dictionary<string, object> { ["cardNumbers"] = new int[100] }));
        w.Frames();
        Assert.Empty(manager.m_FreeBallPlaceHolders);
        Assert.Empty(manager.m_FreeIndexes);
        Assert.All(laid, o => Assert.False(o.IsAlive));

        Spin(w, [2]);
        Assert.Equal([2], manager.m_FreeIndexes);
        // No round over comes between these two spins, so the spin without the key must itself
        // drop the [2] left by the one before.
        Spin(w, null);
        Assert.Empty(manager.m_FreeIndexes);
    }

    [Fact]
    public void The_holder_shows_once_per_round_and_hides_at_round_over()
    {
        using var w = new FamilyWorld();
        var manager = Manager(w);
        var holder = manager.m_ExtraBalls!;
        Spin(w, null);
        w.Raise(new GPExtraBallExpected(null));
        Assert.True(holder.ActiveSelf);
        // Hiding the holder by hand makes a second showing detectable: the next offer of the same
        // round must leave it hidden.
        holder.SetActive(false);
        w.Raise(new GPExtraBallExpected(null));
        Assert.False(holder.ActiveSelf);
        Assert.True(manager.m_ExtraBall);

        w.Raise(new ServerRoundOverResponseEvent(new Dictionary<string, object>()));
        Spin(w, null);
        Assert.False(manager.m_ExtraBall);
        w.Raise(new GPExtraBallExpected(null));
        Assert.True(holder.ActiveSelf);
        w.Raise(new ServerRoundOverResponseEvent(new Dictionary<string, object>()));
        Assert.False(holder.ActiveSelf);
    }

    [Fact]
    public void A_won_paytables_pause_holds_the_balls_even_after_stop()
    {
        using var w = new FamilyWorld();
        var manager = Manager(w);
        Spin(w, null);
        w.RunSeconds(0.2);
        w.Raise(new GBStop(null));
        w.Record<GPBallArrivedEvent>();
        // The win pauses play for 2 s. The first check falls 1.5 s after it, inside the pause, and
        // the second at 3 s, when balls must be landing again.
        var paytable = new Paytable { prize = 10, code = new string('1', 25), interuptDuration = 2 };
        w.Raise(new GPCardWinEvent(new Dictionary<string, object> { ["paytable"] = paytable }));
        // Sped up by stop, an unheld ball would land within 0.5 s.
        w.RunSeconds(1.5);
        Assert.Equal(0, w.Count<GPBallArrivedEvent>());
        w.RunSeconds(1.5);
        Assert.True(w.Count<GPBallArrivedEvent>() > 0);
    }
}
