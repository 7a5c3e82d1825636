/*
 * Carries the yes-or-no answers to FacebookManager's and GoogleManager's platform calls to the
 * event subscribers, with separate events for sign-in and linking.
 */
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Lobby;

/// <summary>Turns a platform sign-in or link answer into its framework event, delivered in the next update.</summary>
public static class LoginOutcome
{
    public static void Fire(bool success)
    {
        var events = GameEntry.Event;
        // Without a live event component the outcome is dropped, not kept for later.
        if (events is null || !events.IsAlive) return;
        if (success) events.Fire(typeof(LoginOutcome), new LoginSuccessEventArgs());
        else events.Fire(typeof(LoginOutcome), new LoginFailureEventArgs());
    }

    /// <summary>
    /// The event carries the platform because BaseLinkComponent compares it with its own before
    /// reacting.
    /// </summary>
    public static void FireLink(bool success, ELoginPlatformType platform)
    {
        var events = GameEntry.Event;
        if (events is null || !events.IsAlive) return;
        if (success) events.Fire(typeof(LoginOutcome), new LinkSuccessEventArgs(platform));
        else events.Fire(typeof(LoginOutcome), new LinkFailureEventArgs(platform));
    }
}
