using System.Globalization;
using Trovala.Shell;
using Trovala.Shell.Hub;

namespace Trovala.Live.Tournament;

/// <summary>
/// The reminder flags of the preference store: one key per round start, the start written in the device culture's
/// general date and time format. The lists write them and the manager reads them through this one place, so the
/// key is the same text on both sides whatever the culture.
/// </summary>
public static class TournamentReminders
{
    public static string Key(DateTime start) => LocalKeys.TournamentReminder(start.ToString("G", CultureInfo.CurrentCulture));

    /// <summary>Set when the store holds the start's key, or that of a minute before or after it.</summary>
    public static bool IsSet(DateTime start)
    {
        var settings = GameEntry.Setting;
        if (settings is null) return false;
        return settings.HasSetting(Key(start.AddMinutes(-1))) || settings.HasSetting(Key(start)) || settings.HasSetting(Key(start.AddMinutes(1)));
    }

    public static void Set(DateTime start, bool on)
    {
        var settings = GameEntry.Setting;
        if (settings is null) return;
        if (on) settings.SetInt(Key(start), LocalKeys.TournamentReminderOn);
        else
        {
            // A neighbouring minute's key counts as set, so switching off takes all three away.
            settings.RemoveSetting(Key(start.AddMinutes(-1)));
            settings.RemoveSetting(Key(start));
            settings.RemoveSetting(Key(start.AddMinutes(1)));
        }
        settings.Save();
    }
}
