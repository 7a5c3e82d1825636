using System.Net;
using System.Net.Sockets;
using Trovala.Backend.Platform;
using Trovala.Lobby.Account;
using Trovala.Lobby.Forms;
using Trovala.Shell;
using Trovala.Shell.Forms;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;

namespace Trovala.EndToEnd.Tests;

/// <summary>
/// The start-up against a platform that is down, goes away after the sign-in, or answers a record with a cut-off
/// text: the network dialog opens instead of an endless spinner, and its button recovers once the platform answers.
/// The platform runs in this process on a fixed loopback port so it can be stopped and started again.
/// </summary>
[Collection(LobbyDemoRuns.Name)]
public class StartupRecoveryTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "trovala-e2e", Guid.NewGuid().ToString("N"));
    private readonly PlatformFaults _faults = new();
    private PlatformServer? _platform;

    private string GameFolder => Path.Combine(_root, "game");
    private string PlatformFolder => Path.Combine(_root, "platform");

    [Fact]
    public void With_the_platform_down_the_retry_dialog_shows_and_once_it_is_up_the_retry_reaches_the_lobby()
    {
        var port = FreePort();
        using var game = new GameProcess(GameFolder, $"http://127.0.0.1:{port}");

        var dialog = WaitForDialog(game);
        Assert.IsType<ProcedureGetSSettings>(GameEntry.Procedure!.CurrentProcedure);
        // A retry while the platform stays down fails at once, while the first dialog still fades out: the
        // dialog comes back all the same, and nothing moves on.
        GameProcess.Click(game.Host, dialog.m_ConfirmButton!);
        Wait(game, () => !dialog.Available);
        dialog = WaitForDialog(game);
        Assert.IsType<ProcedureGetSSettings>(GameEntry.Procedure!.CurrentProcedure);

        StartPlatform(port);
        GameProcess.Click(game.Host, dialog.m_ConfirmButton!);
        PressGuest(game);
        WaitForLobby(game);
    }

    [Fact]
    public void The_platform_gone_after_the_login_reply_then_back_the_retry_reaches_the_lobby_with_the_same_player_and_purse()
    {
        var port = FreePort();
        StartPlatform(port);
        // The first record requests after the sign-in find no platform: their connections are cut.
        foreach (var path in new[] { "/player/get", "/config/get", "/content/get", "/progression/get", "/product/store/ids/get",
                     "/purchase/pending-purchases/get", "/ext/generic/pending-rewards/get", "/purchase/order/list" })
            _faults.Drop(path, 1);
        using var log = Trovala.Engine.Core.EngineLog.Capture();
        using var game = new GameProcess(GameFolder, $"http://127.0.0.1:{port}");
        PressGuest(game);

        var dialog = WaitForDialog(game);
        Assert.IsType<ProcedureGetData>(GameEntry.Procedure!.CurrentProcedure);
        // Eight requests failed; the cause is logged once, and holds no token.
        var apis = Trovala.Platform.Qarn.Apis;
        Wait(game, () => new Trovala.Platform.BaseApi[] { apis.PlayerApi, apis.ConfigApi, apis.ContentsApi, apis.ProgressionsApi,
            apis.StoreDataApi, apis.GetPurchasePendingApi, apis.GetGenericPendingRewardsApi, apis.GetOrderListApi }.All(a => a.PendingCount == 0));
        var causes = log.Lines.Select(l => l.Message).Where(m => m.Contains("The start-up step", StringComparison.Ordinal)).ToList();
        Assert.Single(causes);
        Assert.DoesNotContain(Trovala.Platform.Qarn.Data.LoginData.GetToken(), causes[0]);
        var signedIn = _platform!.Data.FindPlayerByToken(Trovala.Platform.Qarn.Data.LoginData.GetToken())!.Id;
        var purse = _platform.Data.AddBalances(signedIn, 1234, 5);
        StopPlatform();
        game.Host.RunFrames(30);
        StartPlatform(port);

        GameProcess.Click(game.Host, dialog.m_ConfirmButton!);
        WaitForLobby(game);
        var self = GameEntry.User!.MySelf!;
        Assert.Equal(signedIn, self.Id);
        Assert.Equal(purse.Coins, self.Coins);
        Assert.Equal(purse.Dinero, self.Dinero);
    }

    [Fact]
    public void A_cut_off_record_reply_gives_the_dialog_not_a_hang_and_the_retry_goes_on()
    {
        var port = FreePort();
        StartPlatform(port);
        _faults.Malform("/config/get", 1);
        using var game = new GameProcess(GameFolder, $"http://127.0.0.1:{port}");
        PressGuest(game);
        var dialog = WaitForDialog(game);

        Assert.IsType<ProcedureGetData>(GameEntry.Procedure!.CurrentProcedure);
        GameProcess.Click(game.Host, dialog.m_ConfirmButton!);
        WaitForLobby(game);
    }

    private static void PressGuest(GameProcess game)
    {
        Wait(game, () => game.Host.World.FindObjectOfType<LoginForm>() is { CanvasGroup.Alpha: >= 1f }
                         && game.Host.World.FindObjectOfType<GameStatusForm>() is null);
        GameProcess.Click(game.Host, game.Host.World.FindObjectOfType<LoginForm>()!
            .m_LoginComponents.OfType<Trovala.Lobby.Account.GuestLoginComponent>().Single().m_Button!);
    }

    private static DialogMessageForm WaitForDialog(GameProcess game)
    {
        Wait(game, () => game.Host.World.FindObjectOfType<DialogMessageForm>() is { CanvasGroup.Alpha: >= 1f });
        var dialog = game.Host.World.FindObjectOfType<DialogMessageForm>()!;
        Assert.Equal("Tentar novamente", dialog.m_ConfirmText!.Text);
        Assert.Equal(StartupNetworkDialog.Portuguese[StartupNetworkDialog.MessageKey], dialog.m_MessageText!.Text);
        Assert.True(dialog.m_ConfirmButton!.Owner.ActiveSelf);
        return dialog;
    }

    private static void WaitForLobby(GameProcess game)
    {
        Wait(game, () => GameEntry.Procedure?.CurrentProcedure is ProcedureLobby
                         && game.Host.World.FindObjectOfType<MachineSelectForm>() is { CanvasGroup.Alpha: >= 1f } f
                         && f.ItemMachineSelectionList.Count > 0);
    }

    // The frames wait a little each for the sockets, whose replies and failures come on their own time; the
    // headless clock runs a frame in no time.
    private static void Wait(GameProcess game, Func<bool> condition) =>
        game.Host.RunUntil(() =>
        {
            Thread.Sleep(1);
            return condition();
        }, 6000);

    private void StartPlatform(int port) =>
        _platform = PlatformServer.StartAsync(new PlatformServerOptions
        { DataFolder = PlatformFolder, Port = port, Faults = _faults }).GetAwaiter().GetResult();

    private void StopPlatform()
    {
        _platform?.StopAsync().GetAwaiter().GetResult();
        _platform = null;
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        StopPlatform();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
