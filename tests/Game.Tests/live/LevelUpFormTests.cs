/*
 * Checks the arithmetic of the unlock bar on its own, then the two level-up forms that show it and
 * the pending level-up rewards. The first two theories call UnlockBar.Width directly with levels
 * and an experience lookup. The form tests first call Tables, which fills the static records and
 * sets the player, and then open a form, which reads them as it opens. In the expected widths one
 * unlock record is worth 400 units, so three records make a bar of 1200.
 */
using Trovala.Live.Unlock;
using Trovala.Platform;
using Trovala.Platform.Records;
using Trovala.Shell.Forms;
using Trovala.Shell.Hub;

namespace Trovala.Tests.Live;

/// <summary>The level-up forms' texts and the unlock bar's fill, width and scroll position.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class LevelUpFormTests : IAsyncLifetime
{
    private readonly CultureScope _culture = new("pt-BR");
    private LiveHub _hub = null!;

    public async Task InitializeAsync() => _hub = await LiveHub.StartAsync(platform: false);

    public async Task DisposeAsync()
    {
        // The records are static and outlive the hub, so they are reset here to keep the next test
        // from reading them.
        await _hub.DisposeAsync();
        _culture.Dispose();
        Qarn.Data.ConfigData = null;
        Qarn.Data.ProgressionsData = null;
        Qarn.Data.GenericPendingRewardsData = null;
        Qarn.Data.MySelf = null;
    }

    /// <summary>
    /// Experience at which the unlock levels 5, 10 and 15 are reached; another level yields null
    /// from the lookup.
    /// </summary>
    private static readonly Dictionary<int, long> Xp = new() { [5] = 100, [10] = 500, [15] = 1500 };

    /// <summary>
    /// Width is 400 per record passed plus 400 times the share of the current span. Level 11 with
    /// 900 has passed two records and covers (900 - 500) / (1500 - 500) = 0.4 of the third: 800 +
    /// 160 = 960. Level 3 with 50 starts from 0 and covers half of the first: 200. Level 10 with
    /// 300 is still filling the second: 400 + 200 = 600.
    /// </summary>
    [Theory]
    // the three cases of the bar: part-way into the third point, into the first, past the last
    [InlineData(11, 900, 960f)]
    [InlineData(3, 50, 200f)]
    [InlineData(16, 99999, 1200f)]
    // a level exactly at a record counts that record as the one being filled
    [InlineData(10, 300, 600f)]
    // experience below the previous record's, or above the next one's, stays within the point
    [InlineData(11, 100, 800f)]
    [InlineData(3, 5000, 400f)]
    public void The_bar_fills_the_points_passed_and_the_share_of_the_next_one(int level, long xp, float width) =>
        Assert.Equal(width, UnlockBar.Width([5, 10, 15], l => Xp.TryGetValue(l, out var v) ? v : null, level, xp));

    /// <summary>
    /// In the first row level 7 lies between two records that both need 100, so the empty span
    /// counts as full: 400 + 400 = 800. An experience of -1 stands for a record without a
    /// progression, either the one being filled or the one before it.
    /// </summary>
    [Theory]
    // a span of 0 between two records, an xp(0) of 0, and a record without a progression count as passed
    [InlineData(new[] { 5, 10, 15 }, new long[] { 100, 100, 1500 }, 7, 50, 800f)]
    [InlineData(new[] { 5, 10 }, new long[] { 0, 500 }, 2, 0, 400f)]
    [InlineData(new[] { 5, 10 }, new long[] { 100, -1 }, 7, 150, 800f)]
    [InlineData(new[] { 5, 10 }, new long[] { -1, 500 }, 7, 150, 800f)]
    public void A_span_of_zero_or_a_missing_progression_counts_as_full_instead_of_dividing_by_zero(int[] levels, long[] xps, int level, long xp, float width)
    {
        // An unknown level gives index -1 and a missing progression is stored as -1; both become
        // null.
        long? XpOf(int l) => Array.IndexOf(levels, l) is var k and >= 0 && xps[k] >= 0 ? xps[k] : null;
        var w = UnlockBar.Width(levels, XpOf, level, xp);
        // Dividing floats by zero does not throw but gives infinity or NaN, so this is checked
        // before the width.
        Assert.True(float.IsFinite(w));
        Assert.Equal(width, w);
    }

    private static void Tables(int playerLevel, long playerXp)
    {
        Qarn.Data.ConfigData = new ConfigData(LiveHub.Wrap("""
            {"unlock_functions": {
              "5": {"function_type": 1, "level_unlock": 5, "unlock_desc_key": "u1", "unlock_progress_function_icon": "progress_icon_jackpot"},
              "10": {"function_type": 2, "level_unlock": 10, "unlock_desc_key": "u2", "unlock_progress_function_icon": "progress_icon_hourly_bonus"},
              "15": {"function_type": 3, "level_unlock": 15, "unlock_desc_key": "u3", "unlock_progress_function_icon": "progress_icon_daily_mission"}},
             "language": {"ingame_levelup_lv": "Nível ", "ingame_levelup_maxbet": "Aposta máxima: ", "u1": "Jackpot no nível [level_unlock]", "u2": "x", "u3": "y"}}
            """));
        // The max bet rises from 1000 to 2000 at level 6 and then stays, so a level-up to 6 has a
        // tip to show and one to 7 has none.
        Qarn.Data.ProgressionsData = new ProgressionsData(LiveHub.Wrap("""
            {"progressions": [{"name": "level_progression", "values": [
              {"level": 5, "xp": 100, "max_bet": 1000}, {"level": 6, "xp": 200, "max_bet": 2000}, {"level": 7, "xp": 300, "max_bet": 2000},
              {"level": 10, "xp": 500, "max_bet": 2000}, {"level": 15, "xp": 1500, "max_bet": 2000}]}]}
            """));
        // The tournament entry between the two level-ups must be filtered out by type, leaving "a"
        // and "b" in their order.
        Qarn.Data.GenericPendingRewardsData = new GenericPendingRewardsData(LiveHub.Wrap("""
            {"pending_rewards": [
              {"id": "a", "type": "LevelUpBonus", "extra_info": {"level": 6}, "fields": [{"field_name": "coins", "value": 20000}, {"field_name": "dinero", "value": 2}]},
              {"id": "t", "type": "TournamentRoundPending", "extra_info": {"rank": 1}, "fields": []},
              {"id": "b", "type": "LevelUpBonus", "extra_info": {"level": 7}, "fields": [{"field_name": "coins", "value": 1500000}]}]}
            """));
        GameEntry.FunctionsLock!.Initialize();
        LiveHub.SetPlayer(playerLevel, playerXp);
    }

    [Fact]
    public void The_unlock_bar_form_sizes_its_bar_and_content_scrolls_to_the_fill_and_shows_one_point_per_record()
    {
        Tables(11, 900);
        var form = _hub.Lobby.Open<LevelUpFunctionsUnlockForm>(EnumUIForm.LevelUpFunctionsUnlockForm);

        // The content is 3 records times 400 = 1200 wide and the scroll position is the filled
        // share, 960 / 1200 = 0.8.
        Assert.Equal((960f, 1200f, 0.8f), (form.BarWidth, form.ContentWidth, form.ScrollPosition));
        Assert.Equal(new System.Numerics.Vector2(960, 68), form.m_XpSlider!.SizeDelta);
        Assert.Equal(1200f, form.m_UnlockBarPointParent!.SizeDelta.X);
        Assert.Equal([5, 10, 15], form.PointList.Select(p => p.LockData!.LevelUnlock));
        Assert.Equal("Jackpot no nível 5", form.PointList[0].m_FunctionDescText!.Text);

        // The level-up part: the first pending level-up, with its max bet raised from 1000 to 2000.
        Assert.Equal(["a", "b"], form.PendingRewards.Select(r => r.GetUtfString("id")));
        Assert.Equal("<size=110>Nível </size>6", form.m_LevelText!.Text);
        // Reward "a" holds coins and then dinero; the text shows just the last field, so the 20000
        // coins do not appear.
        Assert.Equal("<sprite=\"ic_dinero\" index=0> 2", form.RewardText);
        Assert.Equal("[chip]2", DrawnLabel.Of(form.m_RewardText!));
        Assert.Equal("Aposta máxima: <color=#ffa200ff>2000</color>", form.MaxBetTip);
        Assert.True(form.m_MaxBetTipsText!.Owner.ActiveSelf);
    }

    /// <summary>
    /// An arrow drops to 0.2 at its own end, with both limits included: 0.1 dims the left one and
    /// 0.9 the right one.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.2f, 1f)]
    [InlineData(0.1f, 0.2f, 1f)]
    [InlineData(0.5f, 1f, 1f)]
    [InlineData(0.9f, 1f, 0.2f)]
    [InlineData(1f, 1f, 0.2f)]
    public void The_arrows_dim_at_their_end_of_the_bar(float position, float left, float right)
    {
        Tables(11, 900);
        var form = _hub.Lobby.Open<LevelUpFunctionsUnlockForm>(EnumUIForm.LevelUpFunctionsUnlockForm);
        // Starting from the middle, where both arrows are bright, makes the next drag responsible
        // for the dimming.
        form.OnEndDrag(new System.Numerics.Vector2(0.5f, 0));
        form.OnEndDrag(new System.Numerics.Vector2(position, 0));
        Assert.Equal((left, right), (form.m_LeftArrow!.Color.A / 255f, form.m_RightArrow!.Color.A / 255f), new AlphaComparer());
    }

    [Fact]
    public void The_plain_level_up_form_hides_the_tip_when_the_max_bet_stays_and_the_later_field_wins()
    {
        Tables(8, 0);
        // Replaces the rewards from Tables with one for level 7, whose max bet equals that of
        // level 6. Its fields are in the opposite order, so this time coins come last and win.
        Qarn.Data.GenericPendingRewardsData = new GenericPendingRewardsData(LiveHub.Wrap("""
            {"pending_rewards": [{"id": "b", "type": "LevelUpBonus", "extra_info": {"level": 7}, "fields": [{"field_name": "dinero", "value": 3}, {"field_name": "coins", "value": 1500000}]}]}
            """));
        var form = _hub.Lobby.Open<LevelUpForm>(EnumUIForm.LevelUpForm);
        Assert.Null(form.MaxBetTip);
        Assert.False(form.m_MaxBetTipsText!.Owner.ActiveSelf);
        Assert.Equal("<sprite=\"ic_coins\" index=0> 1.500.000", form.RewardText);
        Assert.Equal("[coin]1.500.000", DrawnLabel.Of(form.m_RewardText!));
    }

    private sealed class AlphaComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => Math.Abs(a.Item1 - b.Item1) < 0.01f && Math.Abs(a.Item2 - b.Item2) < 0.01f;
        /// <summary>
        /// Values that compare equal within the tolerance must share a hash code, and a constant is
        /// the simple way to guarantee that.
        /// </summary>
        public int GetHashCode((float, float) v) => 0;
    }
}
