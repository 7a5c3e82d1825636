using Trovala.Framework;
using Trovala.Shell.Forms;
using Trovala.Shell.Hub;
using Trovala.Toolkit.LocalTexts;

namespace Trovala.Shell.Procedures;

/// <summary>
/// The dialog a start-up step opens when it could not get what it needs from the platform (no connection, a
/// time-out, a reply that does not parse, or "success" false): the message dialog with one "Tentar novamente"
/// button that runs the step again from its start. Without it the start-up sat on its spinner for ever and only
/// a relaunch recovered. One per procedure: the step reports each failure to <see cref="Fail"/> and calls
/// <see cref="Update"/> every frame, which opens the dialog as soon as it can (a retry that fails at once finds
/// the previous dialog still fading out). The cause is logged once per failure and never holds a token (see
/// <see cref="Trovala.Platform.BaseApi.LastFailure"/>).
/// </summary>
public sealed class StartupNetworkDialog
{
    public const string TitleKey = "startup_network_title";
    public const string MessageKey = "startup_network_message";
    public const string RetryKey = "startup_network_retry";

    public const string FailureLog = "The start-up step {0} failed: {1}. The network dialog offers a retry.";

    /// <summary>The message dialog's own group (its form row's), made by the preload.</summary>
    public const string DialogGroupName = "Dialog";

    /// <summary>
    /// The group of the dialog before the preload: the form table is not loaded yet, and the status screen then
    /// covers every form group, so this one sorts above it (21 x 1000, the status screen is at 20000).
    /// </summary>
    public const string EarlyGroupName = "StartupDialog";

    public const int EarlyGroupDepth = 21;

    private const int NativeAlert = -1;

    private Action? m_Retry;
    private int? m_SerialId;

    /// <summary>The Portuguese texts shown until the local text table is loaded (or for a key it lacks).</summary>
    public static IReadOnlyDictionary<string, string> Portuguese { get; } = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [TitleKey] = "Sem conexão",
        [MessageKey] = "Não foi possível falar com o servidor. Verifique sua conexão e tente novamente.",
        [RetryKey] = "Tentar novamente",
    };

    /// <summary>A failure waits for the player's retry (the dialog is open or about to open).</summary>
    public bool IsWaiting => m_Retry is not null;

    public static string Text(string key)
    {
        var text = TextLookup.Localize(key);
        return text == key && Portuguese.TryGetValue(key, out var fallback) ? fallback : text;
    }

    /// <summary>
    /// Logs the cause and opens the dialog, whose button calls <paramref name="retry"/> once. While a failure
    /// already waits for the player, a further one changes nothing.
    /// </summary>
    public void Fail(string step, string? cause, Action retry)
    {
        ArgumentNullException.ThrowIfNull(retry);
        if (m_Retry is not null) return;
        Log.Warning(FailureLog, step, string.IsNullOrEmpty(cause) ? "no reply" : cause);
        m_Retry = retry;
        m_SerialId = null;
        TryOpen();
    }

    /// <summary>Opens the waiting dialog once the form can be opened.</summary>
    public void Update()
    {
        if (m_Retry is not null && m_SerialId is null) TryOpen();
    }

    /// <summary>Forgets a waiting failure (the step is left).</summary>
    public void Reset()
    {
        m_Retry = null;
        m_SerialId = null;
    }

    private void TryOpen()
    {
        var ui = GameEntry.UI;
        if (ui is null) return;
        var dialog = new DialogParams
        {
            Mode = 1,
            Title = Text(TitleKey),
            Message = Text(MessageKey),
            ConfirmText = Text(RetryKey),
            OnClickConfirm = _ => OnRetry(),
        };
        // The preload brings the form table and makes the groups; before it only the dialog's template is there.
        if (ui.HasUIGroup(DialogGroupName))
        {
            // A step that asks for native dialogs gets the alert, which has no serial id: shown once is enough.
            var native = GameEntry.Procedure?.CurrentProcedure is ProcedureBase { UseNativeDialog: true };
            m_SerialId = ui.OpenDialog(dialog) ?? (native ? NativeAlert : null);
            return;
        }
        if (ui.HasUIForm(DialogMessageFormTemplate.AssetName) || ui.IsLoadingUIForm(DialogMessageFormTemplate.AssetName)) return;
        if (!ui.HasUIGroup(EarlyGroupName)) ui.AddUIGroup(EarlyGroupName, EarlyGroupDepth);
        m_SerialId = ui.OpenUIForm(DialogMessageFormTemplate.AssetName, EarlyGroupName, UIExtension.UIFormPriority, false, dialog);
    }

    private void OnRetry()
    {
        var retry = m_Retry;
        Reset();
        retry?.Invoke();
    }
}
