/*
 * Drives the Dedize machine through the end of a draw in a simulated world and reads the events it
 * leaves behind. The constructor builds the machine on a recording protocol, deals known numbers
 * and starts recording; each test then raises server replies and ball arrivals and checks what
 * followed, and when. Most tests use Spin, Arrive and LastBall, where no ball flies and the
 * arrivals are raised by hand. FlyDraw and FlyBatch send real balls instead, so time has to be run
 * until they land. The last ball may start a column award, then the step at sixty balls, and only
 * after both does GPLastBallArrivedEvent let the round go on.
 */
using Trovala.Machine;
using Trovala.Machine.Balls;
using Trovala.Machines.Dedize;
using Trovala.Shell.GameEvents;
using Trovala.Tests.Machine.Round;
using Xunit;

namespace Trovala.Tests.Machines.Dedize;

/// <summary>
/// Tests of one xUnit collection do not run beside each other. That matters here because the
/// protocol substitute and the ball manager's instance are static, shared by the whole process.
/// </summary>
[Collection(ProcessSingletons.Name)]
public sealed class DedizeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the world, the protocol and the
    /// machine start fresh each time.
    /// </summary>
    private readonly FamilyWorld _w = new();
    private readonly RecordingProtocol _protocol = new();
    private readonly Trovala.Machines.Dedize.Dedize _machine;

    public DedizeTests()
    {
        // Set before the machine is built, so that a protocol asked for during the build is
        // already the recording one.
        Trovala.Machines.Kit.FamilyProtocols.Substitute = _ => _protocol;
        _machine = MachineDedize.Build(_w.World, 1);
        _w.Frames(2);
        // As the login deals them: the numbers card after card, kept for the positions.
        Cards.m_CardNumbers = [.. Enumerable.Range(1, Cards.CardList.Length * CellsPerCard)];
        // Position p, counted across the cards, holds number p + 1. Position 0 is number 1 on the
        // first card, and position CellsPerCard is the first cell of the second.
        Cards.SetNumbers(Cards.m_CardNumbers);
        // Recording starts only after the build and the deal, so their events are not counted. A
        // test that needs another event records it itself, as the flown draw does with
        // DedizeLastBallArrive.
        _w.Record<AwardedColumnPositions>();
        _w.Record<AwardedPositions>();
        _w.Record<DedizeGPLastBallArrivedEvent>();
        _w.Record<GPLastBallArrivedEvent>();
    }

    public void Dispose()
    {
        // The substitute is static and would outlive this test, so it is taken away before another
        // test builds a machine.
        Trovala.Machines.Kit.FamilyProtocols.Substitute = null;
        _w.Dispose();
    }

    private DedizeCardManager Cards => (DedizeCardManager)_machine.CardManagerReference!;

    /// <summary>
    /// Turns a card and a cell into a position: cell c of card k is k * CellsPerCard + c.
    /// </summary>
    private int CellsPerCard => Cards.vertSize * Cards.horzSize;

    /// <summary>
    /// Raises a spin reply with no numbers. Null leaves the awarded columns' key out, while an
    /// empty array sends the key with an empty list; the tests treat these as two cases.
    /// </summary>
    private void Spin(int[]? columns)
    {
        var payload = FamilyWorld.SpinPayload([]);
        if (columns is not null) payload["awarded_column_positions"] = columns.ToList();
        _w.Raise(new ServerSpinEvent(payload));
        // Drops what the spin itself recorded, so a test's counts begin with its own arrivals.
        _w.Clear();
    }

    // The draw is empty, so no ball flies; balls arrive as the flying balls report them: each counts, the last one ends the draw the Dedize way.
    private void Arrive(int count)
    {
        for (var i = 0; i < count; i++) _w.Raise(new GPBallArrivedEvent(new Dictionary<string, object>()));
    }

    /// <summary>
    /// The word "last" is a mark carried in the event's data. The first test looks for it in the
    /// GPLastBallArrivedEvent, which shows that the data survives the award and the step.
    /// </summary>
    private void LastBall() => _w.Raise(new DedizeLastBallArrive(new Dictionary<string, object> { ["bingoBall"] = "last" }));

    /// <summary>
    /// The counts 59, 60 and 61 stand on both sides of the limit: the step runs on equality, so 61
    /// must not start it. Each count is tried with and without an award, as neither may depend on
    /// the other.
    /// </summary>
    [Theory]
    // positions: null = no key, empty = the key with no positions, else one position on the second card.
    [InlineData("none", 59, false, false)]
    [InlineData("none", 60, false, true)]
    [InlineData("none", 61, false, false)]
    [InlineData("empty", 60, false, true)]
    [InlineData("empty", 61, false, false)]
    [InlineData("positions", 59, true, false)]
    [InlineData("positions", 60, true, true)]
    [InlineData("positions", 61, true, false)]
    public void The_last_ball_awards_columns_then_runs_the_reward_step_at_exactly_sixty(string positions, int count, bool award, bool step)
    {
        // The three positions lie five apart, which makes them one column on a card five cells
        // wide.
        int[]? columns = positions switch { "none" => null, "empty" => [], _ => [CellsPerCard + 2, CellsPerCard + 7, CellsPerCard + 12] };
        Spin(columns);
        Arrive(count);
        LastBall();
        Assert.Equal(award ? 1 : 0, _w.Count<AwardedColumnPositions>());
        if (award)
        {
            // The round is held until the card's award has called back.
            Assert.Equal(0, _w.Count<GPLastBallArrivedEvent>());
            // Runs just past the end of the award: 1 + 1.7833 s to the first position, three steps
            // of 0.0593 s, 0.5 s at the end and 0.1 s to spare, about 3.56 s in all.
            _w.RunSeconds(1 + 1.7833333 + 3 * 0.05925926 + 0.5 + 0.1);
        }
        // With an award the step comes after it, so it is counted only once the time above has
        // run. Without one it has already run inside LastBall.
        Assert.Equal(step ? 1 : 0, _w.Count<DedizeGPLastBallArrivedEvent>());
        // The round goes on exactly once in each case, with or without the step, because no
        // markers are waiting to hold it.
        var last = Assert.Single(_w.Of<GPLastBallArrivedEvent>()).Event;
        Assert.Equal("last", last.param!["bingoBall"]);
        // One AwardedPositions event is raised for each awarded position.
        Assert.Equal(columns is { Length: > 0 } ? 3 : 0, _w.Count<AwardedPositions>());
    }

    [Fact]
    public void The_award_feeds_its_positions_on_time_and_runs_once_per_spin_reply()
    {
        var second = CellsPerCard;
        Spin([second + 1, second + 6, second + 11]);
        Arrive(30);
        // Times are measured from the last ball, since the build and the spin have already used
        // some of the world's time.
        var start = _w.Now;
        LastBall();
        _w.RunSeconds(4);
        var times = _w.Of<AwardedPositions>().Select(p => p.Time - start).ToArray();
        Assert.Equal([second + 1, second + 6, second + 11], _w.Of<AwardedPositions>().Select(p => p.Event.Pos));
        // Things happen on whole frames, so the times are checked within a small band and not for
        // equality.
        Assert.InRange(times[0], 2.7833 - 0.02, 2.7833 + 0.02);
        Assert.InRange(times[1] - times[0], 0.0592 - 0.02, 0.0592 + 0.02);
        var done = Assert.Single(_w.Of<GPLastBallArrivedEvent>()).Time - start;
        // After the third position come one more step and the closing half second. That puts the
        // end at about 2.7833 + 2 * 0.0592 + 0.5592 = 3.46 s, inside the 4 s run above.
        Assert.InRange(done - times[2], 0.5 + 0.0592 - 0.02, 0.5 + 0.0592 + 0.03);

        // A later batch's last ball goes straight on: the positions are gone.
        _w.Clear();
        // Six more make 36 balls, short of sixty, so the reward step plays no part in this second
        // ending.
        Arrive(6);
        LastBall();
        Assert.Equal(0, _w.Count<AwardedColumnPositions>());
        Assert.Equal(1, _w.Count<GPLastBallArrivedEvent>());
    }

    [Fact]
    public void An_award_no_card_holds_does_not_hold_the_round()
    {
        // The scene has four cards, so a position on a tenth belongs to none. The list is not
        // empty, yet no award starts, and the round goes on within LastBall itself; waiting for a
        // card to call back would hold it for good.
        Spin([CellsPerCard * 9]);
        Arrive(30);
        LastBall();
        Assert.Equal(0, _w.Count<AwardedColumnPositions>());
        Assert.Equal(1, _w.Count<GPLastBallArrivedEvent>());
    }

    [Fact]
    public void A_new_spin_reply_resets_the_count()
    {
        Spin(null);
        Arrive(60);
        // No ball arrives after this second reply, so the zero below is the reply's own doing.
        Spin(null);
        Assert.Equal(0, _machine.CurrentBallCount);
    }

    [Fact]
    public void Cards_are_used_in_the_order_of_their_ids()
    {
        // A copy, so that shuffling and sorting leave the manager's own list in its order.
        var cards = Cards.CardList.ToArray();
        var shuffled = new[] { cards[2], cards[0], cards[3], cards[1] };
        var sorted = DedizeCardManager.SortByID(shuffled);
        // The sort works in place and returns the array it was given; a caller's array is
        // therefore reordered too.
        Assert.Same(shuffled, sorted);
        Assert.Equal([0, 1, 2, 3], sorted.Select(c => c.m_CardID));
    }

    [Fact]
    public void Rewarded_positions_wait_as_markers_and_are_marked_in_arrival_order_two_seconds_after_the_sixtieth_ball()
    {
        Spin(null);
        var numbers = Cards.m_CardNumbers!;
        // Replies awarding 2, 0 and 3 positions, a duplicate kept.
        int[][] replies = [[0, CellsPerCard + 4], [], [7, CellsPerCard * 2 + 3, 0]];
        // Each reply has an empty number list, so it brings only rewards and no ball. The rewards
        // add up over the replies, 2 + 0 + 3 = 5, instead of the last reply replacing the others.
        foreach (var r in replies)
            _w.Raise(new ServerEBEvent(new Dictionary<string, object> { ["number"] = new List<int>(), ["awarded_extra_balls"] = r.ToList() }));
        // Position 0 was awarded twice and gets a marker each time, so there are five markers for
        // four different cells.
        Assert.Equal(5, Cards.m_ExtraBallRewardEffects.Count);
        Assert.Equal([0, CellsPerCard + 4, 7, CellsPerCard * 2 + 3, 0], Cards.awarded_extra_balls);
        Arrive(60);
        var start = _w.Now;
        LastBall();
        Assert.Equal(1, _w.Count<DedizeGPLastBallArrivedEvent>());
        // The markers start to drop within the last ball's own event, before any frame has run,
        // while the end of the draw is still held back.
        Assert.All(Cards.m_ExtraBallRewardEffects, e => Assert.True(e.Dropping));
        Assert.Equal(0, _w.Count<GPLastBallArrivedEvent>());
        _w.RunSeconds(2.1);
        var done = Assert.Single(_w.Of<GPLastBallArrivedEvent>()).Time - start;
        Assert.InRange(done, 2 - 0.02, 2 + 0.03);
        // Each rewarded number is marked on the card that holds it.
        Assert.True(Cards.CardList[0].GetGridNumber(numbers[0])!.isMarked);
        Assert.True(Cards.CardList[1].GetGridNumber(numbers[CellsPerCard + 4])!.isMarked);
        Assert.True(Cards.CardList[2].GetGridNumber(numbers[CellsPerCard * 2 + 3])!.isMarked);
        // The list is emptied once the step is done, so the same rewards are not marked again.
        Assert.Empty(Cards.awarded_extra_balls);
    }

    [Fact]
    public void The_sixtieth_ball_without_markers_goes_on_at_once()
    {
        Spin(null);
        Arrive(60);
        // No time is run after this, so both events below must come out of this one call; the step
        // waits two seconds only when there are markers to drop.
        LastBall();
        Assert.Equal(1, _w.Count<DedizeGPLastBallArrivedEvent>());
        Assert.Equal(1, _w.Count<GPLastBallArrivedEvent>());
    }

    // A draw that fills no card: a full card would start its celebration and hold the balls.
    private static int[] Spread(int count) => [.. Enumerable.Range(0, count).Select(i => 1 + i * 3)];

    // Real balls of the scene: the draw flies, lands and reports its end once, after the family's steps.
    private void FlyDraw(int[] numbers, int[]? columns = null, bool offer = false)
    {
        // Unlike Spin, this clears nothing and runs no frame: the caller decides how long the
        // balls fly and when the recorded events are dropped.
        var payload = FamilyWorld.SpinPayload(numbers, offer);
        if (columns is not null) payload["awarded_column_positions"] = columns.ToList();
        _w.Raise(new ServerSpinEvent(payload));
    }

    /// <summary>
    /// Sends a batch of extra balls. The rewarded positions are left out altogether when null, and
    /// each batch says that a further extra ball is pending.
    /// </summary>
    private void FlyBatch(int[] numbers, int[]? rewarded = null)
    {
        var payload = new Dictionary<string, object> { ["number"] = numbers.ToList(), ["isExtraBallPendding"] = true };
        if (rewarded is not null) payload["awarded_extra_balls"] = rewarded.ToList();
        _w.Raise(new ServerEBEvent(payload));
    }

    [Theory]
    // columns: none, or three positions on the second card (the award holds the end of the draw).
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_flown_draw_ends_once_and_only_after_the_award(bool columns, bool offer)
    {
        // Has to be on before the draw flies, as the constructor does not record this event.
        _w.Record<DedizeLastBallArrive>();
        FlyDraw([.. Enumerable.Range(1, 6)], columns ? [CellsPerCard + 1, CellsPerCard + 6, CellsPerCard + 11] : null, offer);
        _w.RunSeconds(12);
        Assert.Equal(6, _machine.CurrentBallCount);
        // The balls report their end once even when the award holds the round, so the award must
        // not make them report it again.
        Assert.Equal(1, _w.Count<DedizeLastBallArrive>());
        var end = Assert.Single(_w.Of<GPLastBallArrivedEvent>());
        // The end of the draw comes later than the last position the award feeds.
        if (columns) Assert.True(end.Time > _w.Of<AwardedPositions>().Last().Time);
        // Without an offer the round is closed once; with one the bar is offered the ball once.
        Assert.Equal(offer ? 0 : 1, _protocol.Count("CallRoundOver"));
        Assert.Equal(offer ? MachineRoundState.ExtraBallOffer : MachineRoundState.Finishing, _machine.Round);
    }

    [Fact]
    public void Batches_flown_to_sixty_end_once_each_and_the_reward_step_holds_the_last()
    {
        // Thirty balls in the draw and five batches of six make sixty, so the limit is met by the
        // last ball of the fifth batch.
        FlyDraw(Spread(30), offer: true);
        _w.RunSeconds(15);
        for (var b = 0; b < 5; b++)
        {
            _w.Clear();
            // Only the second batch carries a reward, position 3. Its marker then waits through
            // the third and fourth batches until the sixtieth ball.
            FlyBatch([.. Enumerable.Range(31 + b * 6, 6)], b == 1 ? [3] : null);
            // The last batch is followed frame by frame below; a run of 6 s could pass over the
            // step's hold and miss it.
            if (b == 4) break;
            _w.RunSeconds(6);
            Assert.Equal(36 + b * 6, _machine.CurrentBallCount);
            Assert.Single(_w.Of<GPLastBallArrivedEvent>());
        }
        // Stops on the frame in which the step starts. The limit of 600 frames makes a missing
        // step fail the checks below instead of looping for ever.
        for (var f = 0; f < 600 && _w.Count<DedizeGPLastBallArrivedEvent>() == 0; f++) _w.Frames();
        Assert.Equal(60, _machine.CurrentBallCount);
        // The 60th ball: the markers drop and the round waits the step's 2 s before it goes on, once.
        Assert.Equal(1, _w.Count<DedizeGPLastBallArrivedEvent>());
        Assert.Equal(0, _w.Count<GPLastBallArrivedEvent>());
        _w.RunSeconds(3);
        Assert.Single(_w.Of<GPLastBallArrivedEvent>());
    }

    [Fact]
    public void A_step_left_waiting_at_round_over_does_not_end_the_next_draw()
    {
        Spin(null);
        // One rewarded position gives the step a marker, without which it would not wait at all.
        _w.Raise(new ServerEBEvent(new Dictionary<string, object> { ["number"] = new List<int>(), ["awarded_extra_balls"] = new List<int> { 0 } }));
        Arrive(60);
        LastBall();
        Assert.Equal(1, _w.Count<DedizeGPLastBallArrivedEvent>());
        // The round ends while the step still has its two seconds to wait, which must cancel that
        // wait.
        _w.Raise(new ServerRoundOverResponseEvent(new Dictionary<string, object>()));
        FlyDraw(Spread(30), offer: true);
        _w.Clear();
        _w.RunSeconds(1);
        Assert.Equal(0, _w.Count<GPLastBallArrivedEvent>());
        // With the second above, 13 s have passed since the new draw, far more than the old wait.
        // One left alive would show as an early event or as a second one.
        _w.RunSeconds(12);
        Assert.Single(_w.Of<GPLastBallArrivedEvent>());
    }

    [Fact]
    public void The_extra_ball_animation_shows_once_twelve_extra_balls_are_out_and_a_spin_hides_it()
    {
        var balls = (DedizeBingoBallsManager)BingoBallsManager.GetInstance()!;
        var animation = balls.m_ExtraBallAnimation!;
        FlyDraw(Spread(30), offer: true);
        _w.RunSeconds(15);
        // The first batch brings the extra balls to six, half of what the animation needs, so it
        // stays hidden.
        FlyBatch([.. Enumerable.Range(31, 6)]);
        _w.RunSeconds(6);
        Assert.False(animation.ActiveSelf);
        Assert.Equal(0, balls.ExtraBallAnimationPlays);
        // With the second batch spawned the count stands at 12: each of its balls that lands replays the burst.
        FlyBatch([.. Enumerable.Range(37, 6)]);
        // Stops at the first burst, to see the animation shown while the rest of the batch is
        // still to land.
        for (var f = 0; f < 600 && balls.ExtraBallAnimationPlays == 0; f++) _w.Frames();
        Assert.True(animation.ActiveSelf);
        _w.RunSeconds(6);
        Assert.Equal(6, balls.ExtraBallAnimationPlays);
        // No frame runs after this reply, so hiding the animation and resetting its count must
        // happen in the reply's handler.
        FlyDraw(Spread(30), offer: true);
        Assert.False(animation.ActiveSelf);
        Assert.Equal(0, balls.ExtraBallAnimationPlays);
    }

    [Fact]
    public void The_award_s_banner_stands_over_the_awarded_column()
    {
        var second = CellsPerCard;
        // Cells 3, 8 and 13 of the second card, one column, so any of them gives the X the banner
        // should have.
        Spin([second + 3, second + 8, second + 13]);
        Arrive(30);
        LastBall();
        // Well inside the award, which feeds its first position only after about 2.78 s, so the
        // banner is still up.
        _w.RunSeconds(1.5);
        var card = (AnimationBingoCard)Cards.CardList[1];
        var banner = card.m_CardAnimation!;
        Assert.True(banner.ActiveSelf);
        var cellX = Trovala.Toolkit.Utilities.TransformUtils.GetWorldPosition(card.bingoNumbers[3].Owner).X;
        // Compared to one decimal place, as both values come out of layout arithmetic in floats.
        Assert.Equal(cellX, banner.GetComponent<Trovala.Engine.UI.RectTransform>()!.WorldRect.Center.X, 1);
    }
}
