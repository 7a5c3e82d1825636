/*
 * Plays whole sessions, from guest sign-in through the lobby into a machine and back, and checks
 * both the client's state and what the servers recorded. Each test runs GameProcess over a
 * temporary folder of its own and steers the game server through GameServerFaults: a held request
 * keeps a machine on its loading form, a refused one leads to the disconnect dialog. Faults are
 * set before the game is built. The folder carries the sign-in from one GameProcess to the next,
 * so it is deleted only after the games using it are disposed.
 */
using Trovala.Backend.GameServer;
using Trovala.Lobby.Account;
using Trovala.Lobby.Forms;
using Trovala.Machine;
using Trovala.Shell;
using Trovala.Shell.Forms;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;

namespace Trovala.EndToEnd.Tests;

/// <summary>
/// The app's own run (the embedded platform stand-in, the game's start-up) headless in this process, driven through
/// the real input path: the guest button, the lobby's machine grid, the machine's loading form.
/// </summary>
[Collection(LobbyDemoRuns.Name)]
public class GameFlowTests
{
    [Fact]
    public void A_new_player_presses_guest_reaches_the_lobby_and_a_machine_press_shows_its_loading_form_then_a_second_start_goes_straight_in()
    {
        var dir = Path.Combine(Path.GetTempPath(), "trovala-e2e", Guid.NewGuid().ToString("N"));
        try
        {
            // The machine login is held, so the machine waits on its loading form for the back button.
            var faults = new GameServerFaults();
            faults.Hold("iniciar");
            // This block disposes the first game before the second one opens the same folder.
            using (var game = new GameProcess(dir, gameServerFaults: faults))
            {
                var host = game.Host;
                // The status form must appear first, and it may still be up while the login form
                // fades in; it has to be gone only after that.
                host.RunUntil(() => host.World.FindObjectOfType<GameStatusForm>() is not null, 60);
                host.RunUntil(() => host.World.FindObjectOfType<LoginForm>() is { CanvasGroup.Alpha: >= 1f }, 900);
                host.RunUntil(() => host.World.FindObjectOfType<GameStatusForm>() is null, 60);
                var lobby = game.SignInAsGuest();
                Assert.True(GameEntry.UI!.HasUIForm(EnumUIForm.UserBarLobbyForm));
                Assert.True(lobby.ItemMachineSelectionList.Count >= 11);
                var first = lobby.ItemMachineSelectionList[0];
                GameProcess.Click(host, first.m_Button!);

                // An opaque form is not enough: the back button must be active too, or the press
                // below would have nothing to hit.
                host.RunUntil(() => host.World.FindObjectOfType<MachineLoadingForm>() is { CanvasGroup.Alpha: >= 1f, m_BackToLobbyButton.Owner.ActiveSelf: true }, 900);
                var loading = host.World.FindObjectOfType<MachineLoadingForm>()!;
                Assert.IsType<ProcedureMachineLoad>(GameEntry.Procedure!.CurrentProcedure);
                Assert.Equal(first.MachineId, loading.LastMachineId);
                // The scene is already loaded at this point, so it is the held login that keeps
                // the machine on its loading form.
                Assert.True(GameEntry.Scene!.SceneIsLoaded(Trovala.Toolkit.Utilities.AssetUtility.GetSceneAsset(
                    GameEntry.Procedure.GetProcedure<ProcedureMachineLoad>()!.MachineSceneName)));

                GameProcess.Click(host, loading.m_BackToLobbyButton!);
                game.WaitForLobby();
                // The stand-in's event log has the run's steps (written as the requests arrive).
                string[] steps = [AENConst.launch, AENConst.hot_assets_end, AENConst.sign_up, AENConst.enter_lobby,
                    AENConst.machine_back_lobby, AENConst.back_lobby];
                // Events reach the log by request and can lag behind the screen, hence the wait.
                // Only their presence among the last 100 is checked, not their order.
                host.RunUntil(() => steps.All(game.Server.Data.RecentEvents(100).Select(e => e.Name).Contains), 600);
            }

            using (var again = new GameProcess(dir))
            {
                // Updated each time the condition is evaluated, so a login form that shows briefly
                // and closes again is noticed; a single look at the end would miss it.
                var signInShown = false;
                again.Host.RunUntil(() =>
                {
                    signInShown |= again.Host.World.FindObjectOfType<LoginForm>() is not null;
                    return again.Host.World.FindObjectOfType<MachineSelectForm>() is { CanvasGroup.Alpha: >= 1f };
                }, 900);
                again.WaitForLobby();
                Assert.False(signInShown);
                // The second start must also be logged as a direct login, which shows that the
                // stored sign-in was used.
                again.Host.RunUntil(() => again.Server.Data.RecentEvents(20).Any(e => e.Name == AENConst.login_direct), 600);
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_machine_press_enters_the_machine_with_its_user_bar_and_the_return_button_reaches_the_lobby()
    {
        using var folder = new TempDir();
        var faults = new GameServerFaults();
        using var game = new GameProcess(folder.Path, gameServerFaults: faults);
        var host = game.Host;
        var lobby = game.SignInAsGuest();
        var first = lobby.ItemMachineSelectionList[0];
        GameProcess.Click(host, first.m_Button!);

        // Both conditions are needed, as the procedure can change before the user bar has finished
        // fading in.
        game.RunUntilLive(() => GameEntry.Procedure!.CurrentProcedure is ProcedureMachineEnter
                                && host.World.FindObjectOfType<UserBarMachineForm>() is { CanvasGroup.Alpha: >= 1f });
        var machine = host.World.FindObjectOfType<BingoMachine>()!;
        Assert.Equal(first.MachineId, machine.m_GameID);
        // The machine's family in the configuration decides the expected protocol. The instance
        // made by the factory serves only to compare types, so its zero arguments do not matter.
        var family = Trovala.Platform.Qarn.Data.ConfigData!.GetMachinesDataById(first.MachineId)!.GetUtfString(Trovala.Lobby.Forms.ItemMachineSelection.FamilyKey);
        var protocol = Assert.IsType<GameServerProtocol>(machine.server).Inner;
        Assert.IsType(Trovala.GameServer.BingoProtocolFactory.Create(family, 0, 0).GetType(), protocol);
        Assert.True(protocol.Connection!.IsConnected);
        Assert.False(GameEntry.UI!.HasUIForm(EnumUIForm.LoadingMachineForm));
        // The faults object also records requests, so it can prove that the login reached the
        // server even though nothing is held or refused here.
        Assert.Contains(faults.Requests, r => r.Name == "iniciar");

        game.LeaveMachine();
        game.WaitForLobby();
        game.RunUntilLive(() => host.World.FindObjectOfType<BingoMachine>() is null);
        // The machine's connection is gone; only the lobby-wide tournament connection stays, in the generic zone.
        game.RunUntilLive(() => game.GameServer.Inner.Sessions.All(s => s.Zone?.Name == Trovala.Backend.GameServer.GameServer.GenericZone));
        // The wait above would also pass with no sessions at all; this shows that exactly one is
        // left.
        Assert.Single(game.GameServer.Inner.Sessions);
    }

    [Fact]
    public void A_refused_zone_login_shows_the_disconnect_dialog_whose_button_leaves_the_machine()
    {
        using var folder = new TempDir();
        var faults = new GameServerFaults();
        faults.Refuse(GameServerFaults.ZoneLogin);
        using var game = new GameProcess(folder.Path, gameServerFaults: faults);
        var host = game.Host;
        var lobby = game.SignInAsGuest();
        GameProcess.Click(host, lobby.ItemMachineSelectionList[0].m_Button!);

        game.RunUntilLive(() => host.World.FindObjectOfType<DialogMessageForm>() is { CanvasGroup.Alpha: >= 1f });
        var dialog = host.World.FindObjectOfType<DialogMessageForm>()!;
        var config = Trovala.Platform.Qarn.Data.ConfigData!;
        // The expected texts come from the configuration under the machine's own keys, so
        // rewording them does not break the test.
        Assert.Equal(config.GetLocalization(BingoMachine.DisconnectTitleKey), dialog.m_TitleText!.Text);
        Assert.Equal(config.GetLocalization(BingoMachine.DisconnectMessageKey), dialog.m_MessageText!.Text);
        // "loja" is Portuguese for shop: a lost connection must not be explained with a message
        // about the shop.
        Assert.DoesNotContain("loja", dialog.m_MessageText.Text, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(1, dialog.DialogMode);
        // The refusal closes the loading form but does not change the procedure; it takes the
        // press on the dialog's button to leave the machine.
        Assert.IsType<ProcedureMachineLoad>(GameEntry.Procedure!.CurrentProcedure);
        Assert.False(GameEntry.UI!.HasUIForm(EnumUIForm.LoadingMachineForm));
        Assert.False(GameEntry.UI!.HasUIForm(EnumUIForm.LoadingMachineForm));

        GameProcess.Click(host, dialog.m_ConfirmButton!);
        game.WaitForLobby();
        // After a refused zone login the client must not go on to send extension requests.
        Assert.DoesNotContain(faults.Requests, r => r.Step == "extension");
    }

    /// <summary>
    /// Names a unique folder without creating it. Declared before the game in each test, it is
    /// disposed after it, once the game has stopped using the files.
    /// </summary>
    private sealed class TempDir : IDisposable
    {
        /// <summary>
        /// The property hides the Path class inside this type, so the class has to be written with
        /// its namespace.
        /// </summary>
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "trovala-e2e", Guid.NewGuid().ToString("N"));

        public void Dispose()
        {
            // A folder that was never created raises DirectoryNotFoundException, which is an
            // IOException and so is ignored too.
            try { Directory.Delete(Path, true); } catch (IOException) { }
        }
    }
}
