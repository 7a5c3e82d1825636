/*
 * Signs a guest in to a machine, then logs the same player in to it again over a second, bare
 * GsClient. That client goes through connection, login, room join and the "iniciar" request by
 * hand, with the local function Next waiting for each reply. The game must then lose its own
 * connection with the server's reason and show the disconnect dialog, whose button leads back to
 * the lobby. The second connection must stay open throughout.
 */
using Trovala.Lobby.Forms;
using Trovala.Machine;
using Trovala.Machine.Bar;
using Trovala.Realtime;
using Trovala.Realtime.Client;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;

namespace Trovala.EndToEnd.Tests;

/// <summary>The same player's machine login on another connection takes the machine over from the game.</summary>
[Collection(LobbyDemoRuns.Name)]
public sealed class MachineTakeoverTests
{
    [Fact]
    public void A_second_machine_login_of_the_player_closes_the_game_s_connection_with_its_reason_and_the_disconnect_dialog_leads_out()
    {
        var dir = Path.Combine(Path.GetTempPath(), "trovala-e2e", Guid.NewGuid().ToString("N"));
        try
        {
            using var game = new GameProcess(dir);
            var host = game.Host;
            var lobby = game.SignInAsGuest();
            var gameId = lobby.ItemMachineSelectionList[0].MachineId;
            GameProcess.Click(host, lobby.ItemMachineSelectionList[0].m_Button!);
            game.RunUntilLive(() => GameEntry.Procedure!.CurrentProcedure is ProcedureMachineEnter
                                    && host.World.FindObjectOfType<UserBar>() is { m_Machine: not null } b && b.MachineBetSteps.Count > 0);
            string? lost = null;
            // The listener is in place before the second client connects, so the loss can't be
            // raised unheard; the reason it carries is compared further down.
            Events.instance.AddListener<ServerConnectionLostEvent>(e => lost = e.param?["error"] as string);
            var me = GameEntry.User!.MySelf!;

            using var other = new GsClient();
            var seen = new List<GsEvent>();
            // Listening to all kinds lets seen hold events that arrive before the test asks for
            // them.
            foreach (var kind in Enum.GetValues<GsEventKind>()) other.AddEventListener(kind, seen.Add);
            // Pumps the client until an event of the wanted kind is in seen, then removes it, so a
            // later call for the same kind can't be answered by an old event. Events of other
            // kinds stay for their own call. After 20 seconds it throws and names the missing
            // kind.
            GsEvent Next(GsEventKind kind)
            {
                var until = Environment.TickCount64 + 20_000;
                while (Environment.TickCount64 < until)
                {
                    other.ProcessEvents();
                    if (seen.FirstOrDefault(e => e.Kind == kind) is { } found)
                    {
                        seen.Remove(found);
                        return found;
                    }
                    Thread.Sleep(2);
                }
                throw new TimeoutException($"no {kind}");
            }
            other.Connect("127.0.0.1", game.GameServer.Port);
            Assert.True(Next(GsEventKind.Connection).Success);
            other.Login(me.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "", "Zona" + gameId);
            Next(GsEventKind.Login);
            other.JoinRoom("Sala" + gameId);
            Next(GsEventKind.RoomJoin);
            // The request carries the signed-in player's own user token but a different device id,
            // which makes it the same player arriving from elsewhere.
            other.SendExtension("iniciar", new GsObject().PutText("tipo", "jogar").PutText("token", game.GameServer.Settings.JoinToken)
                .PutInt("version", game.GameServer.Settings.Version).PutText("device_id", "another-device")
                .PutText("user_token", Trovala.Platform.Qarn.Data.CurrentToken));
            // The reply shows that the server accepted the second login, so what follows in the
            // game is the takeover and not a refused request.
            Assert.Equal("respostainiciar", Next(GsEventKind.ExtensionResponse).Command);

            game.RunUntilLive(() => host.World.FindObjectOfType<DialogMessageForm>() is { CanvasGroup.Alpha: >= 1f });
            Assert.Equal(Trovala.Backend.GameServer.GameServer.LoggedInElsewhere, lost);
            var dialog = host.World.FindObjectOfType<DialogMessageForm>()!;
            var config = Trovala.Platform.Qarn.Data.ConfigData!;
            Assert.Equal(config.GetLocalization(BingoMachine.DisconnectTitleKey), dialog.m_TitleText!.Text);
            // Only the game's earlier connection gives way; the newer one has to survive.
            Assert.True(other.IsConnected);

            GameProcess.Click(host, dialog.m_ConfirmButton!);
            game.WaitForLobby();
            var ledger = game.Server.Data.LedgerSum(me.Id);
            var player = game.Server.Data.GetPlayer(me.Id)!;
            // After the forced exit the stored balance must still match the ledger, so the
            // takeover neither lost nor added coins or dinero.
            Assert.Equal((player.Coins, player.Dinero), ledger);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
