using System.Text.Json.Nodes;
using Trovala.Backend.Platform.Seed;
using Trovala.Backend.Platform.Storage;
using Trovala.Engine.UI;
using Trovala.Live.Rewards;
using Trovala.Live.Tournament;
using Trovala.Live.Unlock;
using Trovala.Platform;
using Trovala.Platform.KeyValue;
using Trovala.Platform.Records;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Tests.Live;

/// <summary>How each pending reward is shown, and its claim against the platform stand-in over real sockets.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class PendingRewardTests : IAsyncLifetime
{
    private readonly CultureScope _culture = new("pt-BR");
    private LiveHub _hub = null!;

    public async Task InitializeAsync() => _hub = await LiveHub.StartAsync();

    public async Task DisposeAsync()
    {
        await _hub.DisposeAsync();
        _culture.Dispose();
    }

    private static IQarnObject Reward(string json) => QarnObject.NewFromJsonData(json);

    [Fact]
    public void A_link_bonus_message_is_the_success_text_and_one_grouped_line_per_paying_field_coins_first()
    {
        Qarn.Data.ConfigData = new ConfigData(LiveHub.Wrap("""{"language": {"bind_facebook_success_msg": "Vinculada!"}}"""));
        var reward = Reward("""{"id": "r1", "fields": [{"field_name": "coins", "value": 1000000}, {"field_name": "gems", "value": 3}, {"field_name": "dinero", "value": 50}]}""");

        // The gems field pays nothing here and gets no line. Amounts are grouped in the pt-BR way,
        // which is why the culture is pinned.
        Assert.Equal("Vinculada!\n<size=180%><sprite=\"ic_coins\" index=1>1.000.000</size>\n<size=180%><sprite=\"ic_dinero\" index=1>50</size>",
            GenericRewardManager.LinkMessage("bind_facebook_success_msg", reward));
        // A reward without a fields array is accepted and leaves the success text alone, with no
        // trailing line break.
        Assert.Equal("Vinculada!", GenericRewardManager.LinkMessage("bind_facebook_success_msg", Reward("""{"id": "r2"}""")));
    }

    /// <summary>
    /// Without a coins field the prize is 0. With two of them the later one counts, not the sum,
    /// and 6000000000 would not fit in 32 bits.
    /// </summary>
    [Theory]
    [InlineData("""[]""", 0)]
    [InlineData("""[{"field_name": "dinero", "value": 9}]""", 0)]
    [InlineData("""[{"field_name": "coins", "value": 100}, {"field_name": "dinero", "value": 9}, {"field_name": "coins", "value": 6000000000}]""", 6000000000)]
    public void A_round_prize_is_the_last_coins_field_as_a_64_bit_amount(string fields, long prize) =>
        Assert.Equal(prize, GenericRewardManager.LastCoins(Reward("{\"id\": \"t\", \"fields\": " + fields + "}")));

    [Theory]
    [InlineData(true, 10, EnumUIForm.LevelUpFunctionsUnlockForm)]
    [InlineData(true, 5, EnumUIForm.LevelUpFunctionsUnlockForm)]
    [InlineData(true, 11, EnumUIForm.LevelUpForm)]
    [InlineData(false, 2, EnumUIForm.LevelUpForm)]
    public void A_level_up_opens_the_unlock_bar_form_while_the_last_unlock_lies_at_its_level_or_above(bool table, int level, EnumUIForm form)
    {
        // The last unlock is at level 10, so levels 5 and 10 still get the form with the bar and
        // 11 gets the plain one. An empty table has no last unlock and also leads to the plain
        // form.
        var unlock = table
            ? """{"5": {"function_type": 1, "level_unlock": 5}, "10": {"function_type": 2, "level_unlock": 10}}"""
            : "{}";
        Qarn.Data.ConfigData = new ConfigData(LiveHub.Wrap("{\"unlock_functions\": " + unlock + "}"));
        GameEntry.FunctionsLock!.Initialize();
        Assert.Equal(form, GenericRewardManager.LevelUpFormFor(level));
    }

    [Fact]
    public void RewardItemData_keeps_64_bit_amounts_and_types_only_known_field_names()
    {
        // Only the exact lower-case names are typed. Enum.TryParse on its own would read "1" as a
        // number, and a lookup that ignores case would take "Coins"; both must end as None while
        // keeping their value.
        var fields = RewardItemData.ListOf(QarnArray.NewFromJsonData(
            """[{"field_name": "coins", "value": 5000000000}, {"field_name": "dinero", "value": 7}, {"field_name": "1", "value": 1}, {"field_name": "Coins", "value": 1}]"""));
        Assert.Equal([(Trovala.Shell.EnumRewardItem.coins, 5000000000L), (Trovala.Shell.EnumRewardItem.dinero, 7L),
            (Trovala.Shell.EnumRewardItem.None, 1L), (Trovala.Shell.EnumRewardItem.None, 1L)], fields.Select(f => (f.ERewardType, f.Value)));
    }

    [Fact]
    public void A_level_up_in_play_shows_its_level_up_form_once_the_pending_rewards_fetch_replies()
    {
        _hub.SignInAndFetch();
        var data = _hub.Lobby.Server!.Data;
        // This raises the level on the platform only; the client learns of it through SetXp below.
        Assert.Equal(2, data.AddXp(_hub.PlayerId, 1000).Level);      // the game server's share of a spin
        // Holding the reply makes the time between the level-up and the arrival of its reward long
        // enough to observe.
        var hold = _hub.Lobby.Faults.Hold("/ext/generic/pending-rewards/get", times: 1);

        GameEntry.User!.SetXp(1000);                                 // the spin reply's experience
        // A count of 1 shows that the client has sent the fetch. The extra frames then give a form
        // that opens too early the chance to be seen.
        _hub.RunUntil(() => hold.Count == 1);
        _hub.RunFrames(10);
        Assert.False(_hub.IsOpen(EnumUIForm.LevelUpFunctionsUnlockForm));

        // Level 2 lies below the seed's last unlock: the form with the unlock bar.
        hold.Release();
        _hub.RunUntil(() => _hub.Form<LevelUpFunctionsUnlockForm>(EnumUIForm.LevelUpFunctionsUnlockForm) is { CanvasGroup.Alpha: >= 1f });
        var form = _hub.Form<LevelUpFunctionsUnlockForm>(EnumUIForm.LevelUpFunctionsUnlockForm)!;
        Assert.Equal("<size=110>Nível </size>2", form.m_LevelText!.Text);
        Assert.Equal("[coin]10.000", DrawnLabel.Of(form.m_RewardText!));
    }

    /// <summary>A link bonus, two level-ups and a round prize left pending for the signed-in guest.</summary>
    private (string Link, string Round) LeavePending()
    {
        var data = _hub.Lobby.Server!.Data;
        var link = data.Write(sql => PendingRewards.Add(sql, _hub.PlayerId, PendingRewards.AccountLinkBonus,
            new JsonObject { ["from"] = "facebook_link" }, [new RewardField(RewardField.Coins, 1000000), new RewardField(RewardField.Dinero, 50)], data.Now))!;
        // One award carries the guest from level 1 past 2 to 3, and so leaves two level-up
        // rewards, one for each level reached.
        Assert.Equal(3, data.AddXp(_hub.PlayerId, 3549).Level);
        var round = data.AddTournamentPrize(_hub.PlayerId, 2, 5000);
        return (link, round);
    }

    [Fact]
    public void Entering_the_lobby_shows_every_pending_reward_and_the_claims_pay_their_sum_once()
    {
        _hub.SignInAndFetch();
        var (link, round) = LeavePending();
        // The rewards were added behind the client's back after its sign-in fetch, so it has to
        // fetch again before entering the lobby.
        _hub.Fetch();
        // The baseline is read while the rewards are still unclaimed, so the later difference is
        // exactly what the claims paid.
        var before = _hub.Balances().Player;

        GameEntry.Event!.Fire(this, new OnEnterLobbyEventArgs());
        // The three kinds of reward open three forms side by side, with both level-ups sharing one
        // form.
        _hub.RunUntil(() => _hub.IsOpen(EnumUIForm.DialogMessageForm) && _hub.IsOpen(EnumUIForm.LevelUpFunctionsUnlockForm)
                            && _hub.IsOpen(EnumUIForm.TournamentRewardForm));
        Assert.False(_hub.IsOpen(EnumUIForm.LevelUpForm));

        var dialog = _hub.Form<DialogMessageForm>(EnumUIForm.DialogMessageForm)!;
        Assert.Equal("Bônus de conta vinculada", dialog.m_TitleText!.Text);
        Assert.StartsWith("Sua conta foi vinculada ao Facebook!\n<size=180%><sprite=\"ic_coins\" index=1>1.000.000</size>", dialog.m_MessageText!.Text);
        _hub.RunUntil(() => dialog.CanvasGroup!.Alpha >= 1f);
        // Each bonus line draws its currency's picture and the amount, never the tag's text (spaces draw nothing).
        var drawn = DrawnLabel.Of(dialog.m_MessageText);
        Assert.Equal("SuacontafoivinculadaaoFacebook![coin]1.000.000[chip]50", drawn);
        _hub.Click(dialog.m_ConfirmButton!);
        // The success event marks the end of the claim that follows the confirmation.
        _hub.RunUntil(() => _hub.RewardedEvents == 1);

        // The round form opened last, over the level-up form: it is answered first.
        var reward = _hub.Form<TournamentRewardForm>(EnumUIForm.TournamentRewardForm)!;
        Assert.Equal((2, 5000L), (reward.Rank, reward.Prize));
        // The dialog must be gone before the next click.
        _hub.RunUntil(() => !_hub.IsOpen(EnumUIForm.DialogMessageForm));
        _hub.Click(reward.m_BtnCollect!);
        _hub.RunUntil(() => !_hub.IsOpen(EnumUIForm.TournamentRewardForm));

        var levelUp = _hub.Form<LevelUpFunctionsUnlockForm>(EnumUIForm.LevelUpFunctionsUnlockForm)!;
        Assert.Equal(2, levelUp.PendingRewards.Count);
        // The form goes through its rewards one at a time: a successful claim brings up the next,
        // and the last one closes the form.
        foreach (var (level, coins) in new[] { (2, "10.000"), (3, "12.500") })
        {
            Assert.Equal($"<size=110>Nível </size>{level}", levelUp.m_LevelText!.Text);
            Assert.Equal($"<sprite=\"ic_coins\" index=0> {coins}", levelUp.RewardText);
            _hub.RunUntil(() => levelUp.m_ClaimButton!.Interactable && !_hub.IsOpen(EnumUIForm.DialogMessageForm));
            _hub.Click(levelUp.m_ClaimButton!);
            // The button is disabled right after the click, so a second click cannot send the same
            // claim while the first is under way.
            Assert.False(levelUp.m_ClaimButton!.Interactable);
            // Counted from the current total, because the link bonus has already raised it.
            var heard = _hub.RewardedEvents;
            _hub.RunUntil(() => _hub.RewardedEvents == heard + 1);
            _hub.RunFrames(2);
        }
        _hub.RunUntil(() => !_hub.IsOpen(EnumUIForm.LevelUpFunctionsUnlockForm));

        const long paid = 1000000 + 10000 + 12500 + 5000;
        // The platform's balance is awaited first and then the client's copy, which follows only
        // when the client has taken over the new amount. The sum is 1027500 coins.
        _hub.RunUntil(() => _hub.Balances().Player.Coins == before.Coins + paid);
        _hub.RunUntil(() => GameEntry.User!.MySelf!.Coins == before.Coins + paid);
        var (player, ledger) = _hub.Balances();
        Assert.Equal((before.Coins + paid, before.Dinero + 50), player);
        // The player's balance must equal the sum of the ledger rows, so a payment booked on one
        // side alone would show up here.
        Assert.Equal(player, ledger);
        // The form's refetch after the last level-up left only what nobody claimed.
        _hub.RunUntil(() => Qarn.Data.GenericPendingRewardsData!.GetPendingRewardsDataByType("LevelUpBonus") is null or { Count: 0 });

        // The same ids again pay nothing.
        bool? again = null;
        // The two ids go through the general claim, and then the round alone through the
        // tournament claim. Both must be refused, since a reward claimed by one route may not be
        // paid by the other.
        Qarn.Apis.GetGenericRewardedApi.GenericRewarded([link, round]).OnResponse(ok => again = ok);
        _hub.RunUntil(() => again.HasValue);
        Assert.False(again);
        bool? roundAgain = null;
        Qarn.Apis.GetRewardedTournamentApi.RewardedTournament(round).OnResponse(ok => roundAgain = ok);
        _hub.RunUntil(() => roundAgain.HasValue);
        Assert.False(roundAgain);
        Assert.Equal(player, _hub.Balances().Player);
    }

    [Fact]
    public void After_a_failed_claim_the_level_up_form_offers_claim_again_and_a_way_out_and_the_reward_stays_pending()
    {
        _hub.SignInAndFetch();
        _hub.Lobby.Server!.Data.AddXp(_hub.PlayerId, 1000);
        _hub.Fetch();
        var before = _hub.Balances().Player;
        // Only one request is refused, so the failure is limited to the first claim.
        _hub.Lobby.Faults.Refuse("/ext/generic/rewarded", times: 1);

        var form = _hub.Lobby.Open<LevelUpFunctionsUnlockForm>(EnumUIForm.LevelUpFunctionsUnlockForm);
        // The way out stays hidden until a claim has failed; its appearance is what the next wait
        // looks for.
        Assert.False(form.m_CloseButton!.Owner.ActiveSelf);
        _hub.Click(form.m_ClaimButton!);
        _hub.RunUntil(() => form.m_CloseButton.Owner.ActiveSelf);
        Assert.True(form.m_ClaimButton!.Interactable);
        Assert.Equal(0, _hub.RewardedEvents);

        _hub.Click(form.m_CloseButton);
        _hub.RunUntil(() => !_hub.IsOpen(EnumUIForm.LevelUpFunctionsUnlockForm));
        Assert.Equal(before, _hub.Balances().Player);
        bool? fetched = null;
        // A new fetch makes the last check read the platform's state instead of the record the
        // client already held.
        Qarn.Apis.GetGenericPendingRewardsApi.GetPendingRewards().OnResponse(ok => fetched = ok);
        _hub.RunUntil(() => fetched.HasValue);
        Assert.Single(Qarn.Data.GenericPendingRewardsData!.GetPendingRewardsDataByType("LevelUpBonus")!);
    }

    [Fact]
    public void A_level_up_form_opened_with_nothing_pending_closes_at_once()
    {
        _hub.SignInAndFetch();
        // Opening is accepted and returns a value; the form closes itself within the next frames
        // when it finds no level-up reward to show.
        Assert.NotNull(_hub.UI.OpenUIForm(EnumUIForm.LevelUpForm));
        _hub.RunFrames(3);
        Assert.False(_hub.IsOpen(EnumUIForm.LevelUpForm));
    }
}
