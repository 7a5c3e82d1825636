namespace Trovala.Shell.Forms;

/// <summary>
/// What a dialog shows: a button layout (0 none, 1 confirm, 2 confirm and cancel, 3 confirm, cancel and other),
/// a title and a message as display text (localized by the caller), the label keys of the platform texts for the
/// buttons, the callbacks, and the user data handed to whichever callback runs.
/// </summary>
public sealed class DialogParams
{
    public int Mode { get; set; }
    public string? Title { get; set; }
    public string? Message { get; set; }
    public bool PauseGame { get; set; }
    public string? ConfirmText { get; set; }
    public Action<object?>? OnClickConfirm { get; set; }
    public string? CancelText { get; set; }
    public Action<object?>? OnClickCancel { get; set; }
    public string? OtherText { get; set; }
    public Action<object?>? OnClickOther { get; set; }
    public string? UserData { get; set; }
}
