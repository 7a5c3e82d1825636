/*
 * Exercises the local store from purchase to confirmation against a ledger file in a temporary
 * folder. A purchase takes its next step from the StoreScript registered on the world, or asks
 * through the sheet when no step is left; pay answers with a grant, the ledger records it, and
 * Listener writes down what the store reports. xUnit builds a new instance per test case, so
 * folder, script and listener start fresh. Opening a second store or ledger on LedgerPath plays
 * the part of a restart.
 */
using Trovala.Engine.Core;
using Trovala.Lobby.StandIns;
using Trovala.Lobby.Store;

namespace Trovala.Tests.Lobby.Store;

public sealed class LocalStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly World _world;
    private readonly StoreScript _script = new();
    private readonly Listener _listener = new();
    private int _payments;

    public LocalStoreTests()
    {
        _world = new World(_folder.Path);
        _world.Register(_script);
    }

    public void Dispose() => _folder.Dispose();

    private sealed class Listener : IStoreListener
    {
        public readonly List<string> Heard = new();
        public IStoreController? Controller;
        /// <summary>
        /// Pending means the game has not finished with the purchase, so the ledger keeps it
        /// unconfirmed and a later store hands it over again.
        /// </summary>
        public PurchaseProcessingResult Answer = PurchaseProcessingResult.Pending;

        public void OnInitialized(IStoreController controller) { Controller = controller; Heard.Add("ready " + controller.StoreName); }
        public void OnInitializeFailed(StoreInitFailureReason reason, string message) => Heard.Add("init failed " + reason);
        public PurchaseProcessingResult ProcessPurchase(StorePurchase purchase)
        {
            // The receipt of a deferred purchase is empty, so its line ends in a space, and the
            // test compares that text exactly.
            Heard.Add((purchase.IsDeferred ? "deferred " : "paid ") + purchase.StoreProductId + " " + purchase.Receipt);
            return Answer;
        }
        public void OnPurchaseFailed(IStoreProduct? product, StorePurchaseFailure failure) => Heard.Add("failed " + failure.Reason);
    }

    private string LedgerPath => Path.Combine(_folder.Path, "store", "ledger.json");

    /// <summary>
    /// Grants the payment at once, while the store is still asking for it. The counter rises before
    /// it is read and both ids use it, so the first purchase gets tx-1 and receipt-1.
    /// </summary>
    private LocalStoreService NewStore() => new(StoreCatalogue.LoadDefault(), () => _world, () => new StoreLedger(LedgerPath),
        pay: (product, done) => done(new StorePaymentGrant("tx-" + ++_payments, "receipt-" + _payments)));

    /// <summary>
    /// The listener is shared, so its Heard list runs on from one store to the next unless a test
    /// clears it.
    /// </summary>
    private LocalStoreService Started(params string[] products)
    {
        var store = NewStore();
        store.Initialize(products.Select(p => new StoreProductDefinition(p, StoreProductType.Consumable)).ToList(), _listener);
        return store;
    }

    [Fact]
    public void The_catalogue_gives_each_store_id_a_title_and_a_price_in_reais()
    {
        var catalogue = StoreCatalogue.LoadDefault();
        Assert.Equal("DesktopStore", catalogue.StoreName);
        Assert.Equal(12, catalogue.Products.Count);
        Assert.Equal("R$ 4,99", catalogue.Products["trovala.coins.2"].LocalizedPriceString);
        Assert.Equal("R$ 0,99", catalogue.Products["trovala.dinero.1"].LocalizedPriceString);
    }

    [Fact]
    public void A_paid_purchase_is_in_the_owner_only_ledger_before_the_game_hears_of_it_and_comes_back_until_confirmed()
    {
        var store = Started("trovala.coins.1", "trovala.coins.2");
        _script.Add(StoreScriptStep.Pay);
        _script.Add(StoreScriptStep.Pay);
        var inLedger = new List<int>();
        _listener.Answer = PurchaseProcessingResult.Pending;

        store.InitiatePurchase(store.GetProduct("trovala.coins.1")!);
        store.InitiatePurchase(store.GetProduct("trovala.coins.2")!);
        // A new ledger object reads the file itself, so the 2 proves that both purchases were
        // written and not just held by the store.
        inLedger.Add(new StoreLedger(LedgerPath).Entries.Count);

        Assert.Equal(["ready DesktopStore", "paid trovala.coins.1 receipt-1", "paid trovala.coins.2 receipt-2"], _listener.Heard);
        Assert.Equal([2], inLedger);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(LedgerPath));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(LedgerPath)!, "*.tmp"));

        // Confirming tx-2 takes coins.2 out of the replay; the store started next on the same
        // ledger must hand over coins.1 alone, with its old receipt and no new payment.
        _listener.Controller!.ConfirmPendingPurchase(new StorePurchase(store.GetProduct("trovala.coins.2")!, "tx-2", "receipt-2"));
        _listener.Heard.Clear();
        Started("trovala.coins.1", "trovala.coins.2");
        Assert.Equal(["ready DesktopStore", "paid trovala.coins.1 receipt-1"], _listener.Heard);
    }

    [Fact]
    public void A_deferred_purchase_is_handed_over_unpaid_then_paid_once_it_completes()
    {
        var store = Started("trovala.coins.1");
        _script.Add(StoreScriptStep.Defer);
        store.InitiatePurchase(store.GetProduct("trovala.coins.1")!);
        Assert.Equal("deferred trovala.coins.1 ", _listener.Heard[^1]);
        Assert.Equal(0, _payments);

        store.CompleteDeferred();
        // The second call finds nothing left to complete, so the payment count must stay at 1.
        store.CompleteDeferred();

        Assert.Equal("paid trovala.coins.1 receipt-1", _listener.Heard[^1]);
        Assert.Equal(1, _payments);
        var entry = Assert.Single(new StoreLedger(LedgerPath).Entries);
        Assert.Equal(("tx-1", false, false), (entry.TransactionId, entry.Deferred, entry.Confirmed));
    }

    [Fact]
    public void Exit_after_pay_ends_after_the_ledger_write_and_before_the_hand_over()
    {
        var exited = false;
        // The exit function records whether the ledger holds its one entry at that moment, which
        // proves the order: written first, then exit. As it returns instead of ending the process,
        // the store itself must stop before handing the purchase over.
        var store = new LocalStoreService(StoreCatalogue.LoadDefault(), () => _world, () => new StoreLedger(LedgerPath),
            pay: (_, done) => done(new StorePaymentGrant("tx-9", "receipt-9")),
            exit: () => exited = new StoreLedger(LedgerPath).Entries.Count == 1);
        store.Initialize([new StoreProductDefinition("trovala.coins.1", StoreProductType.Consumable)], _listener);
        _script.Add(StoreScriptStep.ExitAfterPay);

        store.InitiatePurchase(store.GetProduct("trovala.coins.1")!);

        Assert.True(exited);
        Assert.DoesNotContain(_listener.Heard, h => h.StartsWith("paid", StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_ledger_is_kept_aside_not_overwritten()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LedgerPath)!);
        // The JSON breaks off inside an entry and cannot be parsed. The ledger must open empty and
        // keep the damaged content under a new name.
        File.WriteAllText(LedgerPath, "{\"entries\": [ {\"transaction_id\": ");
        var ledger = new StoreLedger(LedgerPath);
        Assert.Empty(ledger.Entries);
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(LedgerPath)!, "ledger.json.damaged-*"));
    }

    [Fact]
    public void No_catalogue_product_among_the_registered_ones_fails_the_start_with_no_products()
    {
        Started("not.in.catalogue");
        Assert.Equal(["init failed NoProductsAvailable"], _listener.Heard);
    }

    /// <summary>
    /// Spaces around a step are ignored, as in the first row. An init-fail word is no step: it sets
    /// InitFailure, and reading the steps then begins at Pay.
    /// </summary>
    [Theory]
    [InlineData("pay, cancel,decline", "Pay Cancel Decline", null)]
    [InlineData("defer,unavailable,exit-after-pay", "Defer Unavailable ExitAfterPay", null)]
    [InlineData("init-fail:AppNotKnown,pay", "Pay", StoreInitFailureReason.AppNotKnown)]
    public void A_script_reads_its_steps_in_order(string text, string steps, StoreInitFailureReason? failure)
    {
        var script = StoreScript.Parse(text);
        var read = new List<string>();
        while (script.TryNext(out var step)) read.Add(step.ToString());
        Assert.Equal(steps, string.Join(" ", read));
        Assert.Equal(failure, script.InitFailure);
    }

    /// <summary>
    /// The 7 matters because .NET's enum parsing accepts numbers, even undefined ones; the script
    /// must insist on a reason given by name.
    /// </summary>
    [Theory]
    [InlineData("pay,refund")]
    [InlineData("init-fail:Sometimes")]
    [InlineData("init-fail:7")]
    public void A_script_with_an_unknown_word_is_refused(string text) =>
        Assert.Throws<FormatException>(() => StoreScript.Parse(text));

    [Fact]
    public void A_second_purchase_of_a_product_while_its_payment_is_out_fails_as_pending_and_a_failed_payment_as_unknown()
    {
        Action<StorePaymentGrant?>? outstanding = null;
        var store = new LocalStoreService(StoreCatalogue.LoadDefault(), () => _world, () => new StoreLedger(LedgerPath),
            pay: (_, done) => outstanding = done);
        store.Initialize([new StoreProductDefinition("trovala.coins.1", StoreProductType.Consumable)], _listener);
        _script.Add(StoreScriptStep.Pay);
        _script.Add(StoreScriptStep.Pay);
        _script.Add(StoreScriptStep.Pay);
        var product = store.GetProduct("trovala.coins.1")!;

        // The first payment is still out, so the second purchase is refused at once. A null grant
        // then ends that payment as failed, writes no entry and frees the product, which is why
        // the third purchase can go through.
        store.InitiatePurchase(product);
        store.InitiatePurchase(product);
        Assert.Equal("failed ExistingPurchasePending", _listener.Heard[^1]);
        outstanding!(null);
        Assert.Equal("failed Unknown", _listener.Heard[^1]);
        Assert.Empty(new StoreLedger(LedgerPath).Entries);
        store.InitiatePurchase(product);
        outstanding(new StorePaymentGrant("tx-1", "receipt-1"));
        Assert.Equal("paid trovala.coins.1 receipt-1", _listener.Heard[^1]);
    }

    [Fact]
    public void Without_a_script_the_sheet_asks_and_a_purchase_while_it_is_up_fails_as_pending()
    {
        var store = Started("trovala.coins.2");
        var product = store.GetProduct("trovala.coins.2")!;

        // With no script step to take, the purchase waits on the sheet, and the product counts as
        // pending until Cancel or Buy ends it.
        store.InitiatePurchase(product);
        var sheet = StoreSheet.Of(_world);
        Assert.True(sheet.IsShowing);
        Assert.Equal(("Saco de Moedas", "R$ 4,99"), (sheet.ProductTitle, sheet.PriceText));
        store.InitiatePurchase(product);
        Assert.Equal("failed ExistingPurchasePending", _listener.Heard[^1]);
        sheet.Cancel();
        Assert.Equal("failed UserCancelled", _listener.Heard[^1]);

        store.InitiatePurchase(product);
        sheet.Buy();
        Assert.False(sheet.IsShowing);
        Assert.Equal("paid trovala.coins.2 receipt-1", _listener.Heard[^1]);
    }

    [Fact]
    public void The_ledger_keeps_each_entry_whole_across_a_reload_and_confirms_each_once()
    {
        var ledger = new StoreLedger(LedgerPath);
        ledger.Add(new StoreLedgerEntry("tx-a", "trovala.coins.1", "r-a", Deferred: true, Confirmed: false, PaidAt: 1_767_000_000));
        ledger.Add(new StoreLedgerEntry("tx-b", "trovala.coins.2", "r-b", Deferred: false, Confirmed: false, PaidAt: 1_767_000_100));

        // Confirm answers true when it changes an entry, so a repeat or an unknown id gives false.
        // Replace likewise gives false when the id is not found.
        Assert.True(ledger.Confirm("tx-b"));
        Assert.False(ledger.Confirm("tx-b"));
        Assert.False(ledger.Confirm("tx-none"));
        Assert.False(ledger.Replace("tx-none", ledger.Entries[0]));
        Assert.True(ledger.Replace("tx-a", ledger.Entries[0] with { Receipt = "r-a2" }));

        var again = new StoreLedger(LedgerPath);
        // A confirmed entry stays in Entries and leaves just Unconfirmed, so tx-b is compared here
        // but missing from the next list. The comparison goes by value, since the reload builds
        // its entries anew.
        Assert.Equal(ledger.Entries, again.Entries);
        Assert.Equal(["tx-a"], again.Unconfirmed.Select(e => e.TransactionId));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(LedgerPath)!, "*.tmp"));
        // The owner also needs execute here, unlike on the ledger file, because on Unix that right
        // is what lets a directory be entered.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(LedgerPath)!));
    }
}
