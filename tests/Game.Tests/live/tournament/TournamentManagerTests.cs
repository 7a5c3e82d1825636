/*
 * Tests the tournament manager's own work over time: noticing a start, asking the server for a new
 * list, remaking a lost connection and opening the board or the reward form. The rig supplies the
 * moving parts and counts what the manager does, in Connection.Requests, Connections, Refreshes
 * and Notices. Tests feed it arena lists through Answer and server messages through Events, then
 * run time or frames before checking. The manager works in ticks, not in each frame, so expected
 * times are ranges with room for a tick.
 */
using Trovala.Live.Tournament;
using Trovala.Platform;
using Trovala.Platform.Records;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Tests.Live.Tournament;

/// <summary>The manager's ticks around a start, its reminders, its waits for replies and connections, and the forms it opens.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class TournamentManagerTests : IAsyncLifetime
{
    private readonly CultureScope _culture = new("pt-BR");
    private TournamentRig _rig = null!;

    public async Task InitializeAsync()
    {
        _rig = await TournamentRig.StartAsync();
        _rig.Manager.Initialize();
    }

    public async Task DisposeAsync()
    {
        await _rig.DisposeAsync();
        _culture.Dispose();
    }

    /// <summary>
    /// Parses a throwaway entry to get the same start time the manager will work out from a list
    /// with these seconds. Call it right before Answer with the same number, as the reminder is
    /// stored under that start.
    /// </summary>
    private void Remind(long startSeconds) =>
        TournamentReminders.Set(Trovala.GameServer.Tournament.TournamentMachineData.TournamentInfo.ParseServerObjects([TournamentRig.Info(101, startSeconds: startSeconds)])[0].StartDateTime, true);

    [Fact]
    public void A_start_with_a_reminder_asks_for_the_list_once_and_reminds_once()
    {
        // Only the round in 30 seconds has a reminder; the one in 600 shows that other entries
        // cause neither a request nor a notice.
        Remind(30);
        _rig.Answer(TournamentRig.Info(101, startSeconds: 30), TournamentRig.Info(102, startSeconds: 600));
        Assert.Equal(1, _rig.Refreshes);
        _rig.Run(29.5);
        // Half a second before the start nothing may have happened yet. The entry's RunningSecond
        // counts upwards and stands at 29.
        Assert.Equal((0, 0), (_rig.Connection.Requests, _rig.Notices.Count));
        Assert.Equal(29, _rig.Manager.TournamentInfos![0].RunningSecond);
        _rig.Run(3);
        Assert.Equal(1, _rig.Connection.Requests);
        _rig.Hub.RunFrames(1);
        Assert.Equal([101], _rig.Notices);
        // Until the reply comes, nothing more is asked, however many ticks pass.
        _rig.Run(5);
        Assert.Equal(1, _rig.Connection.Requests);
        // The count stops at the start's 30 although more than 37 seconds have passed.
        Assert.Equal(30, _rig.Manager.TournamentInfos![0].RunningSecond);
    }

    [Fact]
    public void A_tick_that_skips_the_starting_second_still_reminds_once()
    {
        Remind(3);
        _rig.Answer(TournamentRig.Info(101, startSeconds: 3));
        // The ticks land 1.2 s apart, so the whole seconds go 1, 2, 3... only by luck; make them skip 3.
        _rig.Hub.Clock.Advance(TimeSpan.FromSeconds(0.5));
        // Long enough to pass the start at 3 seconds without relying on any tick hitting it, so a
        // manager comparing for the exact second would miss it.
        _rig.Run(4);
        _rig.Hub.RunFrames(1);
        Assert.Equal([101], _rig.Notices);
        // A reply that still lists the start as coming (the server a second late) does not remind again.
        _rig.Answer(TournamentRig.Info(101, startSeconds: 0));
        _rig.Run(3);
        _rig.Hub.RunFrames(1);
        Assert.Equal([101], _rig.Notices);
    }

    [Fact]
    public void An_unanswered_request_holds_the_next_back_for_ten_seconds_only()
    {
        // No reply is ever given here, so only the end of the wait can lead to further requests.
        _rig.Answer(TournamentRig.Info(101, startSeconds: 1), TournamentRig.Info(102, startSeconds: 1));
        _rig.Run(2.5);
        // Two entries past their start in one tick: two requests, then the wait.
        Assert.Equal(2, _rig.Connection.Requests);
        // This makes 10.5 s in all, but the wait began only after the start at one second, so it
        // is still on. Three seconds later it is over, and both entries ask again: 2 + 2 = 4.
        _rig.Run(8);
        Assert.Equal(2, _rig.Connection.Requests);
        _rig.Run(3);
        Assert.Equal(4, _rig.Connection.Requests);
    }

    /// <summary>
    /// The wait doubles with each failure, and a connection that holds brings it back to the first
    /// length.
    /// </summary>
    [Fact]
    public void A_connection_that_stays_down_is_made_again_later_and_later()
    {
        _rig.Connection.Up = false;
        var made = new List<double>();
        var start = _rig.Time;
        for (var i = 0; i < 3; i++)
        {
            var before = _rig.Connections.Count;
            _rig.Run(0.1);
            while (_rig.Connections.Count == before) _rig.Run(0.1);
            made.Add(_rig.Time - start);
            // The connection just made has to be put down as well; left up, it would count as
            // recovered and the wait would not grow.
            _rig.Connection.Up = false;
        }
        // 5 s, then 10 s more, then 20 s more, each to the next tick.
        Assert.InRange(made[0], 5, 6.3);
        Assert.InRange(made[1] - made[0], 10, 11.3);
        Assert.InRange(made[2] - made[1], 20, 21.3);
        // Two seconds of being up are enough to reset the wait, so the next one is about 5 s and
        // not 40.
        _rig.Connection.Up = true;
        _rig.Run(2);
        _rig.Connection.Up = false;
        // Four connections exist by now, the first and the three made again, so the loop below
        // ends when a fifth appears.
        var again = _rig.Time;
        while (_rig.Connections.Count == 4) _rig.Run(0.1);
        Assert.InRange(_rig.Time - again, 5, 7.2);
    }

    [Fact]
    public void An_announce_opens_the_board_with_its_own_total_unless_the_tournament_is_locked()
    {
        // The player's level lies between 5 and 20, so 20 locks the tournament and 5 unlocks it.
        Unlock(atLevel: 20);
        Events.instance.Raise(new ServerTournamentPreEvent(TournamentRig.Payload(TournamentRig.Record(false, startSeconds: 120), total: 600)));
        _rig.Hub.RunFrames(3);
        Assert.False(_rig.Hub.IsOpen(EnumUIForm.TournamentForm));

        Unlock(atLevel: 5);
        Events.instance.Raise(new ServerTournamentPreEvent(TournamentRig.Payload(TournamentRig.Record(false, startSeconds: 120), total: 480)));
        _rig.Hub.RunUntil(() => _rig.Hub.IsOpen(EnumUIForm.TournamentForm));
        // The two announcements carry different totals, so 480 can only come from the second.
        Assert.Equal(480, _rig.Hub.Form<TournamentForm>(EnumUIForm.TournamentForm)!.TotalDurationSeconds);
    }

    [Theory]
    [InlineData(true, 300, 0, 300)]      // the round names its length
    [InlineData(true, 0, 480, 480)]      // else its arena entry does
    [InlineData(true, 0, 0, 45)]         // else the seconds it has left: the bar starts full
    [InlineData(false, 300, 0, null)]    // a coming round's standing opens nothing
    public void A_standing_of_a_running_round_opens_its_board_when_none_is_up(bool running, int total, int listed, int? shown)
    {
        Unlock(atLevel: 5);
        // The arena entry has to be known before the standing arrives, as it is the second place
        // the length is looked for. With 0 no list is given, and the 45 seconds left become the
        // total.
        if (listed > 0) _rig.Answer(TournamentRig.Info(101, running: true, duration: 45, total: listed));
        var record = TournamentRig.Record(running, startSeconds: 30, duration: 45);
        record.TotalDuration = total;
        Events.instance.Raise(new ServerTournamentUpdateEvent(new Dictionary<string, object> { ["tournamentData"] = record }));
        _rig.Hub.RunFrames(5);
        Assert.Equal(shown is not null, _rig.Hub.IsOpen(EnumUIForm.TournamentForm));
        if (shown is null) return;
        var board = _rig.Hub.Form<TournamentForm>(EnumUIForm.TournamentForm)!;
        Assert.Equal((shown.Value, 45L), (board.TotalDurationSeconds, board.CurrentSeconds));

        // The open board follows the next standing itself.
        Events.instance.Raise(new ServerTournamentUpdateEvent(new Dictionary<string, object> { ["tournamentData"] = TournamentRig.Record(true, duration: 40) }));
        _rig.Hub.RunFrames(2);
        // The same board instance must still be there: a second standing updates it and does not
        // open another.
        Assert.Same(board, _rig.Hub.Form<TournamentForm>(EnumUIForm.TournamentForm));
        Assert.Equal(40L, board.CurrentSeconds);
    }

    [Theory]
    [InlineData(true, 5000L, true)]
    [InlineData(true, 0L, false)]
    [InlineData(false, 5000L, false)]
    public void An_end_opens_the_reward_form_only_for_a_prize_of_the_player_even_while_locked(bool playerListed, long prize, bool opens)
    {
        // Locked on purpose: a prize already won is shown even when the tournament itself is
        // closed to the player.
        Unlock(atLevel: 20);
        // An earlier round the player won changes nothing for this one.
        Events.instance.Raise(new ServerTournamentEndEvent(TournamentRig.Payload(TournamentRig.Record(true, players:
            [TournamentRig.Player(7, 1, 900, 100)]), pending: "old")));
        _rig.Hub.RunUntil(() => _rig.Hub.IsOpen(EnumUIForm.TournamentRewardForm));
        _rig.Hub.Form<TournamentRewardForm>(EnumUIForm.TournamentRewardForm)!.Close(true);
        // The first form has to be gone, or the check below would find it still open and pass for
        // the wrong round.
        _rig.Hub.RunUntil(() => !_rig.Hub.IsOpen(EnumUIForm.TournamentRewardForm));

        // Player 3 wins 9000 in each case, which shows that somebody else's prize opens nothing.
        // Only id 7 is the local player.
        var players = new[] { TournamentRig.Player(3, 1, 900, 9000), TournamentRig.Player(playerListed ? 7 : 8, 2, 500, prize) };
        Events.instance.Raise(new ServerTournamentEndEvent(TournamentRig.Payload(TournamentRig.Record(true, players: players), pending: "r-2")));
        // A fixed number of frames is used because two of the cases expect no form, and there is
        // nothing to wait for then.
        _rig.Hub.RunFrames(5);
        Assert.Equal(opens, _rig.Hub.IsOpen(EnumUIForm.TournamentRewardForm));
        if (!opens) return;
        var form = _rig.Hub.Form<TournamentRewardForm>(EnumUIForm.TournamentRewardForm)!;
        // Rank, prize and round id all differ from those of the earlier round, so leftovers from
        // it would show up here.
        Assert.Equal((2, prize, "r-2"), (form.Rank, form.Prize, form.PendingRoundId));
    }

    /// <summary>
    /// Replaces the configuration with a single unlock entry and then initializes the lock again,
    /// since it takes its levels from the configuration at that point.
    /// </summary>
    private static void Unlock(int atLevel)
    {
        Qarn.Data.ConfigData = new ConfigData(LiveHub.Wrap(
            "{\"unlock_functions\": {\"" + atLevel + "\": {\"function_type\": 4, \"level_unlock\": " + atLevel + "}}}"));
        GameEntry.FunctionsLock!.Initialize();
    }
}
