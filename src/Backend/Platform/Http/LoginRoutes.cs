/*
 * Handles sign-in, logout and token refresh by checking the request here and leaving the account
 * work to Accounts. The linked sign-ins first turn the provider's token into a SignInIdentity, and
 * only then open the write transaction. Public routes have no session, so Call.Write rechecks a
 * token only for logout and refresh.
 */
using Trovala.Backend.Platform.Signing;
using Trovala.Backend.Platform.Storage;

namespace Trovala.Backend.Platform.Http;

/// <summary>"/login/...": sign-in of guests and of the Facebook and Google stand-ins, direct sign-in, logout, refresh.</summary>
internal static class LoginRoutes
{
    /// <summary>
    /// Logout and refresh are GETs that write, so they set Writes: true; direct sign-in is a POST
    /// that opens no write transaction, so it sets false.
    /// </summary>
    public static IEnumerable<Route> All() =>
    [
        new("POST", "/login/guest", Access.Public, c =>
        {
            var device = c.Body.Device();
            return c.Write(sql => Accounts.LoginGuest(sql, c.Platform.Settings, device, c.Now));
        }),
        new("POST", "/login/facebook", Access.Public, c =>
        {
            var device = c.Body.Device();
            var identity = FacebookIdentity(c);
            return c.Write(sql => Accounts.LoginLinked(sql, c.Platform.Settings, device, identity, c.Now));
        }),
        new("POST", "/login/google", Access.Public, c =>
        {
            var device = c.Body.Device();
            var identity = GoogleIdentity(c);
            return c.Write(sql => Accounts.LoginLinked(sql, c.Platform.Settings, device, identity, c.Now));
        }),
        new("POST", "/login/direct", Access.Signed, c =>
        {
            // Called only for its checks: a body without "device_id" is refused, though the reply
            // is built from the session alone.
            c.Body.Device();
            return Accounts.Direct(c.Session);
        }, Writes: false),
        new("GET", "/login/logout", Access.Signed, c => c.Write(sql => Accounts.Logout(sql, c.Session)), Writes: true),
        new("GET", "/login/refresh", Access.Signed,
            c => c.Write(sql => Accounts.Refresh(sql, c.Platform.Settings, c.Session, c.Now)), Writes: true),
    ];

    public static SignInIdentity FacebookIdentity(Call c)
    {
        // The limit is raised from the default 256 to 4096 characters for the token.
        var token = c.Body.RequiredText("facebook_access_token", Body.MaxTextLength);
        return SignInTokens.Verify(c.Platform.Settings.SignInKey, SignInTokens.Facebook, token, c.Now)
               ?? throw BadSignIn();
    }

    public static SignInIdentity GoogleIdentity(Call c)
    {
        // The value is dropped: "auth_code" may be absent, but a non-text or overlong one is still
        // a 400.
        c.Body.OptionalText("auth_code", Body.MaxTextLength);
        var token = c.Body.RequiredText("id_token", Body.MaxTextLength);
        return SignInTokens.Verify(c.Platform.Settings.SignInKey, SignInTokens.Google, token, c.Now)
               ?? throw BadSignIn();
    }

    private static PlatformRequestException BadSignIn() =>
        new(401, PlatformRequestException.CodeBadToken, "The sign-in token is not valid.");
}
