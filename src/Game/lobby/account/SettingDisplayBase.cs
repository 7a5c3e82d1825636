using Trovala.Engine.Core;
using Trovala.Platform;
using Trovala.Shell.GameData;

namespace Trovala.Lobby.Account;

/// <summary>
/// An entry of the settings form that the platform config shows or hides: when the entry is created its key's switch
/// is read; on, the entry's <see cref="Initialize"/> runs; off, or no config yet, the entry is hidden. A key outside
/// the table is a fault of the form's template and stops the entry at creation.
/// </summary>
public class SettingDisplayBase : Component
{
    public EnumSettingKey m_SettingKey;

    /// <summary>The config switch of a key; none or an unknown value throws.</summary>
    public static string ConfigSwitchOf(EnumSettingKey key) => key switch
    {
        EnumSettingKey.facebook_display => DataConst.facebook_display,
        EnumSettingKey.google_display => DataConst.google_display,
        EnumSettingKey.sound_display => DataConst.sound_display,
        EnumSettingKey.support_display => DataConst.support_display,
        EnumSettingKey.language_display => DataConst.language_display,
        EnumSettingKey.rating_us_display => DataConst.rating_display,
        EnumSettingKey.logout_display => DataConst.logout_display,
        EnumSettingKey.delete_account_display => DataConst.delete_account_display,
        _ => throw new ArgumentOutOfRangeException(nameof(key), key, "A settings entry needs a key of the table."),
    };

    protected override void OnCreated()
    {
        var configSwitch = ConfigSwitchOf(m_SettingKey);
        if (Qarn.Data.ConfigData?.GetSettingDisplay(configSwitch) == true) Initialize();
        else Owner.SetActive(false);
    }

    /// <summary>Runs when the entry's switch is on.</summary>
    public virtual void Initialize() { }
}
