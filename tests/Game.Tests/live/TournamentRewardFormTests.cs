/*
 * Opens the round reward form through a started LiveHub and checks what it shows and what its
 * Collect button does. The form gets its input as a string-keyed map: Rank and Prize decide the
 * look, while PendingRoundID and Action decide what a click on Collect runs. The claim tests sign
 * in first, click, and then run frames until the form has closed and the effect of the claim can
 * be seen. Hub and form share process-wide state such as GameEntry, so the class belongs to the
 * ProcessSingletons collection and starts a new hub for each test.
 */
using Trovala.Engine.Core;
using Trovala.Live.Tournament;
using Trovala.Shell.Forms;
using Trovala.Shell.Hub;

namespace Trovala.Tests.Live;

/// <summary>The round reward form: rank formats and cups, the win and failure panels, and which claim Collect runs.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class TournamentRewardFormTests : IAsyncLifetime
{
    private LiveHub _hub = null!;

    public async Task InitializeAsync() => _hub = await LiveHub.StartAsync();

    public async Task DisposeAsync() => await _hub.DisposeAsync();

    /// <summary>
    /// Ranks 1 to 3 use the coloured podium label and a cup, later ranks the plain label. The
    /// panels depend on the prize alone: 1 already wins, while 0 and -5 both give the failure panel
    /// with the OK button.
    /// </summary>
    [Theory]
    [InlineData(1, 9000L, "<color=#ffe401><size=158>1</size> ST</color>", 0, true)]
    [InlineData(2, 5000L, "<color=#c5d2cf><size=158>2</size> ST</color>", 1, true)]
    [InlineData(3, 1L, "<color=#c0761c><size=158>3</size> ST</color>", 2, true)]
    [InlineData(12, 0L, "<size=180>12</size> ST", -1, false)]
    [InlineData(4, -5L, "<size=180>4</size> ST", -1, false)]
    public void The_rank_and_prize_choose_the_format_the_cup_and_the_panels(int rank, long prize, string text, int cup, bool won)
    {
        var form = _hub.Lobby.Open<TournamentRewardForm>(EnumUIForm.TournamentRewardForm,
            new Dictionary<string, object?> { ["Rank"] = rank, ["Prize"] = prize, ["Action"] = new Action(() => { }) });
        // A cup index of -1 stands for no cup, so the same number tells which of the two rank
        // labels must be active.
        var podium = cup >= 0;
        Assert.Equal(podium, form.m_Rank!.Owner.ActiveSelf);
        Assert.Equal(!podium, form.m_Rank_Normal!.Owner.ActiveSelf);
        Assert.Equal(text, (podium ? form.m_Rank : form.m_Rank_Normal).Text);
        Assert.Equal(podium, form.m_CupImage!.Owner.ActiveSelf);
        if (podium) Assert.Same(form.CupSprites[cup], form.m_CupImage.Sprite);
        Assert.Equal((won, !won, won, !won), (form.m_WinPanel!.ActiveSelf, form.m_FailurePanel!.ActiveSelf,
            form.m_BtnCollect!.Owner.ActiveSelf, form.m_BtnOk!.Owner.ActiveSelf));
        if (won) Assert.Equal(prize.ToString(System.Globalization.CultureInfo.InvariantCulture), form.m_Prize!.Text);
    }

    [Fact]
    public void A_map_with_both_keys_claims_the_round_through_the_platform_once_and_ignores_the_action()
    {
        _hub.SignInAndFetch();
        // The round must exist on the server before the form opens, because the claim names it by
        // the id returned here.
        var round = _hub.Lobby.Server!.Data.AddTournamentPrize(_hub.PlayerId, 2, 5000);
        var before = _hub.Balances().Player.Coins;
        var actionRuns = 0;
        var form = _hub.Lobby.Open<TournamentRewardForm>(EnumUIForm.TournamentRewardForm, new Dictionary<string, object?>
        {
            ["Rank"] = 2, ["Prize"] = 5000L, ["PendingRoundID"] = round, ["Action"] = new Action(() => actionRuns++),
        });
        Assert.Equal(round, form.PendingRoundId);

        _hub.Click(form.m_BtnCollect!);
        _hub.RunUntil(() => !_hub.IsOpen(EnumUIForm.TournamentRewardForm));
        // The form can close before the player's coins have been updated, so the client balance
        // gets its own wait.
        _hub.RunUntil(() => GameEntry.User!.MySelf!.Coins == before + 5000);
        Assert.Equal(0, actionRuns);
        // The platform's balance is compared exactly: a round paid twice would leave before +
        // 10000 here.
        Assert.Equal(before + 5000, _hub.Balances().Player.Coins);
    }

    [Fact]
    public void A_failed_round_claim_is_only_logged()
    {
        _hub.SignInAndFetch();
        using var log = EngineLog.Capture();
        // Without an Action, and with a round id the server does not know, the claim can only
        // fail. The form must still close, write its failure text at debug level and raise no
        // rewarded event.
        var form = _hub.Lobby.Open<TournamentRewardForm>(EnumUIForm.TournamentRewardForm,
            new Dictionary<string, object?> { ["Rank"] = 5, ["Prize"] = 100L, ["PendingRoundID"] = "no-such-round" });
        _hub.Click(form.m_BtnCollect!);
        _hub.RunUntil(() => log.At(LogLevel.Debug).Any(l => l.Contains(TournamentRewardForm.FailureLog)));
        _hub.RunUntil(() => !_hub.IsOpen(EnumUIForm.TournamentRewardForm));
        Assert.Equal(0, _hub.RewardedEvents);
    }
}
