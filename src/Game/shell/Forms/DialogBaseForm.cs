using Trovala.Engine.UI;
using Trovala.Shell.Hub;

namespace Trovala.Shell.Forms;

/// <summary>
/// Base of the dialog-like forms: it lays the buttons out by the dialog's mode, fills the title and the button
/// labels, pauses the game while open when asked, and on a button press starts the fade-out and runs that
/// button's callback with the dialog's user data at once (the form closes 0.3 s later). The template sets the
/// text and button fields; a missing one is skipped.
/// </summary>
public abstract class DialogBaseForm : UGuiForm
{
    public Label? m_TitleText;
    public Label? m_ConfirmText;
    public Label? m_CancelText;
    public Label? m_OtherText;
    public Button? m_ConfirmButton;
    public Button? m_CancelButton;
    public Button? m_OtherButton;

    private int m_DialogMode = 1;
    private bool m_PauseGame;
    private DialogParams? m_DialogParams;
    private object? m_UserData;
    private Action<object?>? m_OnClickConfirm;
    private Action<object?>? m_OnClickCancel;
    private Action<object?>? m_OnClickOther;
    private bool m_Answered;

    /// <summary>
    /// The platform text of a label key; the platform client plugs its configuration lookup in here. Without it
    /// (and for a key the platform has no text for) the label shows the key itself.
    /// </summary>
    public static Func<string, string> PlatformText { get; set; } = static key => key;

    public int DialogMode => m_DialogMode;
    public bool PauseGame => m_PauseGame;
    public DialogParams? DialogParams => m_DialogParams;

    protected override bool FadeOnRealTime => m_PauseGame;

    protected override void OnOpen(object? userData)
    {
        m_Answered = false;
        base.OnOpen(userData);
        Init((DialogParams?)userData);
    }

    /// <summary>Fills the dialog from its record; subclasses override it to show more and call the base first.</summary>
    public virtual void Init(DialogParams? dialogParams)
    {
        m_DialogParams = dialogParams;
        if (dialogParams is null) return;
        m_DialogMode = dialogParams.Mode;
        RefreshDialogMode();
        if (m_TitleText is not null) m_TitleText.Text = dialogParams.Title ?? "";
        m_PauseGame = dialogParams.PauseGame;
        RefreshPauseGame();
        m_UserData = dialogParams.UserData;
        RefreshConfirmText(dialogParams.ConfirmText);
        m_OnClickConfirm = dialogParams.OnClickConfirm;
        RefreshCancelText(dialogParams.CancelText);
        m_OnClickCancel = dialogParams.OnClickCancel;
        RefreshOtherText(dialogParams.OtherText);
        m_OnClickOther = dialogParams.OnClickOther;
    }

    /// <summary>
    /// Shows the buttons of the current mode (0 none, 1 confirm, 2 and cancel, 3 and other) and wires each to its
    /// handler; other modes change nothing.
    /// </summary>
    protected void RefreshDialogMode()
    {
        if (m_DialogMode is < 0 or > 3) return;
        InitButton(m_ConfirmButton, m_DialogMode >= 1, OnConfirmButtonClick);
        InitButton(m_CancelButton, m_DialogMode >= 2, OnCancelButtonClick);
        InitButton(m_OtherButton, m_DialogMode >= 3, OnOtherButtonClick);
    }

    protected void RefreshPauseGame()
    {
        if (m_PauseGame) GameEntry.Base?.PauseGame();
    }

    protected void RefreshConfirmText(string? text) => RefreshLabel(m_ConfirmText, text);
    protected void RefreshCancelText(string? text) => RefreshLabel(m_CancelText, text);
    protected void RefreshOtherText(string? text) => RefreshLabel(m_OtherText, text);

    public void InitConfirmButton(string? text, Action<object?>? action)
    {
        RefreshConfirmText(text);
        m_OnClickConfirm = action;
    }

    public void InitCancelButton(string? text, Action<object?>? action)
    {
        RefreshCancelText(text);
        m_OnClickCancel = action;
    }

    public void InitOtherButton(string? text, Action<object?>? action)
    {
        RefreshOtherText(text);
        m_OnClickOther = action;
    }

    /// <summary>
    /// Shows or hides one button. A shown button carries the dialog's handler once however often the layout is
    /// refreshed (a second copy would run the callback twice per press); a hidden one loses every listener.
    /// </summary>
    protected static void InitButton(Button? button, bool active, Action action)
    {
        if (button is null) return;
        button.Owner.SetActive(active);
        if (active)
        {
            button.OnClick.AddUniqueListener(action);
        }
        else
        {
            button.OnClick.RemoveAllListeners();
        }
    }

    protected void OnConfirmButtonClick() => Answer(m_OnClickConfirm);
    protected void OnCancelButtonClick() => Answer(m_OnClickCancel);
    protected void OnOtherButtonClick() => Answer(m_OnClickOther);

    // Only the first press counts: the dialog stays on screen while it fades out, and a second press would run a
    // callback again (a purchase, a logout) and restart the fade.
    private void Answer(Action<object?>? callback)
    {
        if (m_Answered || !Available) return;
        m_Answered = true;
        var userData = m_UserData;
        Close();
        callback?.Invoke(userData);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        if (m_PauseGame) GameEntry.Base?.ResumeGame();
        m_DialogMode = 0;
        RefreshDialogMode();
        if (m_TitleText is not null) m_TitleText.Text = "";
        m_PauseGame = false;
        m_UserData = null;
        m_OnClickConfirm = null;
        m_OnClickCancel = null;
        m_OnClickOther = null;
        m_Answered = false;
        base.OnClose(isShutdown, userData);
    }

    private static void RefreshLabel(Label? label, string? key)
    {
        if (label is null || string.IsNullOrEmpty(key)) return;
        label.Text = PlatformText(key);
    }
}
