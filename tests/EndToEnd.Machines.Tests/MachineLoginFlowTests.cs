/*
 * Credits coins and dinero on the platform behind the client's back, then enters a machine and
 * checks that the client's balances catch up. The test first proves that the client's coins are
 * out of date, so the final equality cannot hold by accident. It waits for the bet list to exist
 * before comparing, which places the check after the machine login.
 */
using Trovala.GameServer;
using Trovala.Lobby.Forms;
using Trovala.Machine;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;

namespace Trovala.EndToEnd.Tests;

/// <summary>The app's machine, entered through the lobby, taking the game server's machine login.</summary>
[Collection(LobbyDemoRuns.Name)]
public class MachineLoginFlowTests
{
    [Fact]
    public void Entering_a_default_protocol_machine_takes_its_balances_and_bet_list_from_the_machine_login()
    {
        // Declared before the game because using variables are disposed in reverse order: the game
        // shuts down first, then its folder is deleted.
        using var folder = new TempDir();
        using var game = new GameProcess(folder.Path);
        var host = game.Host;
        var lobby = game.SignInAsGuest();
        var me = GameEntry.User!.MySelf!;
        // Coins the client has not heard of: only the machine login can bring them.
        var record = game.Server.Data.AddBalances(me.Id, 1234, 3);
        Assert.NotEqual(record.Coins, me.Coins);

        var item = lobby.ItemMachineSelectionList.First(i =>
            BingoProtocolFactory.Create(Trovala.Platform.Qarn.Data.ConfigData!.GetMachinesDataById(i.MachineId)!
                .GetUtfString(GenericMachineScene.FamilyKey), 0, 0) is BingoProtocolV2 and not (VazadIzudiServer or DedizeServer));
        GameProcess.Click(host, item.m_Button!);
        game.RunUntilLive(() => GameEntry.Procedure!.CurrentProcedure is ProcedureMachineEnter
                                && host.World.FindObjectOfType<UserBarMachineForm>() is { CanvasGroup.Alpha: >= 1f });

        var machine = host.World.FindObjectOfType<BingoMachine>()!;
        // IsType demands the exact class, which is why the machine choice above leaves out the two
        // named servers.
        var server = Assert.IsType<BingoProtocolV2>(Assert.IsType<GameServerProtocol>(machine.server).Inner);
        game.RunUntilLive(() => server.BetVOs is not null);
        Assert.Equal((record.Coins, record.Dinero), (me.Coins, me.Dinero));
    }

    private sealed class TempDir : IDisposable
    {
        /// <summary>
        /// This property hides the System.IO.Path class inside TempDir, hence the full names. It
        /// only composes a unique path and creates nothing on disk.
        /// </summary>
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "trovala-e2e", Guid.NewGuid().ToString("N"));

        public void Dispose()
        {
            try { Directory.Delete(Path, true); } catch (IOException) { }
        }
    }
}
