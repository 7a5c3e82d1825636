using Trovala.Platform.Constants;
using Trovala.Platform.KeyValue;
using Trovala.Platform.Records;

namespace Trovala.Platform.Managers;

/// <summary>
/// Holder of the platform records, reached as <c>Qarn.Data</c>. Each successful reply replaces its record whole;
/// a record is none until its first reply.
/// </summary>
public sealed class DataManager : SingletonBase<DataManager>
{
    // The request agent reads the token off the main thread, so the login record is published as a whole.
    private volatile LoginData? m_LoginData;

    /// <summary>The login record; reading it before any login stores and answers an empty one.</summary>
    public LoginData LoginData
    {
        get
        {
            var current = m_LoginData;
            if (current is not null) return current;
            Interlocked.CompareExchange(ref m_LoginData, new LoginData(), null);
            return m_LoginData!;
        }
        set => m_LoginData = value;
    }

    public PlayerData? MySelf { get; set; }
    public ConfigData? ConfigData { get; set; }
    public ContentsData? ContentsData { get; set; }
    public ProgressionsData? ProgressionsData { get; set; }
    public StoreData? StoreData { get; set; }
    public SettingsData? SettingsData { get; set; }
    public PurchasesPendingData? PurchasesPendingData { get; set; }
    public OrderData? OrderData { get; set; }
    public BonusRewardedData? BonusRewardedData { get; set; }
    public DailyMission.DailyMissionData? DailyMissionData { get; set; }
    public GenericPendingRewardsData? GenericPendingRewardsData { get; set; }
    public HouUpdateData? HotUpdateData { get; set; }

    /// <summary>The token of the held login record, without creating one; safe from any thread.</summary>
    public string CurrentToken => m_LoginData?.GetToken() ?? "";

    /// <summary>No other player's record is held.</summary>
    public PlayerData? GetPlayerDataById(int playerId) => null;

    public List<PlayerData>? GetPlayerDataById(IEnumerable<int> playerIds) => null;

    /// <summary>
    /// The bet steps of a machine, in the progression's order: the machine's "key" in the config, that key's
    /// "bet_progression" in the settings, that progression's "values". None when any step finds nothing.
    /// </summary>
    public IQarnArray? GetBetStepsByMachineId(int machineId)
    {
        var key = ConfigData?.GetMachinesDataById(machineId)?.GetUtfString(DataConst.key);
        if (string.IsNullOrEmpty(key)) return null;
        var progression = SettingsData?.GetMachineProgressionKeyData(key)?.GetUtfString(DataConst.bet_progression);
        if (string.IsNullOrEmpty(progression)) return null;
        return ProgressionsData?.GetProgressionValuesByName(progression);
    }

    /// <summary>Drops the holder; the next <c>Qarn.Data</c> is a new, empty one.</summary>
    public static void Clear() => DestroyInstance();
}
