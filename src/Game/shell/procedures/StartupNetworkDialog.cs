using Trovala.Framework;
using Trovala.Shell.Forms;
using Trovala.Shell.Hub;
using Trovala.Toolkit.LocalTexts;

namespace Trovala.Shell.Procedures;

/// <summary>
/// The dialog a start-up step opens when it could not get what it needs from the platform (no connection, a
/// time-out, a reply that does not parse, or "success" false): the message dialog with one "Tentar novamente"
/// button that runs the step again from its start. Without it the start-up sat on its spinner for ever and only
/// a relaunch recovered. The step's cause is logged once per failure; it never holds a token (see
/// <see cref="Trovala.Platform.BaseApi.LastFailure"/>).
/// </summary>
public static class StartupNetworkDialog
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

    /// <summary>The Portuguese texts shown until the local text table is loaded (or for a key it lacks).</summary>
    public static IReadOnlyDictionary<string, string> Portuguese { get; } = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [TitleKey] = "Sem conexão",
        [MessageKey] = "Não foi possível falar com o servidor. Verifique sua conexão e tente novamente.",
        [RetryKey] = "Tentar novamente",
    };

    public static string Text(string key)
    {
        var text = TextLookup.Localize(key);
        return text == key && Portuguese.TryGetValue(key, out var fallback) ? fallback : text;
    }

    /// <summary>Logs the cause and opens the dialog; its button calls <paramref name="retry"/> once.</summary>
    public static int? Show(string step, string? cause, Action retry)
    {
        ArgumentNullException.ThrowIfNull(retry);
        Log.Warning(FailureLog, step, string.IsNullOrEmpty(cause) ? "no reply" : cause);
        var ui = GameEntry.UI;
        if (ui is null) return null;
        var dialog = new DialogParams
        {
            Mode = 1,
            Title = Text(TitleKey),
            Message = Text(MessageKey),
            ConfirmText = Text(RetryKey),
            OnClickConfirm = _ => retry(),
        };
        // The preload brings the form table and makes the groups; before it only the dialog's template is there.
        if (ui.HasUIGroup(DialogGroupName))
            return ui.OpenDialog(dialog);
        if (ui.HasUIForm(DialogMessageFormTemplate.AssetName) || ui.IsLoadingUIForm(DialogMessageFormTemplate.AssetName))
            return null;
        if (!ui.HasUIGroup(EarlyGroupName)) ui.AddUIGroup(EarlyGroupName, EarlyGroupDepth);
        return ui.OpenUIForm(DialogMessageFormTemplate.AssetName, EarlyGroupName, UIExtension.UIFormPriority, false, dialog);
    }
}
