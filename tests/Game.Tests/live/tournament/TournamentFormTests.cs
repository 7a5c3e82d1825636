/*
 * Drives the tournament board through a simulated lobby and reads back its texts, rows and
 * counters. Before each test InitializeAsync starts the rig, puts one pool, one slot and one prize
 * distribution in the settings and initializes the manager. A test then opens the board with a
 * record, lets time pass with Run or Frame, and feeds it changes either as
 * ServerTournamentUpdateEvent or as an arena list through Answer. The settings are static, so
 * DisposeAsync clears them, and the shared collection keeps these classes from running side by
 * side.
 */
using Trovala.GameServer.Tournament;
using Trovala.Live.Tournament;
using Trovala.Platform;
using Trovala.Platform.Records;
using Trovala.Realtime;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;

namespace Trovala.Tests.Live.Tournament;

/// <summary>The in-machine board: countdown and bar, the prize that never goes down, the ranking views and marks, and its closing.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class TournamentFormTests : IAsyncLifetime
{
    /// <summary>
    /// xunit builds a new instance for each test, so the culture is set before InitializeAsync
    /// runs. The expected prizes such as 1.000 rely on its digit grouping.
    /// </summary>
    private readonly CultureScope _culture = new("pt-BR");
    private TournamentRig _rig = null!;

    public async Task InitializeAsync()
    {
        _rig = await TournamentRig.StartAsync();
        // One pool and slot, and a prize distribution asking 200 points from tournaments of 10 to 30 players.
        Qarn.Data.SettingsData = new SettingsData(LiveHub.Wrap("{\"gameBasicDetails\": {\"tournament_pools\": ["
            + TournamentDataTests.Pool() + "], \"tournament_rounds\": [" + TournamentDataTests.Slot()
            + "], \"tournament_prize_distribution\": [{\"ccu\": [10, 30], \"collect_prize_min_points\": 200}]}}"));
        // The settings have to be in place first, as the manager builds its schedule from them
        // here.
        _rig.Manager.Initialize();
    }

    public async Task DisposeAsync()
    {
        Qarn.Data.SettingsData = null;
        await _rig.DisposeAsync();
        _culture.Dispose();
    }

    /// <summary>
    /// The total is the full length of the progress bar, apart from the seconds left that the
    /// record carries.
    /// </summary>
    private TournamentForm Open(TournamentMachineData record, int total = 600) =>
        _rig.Hub.Lobby.Open<TournamentForm>(EnumUIForm.TournamentForm,
            new Dictionary<string, object?> { ["TournamentData"] = record, ["TotalDuration"] = total });

    /// <summary>
    /// The local player has id 7 and the others 100 plus their rank; a me of 0 leaves the local
    /// player out. Ranked(3, 2) gives players 101, 7 and 103 with 9900, 9800 and 9700 points.
    /// </summary>
    private static GsObject[] Ranked(int count, int me) =>
        [.. Enumerable.Range(1, count).Select(rank => TournamentRig.Player(rank == me ? 7 : 100 + rank, rank, 10_000 - rank * 100))];

    /// <summary>
    /// Hidden rows are kept as a dash, so a comparison also checks which position is empty.
    /// </summary>
    private static string[] Rows(TournamentForm form) =>
        [.. form.m_PlayerList.Select(r => r.Owner.ActiveSelf ? r.m_UserName!.Text : "-")];

    [Fact]
    public void A_coming_round_counts_down_from_its_first_step_and_closes_at_zero()
    {
        var form = Open(TournamentRig.Record(false, startSeconds: 120));
        // Both loops below give up at 130 seconds, so a countdown that sticks fails an assertion
        // instead of running on.
        var opened = _rig.Time;
        Assert.Equal("A rodada começa em", form.m_TimeLeftText!.Text);
        // Opening sets the text without counting as a timer draw; the first draw comes with the
        // first step, at 119 seconds.
        Assert.Equal(0, form.TimerDraws);
        _rig.Run(1.05);
        Assert.Equal((1, "00:01:59"), (form.TimerDraws, form.m_TimeLeft!.Text));
        Assert.Equal(119f / 600, form.m_TimeProgress!.FillAmount, 4);
        while (form.CurrentSeconds > 2 && _rig.Time - opened < 130) _rig.Frame();
        Assert.Equal("00:00:02", form.m_TimeLeft.Text);
        Assert.InRange(_rig.Time - opened, 117.9, 119.5);
        while (_rig.Hub.IsOpen(EnumUIForm.TournamentForm) && _rig.Time - opened < 130) _rig.Frame();
        Assert.False(_rig.Hub.IsOpen(EnumUIForm.TournamentForm));
        Assert.InRange(_rig.Time - opened, 119.9, 121.5);
    }

    [Fact]
    public void The_countdown_keeps_the_clock_over_a_minute_of_steps()
    {
        var form = Open(TournamentRig.Record(true, duration: 600));
        // Counting from when the seconds were set loses none of the 25 ms; taking a second off at each step would
        // read 540 after sixty of them, a second and a half behind.
        // Frames of 25 ms: each step lands 25 ms past its second.
        _rig.Hub.Lobby.World.Time.TimeScale = 1.5f;
        while (form.TimerDraws < 60) _rig.Frame();
        // Sixty steps of 1.025 s make 61.5 s, of which 61 are whole, and 600 - 61 = 539.
        Assert.Equal(539, form.CurrentSeconds);
    }

    /// <summary>
    /// Rank 7 gives the leader and ranks 6 to 8, while rank 3 gives the plain top four. The last of
    /// twenty has nobody below, so the fourth row hides, as it does when only three players exist.
    /// </summary>
    [Theory]
    [InlineData(7, 20, "P101,P106,P7,P108")]
    [InlineData(3, 20, "P101,P102,P7,P104")]
    [InlineData(20, 20, "P101,P119,P7,-")]
    [InlineData(0, 3, "P101,P102,P103,-")]
    public void The_ranking_shows_the_leader_and_the_players_neighbours_once_the_player_ranks_fourth_or_lower(int me, int count, string rows)
    {
        var form = Open(TournamentRig.Record(true, duration: 300, players: Ranked(count, me)));
        Assert.Equal(rows.Split(','), Rows(form));
        // Activity is tested before PlayerInfo is read, as a hidden row need not hold a player.
        var mine = form.m_PlayerList.FirstOrDefault(r => r.Owner.ActiveSelf && r.PlayerInfo!.IsMe);
        Assert.Equal(me > 0, mine?.m_Light!.ActiveSelf ?? false);
        Assert.True(form.m_PlayerList[0].m_Top1Rank!.ActiveSelf);
        Assert.Equal("NO.1", form.m_PlayerList[0].m_rankNum[0]!.Text);
    }

    [Fact]
    public void A_board_opened_before_anyone_joined_ranks_the_first_players_when_they_come()
    {
        var form = Open(TournamentRig.Record(false, startSeconds: 30));
        Assert.Equal(["-", "-", "-", "-"], Rows(form));
        Events.instance.Raise(new ServerTournamentUpdateEvent(TournamentRig.Payload(TournamentRig.Record(true, duration: 60, players: Ranked(2, 2)))));
        _rig.Hub.RunFrames(1);
        Assert.Equal(["P101", "P7", "-", "-"], Rows(form));
    }

    /// <summary>
    /// The points minimum is inclusive (200 passes, 150 does not) and rank 11 is past the last
    /// prize rank of 10. In the last row the mark argument is true, but the assertion also asks for
    /// ten users, so no mark is expected.
    /// </summary>
    [Theory]
    [InlineData(150, 2, 10, false)]
    [InlineData(200, 2, 10, true)]
    [InlineData(900, 11, 10, false)]
    [InlineData(900, 1, 5, true)]
    public void The_win_mark_needs_a_prize_rank_and_the_distributions_points(long points, int rank, int users, bool mark)
    {
        var players = new[] { TournamentRig.Player(7, rank, points) };
        var form = Open(TournamentRig.Record(true, duration: 300, users: users, players: players));
        // Five players match no distribution: no mark, and the minimum stays unset.
        Assert.Equal(mark && users >= 10, form.m_PlayerList[0].m_WinMark!.ActiveSelf);
        Assert.Equal(users >= 10 ? "200" : "", form.m_PtsMin!.Text);
        // The rank limit is shown even for five users, when no distribution matches and the points
        // minimum is empty.
        Assert.Equal("10", form.m_RankText!.Text);
        Assert.Equal("pts", form.m_PtsText!.Text);
    }

    [Fact]
    public void Updates_redraw_prize_and_timer_each_time_and_the_ranking_once_per_hold_and_the_prize_never_drops()
    {
        var form = Open(TournamentRig.Record(true, duration: 300, prize: 1000, players: Ranked(5, 2)));
        _rig.Run(1.2);
        Assert.Equal("1.000", form.m_TotalPrize!.Text);
        // The count is taken after the opening has settled, so the later checks measure only
        // redraws caused by updates.
        var draws = form.RankListDraws;
        foreach (var prize in new long[] { 5000, 3000, 8000 })
        {
            Events.instance.Raise(new ServerTournamentUpdateEvent(TournamentRig.Payload(TournamentRig.Record(true, duration: 290, prize: prize, players: Ranked(6, 3)))));
            _rig.Run(0.15);
        }
        // Three updates within 0.45 s cost one ranking redraw, while each still resets the timer
        // and may raise the prize.
        Assert.Equal(draws + 1, form.RankListDraws);
        // ShownPrize is already at its goal here, while the text needs about another second to
        // roll up to it. The 3000 in between was ignored for being below 5000.
        Assert.Equal(8000, form.ShownPrize);
        _rig.Run(1.1);
        Assert.Equal("8.000", form.m_TotalPrize.Text);
        // The last update set 290 seconds, and 0.15 + 1.1 = 1.25 s have passed since, which is one
        // step.
        Assert.Equal(290 - 1, form.CurrentSeconds);

        Events.instance.Raise(new ServerTournamentUpdateEvent(TournamentRig.Payload(TournamentRig.Record(true, duration: 280, prize: 2000, players: Ranked(6, 3)))));
        _rig.Run(1.2);
        Assert.Equal("8.000", form.m_TotalPrize.Text);
        // The hold is over by now, so this update redraws the ranking although its lower prize is
        // ignored.
        Assert.Equal(draws + 2, form.RankListDraws);
    }

    [Fact]
    public void An_arena_list_without_a_running_tournament_closes_the_board_and_one_with_it_resets_the_countdown()
    {
        var form = Open(TournamentRig.Record(true, duration: 300));
        // The running entry overrides both numbers of the board, the total of 600 and the 300
        // seconds left.
        _rig.Answer(TournamentRig.Info(101, running: true, duration: 200, total: 900), TournamentRig.Info(102, startSeconds: 60));
        _rig.Hub.RunFrames(2);
        Assert.Equal((900, 200L), (form.TotalDurationSeconds, form.CurrentSeconds));
        // Only a coming round is listed now, and that does not keep a board of a running round
        // open.
        _rig.Answer(TournamentRig.Info(102, startSeconds: 50));
        _rig.Hub.RunUntil(() => !_rig.Hub.IsOpen(EnumUIForm.TournamentForm));
    }

    [Theory]
    [InlineData(101, true)]     // the board's own round, still coming: it stays, counting on
    [InlineData(102, false)]    // the list no longer shows it: it closes
    public void A_board_counting_down_to_a_coming_round_stays_while_the_arena_list_shows_that_round(int listed, bool stays)
    {
        var form = Open(TournamentRig.Record(false, startSeconds: 120));
        _rig.Answer(TournamentRig.Info(listed, startSeconds: 119));
        if (!stays)
        {
            _rig.Hub.RunUntil(() => !_rig.Hub.IsOpen(EnumUIForm.TournamentForm));
            return;
        }
        _rig.Run(1.5);
        Assert.True(_rig.Hub.IsOpen(EnumUIForm.TournamentForm));
        // The board went from its own 120 to 119. Had it taken the 119 seconds from the list, it
        // would read 118 after 1.5 s.
        Assert.Equal(119L, form.CurrentSeconds);
    }

    [Fact]
    public void The_fold_toggle_plays_the_open_and_close_states()
    {
        var form = Open(TournamentRig.Record(true, duration: 300));
        form.m_Toggle!.IsOn = false;
        // No frame runs in between, so the toggle has to switch the animator state at once.
        Assert.Equal(TournamentForm.CloseState, form.m_Animator!.CurrentStateName);
        form.m_Toggle.IsOn = true;
        Assert.Equal(TournamentForm.OpenState, form.m_Animator.CurrentStateName);
    }
}
