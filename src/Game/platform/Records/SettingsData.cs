using Trovala.Platform.Constants;
using Trovala.Platform.KeyValue;

namespace Trovala.Platform.Records;

/// <summary>
/// The settings record: game-server address and port, download root, sign-in switches, force update, tournament
/// tables and, per machine key, the name of its bet progression. Nearly everything sits in "gameBasicDetails".
/// </summary>
public sealed class SettingsData : BaseData
{
    private IQarnObject? versionData;

    public SettingsData(QarnDataWrapper? data) : base(data) { }

    public IQarnObject? GetGameBasicDetails() => GetObject(DataConst.GameBasicDetails);

    public IQarnObject? GetStoreConfigurations() => GetObject(DataConst.StoreConfigurations);

    public bool GetIsTestDevice() => dataObj?.GetBool(DataConst.IsTestDevice) ?? false;

    /// <summary>
    /// The Android version block. Kept once found; while the settings name no "version" every call answers a new
    /// empty object, so the force-update reads see "off" and no version.
    /// </summary>
    public IQarnObject GetGameVersionData()
    {
        if (versionData is not null) return versionData;
        var version = GetGameBasicDetails()?.GetQarnObject(DataConst.version);
        if (version is null) return new QarnObjectLite();
        var android = version.GetQarnObject(DataConst.android_version);
        if (android is null) return new QarnObjectLite();
        versionData = android;
        return android;
    }

    public bool GetIsOpenForceUpdate() => GetGameVersionData().GetBool(DataConst.force_update_game);

    public string? GetForceUpdateVersion() => GetGameVersionData().GetUtfString(DataConst.force_update_game_version);

    public bool HasGoogleSignIn() => Detail(DataConst.HasGoogleLogin);
    public bool HasAppleSignIn() => Detail(DataConst.HasAppleLogin);
    public bool HasFacebookSignIn() => Detail(DataConst.HasFacebookLogin);
    public bool HasGuestSignIn() => Detail(DataConst.HasGuestLogin);

    public IQarnObject? GetMachineProgressionKeyData(string? machineKey) =>
        string.IsNullOrEmpty(machineKey) ? null : GetGameBasicDetails()?.GetQarnObject(machineKey);

    public string? GetGameIp() => GetGameBasicDetails()?.GetUtfString(DataConst.sever_ip);

    public int GetGamePort() => GetGameBasicDetails()?.GetInt(DataConst.sever_port) ?? 0;

    public string? GetCdnRoot() => GetGameBasicDetails()?.GetUtfString(DataConst.cdn_root);

    public IQarnArray? GetTournamentPools() => GetGameBasicDetails()?.GetQarnArray(DataConst.Tournament_pools);

    public IQarnArray? GettournamentRounds() => GetGameBasicDetails()?.GetQarnArray(DataConst.Tournament_rounds);

    public IQarnArray? GetTournamentPrizeDistribution() =>
        GetGameBasicDetails()?.GetQarnArray(DataConst.Tournament_prize_distribution);

    public IQarnArray? GetTournamentPointsRate() => GetGameBasicDetails()?.GetQarnArray(DataConst.Tournament_points_rate);

    private bool Detail(string key) => GetGameBasicDetails()?.GetBool(key) ?? false;
}
