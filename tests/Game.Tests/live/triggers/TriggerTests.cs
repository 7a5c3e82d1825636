/*
 * Fires lobby, low-balance and bank events at a running hub and checks which forms open, in which
 * order, and which popup analytics go out. A test usually calls StartStore, then UseContents to
 * swap in entries built by the JSON helpers, then fires an event and calls Settle. Opened forms
 * are collected in _opened by a subscription made during initialization, which turns asset names
 * back into form names. Analytics are read from the hub, so the two records can be compared: some
 * forms open without a popup_open entry.
 */
using Trovala.Framework.UI;
using Trovala.Lobby.StandIns;
using Trovala.Lobby.Store;
using Trovala.Platform;
using Trovala.Platform.Records;
using Trovala.Shell;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Tests.Live.Triggers;

/// <summary>What a firing opens, for a signed-in guest against the stand-in with the store started.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class TriggerTests : IAsyncLifetime
{
    /// <summary>
    /// Set when the instance is constructed, before the hub starts, and released last, so start-up
    /// and shutdown both run under this culture.
    /// </summary>
    private readonly CultureScope _culture = new("pt-BR");
    private readonly TempFolder _store = new();
    private LiveHub _hub = null!;
    private readonly List<string> _opened = new();
    private Dictionary<string, string> _formOfAsset = null!;

    public async Task InitializeAsync()
    {
        _hub = await LiveHub.StartAsync();
        _hub.SignInAndFetch();
        // The success event knows a form by its asset path, so this maps paths back to enum names.
        // Ids without UI data are skipped, and where several ids share an asset the first one in
        // enum order gives the name; expected lists must use that name.
        _formOfAsset = Enum.GetValues<EnumUIForm>()
            .Select(id => (id, data: GameEntry.Data!.GetData<Trovala.Shell.GameData.DataUI>().GetUIData(id)))
            .Where(f => f.data is not null)
            .GroupBy(f => f.data!.AssetPath).ToDictionary(g => g.Key, g => g.First().id.ToString());
        // An unmapped asset is recorded as "?", so an unexpected form still breaks the comparison
        // instead of vanishing.
        GameEntry.Event!.Subscribe(OpenUIFormSuccessEventArgs.EventId,
            (_, e) => _opened.Add(_formOfAsset.GetValueOrDefault(((OpenUIFormSuccessEventArgs)e).UIForm.UIFormAssetName, "?")));
    }

    public async Task DisposeAsync()
    {
        await _hub.DisposeAsync();
        _store.Dispose();
        _culture.Dispose();
    }

    /// <summary>
    /// Brings up purchasing, with the local store unless a test passes its own. The store data is
    /// requested first, and the ledger lives in the temporary folder so that purchases do not carry
    /// over between tests.
    /// </summary>
    private void StartStore(IStoreService? store = null)
    {
        // Null means no answer yet; both true and false end the wait, so a failed request does not
        // stall the test here.
        bool? done = null;
        Qarn.Apis.StoreDataApi.Get().OnResponse(ok => done = ok);
        _hub.RunUntil(() => done.HasValue);
        var ledger = Path.Combine(_store.Path, "ledger.json");
        var iap = new PurchaseManager(store ?? new LocalStoreService(StoreCatalogue.LoadDefault(), () => _hub.Lobby.World, () => new StoreLedger(ledger)));
        // The manager is put in place before it initializes, so code that looks it up through
        // GameEntry during initialization finds this one.
        GameEntry.UseIAP(iap);
        iap.Initialize();
        _hub.RunFrames(30);
    }

    /// <summary>Replaces the held contents and tells the managers, as the start-up's fetch does.</summary>
    private static void UseContents(params string[] entries)
    {
        // The data is swapped before the event fires, so that handlers reading it find the new
        // entries. Each call replaces the whole set rather than adding to it.
        Qarn.Data.ContentsData = new ContentsData(LiveHub.Wrap($$"""{"contents": [{{string.Join(",", entries)}}]}"""));
        GameEntry.Event!.Fire(new object(), new OnGetContentDataEventArgs());
    }

    /// <summary>
    /// The values are joined into the JSON without escaping, so keys, form names and triggers must
    /// not contain quotes or backslashes. The key is written both outside and inside the payload.
    /// </summary>
    private static string Promotion(string key, string form, string trigger) =>
        "{\"key\": \"" + key + "\", \"triggers\": [{\"name\": \"" + trigger + "\"}], \"payload\": {\"key\": \"" + key
        + "\", \"keys\": {\"module_type\": \"dynamic_po\", \"po_form_name\": \"" + form + "\"}}}";

    private static string DailyBonus(string trigger) =>
        "{\"key\": \"daily_bonus\", \"triggers\": [{\"name\": \"" + trigger + "\"}], \"payload\": {\"key\": \"daily_bonus\", \"keys\": {\"module_type\": \"daily_bonus\"}}}";

    private static string WithoutPayload(string trigger) => $$"""{"key": "bare", "triggers": [{"name": "{{trigger}}"}]}""";

    private static string ImageAd(string key, string trigger) =>
        AdFixtures.Json(key, "ads/welcome.png", 0, false, [trigger], "");

    private List<string> PopupOpens() => _hub.Analytics.Where(a => a.StartsWith("popup_open")).ToList();

    /// <summary>
    /// A fixed number of frames rather than a wait for a condition, because several tests assert
    /// that nothing opens, and that has no event to wait for.
    /// </summary>
    private void Settle() => _hub.RunFrames(30);

    [Fact]
    public void A_content_without_payload_ends_the_walk_after_the_promotion()
    {
        StartStore();
        // The bare entry sits between two that could open. The promotion before it does, the daily
        // bonus after it does not, which shows that the walk stops there instead of skipping one
        // entry.
        UseContents(Promotion("po_two", "DynamicPo2", "on_back_lobby"), WithoutPayload("on_back_lobby"), DailyBonus("on_back_lobby"));

        GameEntry.Event!.Fire(this, new OnBackLobbyEventArgs());
        Settle();

        Assert.Equal(["DynamicPo2"], _opened);
        Assert.Equal(["popup_open {popup_name=DynamicPo2,popup_content_key=po_two}"], PopupOpens());
    }

    /// <summary>
    /// The digits-only name matters because Enum.TryParse accepts numeric text even when no member
    /// has that value; the empty name covers a missing choice.
    /// </summary>
    [Theory]
    [InlineData("DynamicPo9")]
    [InlineData("")]
    [InlineData("90200")]
    public void A_form_name_that_is_no_form_opens_nothing_and_sends_nothing(string form)
    {
        StartStore();
        UseContents(Promotion("po_bad", form, "on_back_lobby"));

        GameEntry.Event!.Fire(this, new OnBackLobbyEventArgs());
        Settle();

        Assert.Empty(_opened);
        Assert.Empty(PopupOpens());
    }

    [Fact]
    public void The_daily_bonus_opens_while_today_s_waits_and_not_once_it_is_collected()
    {
        StartStore();
        UseContents(DailyBonus("on_back_lobby"));
        GameEntry.Event!.Fire(this, new OnBackLobbyEventArgs());
        Settle();
        Assert.Equal(["DailyBonusForm"], _opened);
        Assert.Equal(["popup_open {popup_name=DailyBonusForm,popup_content_key=daily_bonus}"], PopupOpens());

        _hub.Form<Trovala.Live.Bonus.DailyBonusForm>(EnumUIForm.DailyBonusForm)!.Close();
        GameEntry.RewardBonus!.CallCollectDailyBonus("collect_daily_day1");
        // The collection has to come back and rebuild the bonus before the second firing, or
        // today's bonus could still count as waiting. Both records are then cleared so that the
        // final checks see only the second firing.
        _hub.RunUntil(() => _hub.BonusRebuilds == 1);
        _opened.Clear();
        _hub.Analytics.Clear();

        GameEntry.Event!.Fire(this, new OnBackLobbyEventArgs());
        Settle();
        Assert.Empty(_opened);
        Assert.Empty(PopupOpens());
    }

    [Fact]
    public void A_promotion_while_the_store_is_not_ready_shows_the_store_dialog_instead()
    {
        StartStore(new NeverReadyStore());
        UseContents(Promotion("po_two", "DynamicPo2", "on_back_lobby"));

        GameEntry.Event!.Fire(this, new OnBackLobbyEventArgs());
        Settle();

        // The dialog opens in place of the promotion, and no popup_open is sent for the promotion
        // that was not shown.
        Assert.Equal(["DialogIAPInitUnsuccessfulForm"], _opened);
        Assert.Empty(PopupOpens());
    }

    [Fact]
    public void Lobby_entry_opens_the_joined_popups_then_the_entry_ones_then_pending_rewards_then_the_claim_dialog()
    {
        StartStore();
        // These changes are made on the server's side, so the client learns of them only through
        // the fetch. The assertion after it guards the precondition: without the joined flag, the
        // joined popups would have no reason to come first.
        _hub.Lobby.Server!.Data.SetJoinedMachine(_hub.PlayerId);
        _hub.Lobby.Server.Data.AddXp(_hub.PlayerId, 1000);
        _hub.Fetch();
        Assert.True(Qarn.Data.MySelf!.JoinedMachine);
        // The entry popups are deliberately listed before the joined ones, so the expected order
        // can only come from the triggers. Within one trigger the list order holds: ad_enter
        // before the daily bonus, ad_joined before po_joined.
        UseContents(ImageAd("ad_enter", "on_enter_lobby"), DailyBonus("on_enter_lobby"),
            ImageAd("ad_joined", "joined_machine_enter_lobby"), Promotion("po_joined", "DynamicPo3", "joined_machine_enter_lobby"));
        Qarn.Data.PurchasesPendingData = new PurchasesPendingData(LiveHub.Wrap(
            """{"pending_purchases": [{"purchase_id": "coins_1", "fields": [{"field_name": "coins", "value": 100000}]}]}"""));

        GameEntry.Event!.Fire(this, new OnEnterLobbyEventArgs());
        Settle();

        Assert.Equal(["ImageAd", "DynamicPo3", "ImageAd", "DailyBonusForm", "LevelUpFunctionsUnlockForm", "DialogClaimForm"], _opened);
        // Six forms open but only four entries are expected, because the level-up form and the
        // claim dialog do not come from contents and send no popup_open.
        Assert.Equal(
        [
            "popup_open {popup_name=ImageAd,popup_content_key=ad_joined}",
            "popup_open {popup_name=DynamicPo3,popup_content_key=po_joined}",
            "popup_open {popup_name=ImageAd,popup_content_key=ad_enter}",
            "popup_open {popup_name=DailyBonusForm,popup_content_key=daily_bonus}",
        ], PopupOpens());
    }

    /// <summary>
    /// With contents present, coins leads to po_coins and so DynamicPo1, while dinero leads to
    /// po_dinero and so DynamicPo4. Without them, or with None as the currency, the bank opens. The
    /// lobby-entry promotion is present in each case and must not be picked up.
    /// </summary>
    [Theory]
    [InlineData(EnumRewardItem.coins, true, "DynamicPo1")]
    [InlineData(EnumRewardItem.coins, false, "BankMachineForm")]
    [InlineData(EnumRewardItem.dinero, false, "BankMachineForm")]
    [InlineData(EnumRewardItem.dinero, true, "DynamicPo4")]
    [InlineData(EnumRewardItem.None, true, "BankMachineForm")]
    public void A_low_balance_opens_its_offers_without_ads_or_else_the_bank(EnumRewardItem currency, bool withContent, string expected)
    {
        StartStore();
        // The ads of the low-balance triggers are never shown on this path.
        var entries = new List<string> { Promotion("po_enter", "DynamicPo2", "on_enter_lobby") };
        if (withContent)
            entries.AddRange([ImageAd("ad_coins", "out_of_coins"), Promotion("po_coins", "DynamicPo1", "out_of_coins"),
                ImageAd("ad_dinero", "out_of_dinero"), Promotion("po_dinero", "DynamicPo4", "out_of_dinero")]);
        UseContents([.. entries]);

        GameEntry.Event!.Fire(this, new OnUILowBalanceSpinEventArgs { m_EReward = currency });
        Settle();

        Assert.Equal([expected], _opened);
    }

    [Fact]
    public void The_bank_event_opens_the_bank_inside_the_machine()
    {
        // StartStore is not called here: the bank form opens from the event alone.
        GameEntry.Event!.Fire(this, new OnOpenBankEventArgs());
        Settle();
        Assert.Equal(["BankMachineForm"], _opened);
    }

    private sealed class NeverReadyStore : IStoreService
    {
        /// <summary>
        /// Drops the listener without calling it, so the purchase manager hears neither success nor
        /// failure and stays not ready.
        /// </summary>
        public void Initialize(IReadOnlyList<StoreProductDefinition> products, IStoreListener listener) { }
    }
}
