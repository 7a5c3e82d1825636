using Trovala.Platform;
using Trovala.Shell.Hub;

namespace Trovala.Lobby.Account;

/// <summary>
/// How the player leaves the signed-in game: the settings store is emptied (the stored login, its expiry and the
/// sound settings) and the framework restarts, so the sign-in procedure finds no login and opens the sign-in form.
/// The engine's preference store is left alone.
/// </summary>
public static class AccountExit
{
    /// <summary>
    /// How long a logout waits for the platform's answer before restarting anyway. The restart tears the web-request
    /// component down and drops whatever it still holds, so restarting in the same frame would drop the logout
    /// request itself and leave the old login valid on the platform.
    /// </summary>
    public const float LogoutAnswerWaitSeconds = 2f;

    public static void ClearSettings()
    {
        var setting = GameEntry.Setting;
        if (setting is null) return;
        setting.RemoveAllSettings();
        setting.Save();
    }

    public static void Restart() => GameEntry.Base?.Restart();

    /// <summary>
    /// Empties the settings store, asks the platform to end the login and restarts once it has answered (whatever the
    /// answer) or after <see cref="LogoutAnswerWaitSeconds"/>, whichever comes first.
    /// </summary>
    public static void Logout()
    {
        ClearSettings();
        var restarted = false;
        void RestartOnce()
        {
            if (restarted) return;
            restarted = true;
            Restart();
        }
        try
        {
            Qarn.Apis.PlayerApi.Logout().OnResponse(_ => RestartOnce());
        }
        catch (InvalidOperationException)
        {
            // No platform to tell (no address or no web requests yet): the restart alone signs the player out here.
            RestartOnce();
            return;
        }
        if (GameEntry.Base is { } owner) owner.After(LogoutAnswerWaitSeconds, RestartOnce, unscaled: true);
        else RestartOnce();
    }

    /// <summary>Sends the account deletion; only a success empties the settings store and restarts.</summary>
    public static void DeleteAccount() =>
        Qarn.Apis.PlayerApiDeleteAccount.DeleteAccount().OnResponse(success =>
        {
            if (!success) return;
            ClearSettings();
            Restart();
        });
}
