using Trovala.Platform.Apis;

namespace Trovala.Platform;

/// <summary>
/// The endpoint objects, reached as <c>Qarn.Apis</c>. Shared endpoints are made on first use and live as long as
/// the manager; the others are made anew for every call. Either kind keeps each call's callbacks apart.
/// </summary>
public sealed class ApiManager : SingletonBase<ApiManager>
{
    private ConfigApi? m_ConfigApi;
    private LogoutApi? m_LogoutApi;
    private RefreshApi? m_RefreshApi;
    private SettingsApi? m_SettingsApi;
    private EventLogApi? m_EventLogApi;
    private PurchaseApi.GetPending? m_PurchasePendingApi;
    private PurchaseApi.Reward? m_PurchaseRewardApi;
    private PurchaseApi_GetOrderList? m_PurchaseApi_GetOrderList;
    private PurchaseApi_CreateOrder? m_PurchaseApi_CreateOrder;
    private PurchaseApi_UpdateOrder? m_PurchaseApi_UpdateOrder;
    private Dictionary<EPlatformLoginApiEnum, BaseLogin>? m_LoginPlatforms;
    private Dictionary<EPlatformPurchaseApiEnum, BasePurchaseVerify>? m_PurchasePlatform;

    // ---- shared ----

    public ConfigApi ConfigApi => m_ConfigApi ??= new ConfigApi();
    public LogoutApi GetLogoutApi => m_LogoutApi ??= new LogoutApi();
    public RefreshApi GetRefreshApi => m_RefreshApi ??= new RefreshApi();
    public SettingsApi GetSettingsApi => m_SettingsApi ??= new SettingsApi();
    public EventLogApi GetEventLogApi => m_EventLogApi ??= new EventLogApi();
    public PurchaseApi.GetPending GetPurchasePendingApi => m_PurchasePendingApi ??= new PurchaseApi.GetPending();
    public PurchaseApi.Reward GetPurchaseRewardApi => m_PurchaseRewardApi ??= new PurchaseApi.Reward();
    public PurchaseApi_GetOrderList GetOrderListApi => m_PurchaseApi_GetOrderList ??= new PurchaseApi_GetOrderList();
    public PurchaseApi_CreateOrder GetCreateOrderApi => m_PurchaseApi_CreateOrder ??= new PurchaseApi_CreateOrder();
    public PurchaseApi_UpdateOrder GetUpdateOrderApi => m_PurchaseApi_UpdateOrder ??= new PurchaseApi_UpdateOrder();

    /// <summary>The sign-in endpoint of a kind, one shared object per kind; an unknown kind signs in as a guest.</summary>
    public BaseLogin GetLoginApi(EPlatformLoginApiEnum type)
    {
        m_LoginPlatforms ??= new Dictionary<EPlatformLoginApiEnum, BaseLogin>();
        if (!m_LoginPlatforms.TryGetValue(type, out var api))
        {
            api = type switch
            {
                EPlatformLoginApiEnum.GOOGLE => new LoginGoogle(),
                EPlatformLoginApiEnum.FACEBOOK => new LoginFacebook(),
                EPlatformLoginApiEnum.APPLE => new LoginApple(),
                _ => new LoginGuest(),
            };
            m_LoginPlatforms[type] = api;
        }
        return api;
    }

    /// <summary>The receipt-verification endpoint of a payment kind, one shared object per kind.</summary>
    public BasePurchaseVerify GetPurchaseApi(EPlatformPurchaseApiEnum type)
    {
        m_PurchasePlatform ??= new Dictionary<EPlatformPurchaseApiEnum, BasePurchaseVerify>();
        if (!m_PurchasePlatform.TryGetValue(type, out var api))
        {
            api = type == EPlatformPurchaseApiEnum.GO_ALL_PAY ? new PurchaseVerifyGoAllPay() : new PurchaseVerifyStore();
            m_PurchasePlatform[type] = api;
        }
        return api;
    }

    // ---- one per call ----

    public ContentsApi ContentsApi => new();
    public DirectApi GetDirectApi => new();
    public PlayerApi PlayerApi => new();
    public PlayerApi_FacebookLinkApi PlayerApiFacebookLinkApi => new();
    public PlayerApi_GoogleLinkApi PlayerApiGoogleLinkApi => new();
    public PlayerApi_DeleteAccount PlayerApiDeleteAccount => new();
    public ProgressionsApi ProgressionsApi => new();
    public StoreDataApi StoreDataApi => new();
    public BonusApi.Collect GetBonusCollectApi => new();
    public BonusApi.Rewarded GetBonusRewardedApi => new();
    public GetMissionApi GetMissionApi => new();
    public RewardedMissionApi GetRewardedMissionApi => new();
    public HotUpdateApi HotUpdateApi => new();
    public GenericPendingRewardsApi GetGenericPendingRewardsApi => new();
    public GenericRewardedApi GetGenericRewardedApi => new();
    public RewardedTournamentApi GetRewardedTournamentApi => new();

    /// <summary>Drops the manager with its shared endpoints; the next <c>Qarn.Apis</c> is a new one.</summary>
    public static void Clear() => DestroyInstance();
}
