using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Shell.Forms;
using Trovala.Shell.Hub;
using Trovala.Toolkit.Widgets;

namespace Trovala.Lobby.Account;

/// <summary>
/// Put beside any button that should open the settings form (the gear of the lobby and machine bars). Either kind
/// of button works; when none is set, the one on the same object is taken.
/// </summary>
public sealed class OpenSettingComponent : Component
{
    public Button? m_Button;
    public CommonButton? m_CommonButton;

    protected override void OnFirstFrame()
    {
        m_Button ??= m_CommonButton is null ? Owner.GetComponent<Button>() : null;
        m_CommonButton ??= m_Button is null ? Owner.GetComponent<CommonButton>() : null;
        m_Button?.OnClick.AddUniqueListener(Open);
        m_CommonButton?.OnClick.AddUniqueListener(Open);
    }

    /// <summary>Opens form 40200; nothing happens while it is already open or loading.</summary>
    public static void Open() => GameEntry.UI?.OpenUIForm(EnumUIForm.SettingForm);
}
