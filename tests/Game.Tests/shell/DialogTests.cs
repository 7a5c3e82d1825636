/*
 * Drives dialogs through a FormsHub the way a player would: a DialogParams record opens one,
 * simulated clicks press its buttons, and frames are run so that fades and closing can finish. The
 * callbacks write to _calls, which shows which of them ran, how often and with what user data.
 * NativeDialogTests covers the step before that, where the current procedure decides between the
 * message form and the platform's alert.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Framework.Procedures;
using Trovala.Shell.Forms;
using Trovala.Shell.Hub;

namespace Trovala.Tests.Shell;

/// <summary>A start-up step that asks for the platform's own alert, as the version checks do.</summary>
public sealed class NativeDialogProcedure : Trovala.Shell.Procedures.ProcedureBase
{
    /// <summary>
    /// With this set on the current procedure, OpenDialog shows the alert, opens no form and
    /// returns null.
    /// </summary>
    public override bool UseNativeDialog => true;
}

/// <summary>
/// Leaves UseNativeDialog at its inherited value, the case in which a form opens.
/// </summary>
public sealed class FormsProcedure : Trovala.Shell.Procedures.ProcedureBase;

/// <summary>A dialog-like form that lays its buttons out again after the base has filled it.</summary>
public sealed class RelayoutDialog : DialogBaseForm
{
    /// <summary>
    /// The base has already attached the button callbacks, so the extra refresh would attach them a
    /// second time if it did not clear the old ones first.
    /// </summary>
    public override void Init(DialogParams? dialogParams)
    {
        base.Init(dialogParams);
        RefreshDialogMode();
    }
}

[Collection(ProcessSingletons.Name)]
public sealed class DialogTests : IDisposable
{
    private readonly FormsHub _hub;
    private readonly List<string> _calls = new();

    public DialogTests() : this(null) { }

    private DialogTests(Action<Trovala.Framework.FrameworkSetup>? configure) => _hub = new FormsHub(configure);

    public void Dispose()
    {
        // PlatformText is static and outlives the test, so the translation set by one test is
        // replaced here by a function that returns the key unchanged.
        DialogBaseForm.PlatformText = static key => key;
        _hub.Dispose();
    }

    /// <summary>
    /// Each callback records its button and the user data, so a confirm press adds "confirm
    /// logout".
    /// </summary>
    private DialogParams Params(int mode, string? confirm = "Sair", string? cancel = "Ficar", string? other = "Ajuda") => new()
    {
        Mode = mode,
        Title = "Sair da conta",
        Message = "Tem certeza de que deseja sair?",
        ConfirmText = confirm,
        CancelText = cancel,
        OtherText = other,
        OnClickConfirm = u => _calls.Add($"confirm {u}"),
        OnClickCancel = u => _calls.Add($"cancel {u}"),
        OnClickOther = u => _calls.Add($"other {u}"),
        UserData = "logout",
    };

    /// <summary>
    /// Twenty frames let the form load and finish fading in. The helper insists on a serial, so
    /// tests that expect a refusal call the hub's OpenDialog directly.
    /// </summary>
    private DialogMessageForm OpenDialog(DialogParams p)
    {
        var serial = _hub.UI.OpenDialog(p);
        Assert.NotNull(serial);
        _hub.RunFrames(20);
        return (DialogMessageForm)_hub.UI.GetUIForm(serial!.Value)!.Logic;
    }

    /// <summary>
    /// Sends the press through the host at the button's centre instead of invoking OnClick, so
    /// whatever covers the button can take the press. The frame is needed to deliver it.
    /// </summary>
    private void Click(Button button)
    {
        var at = button.RectTransform.WorldRect.Center;
        _hub.Host.Click(at.X, at.Y);
        _hub.RunFrames(1);
    }

    private static bool Shown(Button? b) => b!.Owner.ActiveInHierarchy;

    /// <summary>
    /// Modes 1 to 3 add confirm, cancel and other in that order, and 0 shows none. Mode 7 shows all
    /// three, and DialogMode still reports 7, not a value cut down to 3.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, false)]
    [InlineData(1, true, false, false)]
    [InlineData(2, true, true, false)]
    [InlineData(3, true, true, true)]
    [InlineData(7, true, true, true)]
    public void The_mode_decides_which_buttons_show(int mode, bool confirm, bool cancel, bool other)
    {
        var dialog = OpenDialog(Params(mode));
        Assert.Equal((confirm, cancel, other), (Shown(dialog.m_ConfirmButton), Shown(dialog.m_CancelButton), Shown(dialog.m_OtherButton)));
        Assert.Equal(mode, dialog.DialogMode);
    }

    [Theory]
    [InlineData(1, "confirm")]
    [InlineData(2, "confirm")]
    [InlineData(2, "cancel")]
    [InlineData(3, "confirm")]
    [InlineData(3, "cancel")]
    [InlineData(3, "other")]
    public void A_press_runs_its_callback_once_with_the_user_data_and_the_dialog_closes_after_the_fade(int mode, string button)
    {
        var dialog = OpenDialog(Params(mode));
        var target = button switch { "confirm" => dialog.m_ConfirmButton!, "cancel" => dialog.m_CancelButton!, _ => dialog.m_OtherButton! };
        Click(target);
        Assert.Equal([$"{button} logout"], _calls);
        Assert.True(_hub.UI.HasUIForm(EnumUIForm.DialogMessageForm), "the dialog stays while it fades out");
        // The button is still there during the fade, so a second press has to be ignored or the
        // callback would run twice.
        Click(target);
        Assert.Single(_calls);
        // The two clicks took one frame each, so this makes 20 frames since the first press,
        // enough for the fade to end.
        _hub.RunFrames(18);
        Assert.False(_hub.UI.HasUIForm(EnumUIForm.DialogMessageForm));
        Assert.Single(_calls);
    }

    [Fact]
    public void Laying_the_buttons_out_again_still_runs_a_callback_once_per_press()
    {
        // Puts the message dialog's layout with RelayoutDialog behind another form id. The form is
        // then opened by that id, because OpenDialog opens the message form.
        _hub.World.Assets.RegisterPrefab(_hub.AssetOf(EnumUIForm.DialogClaimForm), r => DialogMessageFormTemplate.Build<RelayoutDialog>(r));
        var serial = _hub.UI.OpenUIForm(EnumUIForm.DialogClaimForm, Params(1));
        _hub.RunFrames(20);
        var dialog = (RelayoutDialog)_hub.UI.GetUIForm(serial!.Value)!.Logic;
        Assert.Equal(1, dialog.m_ConfirmButton!.OnClick.ListenerCount);
        Click(dialog.m_ConfirmButton);
        Assert.Equal(["confirm logout"], _calls);
    }

    [Fact]
    public void Labels_show_the_platform_text_of_their_key_and_an_empty_key_keeps_the_last_label()
    {
        DialogBaseForm.PlatformText = key => key == "logout_yes" ? "Sim, sair" : key;
        var dialog = OpenDialog(Params(2, confirm: "logout_yes", cancel: "keep_me"));
        Assert.Equal(("Sim, sair", "keep_me"), (dialog.m_ConfirmText!.Text, dialog.m_CancelText!.Text));
        // Passing true closes without waiting for the fade, and the next frame makes the instance
        // available again.
        dialog.Close(true);
        _hub.RunFrames(1);
        var again = OpenDialog(Params(2, confirm: "unknown_key", cancel: ""));
        // The same instance is reused, which is why the empty cancel key leaves "keep_me" from the
        // first opening on show.
        Assert.Same(dialog, again);
        Assert.Equal(("unknown_key", "keep_me"), (again.m_ConfirmText!.Text, again.m_CancelText!.Text));
    }

    [Fact]
    public void The_dialog_shows_title_and_message_and_closing_empties_them_and_hides_every_button()
    {
        var dialog = OpenDialog(Params(3));
        Assert.Equal(("Sair da conta", "Tem certeza de que deseja sair?"), (dialog.m_TitleText!.Text, dialog.m_MessageText!.Text));
        dialog.Close(true);
        // No frame runs after Close, so the clearing must happen within the call itself.
        Assert.Equal(("", "", 0), (dialog.m_TitleText.Text, dialog.m_MessageText.Text, dialog.DialogMode));
        Assert.All(new[] { dialog.m_ConfirmButton, dialog.m_CancelButton, dialog.m_OtherButton }, b => Assert.Equal(0, b!.OnClick.ListenerCount));
    }

    [Fact]
    public void A_second_dialog_while_one_is_open_or_fading_out_is_refused()
    {
        // Starts as 0, not null, so the final check for null also proves that the callback ran.
        int? second = 0;
        var p = Params(1);
        // Runs during the press, while the first dialog is still on screen, so this request must
        // be refused as well.
        p.OnClickConfirm = _ => second = _hub.UI.OpenDialog(Params(1));
        var dialog = OpenDialog(p);
        Assert.Null(_hub.UI.OpenDialog(Params(2)));
        Click(dialog.m_ConfirmButton!);
        Assert.Null(second);
    }

    [Fact]
    public void The_dimmed_backdrop_takes_presses_meant_for_the_forms_beneath()
    {
        _hub.World.Assets.RegisterPrefab(_hub.AssetOf(EnumUIForm.MachineForm), root =>
        {
            FormTestTemplates.Probe()(root);
            var below = Ui.CreateButton(root, "Below", null, "Jogar", new Vector2(200, 60), 24, () => _calls.Add("below"));
            // The button covers x 20 to 220 and y 20 to 80, so the clicks at (120, 50) hit its
            // centre.
            below.RectTransform.PlaceTopLeft(new Vector2(20, 20), new Vector2(200, 60));
        });
        _hub.UI.OpenUIForm(EnumUIForm.MachineForm);
        _hub.RunFrames(20);
        _hub.Host.Click(120, 50);
        _hub.RunFrames(1);
        // Shows that the button can be reached without a dialog; otherwise the unchanged list at
        // the end would prove nothing.
        Assert.Equal(["below"], _calls);
        OpenDialog(Params(1));
        _hub.Host.Click(120, 50);
        _hub.RunFrames(1);
        Assert.Equal(["below"], _calls);
    }

    [Fact]
    public void A_pausing_dialog_fades_in_and_out_on_real_time_and_resumes_the_game_on_close()
    {
        var p = Params(1);
        // Pausing stops game time, so a fade that depended on it would never reach full alpha, nor
        // finish and close the dialog.
        p.PauseGame = true;
        var dialog = OpenDialog(p);
        Assert.True(GameEntry.Base!.IsGamePaused);
        Assert.Equal(1f, dialog.CanvasGroup!.Alpha);
        Click(dialog.m_ConfirmButton!);
        _hub.RunFrames(20);
        Assert.False(_hub.UI.HasUIForm(EnumUIForm.DialogMessageForm));
        Assert.False(GameEntry.Base.IsGamePaused);
    }

    [Fact]
    public void No_record_fills_nothing_and_the_dialog_shows_as_the_last_close_left_it()
    {
        var dialog = OpenDialog(Params(2));
        dialog.Close(true);
        _hub.RunFrames(1);
        // A null record leaves the reused instance as it was, and the earlier close had set an
        // empty title and mode 0, so no button shows.
        var serial = _hub.UI.OpenUIForm(EnumUIForm.DialogMessageForm, null);
        _hub.RunFrames(20);
        Assert.Same(dialog, _hub.UI.GetUIForm(serial!.Value)!.Logic);
        Assert.Equal(("", 0), (dialog.m_TitleText!.Text, dialog.DialogMode));
        Assert.False(Shown(dialog.m_ConfirmButton));
    }
}

[Collection(ProcessSingletons.Name)]
public sealed class NativeDialogTests
{
    [Fact]
    public void While_a_step_asks_for_native_dialogs_the_alert_shows_title_and_message_with_one_OK_and_runs_no_callback()
    {
        // The entrance procedure is set during configuration, so it is already the current step
        // when the dialog is requested.
        using var hub = new FormsHub(s => s.Configure<ProcedureComponent>(p => p.SetEntrance<NativeDialogProcedure>()));
        var calls = new List<string>();
        // Mode 2 and the confirm text would give a form two buttons and its own label; the alert
        // uses neither and shows a single OK.
        var serial = hub.UI.OpenDialog(new DialogParams
        {
            Mode = 2, Title = "Atualização", Message = "Baixando recursos", ConfirmText = "ok_key",
            OnClickConfirm = _ => calls.Add("confirm"), OnClickCancel = _ => calls.Add("cancel"),
        });
        Assert.Null(serial);
        hub.RunFrames(1);
        Assert.False(hub.UI.HasUIForm(EnumUIForm.DialogMessageForm));
        var alerts = hub.World.Require<AlertService>();
        Assert.Equal(("Atualização", "Baixando recursos"), (alerts.CurrentTitle, alerts.CurrentMessage));
        Assert.Equal("OK", alerts.CurrentButton!.Owner.Find("Label")!.GetComponent<Label>()!.Text);

        // Capture has to begin before the press, because the press is recognised by its debug
        // message and not by a callback.
        using var log = EngineLog.Capture();
        var at = alerts.CurrentButton.RectTransform.WorldRect.Center;
        hub.Host.Click(at.X, at.Y);
        hub.RunFrames(1);
        Assert.False(alerts.IsShowing);
        Assert.Contains(PositiveButtonOnClickListener.ClickedMessage, log.At(LogLevel.Debug));
        Assert.Empty(calls);
    }

    [Fact]
    public void Other_steps_open_the_message_dialog_form()
    {
        using var hub = new FormsHub(s => s.Configure<ProcedureComponent>(p => p.SetEntrance<FormsProcedure>()));
        Assert.NotNull(hub.UI.OpenDialog(new DialogParams { Mode = 1, Title = "t", Message = "m" }));
        hub.RunFrames(1);
        Assert.True(hub.UI.HasUIForm(EnumUIForm.DialogMessageForm));
        // The alert service exists in this case too, so the test checks that it is not showing
        // rather than that it is absent.
        Assert.False(hub.World.Require<AlertService>().IsShowing);
    }
}
