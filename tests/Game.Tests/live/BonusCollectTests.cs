/*
 * Presses the first daily bonus day in the real form and follows the collect through to the
 * platform balance, the analytics and the rebuilt records. InitializeAsync starts, signs in and
 * fetches for each test, so faults set in a test body hit only later requests. The collect and the
 * refetch after it are refused separately, to tell a failed payment from a failed refresh.
 */
using Trovala.Live.Bonus;
using Trovala.Shell;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Tests.Live;

/// <summary>Collecting a daily day against the stand-in: the analytics, the events, the records rebuilt whatever the refetch says.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class BonusCollectTests : IAsyncLifetime
{
    private readonly CultureScope _culture = new("pt-BR");
    private LiveHub _hub = null!;
    /// <summary>
    /// Counts collect events; xUnit creates a new instance for each test, so it starts at 0.
    /// </summary>
    private int _dailyCollects;

    public async Task InitializeAsync()
    {
        _hub = await LiveHub.StartAsync();
        _hub.SignInAndFetch();
        GameEntry.Event!.Subscribe(DailyBonusCollectEventArgs.EventId, (_, _) => _dailyCollects++);
    }

    public async Task DisposeAsync()
    {
        await _hub.DisposeAsync();
        _culture.Dispose();
    }

    private ItemDailyBonusDay OpenFirstDay()
    {
        var form = _hub.Lobby.Open<DailyBonusForm>(EnumUIForm.DailyBonusForm);
        var day = form.m_ItemDailyBonusList[0];
        Assert.Equal(EnumCollectStatus.Open, day.Status);
        return day;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collect_pays_once_fires_its_event_and_rebuilds_the_records_even_when_the_refetch_fails(bool refetchFails)
    {
        // One refusal is enough: the initial fetch is already done, so it falls on the refetch
        // that follows the collect.
        if (refetchFails) _hub.Lobby.Faults.Refuse("/ext/bonus/rewarded/get", times: 1);
        var before = _hub.Balances().Player.Coins;
        var day = OpenFirstDay();
        _hub.Click(day.m_Button!);
        // Checked before any frame runs: the click itself disables the button, which blocks a
        // second press while the request is under way.
        Assert.False(day.m_Button!.Interactable);
        _hub.RunUntil(() => _hub.BonusRebuilds == 1 && _dailyCollects == 1);

        Assert.Equal(before + 5000, _hub.Balances().Player.Coins);
        Assert.Contains("daily_bonus_collect_click {collect_id=collect_daily_day1}", _hub.Analytics);
        Assert.Contains("daily_bonus_collect_complete", _hub.Analytics);
        // With the refetch refused the old collect state stays: the day still reads open (the platform refuses a second collect).
        Assert.Equal(refetchFails ? EnumCollectStatus.Open : EnumCollectStatus.Collected, day.Status);
        _hub.RunUntil(() => GameEntry.User!.MySelf!.Coins == before + 5000);
    }

    [Fact]
    public void A_failed_collect_only_reports_it_and_the_day_stays_unpressable()
    {
        _hub.Lobby.Faults.Refuse("/ext/bonus/collect/get", times: 1);
        var before = _hub.Balances().Player.Coins;
        var day = OpenFirstDay();
        _hub.Click(day.m_Button!);
        _hub.RunUntil(() => _hub.Analytics.Contains("daily_bonus_collect_failure"));
        // Extra frames give a wrongly fired event or rebuild time to appear before both are
        // checked to be 0.
        _hub.RunFrames(5);
        Assert.Equal((0, 0), (_hub.BonusRebuilds, _dailyCollects));
        Assert.False(day.m_Button!.Interactable);
        Assert.Equal(before, _hub.Balances().Player.Coins);
    }
}
