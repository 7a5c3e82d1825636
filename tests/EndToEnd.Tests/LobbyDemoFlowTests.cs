/*
 * Walks the lobby demo in this process: guest sign-in, lobby, a machine's loading form and back.
 * Each step waits until the next form is opaque and then presses a button at its place on the
 * screen, so a form that never appears fails at its own wait. The demo leaves process-wide state
 * behind, which is reset at the end for the tests that follow.
 */
using Trovala.App.Demos;
using Trovala.Engine.Hosts;
using Trovala.Engine.UI;
using Trovala.Lobby.Account;
using Trovala.Lobby.Forms;

namespace Trovala.EndToEnd.Tests;

/// <summary>The lobby demo headless, driven through the real input path from the sign-in form to a machine's loading form and back.</summary>
[Collection(LobbyDemoRuns.Name)]
public class LobbyDemoFlowTests
{
    /// <summary>
    /// Presses the centre of the target's rectangle instead of calling its handler, so the target
    /// must be laid out on screen; the extra frame lets the press take effect.
    /// </summary>
    private static void Click(HeadlessHost host, Trovala.Engine.Core.Component target)
    {
        var at = target.Owner.GetComponent<RectTransform>()!.WorldRect.Center;
        host.Click(at.X, at.Y);
        host.RunFrames(1);
    }

    [Fact]
    public void A_guest_press_reaches_the_lobby_and_a_machine_press_its_loading_form_whose_back_button_returns()
    {
        var dir = Path.Combine(Path.GetTempPath(), "trovala-e2e", Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(new HostOptions { DataFolder = dir });
            DemoCatalog.Install(host.World, "lobby");
            host.RunUntil(() => host.World.FindObjectOfType<LoginForm>() is { CanvasGroup.Alpha: >= 1f }, 600);
            var signIn = host.World.FindObjectOfType<LoginForm>()!;
            Click(host, signIn.m_LoginComponents.OfType<GuestLoginComponent>().Single().m_Button!);

            // The form can be opaque before its machines are listed, so the list is checked as
            // well.
            host.RunUntil(() => host.World.FindObjectOfType<MachineSelectForm>() is { CanvasGroup.Alpha: >= 1f } f && f.ItemMachineSelectionList.Count > 0, 600);
            Assert.False(signIn.Available);
            var lobby = host.World.FindObjectOfType<MachineSelectForm>()!;
            // Using the second machine shows that the loading form follows the press and does not
            // just take the first entry.
            var second = lobby.ItemMachineSelectionList[1];
            Click(host, second.m_Button!);

            host.RunUntil(() => host.World.FindObjectOfType<MachineLoadingForm>() is { CanvasGroup.Alpha: >= 1f, m_BackToLobbyButton.Owner.ActiveSelf: true }, 600);
            var loading = host.World.FindObjectOfType<MachineLoadingForm>()!;
            Assert.Equal(second.MachineId, loading.LastMachineId);
            Assert.True(loading.m_IconImage!.Owner.ActiveSelf);
            Click(host, loading.m_BackToLobbyButton!);
            host.RunUntil(() => !loading.Available, 120);
            // This is the same form object as before the machine was opened, so the lobby must
            // come back and not be replaced.
            Assert.True(lobby.Available);
        }
        finally
        {
            // The host is already disposed here, because its using scope ends with the try block.
            LobbyDemoRuns.ResetProcessState();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
