using Trovala.Engine.Core;
using Trovala.Shell;
using Trovala.Shell.Hub;
using Trovala.Toolkit.Widgets;

namespace Trovala.Lobby.Account;

/// <summary>
/// One platform's button on the sign-in form. Initialising binds the button's press to <see cref="Login"/>
/// (once, however often the form opens); each platform's login first runs this base, which reports the press.
/// </summary>
public abstract class BaseLoginComponent : Component
{
    public CommonButton? m_Button;

    /// <summary>The platform this component signs in with.</summary>
    public abstract ELoginPlatformType MLoginPlatform { get; }

    public virtual void Initialize()
    {
        if (m_Button is null) return;
        m_Button.OnClick.AddUniqueListener(Login);
    }

    public virtual void Login() =>
        GameEntry.Analytics?.Event(AENConst.login_click, AENConst.login_platform, MLoginPlatform.ToString());
}
