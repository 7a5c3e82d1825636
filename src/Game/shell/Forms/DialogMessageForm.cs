using Trovala.Engine.UI;

namespace Trovala.Shell.Forms;

/// <summary>The message dialog (form 50200): a dialog that also shows its record's message.</summary>
public sealed class DialogMessageForm : DialogBaseForm
{
    public Label? m_MessageText;

    public override void Init(DialogParams? dialogParams)
    {
        base.Init(dialogParams);
        if (dialogParams is not null && m_MessageText is not null) m_MessageText.Text = dialogParams.Message ?? "";
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        if (m_MessageText is not null) m_MessageText.Text = "";
        base.OnClose(isShutdown, userData);
    }
}
