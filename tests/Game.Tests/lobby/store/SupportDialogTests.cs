/*
 * Checks the support dialog from typed input to the ticket the server keeps. The pattern tests
 * call the address check directly; the dialog tests start a StoreRig, type into the real form
 * through the host and press its button. OpenAndType fills the form and ResultMessage reads and
 * closes the message dialog that follows, so a test calls them in that order around its click.
 * Held or refused requests stand for a slow or failing server.
 */
using Trovala.Lobby.Account;
using Trovala.Platform;
using Trovala.Shell.Forms;
using Trovala.Shell.Hub;

namespace Trovala.Tests.Lobby.Store;

public sealed class SupportPatternTests
{
    [Theory]
    [InlineData("ana@example.com", true)]
    [InlineData("ana.souza+trovala@mail.example.com.br", true)]
    [InlineData("Ana@example.com", false)]
    [InlineData("ana@Example.com", false)]
    [InlineData(".ana@example.com", false)]
    [InlineData("ana.@example.com", false)]
    [InlineData("ana..souza@example.com", false)]
    [InlineData("ana@example", false)]
    [InlineData("\"ana souza\"@example.com", true)]
    [InlineData("", false)]
    public void The_e_mail_pattern_is_matched_whole_and_case_sensitively(string email, bool valid)
    {
        // The length pins the pattern itself, so an edit that happens to leave the sample
        // addresses unchanged can still be noticed.
        Assert.Equal(126, DialogSupportForm.EmailPattern.Length);
        Assert.Equal(valid, DialogSupportForm.IsValidEmail(email));
    }
}

/// <summary>
/// The dialog tests work through process-wide statics such as GameEntry and Qarn; sharing one
/// collection keeps xUnit from running them in parallel with other tests of that collection.
/// </summary>
[Collection(ProcessSingletons.Name)]
public sealed class SupportDialogTests : IAsyncLifetime
{
    private StoreRig _rig = null!;

    public async Task InitializeAsync()
    {
        _rig = await StoreRig.StartAsync();
        // Set by hand so that the tag has a known value: the ticket test expects level_12.
        GameEntry.User!.MySelf!.Level = 12;
    }

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    private DialogSupportForm OpenAndType(string email, string message)
    {
        var form = _rig.Hub.Open<DialogSupportForm>(EnumUIForm.DialogSupportForm);
        // Emptied before typing, as the field may already hold text and the typed characters would
        // be mixed with it. The click gives the field the focus that TypeText writes to.
        form.m_EmailInput!.Text = "";
        _rig.Hub.Click(form.m_EmailInput);
        _rig.Hub.Host.TypeText(email);
        _rig.Settle(1);
        _rig.Hub.Click(form.m_MessageInput!);
        form.m_MessageInput!.Text = "";
        _rig.Hub.Host.TypeText(message);
        _rig.Settle(1);
        return form;
    }

    private string ResultMessage()
    {
        _rig.RunUntil(() => _rig.IsOpen(EnumUIForm.DialogMessageForm));
        var dialog = _rig.Form<DialogMessageForm>(EnumUIForm.DialogMessageForm);
        // Read before the click, because confirming closes the dialog.
        var text = dialog.m_MessageText!.Text;
        _rig.Hub.Click(dialog.m_ConfirmButton!);
        // Waits for the close, so that a later call cannot take this dialog for the next answer.
        _rig.RunUntil(() => !_rig.IsOpen(EnumUIForm.DialogMessageForm));
        return text;
    }

    private static string L(string key) => Qarn.Data.ConfigData!.GetLocalization(key);

    [Fact]
    public void A_sent_ticket_names_the_game_and_player_carries_the_level_tag_and_ends_with_the_device_block()
    {
        var me = GameEntry.User!.MySelf!;
        var form = OpenAndType("ana@example.com", "Não recebi as moedas");

        _rig.Hub.Click(form.m_ConfirmButton!);

        Assert.Equal(L("support_send_success"), ResultMessage());
        var ticket = Assert.Single(_rig.Hub.Server!.Data.RecentSupportTickets(5));
        var device = _rig.World.Get<Trovala.Engine.Platform.DeviceInfo>();
        Assert.Equal("Trovala\tPlayerID:" + me.Id, ticket.Subject);
        Assert.Equal(me.FirstName ?? "", ticket.RequesterName);
        Assert.Equal("ana@example.com", ticket.RequesterEmail);
        Assert.Equal(["level_12"], ticket.Tags);
        // The body is compared whole, line ends included: the message and the divider end in \r\n,
        // the device block in \n alone. No purchase was made, hence the "No ID found" ending.
        Assert.Equal("Não recebi as moedas\r\n----" + L("support_email_edit_line") + "----\r\n\r\n"
                     + "GameName:Trovala\nUserID: " + me.Id + "\nPlatform:" + DeviceExtension.GetPlatform() + "\n"
                     + "System Version:" + System.Runtime.InteropServices.RuntimeInformation.OSDescription.Trim() + "\n"
                     + "Device Model:" + DeviceExtension.GetDeviceModel() + "\nLast TransactionID: No ID found\n", ticket.Body);
        Assert.False(form.IsSending);
    }

    [Theory]
    [InlineData("ana@example.com", "")]
    [InlineData("Ana@example.com", "oi")]
    public void Wrong_input_is_refused_with_the_enter_correct_info_message(string email, string message)
    {
        var form = OpenAndType(email, message);
        _rig.Hub.Click(form.m_ConfirmButton!);

        // The message alone would not prove the refusal, so the server's tickets are checked as
        // well.
        Assert.Equal(L("general_enter_correct_info"), ResultMessage());
        Assert.Empty(_rig.Hub.Server!.Data.RecentSupportTickets(5));
    }

    [Fact]
    public void A_press_while_a_ticket_is_on_its_way_is_ignored_and_the_answer_lets_the_next_send_go()
    {
        // Only the first request is held, so the ticket sent after the release passes straight
        // through.
        var hold = _rig.Hub.Faults.Hold("/support/ticket", times: 1);
        var form = OpenAndType("ana@example.com", "primeira");
        _rig.Hub.Click(form.m_ConfirmButton!);
        _rig.RunUntil(() => hold.Count == 1);
        // A second send of the same dialog while the first ticket waits: ignored, the mark stays.
        form.Send();
        _rig.Settle(10);
        Assert.True(form.IsSending);
        Assert.False(_rig.IsOpen(EnumUIForm.DialogMessageForm));
        // Still one held request: the second Send reached no server.
        Assert.Equal(1, hold.Count);

        hold.Release();
        Assert.Equal(L("support_send_success"), ResultMessage());
        Assert.False(form.IsSending);
        // The old form must be gone before OpenAndType opens the dialog again, or the test could
        // type into the closing one.
        _rig.RunUntil(() => _rig.Hub.UI.GetUIForm(EnumUIForm.DialogSupportForm) is null);
        var third = OpenAndType("ana@example.com", "terceira");
        _rig.Hub.Click(third.m_ConfirmButton!);
        Assert.Equal(L("support_send_success"), ResultMessage());
        // Tickets come newest first. The cut at the first \r leaves just the typed message, and
        // the ignored send has left no third ticket.
        Assert.Equal(["terceira", "primeira"], _rig.Hub.Server!.Data.RecentSupportTickets(5).Select(t => t.Body.Split('\r')[0]));
    }

    [Fact]
    public void A_refused_ticket_shows_the_error_message()
    {
        _rig.Hub.Faults.Refuse("/support/ticket", 503, times: 1);
        var form = OpenAndType("ana@example.com", "oi");
        _rig.Hub.Click(form.m_ConfirmButton!);
        Assert.Equal(L("purchase_error_text"), ResultMessage());
        // The sending mark is cleared after a failure too, so the player is free to try again.
        Assert.False(form.IsSending);
    }
}
