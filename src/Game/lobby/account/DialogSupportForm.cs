using System.Text;
using System.Text.RegularExpressions;
using Trovala.Engine.Platform;
using Trovala.Engine.UI;
using Trovala.Framework;
using Trovala.Platform;
using Trovala.Shell;
using Trovala.Shell.Forms;
using Trovala.Shell.Hub;

namespace Trovala.Lobby.Account;

/// <summary>
/// The support dialog (50100): an e-mail and a message, sent as a support ticket naming the game and the player,
/// tagged with the player's level and followed by a block of device details. Invalid input, a failed hand-over and
/// a refused ticket each end in the result dialog. A press while a ticket is on its way is ignored; the answer
/// clears the sending mark.
/// </summary>
public sealed class DialogSupportForm : DialogBaseForm
{
    /// <summary>Matched case-sensitively against the whole address.</summary>
    public const string EmailPattern =
        """^(?!\.)("([^"\r\\]|\\["\r\\])*"|([-a-z0-9!#$%&'*+/=?^_`{|}~]|(?<!\.)\.)*)(?<!\.)@[a-z0-9][\w\.-]*[a-z0-9]\.[a-z][a-z\.]*[a-z]$""";

    public const string TitleKey = "support_title";
    public const string SendKey = "support_send";
    public const string EditLineKey = "support_email_edit_line";
    public const string WrongInputKey = "general_enter_correct_info";
    public const string ErrorKey = "purchase_error_text";
    public const string ErrorTitleKey = "general_error_message_title";
    public const string SuccessTitleKey = "general_congratulations";
    public const string SuccessKey = "support_send_success";
    public const string ResultButtonKey = "ingame_back_lobby_ok";
    public const string GameName = "Trovala";

    private static readonly Regex s_Email = new(EmailPattern, RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1));

    public Button? m_ReturnButton;
    public InputField? m_EmailInput;
    public InputField? m_MessageInput;

    /// <summary>The support SDK; the desktop stand-in unless a test or the start-up sets another.</summary>
    public static ISupportDesk Desk { get; set; } = new StandIns.LocalSupportDesk();

    private bool m_Sending;
    private string m_Email = "";

    public bool IsSending => m_Sending;

    public static bool IsValidEmail(string? email) => email is not null && s_Email.IsMatch(email);

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        m_Email = GameEntry.User?.MySelf?.Email ?? "";
        if (m_EmailInput is not null) m_EmailInput.Text = m_Email;
        Init(new DialogParams
        {
            Mode = 1,
            Title = Localized(TitleKey),
            ConfirmText = SendKey,
            OnClickConfirm = _ => Send(),
        });
        m_ReturnButton?.OnClick.AddUniqueListener(OnReturn);
    }

    private void OnReturn() => Close();

    /// <summary>Sends the ticket of the fields (the confirm button has started closing the dialog).</summary>
    public void Send()
    {
        if (m_Sending) return;
        m_Email = m_EmailInput?.Text ?? "";
        var message = m_MessageInput?.Text ?? "";
        if (!IsValidEmail(m_Email) || string.IsNullOrEmpty(message))
        {
            Log.Debug("input not correct");
            ShowResult(Localized(ErrorTitleKey), Localized(WrongInputKey));
            return;
        }
        m_Sending = true;
        try
        {
            Desk.CreateRequest(BuildTicket(m_Email, message), [], OnAnswer);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IOException)
        {
            Log.Error("The support ticket could not be handed over: " + e.GetType().Name + ": " + e.Message);
            m_Sending = false;
            ShowResult(Localized(ErrorTitleKey), Localized(ErrorKey));
        }
    }

    private void OnAnswer(SupportError? error, SupportResult? result)
    {
        m_Sending = false;
        if (error is not null || result is null)
        {
            ShowResult(Localized(ErrorTitleKey), Localized(ErrorKey));
            return;
        }
        ShowResult(Localized(SuccessTitleKey), Localized(SuccessKey));
    }

    /// <summary>The ticket of an e-mail and a message, for the current player.</summary>
    public static SupportRequest BuildTicket(string email, string message)
    {
        var user = GameEntry.User?.MySelf;
        var id = user?.Id ?? 0;
        return new SupportRequest(GameName + "\tPlayerID:" + id, user?.FirstName ?? "", email, message + DeviceBlock(id),
            ["level_" + (user?.Level ?? 0)], []);
    }

    /// <summary>The device details appended to the message.</summary>
    public static string DeviceBlock(int playerId)
    {
        string transaction;
        try
        {
            transaction = Storage.GetInstance().GetVar(LocalKeys.LastPurchaseTransactionId, LocalKeys.LastPurchaseTransactionIdDefault);
        }
        catch (InvalidOperationException)
        {
            transaction = LocalKeys.LastPurchaseTransactionIdDefault;
        }
        var device = GameEntry.CurrentWorld?.Device;
        var block = new StringBuilder();
        block.Append("\r\n----").Append(Localized(EditLineKey)).Append("----\r\n\r\n");
        block.Append("GameName:").Append(GameName).Append('\n');
        block.Append("UserID: ").Append(playerId).Append('\n');
        block.Append("Platform:").Append(Trovala.Platform.DeviceExtension.GetPlatform()).Append('\n');
        block.Append("System Version:").Append(device?.OperatingSystem ?? System.Runtime.InteropServices.RuntimeInformation.OSDescription.Trim()).Append('\n');
        block.Append("Device Model:").Append(Trovala.Platform.DeviceExtension.GetDeviceModel()).Append('\n');
        block.Append("Last TransactionID: ").Append(transaction).Append('\n');
        return block.ToString();
    }

    private static void ShowResult(string title, string message)
    {
        Log.Error("Title:" + title + ",Message=" + message);
        GameEntry.UI?.OpenDialog(new DialogParams
        {
            Mode = 1,
            Title = title,
            Message = message,
            ConfirmText = ResultButtonKey,
        });
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        InitConfirmButton(null, null);
        m_ReturnButton?.OnClick.RemoveListener(OnReturn);
        if (m_EmailInput is not null) m_EmailInput.Text = "";
        m_EmailInput?.Blur();
        m_MessageInput?.Blur();
        base.OnClose(isShutdown, userData);
    }

    private static string Localized(string key) => Qarn.Data.ConfigData?.GetLocalization(key) ?? key;
}
