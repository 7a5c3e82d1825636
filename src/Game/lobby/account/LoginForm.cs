using Trovala.Engine.Core;
using Trovala.Framework.Events;
using Trovala.Platform;
using Trovala.Platform.Records;
using Trovala.Shell;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;

namespace Trovala.Lobby.Account;

/// <summary>
/// The sign-in form (form 10200): one button per platform, each shown when the platform settings switch that
/// sign-in on. It does not close itself on success (the procedures move on); after a failed platform login it
/// shows its buttons again.
/// </summary>
public sealed class LoginForm : UGuiFormExtension
{
    public readonly List<BaseLoginComponent> m_LoginComponents = new();
    public SceneObject? m_PlatformButtons;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        Subscribe(LoginFailureEventArgs.EventId, OnLoginFailure);
        m_PlatformButtons?.SetActive(true);
        var settings = Qarn.Data.SettingsData;
        if (settings is null) return;
        foreach (var component in m_LoginComponents)
        {
            if (IsSwitchedOn(settings, component.MLoginPlatform))
            {
                component.Owner.SetActive(true);
                component.Initialize();
            }
            else
            {
                component.Owner.SetActive(false);
            }
        }
    }

    private static bool IsSwitchedOn(SettingsData settings, ELoginPlatformType platform) => platform switch
    {
        ELoginPlatformType.Facebook => settings.HasFacebookSignIn(),
        ELoginPlatformType.Google => settings.HasGoogleSignIn(),
        ELoginPlatformType.Guest => settings.HasGuestSignIn(),
        _ => false,
    };

    private void OnLoginFailure(object sender, GameEventArgs e) => m_PlatformButtons?.SetActive(true);
}
