namespace Trovala.Lobby;

/// <summary>
/// Store purchases. At start-up it only registers the platform's store product ids with the app-store service;
/// the outcome arrives later as framework-pool events.
/// </summary>
public sealed class PurchaseManager
{
    public const int DefaultVerifyOrderRetryMax = 20;

    private readonly IStoreService? m_Store;
    private readonly List<string> m_RegisteredProductIds = new();

    public PurchaseManager(IStoreService? store = null, int verifyOrderRetryMax = DefaultVerifyOrderRetryMax)
    {
        m_Store = store;
        VerifyOrderRetryMax = verifyOrderRetryMax;
    }

    public int VerifyOrderRetryMax { get; }

    /// <summary>True from <see cref="Initialize"/> until the store reports its start-up.</summary>
    public bool IsInitPending { get; private set; }

    public IReadOnlyList<string> RegisteredProductIds => m_RegisteredProductIds;

    /// <summary>
    /// Called once the store product ids have arrived: marks the store start-up pending and registers every id of
    /// the platform's store record (passed in by the data fetch) with the app-store service.
    /// </summary>
    public void Initialize(IEnumerable<string>? storeProductIds = null)
    {
        IsInitPending = true;
        m_RegisteredProductIds.Clear();
        if (storeProductIds is not null)
            foreach (var id in storeProductIds)
                if (!string.IsNullOrEmpty(id) && !m_RegisteredProductIds.Contains(id)) m_RegisteredProductIds.Add(id);
        m_Store?.RegisterProducts(m_RegisteredProductIds.ToArray());
    }
}
