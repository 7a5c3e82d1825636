/*
 * Acts as the store for the game's listener, which Initialize must set before a purchase or
 * failure can reach it. InitiatePurchase turns a request into a step, from the script or the
 * player's answer on the sheet. Run ends that step as a failure, a deferred ledger entry or a
 * payment through Pay. HandOver passes ledger entries to the listener, whether fresh from Run,
 * paid late by CompleteDeferred or left over at Initialize. The set of running payments and the
 * ledger's unconfirmed entries together keep a product from being bought again before its last
 * purchase is finished.
 */
using Trovala.Engine.Core;
using Trovala.Lobby.Store;
using Trovala.Platform;
using Trovala.Shell.Hub;

namespace Trovala.Lobby.StandIns;

/// <summary>
/// The desktop stand-in of an app store. Its catalogue is "assets/store/catalogue.json"; a purchase shows the
/// store's sheet above every form ("Comprar" / "Cancelar"), or follows the world's <see cref="StoreScript"/>.
/// Paying asks the backend's store side for a transaction id and a signed receipt, writes them to the ledger and
/// only then hands the purchase to the game; the game confirms it once the platform has verified it. Every
/// initialisation hands over again each unconfirmed purchase, oldest first.
/// </summary>
public sealed class LocalStoreService : IStoreService, IStoreController
{
    /// <summary>
    /// An implementation must call done, with null when no payment was taken: the product counts as
    /// being paid, and cannot be bought again, until then.
    /// </summary>
    public delegate void PayAction(string productId, Action<StorePaymentGrant?> done);

    private readonly StoreCatalogue m_Catalogue;
    private readonly Func<World?> m_World;
    private readonly Func<StoreLedger?>? m_LedgerSource;
    private readonly PayAction? m_Pay;
    private readonly Action m_Exit;
    private readonly Dictionary<string, IStoreProduct> m_Products = new(StringComparer.Ordinal);
    /// <summary>
    /// Ids of products whose payment has no answer yet. A fresh purchase has no ledger entry during
    /// that time, so only this set can block a second one.
    /// </summary>
    private readonly HashSet<string> m_Paying = new(StringComparer.Ordinal);
    private IStoreListener? m_Listener;
    private StoreLedger? m_Ledger;

    public LocalStoreService(StoreCatalogue? catalogue = null, Func<World?>? world = null, Func<StoreLedger?>? ledger = null,
        PayAction? pay = null, Action? exit = null)
    {
        m_Catalogue = catalogue ?? StoreCatalogue.LoadDefault();
        m_World = world ?? (static () => GameEntry.CurrentWorld);
        m_LedgerSource = ledger;
        m_Pay = pay;
        m_Exit = exit ?? (static () => Environment.Exit(0));
    }

    public string StoreName => m_Catalogue.StoreName;

    /// <summary>
    /// The first ledger found is kept for the life of the store. A null result is not kept, so a
    /// call made before there is a world does not stop a later one from finding the ledger.
    /// </summary>
    public StoreLedger? Ledger => m_Ledger ??= m_LedgerSource?.Invoke() ?? (m_World() is { } w ? StoreLedger.InDataFolder(w.DataFolder) : null);

    /// <summary>The sheet of this store's world (made on first ask), none without a world.</summary>
    public StoreSheet? Sheet => m_World() is { } w ? StoreSheet.Of(w) : null;

    public void Initialize(IReadOnlyList<StoreProductDefinition> products, IStoreListener listener)
    {
        ArgumentNullException.ThrowIfNull(products);
        m_Listener = listener ?? throw new ArgumentNullException(nameof(listener));
        m_Products.Clear();
        // The scripted failure is cleared as it is used, so it fails one start and the next can
        // succeed. The product table is already empty here, so GetProduct finds nothing after a
        // failed start.
        if (Script is { InitFailure: { } failure } script)
        {
            script.InitFailure = null;
            listener.OnInitializeFailed(failure, "The desktop store was told to fail its start (" + failure + ").");
            return;
        }
        // Products the catalogue lacks are left out without an error, and the type the game asks
        // for replaces the catalogue's.
        foreach (var definition in products)
            if (m_Catalogue.Products.TryGetValue(definition.Id, out var known))
                m_Products[definition.Id] = known with { Type = definition.Type };
        if (m_Products.Count == 0)
        {
            listener.OnInitializeFailed(StoreInitFailureReason.NoProductsAvailable, "No product of the catalogue is available.");
            return;
        }
        // The listener gets its controller before any leftover purchase arrives, since it needs
        // the controller to confirm one.
        listener.OnInitialized(this);
        if (Ledger is not { } ledger) return;
        // Iterates over a copy because HandOver can confirm an entry, which changes what counts as
        // unconfirmed.
        foreach (var entry in ledger.Unconfirmed.ToList()) HandOver(entry);
    }

    public IStoreProduct? GetProduct(string storeProductId) =>
        m_Products.TryGetValue(storeProductId, out var p) ? p : null;

    public void InitiatePurchase(IStoreProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        var id = product.StoreProductId;
        var sheet = Sheet;
        // An open sheet blocks every product, the other two checks only this one. A deferred
        // purchase is unconfirmed too, so it blocks its product until it is paid and confirmed.
        // Refusing here comes before the script is asked, so a refused purchase takes no step from
        // it.
        if (sheet is { IsShowing: true } || m_Paying.Contains(id) || Ledger?.HasUnconfirmed(id) == true)
        {
            Fail(product, StorePurchaseFailureReason.ExistingPurchasePending, "A purchase of this product is not finished yet.");
            return;
        }
        if (Script is { } script && script.TryNext(out var step))
        {
            Run(product, step);
            return;
        }
        if (sheet is null)
        {
            Fail(product, StorePurchaseFailureReason.PurchasingUnavailable, "The store has no window to ask in.");
            return;
        }
        sheet.Ask(product, buy => Run(product, buy ? StoreScriptStep.Pay : StoreScriptStep.Cancel));
    }

    public void ConfirmPendingPurchase(StorePurchase purchase)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        Ledger?.Confirm(purchase.TransactionId);
    }

    /// <summary>Pays every deferred purchase now and hands each over again, as a store does once the payment clears.</summary>
    public void CompleteDeferred()
    {
        if (Ledger is not { } ledger) return;
        foreach (var entry in ledger.Unconfirmed.Where(e => e.Deferred).ToList())
        {
            m_Paying.Add(entry.ProductId);
            Pay(entry.ProductId, grant =>
            {
                m_Paying.Remove(entry.ProductId);
                // Without a grant the entry stays deferred, so a later call tries it again.
                if (grant is null) return;
                var paid = entry with { TransactionId = grant.TransactionId, Receipt = grant.Receipt, Deferred = false };
                // Looked up by the old "deferred-" id, because the paid entry carries the
                // transaction id of the grant.
                ledger.Replace(entry.TransactionId, paid);
                HandOver(paid);
            });
        }
    }

    private StoreScript? Script => m_World()?.Get<StoreScript>();

    /// <summary>
    /// Pay and ExitAfterPay have no case in the switch and go on to the payment below it.
    /// </summary>
    private void Run(IStoreProduct product, StoreScriptStep step)
    {
        var id = product.StoreProductId;
        switch (step)
        {
            case StoreScriptStep.Cancel:
                Fail(product, StorePurchaseFailureReason.UserCancelled, "The player cancelled the purchase.");
                return;
            case StoreScriptStep.Decline:
                Fail(product, StorePurchaseFailureReason.PaymentDeclined, "The payment was declined.");
                return;
            case StoreScriptStep.Unavailable:
                Fail(product, StorePurchaseFailureReason.ProductUnavailable, "The product cannot be bought now.");
                return;
            case StoreScriptStep.Defer:
            {
                var entry = new StoreLedgerEntry("deferred-" + Guid.NewGuid().ToString("N"), id, "", Deferred: true, Confirmed: false,
                    DateTimeOffset.UtcNow.ToUnixTimeSeconds());
                Ledger?.Add(entry);
                HandOver(entry);
                return;
            }
        }
        // Marked before Pay, which may answer at once, as it does without a world; marking
        // afterwards would leave the product blocked for good.
        m_Paying.Add(id);
        Pay(id, grant =>
        {
            m_Paying.Remove(id);
            if (grant is null)
            {
                Fail(product, StorePurchaseFailureReason.Unknown, "The store could not take the payment.");
                return;
            }
            var entry = new StoreLedgerEntry(grant.TransactionId, id, grant.Receipt, Deferred: false, Confirmed: false,
                DateTimeOffset.UtcNow.ToUnixTimeSeconds());
            if (Ledger is not { } ledger)
            {
                Fail(product, StorePurchaseFailureReason.Unknown, "The store has nowhere to keep the purchase.");
                return;
            }
            // Stored before the hand-over, so that a confirmation made inside ProcessPurchase
            // finds its entry.
            ledger.Add(entry);
            // Stops between payment and delivery: the entry stays unconfirmed, and the next run's
            // Initialize hands it over.
            if (step == StoreScriptStep.ExitAfterPay)
            {
                m_Exit();
                return;
            }
            HandOver(entry);
        });
    }

    private void Pay(string productId, Action<StorePaymentGrant?> done)
    {
        if (m_Pay is not null)
        {
            m_Pay(productId, done);
            return;
        }
        if (m_World() is not { } world)
        {
            done(null);
            return;
        }
        StorePayment.Pay(world, Qarn.Settings, productId, done);
    }

    private void HandOver(StoreLedgerEntry entry)
    {
        if (m_Listener is null) return;
        // An old ledger entry may name a product the game no longer asks for, or one gone from the
        // catalogue; it is still handed over, at worst with a product built from its id alone.
        var product = GetProduct(entry.ProductId)
                      ?? (m_Catalogue.Products.TryGetValue(entry.ProductId, out var known) ? known : new LocalStoreProduct(entry.ProductId, entry.ProductId, null));
        var purchase = new StorePurchase(product, entry.TransactionId, entry.Receipt, entry.Deferred);
        // A deferred entry is not confirmed even if the listener answers Complete, as it would
        // then drop out of the unconfirmed entries CompleteDeferred looks through.
        if (m_Listener.ProcessPurchase(purchase) == PurchaseProcessingResult.Complete && !entry.Deferred)
            Ledger?.Confirm(entry.TransactionId);
    }

    private void Fail(IStoreProduct product, StorePurchaseFailureReason reason, string message) =>
        m_Listener?.OnPurchaseFailed(product, new StorePurchaseFailure(product.StoreProductId, reason, message));
}
