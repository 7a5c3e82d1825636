/*
 * Puts the dialog record's message into a label of its own after the base dialog's set-up, and
 * blanks it on close.
 */
using Trovala.Engine.UI;
using Trovala.Shell.Forms;

namespace Trovala.Lobby.Store;

/// <summary>The store-initialisation dialog (50900): shows its record like the message dialog.</summary>
public sealed class DialogIAPInitUnsuccessfulForm : DialogBaseForm
{
    public Label? m_MessageText;

    public override void Init(DialogParams? dialogParams)
    {
        base.Init(dialogParams);
        // A null message becomes empty text; a null record leaves the label unchanged.
        if (dialogParams is not null && m_MessageText is not null) m_MessageText.Text = dialogParams.Message ?? "";
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        // Since a null record leaves the label alone, old text is cleared here.
        if (m_MessageText is not null) m_MessageText.Text = "";
        base.OnClose(isShutdown, userData);
    }
}
