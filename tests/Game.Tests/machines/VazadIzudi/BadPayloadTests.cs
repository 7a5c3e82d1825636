/*
 * Feeds the machine's event handlers payloads with wrong types and checks what state survives.
 * Each test builds a VazadIzudiWorld, raises an event with a value that cannot be read, and then
 * looks at the protocol calls, the machine and ball state, or the captured warnings. Where a value
 * is kept or replaced, a good event goes first, so that the outcome differs from a fresh machine's
 * defaults.
 */
using Trovala.Engine.Core;
using Trovala.Machines.VazadIzudi;
using Trovala.Shell.GameEvents;
using Xunit;

namespace Trovala.Tests.Machines.VazadIzudiFamily;

/// <summary>
/// What the family's bus handlers read from a reply is taken by its type: a value that is not what the key holds is
/// logged and skipped, and the listeners after the handler still hear the event.
/// </summary>
[Collection(ProcessSingletons.Name)]
public class BadPayloadTests
{
    /// <summary>
    /// Whole numbers read from an int, a text or a double, so 7, "7" and 7.0 all send
    /// magic_ball(7). A fraction such as 7.5, a word or a bool sends nothing and logs one warning
    /// instead.
    /// </summary>
    [Theory]
    [InlineData(7, "magic_ball(7)")]
    [InlineData("7", "magic_ball(7)")]
    [InlineData(7.0, "magic_ball(7)")]
    [InlineData("seven", null)]
    [InlineData(7.5, null)]
    [InlineData(true, null)]
    public void A_pick_sends_its_number_only_when_the_number_reads(object selected, string? sent)
    {
        using var w = new VazadIzudiWorld();
        using var log = EngineLog.Capture();
        var after = 0;
        // Added after the world has set up its own handlers, so the count also shows that a
        // refused value did not cut the event short.
        Events.instance.AddListener<OnSelectMagicNumber>(this, _ => after++);
        w.Raise(new OnSelectMagicNumber(new Dictionary<string, object> { [BigBonusSelectMagicBallNumber.SelectBallKey] = selected }));
        Assert.Equal(sent is null ? [] : [sent], w.Protocol.Calls);
        Assert.Equal(1, after);
        Assert.Equal(sent is null ? 1 : 0, log.At(LogLevel.Warning).Count(l => l.Contains("\"SelectBall\"")));
        // The pick's music and voice do not wait on the number.
        Assert.Equal(VazadIzudi.MusicState.Machine, w.Machine.Music);
    }

    [Fact]
    public void A_magic_reply_with_unreadable_values_keeps_what_the_machine_had_and_reads_the_rest()
    {
        using var w = new VazadIzudiWorld();
        // Sets known values first: price 80, both rounds on, win 12. The second reply is then
        // judged against these.
        w.Raise(new OnServerMagicEvent(new Dictionary<string, object> { ["EBPrice"] = 80.0, ["isExtraBallPendding"] = true, ["isMegaBallPending"] = true, ["win"] = 12.0 }));
        var heard = false;
        Events.instance.AddListener<OnServerMagicEvent>(this, _ => heard = true);
        using var log = EngineLog.Capture();
        w.Raise(new OnServerMagicEvent(new Dictionary<string, object>
        {
            ["EBPrice"] = "lots", ["isExtraBallPendding"] = 1, ["isMegaBallPending"] = "False", ["win"] = new object(),
        }));
        Assert.True(heard);
        Assert.Equal(80, w.Machine.currentEBPrice);
        Assert.True(w.Machine.isebRound);
        Assert.False(w.Machine.ismbRound);
        Assert.Equal(12.0, w.Machine.m_BaseCreditWinWithoutEB);
        Assert.True(w.Balls.isExtraBallRound);
        // Three values fail to read: "lots" as a price, 1 as a flag and a bare object as a win.
        // The text "False" does read, which is why ismbRound changed. Distinct folds repeated
        // messages, so a key refused by more than one listener counts once.
        Assert.Equal(3, log.At(LogLevel.Warning).Distinct().Count());
    }

    [Theory]
    [InlineData("lots")]
    [InlineData(2.5)]
    public void An_unreadable_free_spin_count_counts_as_none_left(object left)
    {
        using var w = new VazadIzudiWorld();
        // Starts with three free spins, so the zeros below can come only from the unreadable count
        // and not from a fresh machine.
        w.RoundOver(3);
        w.Frames(1);
        w.Raise(new ServerRoundOverResponseEvent(new Dictionary<string, object> { [Trovala.GameServer.VazadIzudiServer.FreeSpinsLeftKey] = left }));
        w.Frames(1);
        Assert.Equal(0, w.Machine.leftFreeSpinAmount);
        Assert.Equal(0, w.Balls.leftFreeSpinAmount);
        Assert.Equal("0X", w.Balls.m_FreeSpinTimes!.Text);
    }

    [Fact]
    public void A_new_magic_number_that_does_not_read_leaves_the_ball_waiting_until_it_lands_with_its_own()
    {
        using var w = new VazadIzudiWorld();
        w.Record<OnMagicBallMoved>();
        w.Record<GPLastBallArrivedEvent>();
        int[] draw = [1, 2, 3, 99];
        w.Spin(draw, magicAt: draw.Length - 1);
        w.Host.RunUntil(() => w.Recorded<OnMagicBallMoved>().Any(), 1200);
        w.Cell(7).GetComponent<BigBonusSelectMagicBallNumber>()!.SelectBall();
        // The number is the word "seven" while the list beside it holds a valid 7. The list does
        // not stand in for the number: cell 7 stays unmarked and the ball keeps waiting.
        w.Raise(new OnMagicBallNumberUpdate(new Dictionary<string, object> { ["NewBallNumber"] = "seven", ["numbers"] = new[] { 1, 2, 3, 7 } }));
        w.Frames(1);
        Assert.Empty(w.Recorded<GPLastBallArrivedEvent>());
        Assert.False(w.Cell(7).isMarked);
        // Half a second past the reply timeout the ball gives up waiting and lands, which closes
        // the round.
        w.RunSeconds(BigBonusBall.ReplyTimeout + 0.5);
        Assert.Single(w.Recorded<GPLastBallArrivedEvent>());
    }
}
