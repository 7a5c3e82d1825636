using Trovala.Engine.Core;
using Trovala.Engine.Platform;
using Trovala.Engine.UI;
using Trovala.Platform;

namespace Trovala.Lobby.Forms;

/// <summary>
/// The force-update screen, a built-in template shown by the start-up version check (not a framework form).
/// Its texts are fixed Portuguese texts; its one button opens the application's store page, and only an http
/// or https address; nothing closes it, so the application stays on it.
/// </summary>
public sealed class DialogForceUpdateForm : Component
{
    public const string TitleText = "Necessidade de Atualização";
    public const string MessageText = "Por favor atualize a sua versão do jogo. Caso tenha dúvidas entre em contato com o Suporte!";
    public const string ButtonText = "Atualize agora";

    public Label? m_TitleText;
    public Label? m_MessageText;
    public Label? m_ButtonText;
    public Button? m_ConfirmButton;

    /// <summary>The store page; the deployment settings' address unless the template sets another.</summary>
    public string? m_StorePageUrl;

    /// <summary>How often the store page was handed to the system's opener.</summary>
    public int StorePageOpens { get; private set; }

    protected override void OnFirstFrame()
    {
        m_ConfirmButton?.OnClick.AddUniqueListener(OnConfirm);
        if (m_TitleText is not null) m_TitleText.Text = TitleText;
        if (m_MessageText is not null) m_MessageText.Text = MessageText;
        if (m_ButtonText is not null) m_ButtonText.Text = ButtonText;
    }

    /// <summary>Opens the store page when one is set; the screen stays.</summary>
    public void OnConfirm()
    {
        var url = m_StorePageUrl ?? StorePageOfSettings();
        if (string.IsNullOrWhiteSpace(url)) return;
        if (!DeviceInfo.TryGetWebAddress(url, out _))
        {
            EngineLog.Warning("The store page is not an http or https address; it was not opened.");
            return;
        }
        if (World.Device.OpenUrl(url)) StorePageOpens++;
    }

    private static string? StorePageOfSettings()
    {
        try
        {
            return Qarn.Settings.StorePageUrl;
        }
        catch (DeploymentSettingsException)
        {
            return null;
        }
    }
}
