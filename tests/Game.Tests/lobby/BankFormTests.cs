/*
 * Drives the bank form with hand-built content, a small config and an in-memory store, then reads
 * the widgets it filled. Setup starts the hub first and then puts store, contents, config and
 * player level in place, because a form takes them in when it fills after opening. The store
 * answers only when asked, so a test that changes its status or prices has to cause another fill,
 * by calling Fill or by refocusing the form. The hourly slots depend on three further things: the
 * unlock level, the bonus bundle in the contents and the collect times in BonusRewardedData.
 */
using System.Text.Json.Nodes;
using Trovala.Live.Bonus;
using Trovala.Lobby.Store;
using Trovala.Platform;
using Trovala.Platform.Records;
using Trovala.Shell;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Tests.Live;

namespace Trovala.Tests.Lobby;

/// <summary>The bank's fill from the "bank" content and the store's answers, its overlays and its hourly slots.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class BankFormTests : IAsyncLifetime
{
    /// <summary>
    /// The expected amounts use Brazilian grouping, such as 2.600.000, so the culture is set for
    /// the length of each test and restored by Dispose.
    /// </summary>
    private readonly CultureScope _culture = new("pt-BR");
    private readonly FakeStore _store = new();
    private LiveHub _hub = null!;

    public async Task InitializeAsync()
    {
        _hub = await LiveHub.StartAsync(platform: false);
        BankStore.Override = _store;
        Qarn.Data.ContentsData = new ContentsData(LiveHub.Wrap(Contents().ToJsonString()));
        // The hourly function unlocks at level 4, and its lock text carries a [level_unlock]
        // placeholder that the slot has to fill in.
        Qarn.Data.ConfigData = new ConfigData(LiveHub.Wrap("""
            {"unlock_functions": {"4": {"function_type": 2, "function_name_key": "hourly_name", "level_unlock": 4, "lock_desc_key": "hourly_lock"}},
             "language": {"hourly_name": "Bônus por hora", "hourly_lock": "Desbloqueia no nível [level_unlock]", "general_pending_title": "Aguarde"}}
            """));
        GameEntry.FunctionsLock!.Initialize();
        // Level 1 lies below the unlock level of 4, so the slots are locked unless a test raises
        // the level before opening the bank.
        LiveHub.SetPlayer(1);
    }

    public async Task DisposeAsync()
    {
        // The hub goes down before the static data is cleared, so nothing it still runs meets the
        // nulls. BonusRewardedData and MySelf are cleared too, as they are static and would reach
        // the next test.
        await _hub.DisposeAsync();
        BankStore.Override = null;
        _culture.Dispose();
        Qarn.Data.ContentsData = null;
        Qarn.Data.ConfigData = null;
        Qarn.Data.BonusRewardedData = null;
        Qarn.Data.MySelf = null;
    }

    private sealed class FakeStore : IBankStore
    {
        /// <summary>
        /// Starts as Pending, so a test has to set Success before any price is given out.
        /// </summary>
        public EnumIAPStatus Status { get; set; } = EnumIAPStatus.Pending;
        public Dictionary<string, string> Prices { get; } = new();
        public List<(string, string)> Purchases { get; } = new();
        /// <summary>
        /// Null has two causes, a store that is not ready and a product it does not know, and the
        /// form has only the status to tell them apart.
        /// </summary>
        public string? PriceOf(string storeId) => Status == EnumIAPStatus.Success && Prices.TryGetValue(storeId, out var p) ? p : null;
        /// <summary>
        /// Only notes the request and reports no result, so a test that needs a verified purchase
        /// fires that event itself.
        /// </summary>
        public void InitiatePurchase(string storeId, string purchaseId) => Purchases.Add((storeId, purchaseId));
    }

    /// <summary>
    /// The store id and the purchase id differ by a prefix, so po1 is sold as store.po1 and a
    /// mix-up of the two shows in the recorded purchases.
    /// </summary>
    private static JsonObject Product(string id, params (string Field, long Value)[] fields)
    {
        var array = new JsonArray();
        foreach (var (field, value) in fields) array.Add(new JsonObject { ["field_name"] = field, ["value"] = value });
        return new JsonObject { ["googleplay_id"] = "store." + id, ["purchase_id"] = id, ["fields"] = array };
    }

    /// <summary>
    /// Builds a new tree on each call, so a test may add to it freely. The bundles hold edge cases:
    /// five coin packs for four widgets, one chip pack for four widgets, and a promotion po2
    /// without dinero.
    /// </summary>
    private static JsonObject Contents()
    {
        JsonObject Bundle(string name, params JsonObject[] products) => new() { ["id"] = name, ["name"] = name, ["products"] = new JsonArray(products) };
        return new JsonObject
        {
            ["contents"] = new JsonArray(new JsonObject
            {
                ["id"] = 1, ["key"] = "bank",
                ["payload"] = new JsonObject
                {
                    ["product_bundles"] = new JsonArray(
                        Bundle("default_po", Product("po1", ("coins", 600000), ("dinero", 30)), Product("po2", ("coins", 1500000))),
                        Bundle("default_coins_product_bank", Product("c1", ("coins", 100000)), Product("c2", ("coins", 550000)),
                            Product("c3", ("coins", 1200000)), Product("c4", ("coins", 2600000)), Product("c5", ("coins", 7000000))),
                        Bundle("default_dinero_product_bank", Product("d1", ("dinero", 10)))),
                },
            }),
        };
    }

    private BankForm OpenBank() => _hub.Lobby.Open<BankForm>(EnumUIForm.BankForm);

    [Fact]
    public void Each_group_fills_its_widgets_in_order_and_offers_beyond_them_are_not_shown()
    {
        var bank = OpenBank();
        Assert.Contains("enter_bank", _hub.Analytics);
        // The bundle's fifth pack, c5, has no widget left and is dropped without an error.
        Assert.Equal(["c1", "c2", "c3", "c4"], bank.m_CoinsList.Select(w => w.PurchaseId));
        Assert.Equal("2.600.000", bank.m_CoinsList[3].m_AmountText!.Text);
        // Widgets without an offer keep an empty PurchaseId, so the list always has four entries
        // here.
        Assert.Equal(["d1", "", "", ""], bank.m_DineroList.Select(w => w.PurchaseId));
        Assert.Equal(("600.000", "30"), (bank.m_PoList[0].m_CoinsText!.Text, bank.m_PoList[0].m_DineroText!.Text));
    }

    [Fact]
    public void A_promotion_with_coins_only_leaves_the_chip_label_as_it_was()
    {
        var bank = OpenBank();
        Assert.Equal("1.500.000", bank.m_PoList[1].m_CoinsText!.Text);
        Assert.Equal("", bank.m_PoList[1].m_DineroText!.Text);
    }

    [Fact]
    public void While_the_store_starts_the_packs_are_covered_and_a_fill_once_it_knows_them_uncovers_them()
    {
        var bank = OpenBank();
        // The store is still Pending at this point. Of the chip widgets only the first is checked,
        // as the others hold no product.
        Assert.All(bank.m_CoinsList, w => Assert.True(w.OverlayShown));
        Assert.True(bank.m_DineroList[0].OverlayShown);
        // Pressing a covered pack shows the pending dialog, not a purchase.
        _hub.Click(bank.m_CoinsList[0].m_PendingOverlay!);
        _hub.RunUntil(() => _hub.IsOpen(EnumUIForm.DialogMessageForm));
        Assert.Equal("Aguarde", _hub.Form<DialogMessageForm>(EnumUIForm.DialogMessageForm)!.m_TitleText!.Text);
        Assert.Empty(_store.Purchases);
        _hub.Form<DialogMessageForm>(EnumUIForm.DialogMessageForm)!.Close(true);

        _store.Status = EnumIAPStatus.Success;
        // c4 is left out on purpose, so after the fill it is the one pack still covered.
        foreach (var id in new[] { "c1", "c2", "c3", "d1", "po1" }) _store.Prices["store." + id] = "R$ 4,99";
        // New prices do not reach the widgets by themselves; this fill is what asks the store
        // again.
        bank.Fill();
        Assert.Equal([false, false, false, true], bank.m_CoinsList.Select(w => w.OverlayShown));
        Assert.False(bank.m_DineroList[0].OverlayShown);
        Assert.Equal("R$ 4,99", bank.m_CoinsList[0].m_PriceText!.Text);
        Assert.Equal("R$ 4,99", bank.m_PoList[0].m_PriceText!.Text);

        // A verified purchase of a product uncovers its pack too.
        GameEntry.Event!.Fire(this, new OnCallPurchaseVerifySuccessEventArgs { m_StoreProductId = "store.c4" });
        // The event gets two frames to be handled. The store still has no price for c4, so it is
        // the event alone that uncovers the pack.
        _hub.RunFrames(2);
        Assert.False(bank.m_CoinsList[3].OverlayShown);

        _hub.Click(bank.m_CoinsList[1].m_BuyButton!);
        Assert.Equal([("store.c2", "c2")], _store.Purchases);
    }

    [Fact]
    public void A_promotion_buys_while_the_store_starts_and_shows_the_pending_dialog_once_the_store_does_not_know_it()
    {
        var bank = OpenBank();
        // Promotions are not held back as the coin and chip packs are: with the store Pending, the
        // press goes straight to the purchase.
        _hub.Click(bank.m_PoList[0].m_BuyButton!);
        Assert.Equal([("store.po1", "po1")], _store.Purchases);

        // The store is ready now but Prices is empty, so po2 counts as unknown; the press opens
        // the dialog and the purchase count stays at 1.
        _store.Status = EnumIAPStatus.Success;
        bank.Fill();
        _hub.Click(bank.m_PoList[1].m_BuyButton!);
        _hub.RunUntil(() => _hub.IsOpen(EnumUIForm.DialogMessageForm));
        Assert.Single(_store.Purchases);
    }

    [Fact]
    public void Regaining_focus_fills_every_group_again()
    {
        var bank = OpenBank();
        // Opening the form makes exactly one fill, which is the base for the count of 2 after the
        // refocus.
        Assert.Equal(1, bank.Fills);
        _store.Status = EnumIAPStatus.Success;
        _store.Prices["store.d1"] = "R$ 0,99";
        _hub.UI.RefocusUIForm(bank.UIForm);
        _hub.RunFrames(1);
        Assert.Equal(2, bank.Fills);
        Assert.Equal("R$ 0,99", bank.m_DineroList[0].m_PriceText!.Text);
    }

    [Fact]
    public void Below_the_unlock_level_every_hourly_slot_shows_the_lock_with_its_level()
    {
        var bank = OpenBank();
        Assert.All(bank.m_HourlyBonusList, slot =>
        {
            Assert.Equal(EnumCollectStatus.LevelLock, slot.Status);
            Assert.True(slot.m_LockStatus!.ActiveSelf);
            // The placeholder is replaced by the level wrapped in colour and size tags, so the
            // text around it comes from the config and the markup from the code.
            Assert.Equal("Desbloqueia no nível <color=#fef127ff><size=50>4</size></color>", slot.m_DescText!.Text);
            Assert.Equal("Bônus por hora", slot.m_NameText!.Text);
        });
    }

    [Fact]
    public void At_the_unlock_level_the_slots_take_the_hourly_bundle_and_follow_its_rebuilds()
    {
        // Equal to the unlock level, which shows that the limit is inclusive.
        LiveHub.SetPlayer(4);
        var contents = Contents();
        contents["contents"]!.AsArray().Add(new JsonObject
        {
            ["id"] = 3, ["key"] = "hourly_bonus_times",
            ["payload"] = new JsonObject { ["bonus_bundles"] = new JsonArray(new JsonObject
            {
                ["id"] = "slots", ["name"] = "hourly_bonus", ["type"] = "hourly",
                ["bonus"] = new JsonArray(
                    new JsonObject { ["id"] = "s1", ["name"] = "s1", ["collect_id"] = "cs1", ["fields"] = new JsonArray(new JsonObject { ["field_name"] = "coins", ["value"] = 3000 }) },
                    new JsonObject { ["id"] = "s2", ["name"] = "s2", ["collect_id"] = "cs2", ["fields"] = new JsonArray() }),
            }) },
        });
        Qarn.Data.ContentsData = new ContentsData(LiveHub.Wrap(contents.ToJsonString()));
        // Replaces the whole BonusRewardedData and varies only the time of s1; s2 stays at 15:00,
        // so a change seen later can only come from s1.
        void Rewarded(string s1Time) => Qarn.Data.BonusRewardedData = new BonusRewardedData(LiveHub.Wrap(new JsonObject
        {
            ["bonus_rewards"] = new JsonArray(new JsonObject
            {
                ["content_id"] = 3,
                ["bonus_rewards"] = new JsonObject
                {
                    ["slots"] = new JsonObject
                    {
                        ["collect_bundle_id"] = "slots", ["collected_amount"] = 2, ["collect_max"] = 6, ["collect_bundle_type"] = "hourly",
                        ["collected_time"] = "2026-03-10T11:00:00Z",
                        ["s1"] = new JsonObject { ["collect_bonus_id"] = "s1", ["collect_amount"] = 4, ["collect_time"] = s1Time },
                        ["s2"] = new JsonObject { ["collect_bonus_id"] = "s2", ["collect_amount"] = 4, ["collect_time"] = "2026-03-10T15:00:00Z" },
                    },
                },
            }),
        }.ToJsonString()));
        Rewarded("2026-03-10T11:00:00Z");
        // Contents and collect data are both in place before this call, and the bank is opened
        // after it, so the slots find the bundle ready.
        GameEntry.RewardBonus!.Initialize();

        var bank = OpenBank();
        var slots = bank.m_HourlyBonusList;
        // At a test clock of just past 12:00, s1 with 11:00 is open and s2 with 15:00 has to wait.
        // The third widget has no bonus behind it and stays at None.
        Assert.Equal([EnumCollectStatus.Open, EnumCollectStatus.OpenWait, EnumCollectStatus.None], slots.Select(s => s.Status));
        Assert.Equal(("3.000", "4"), (slots[0].m_RewardDetails[0].m_ValueText!.Text, slots[0].m_TimesText!.Text));
        // 15:00 less a clock slightly past 12:00 leaves a little under three hours, shown as
        // 02:59:59.
        Assert.Equal("02:59:59", slots[1].m_TimerText!.Text);

        // A rebuild after a collect: the first slot now waits.
        Rewarded("2026-03-10T13:00:00Z");
        // The bank stays open throughout: this call announces the new data, and the slots must
        // follow without a new fill by the test. With s1 now at 13:00, its timer starts just under
        // one hour.
        GameEntry.RewardBonus.OnGetBonusRewarded(true);
        _hub.RunFrames(2);
        Assert.Equal(EnumCollectStatus.OpenWait, slots[0].Status);
        Assert.Equal("00:59:59", slots[0].m_TimerText!.Text);
    }
}
