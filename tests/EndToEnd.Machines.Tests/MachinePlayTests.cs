/*
 * Drives whole machine visits by clicking buttons and running frames until a condition holds. The
 * first test plays rounds until an extra ball is offered, buys up to two, ends the round, and
 * checks the coins against the ledger, then against the platform's HTTP answer and the lobby's
 * label. The second raises connection-lost events by hand at three stages of a visit (in the
 * machine, while leaving, and after the machine is gone) and counts the dialogs. Each test runs
 * its own GameProcess in its own temporary folder.
 */
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Trovala.Lobby.Forms;
using Trovala.Machine;
using Trovala.Machine.Bar;
using Trovala.Shell;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;

namespace Trovala.EndToEnd.Tests;

/// <summary>A new player's machine visit through the real input path, against the embedded stand-ins.</summary>
[Collection(LobbyDemoRuns.Name)]
public sealed class MachinePlayTests
{
    [Fact]
    public void A_guest_plays_rounds_buys_an_extra_ball_ends_goes_back_and_the_lobby_shows_the_platforms_coins()
    {
        var dir = Path.Combine(Path.GetTempPath(), "trovala-e2e", Guid.NewGuid().ToString("N"));
        try
        {
            using var game = new GameProcess(dir);
            var host = game.Host;
            var lobby = game.SignInAsGuest();
            // A machine whose family speaks the default protocol and whose extra balls all cost: a free one on offer
            // waits for its own button, which this visit does not press.
            var config = Trovala.Platform.Qarn.Data.ConfigData!;
            // A machine without a rules table is skipped too: the null-conditional yields null,
            // and null == 0 is false.
            var item = lobby.ItemMachineSelectionList.First(i =>
                Trovala.GameServer.BingoProtocolFactory.Create(config.GetMachinesDataById(i.MachineId)!.GetUtfString(Trovala.Lobby.Forms.ItemMachineSelection.FamilyKey), 0, 0)
                    .GetType() == typeof(Trovala.GameServer.BingoProtocolV2)
                && game.GameServer.Rounds.Table(i.MachineId)?.Rules.FreeExtraBalls == 0);
            GameProcess.Click(host, item.m_Button!);
            // Entering the procedure is not enough: the bar must be bound to its machine, with bet
            // steps loaded and a bet chosen, before Play means anything.
            game.RunUntilLive(() => GameEntry.Procedure!.CurrentProcedure is ProcedureMachineEnter
                                    && host.World.FindObjectOfType<UserBar>() is { m_Machine: not null } b && b.MachineBetSteps.Count > 0
                                    && GameEntry.CurrentBet > 0);
            var bar = host.World.FindObjectOfType<UserBar>()!;
            var machine = host.World.FindObjectOfType<BingoMachine>()!;

            Trovala.Shell.GameEvents.ServerRoundOverResponseEvent? over = null;
            // Keeps only the latest round-over event, so after a round has returned to Idle this
            // holds that round's parameters.
            Trovala.Shell.GameEvents.Events.instance.AddListener<Trovala.Shell.GameEvents.ServerRoundOverResponseEvent>(e => over = e);
            var bought = false;
            for (var round = 0; round < 60 && !bought; round++)
            {
                game.RunUntilLive(() => bar.VisibleButton == PlayButtonType.Play && bar.ButtonOf(PlayButtonType.Play)!.IsClickable
                                        && machine.Round == MachineRoundState.Idle);
                GameProcess.Click(host, bar.ButtonOf(PlayButtonType.Play)!);
                // A quick reply can start the draw in the frame of the press itself.
                Assert.True(machine.Round is MachineRoundState.Spinning or MachineRoundState.Drawing,
                    $"round {round}: {machine.Round}, bet {GameEntry.CurrentBet} x {machine.OpenCardAmount}, coins {GameEntry.User!.MySelf!.Coins}");
                Assert.False(bar.BetLabelClickable);
                game.RunUntilLive(() => machine.Round is MachineRoundState.Idle or MachineRoundState.ExtraBallOffer, 30_000);
                // A round that ended without an offer, or whose offer does not show the paid
                // button, does not count; the loop plays another.
                if (machine.Round != MachineRoundState.ExtraBallOffer || bar.VisibleButton != PlayButtonType.ExtraBall) continue;
                // Two extra balls when the server keeps offering them, then End with the next one still on offer.
                for (var extra = 0; extra < 2 && machine.Round == MachineRoundState.ExtraBallOffer && bar.VisibleButton == PlayButtonType.ExtraBall; extra++)
                {
                    Assert.True(bar.EndShown && !bar.StopClickable && !bar.BetLabelClickable);
                    // Taken before the press, so that a higher total price proves the ball was
                    // charged. The round state alone could not tell, as it is ExtraBallOffer both
                    // before the press and when another ball is offered.
                    var spent = machine.currentTotalPrice;
                    GameProcess.Click(host, bar.ButtonOf(PlayButtonType.ExtraBall)!);
                    // Read as: Tap returned true, or the price rose and the round is in one of the
                    // three listed states. Tap is called again on every poll, and a true from it
                    // ends the wait without looking at the price.
                    game.RunUntilLive(() => PeekCover.Tap(game, machine) || machine.currentTotalPrice > spent && machine.Round is MachineRoundState.ExtraBallOffer or MachineRoundState.Finishing or MachineRoundState.Idle, 30_000);
                }
                // Buying may have used up the offers, in which case the round finishes by itself
                // and End must not be pressed.
                var onOffer = machine.Round == MachineRoundState.ExtraBallOffer;
                if (onOffer) GameProcess.Click(host, bar.m_EndBtn!);
                game.RunUntilLive(() => machine.Round == MachineRoundState.Idle, 30_000);
                // The round-over parameters must carry missed_ebs exactly when End was pressed
                // with a ball still on offer.
                Assert.Equal(onOffer, over!.param!.ContainsKey("missed_ebs"));
                Assert.Equal((PlayButtonType.Play, false), (bar.VisibleButton, bar.EndShown));
                Assert.True(bar.BetLabelClickable);
                bought = true;
            }
            Assert.True(bought, "no round offered an extra ball in 40 rounds");

            var me = GameEntry.User!.MySelf!;
            var ledger = game.Server.Data.LedgerSum(me.Id);
            Assert.Equal((ledger.Coins, ledger.Dinero), (me.Coins, me.Dinero));

            game.LeaveMachine();
            game.WaitForLobby();
            // Read once from the platform itself, so the label and the client's own figure are
            // both checked against a value that did not come through the client's state.
            var coins = PlatformCoins(game);
            game.RunUntilLive(() => host.World.FindObjectOfType<UserBarLobbyForm>() is { } l && l.m_CoinsBar!.m_ValueText!.Text == Trovala.Toolkit.Utilities.Utils.FormatBalance(coins));
            Assert.Equal(coins, me.Coins);
        }
        finally
        {
            // The game is declared inside the try, so it has been disposed by the time the folder
            // is deleted. A file still locked is ignored, so that cleanup does not replace the
            // test's own result.
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    [Fact]
    public void Connection_losses_open_one_disconnect_dialog_and_none_once_the_player_has_left()
    {
        var dir = Path.Combine(Path.GetTempPath(), "trovala-e2e", Guid.NewGuid().ToString("N"));
        try
        {
            using var game = new GameProcess(dir);
            var host = game.Host;
            var lobby = game.SignInAsGuest();
            GameProcess.Click(host, lobby.ItemMachineSelectionList[0].m_Button!);
            game.RunUntilLive(() => GameEntry.Procedure!.CurrentProcedure is ProcedureMachineEnter);
            var machine = host.World.FindObjectOfType<BingoMachine>()!;
            var lost = new Dictionary<string, object> { ["reason"] = "test" };
            // Raised twice in a row with no frame between, so the second loss arrives before the
            // first dialog has had a frame to settle; only one may open.
            Trovala.Shell.GameEvents.Events.instance.Raise(new Trovala.Shell.GameEvents.ServerConnectionLostEvent(lost));
            Trovala.Shell.GameEvents.Events.instance.Raise(new Trovala.Shell.GameEvents.ServerConnectionLostEvent(lost));
            host.RunFrames(30);
            var dialogs = new List<Trovala.Shell.Forms.DialogMessageForm>();
            host.World.FindObjectsOfType(dialogs);
            Assert.Single(dialogs);

            GameProcess.Click(host, dialogs[0].m_ConfirmButton!);
            game.WaitForLobby();
            Assert.True(machine.IsLeaving);
            // A loss while the scene is still going opens nothing either.
            Trovala.Shell.GameEvents.Events.instance.Raise(new Trovala.Shell.GameEvents.ServerConnectionLostEvent(lost));
            // Waits for the scene to drop the machine; the count after it shows that no listener
            // was left behind to answer the next event.
            game.RunUntilLive(() => !machine.IsAlive);
            Assert.Equal(0, machine.ListenerCount);
            Trovala.Shell.GameEvents.Events.instance.Raise(new Trovala.Shell.GameEvents.ServerConnectionLostEvent(lost));
            host.RunFrames(30);
            // Empties the list of the dialog found earlier, so the final check sees only what is
            // open now. It covers both the loss raised while leaving and the one raised
            // afterwards.
            dialogs.Clear();
            host.World.FindObjectsOfType(dialogs);
            Assert.Empty(dialogs);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Asks the platform for the player over HTTP with the client's current login token, bypassing
    /// the client's cached balances. The figure sits under data, so a body of
    /// {"data":{"coins":500}} gives 500; a body without either field throws and fails the test.
    /// </summary>
    private static long PlatformCoins(GameProcess game)
    {
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Get, game.Server.BaseUrl.TrimEnd('/') + "/player/get");
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        request.Headers.Add("X-project-id", game.Server.ProjectId);
        request.Headers.Add("X-project-web-key", game.Server.WebKey);
        request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + Trovala.Platform.Qarn.Data.LoginData.GetToken());
        using var response = http.Send(request);
        var body = JsonNode.Parse(response.Content.ReadAsStream())!;
        return body["data"]!["coins"]!.GetValue<long>();
    }
}
