using System.Globalization;
using Trovala.App;
using Trovala.Engine.Core;
using Trovala.Engine.Hosts;
using Trovala.Engine.UI;
using Trovala.Lobby.Account;
using Trovala.Lobby.Forms;
using Trovala.Machine;
using Trovala.Machine.Bar;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;

namespace Trovala.Tools.BingoBot;

/// <summary>
/// The bot as a player of the real game: the app headless against its embedded stand-ins, a new guest, the
/// chosen machine's own scene, and every press made through the input queue and the canvas hit test. Each
/// round prints its balls, extra balls, the cards' total beside the server's "totalWin", and the balances
/// beside the ledger.
/// </summary>
public static class MachineMode
{
    public const string Flag = "--machine";

    private const int FrameBudget = 200_000;

    // A family's hand in its own scene (its mini-games), given a look at each frame of the waits.
    private static Action? s_eachFrame;

    public static int Run(BotOptions options, TextWriter output)
    {
        var dir = Path.Combine(Path.GetTempPath(), "trovala-bot-machine", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var appOptions = AppOptions.Parse([]);
            var settings = GameRun.LoadSettings(appOptions);
            var standIns = GameRun.StartEmbedded(settings, appOptions, dir)?.GetAwaiter().GetResult()
                           ?? throw new InvalidOperationException("The machine mode needs the embedded stand-ins.");
            try
            {
                using var host = new HeadlessHost(new HostOptions { DataFolder = dir, FailOnHookException = false });
                GameRun.StartGame(host.World, settings, standIns.Platform);
                return Play(options, output, host, standIns);
            }
            finally
            {
                standIns.StopAsync().GetAwaiter().GetResult();
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static int Play(BotOptions options, TextWriter output, HeadlessHost host, EmbeddedStandIns standIns)
    {
        var world = host.World;
        Until(host, () => world.FindObjectOfType<LoginForm>() is { CanvasGroup.Alpha: >= 1f } && world.FindObjectOfType<GameStatusForm>() is null, "the sign-in form");
        Press(host, world.FindObjectOfType<LoginForm>()!.m_LoginComponents.OfType<GuestLoginComponent>().Single().m_Button!);
        Until(host, () => GameEntry.Procedure?.CurrentProcedure is ProcedureLobby
                          && world.FindObjectOfType<MachineSelectForm>() is { CanvasGroup.Alpha: >= 1f } f && f.ItemMachineSelectionList.Count > 0, "the lobby");
        if (world.FindObjectOfType<MachineSelectForm>()!.ItemMachineSelectionList.All(i => i.MachineId != options.Game))
        {
            output.WriteLine($"machine {options.Game} is not in the lobby");
            return 2;
        }
        UserBar bar = null!;
        BingoMachine machine = null!;
        void Enter()
        {
            Press(host, world.FindObjectOfType<MachineSelectForm>()!.ItemMachineSelectionList.First(i => i.MachineId == options.Game).m_Button!);
            Until(host, () => GameEntry.Procedure?.CurrentProcedure is ProcedureMachineEnter
                              && world.FindObjectOfType<UserBar>() is { m_Machine: not null } && GameEntry.CurrentBet > 0, "the machine");
            bar = world.FindObjectOfType<UserBar>()!;
            machine = world.FindObjectOfType<BingoMachine>()!;
        }
        Enter();
        var me = GameEntry.User!.MySelf!;
        var family = new Families.Rure(host, output);
        s_eachFrame = family.Step;

        var balls = 0;
        double totalWin = 0, cards = 0;
        var overs = 0;
        Events.instance.AddListener<ServerSpinEvent>(e => balls = e.param?.GetValueOrDefault("numbers") is int[] n ? n.Length : 0);
        Events.instance.AddListener<ServerRoundOverResponseEvent>(e =>
        {
            overs++;
            totalWin = Trovala.Machine.Payload.Double(e.param, "totalWin");
            cards = world.FindObjectOfType<BingoMachine>()?.GetTotalPrize() ?? 0;
        });

        var reconciled = true;
        output.WriteLine($"machine {options.Game}: bet {GameEntry.CurrentBet} x {machine.OpenCardAmount} cards, coins {me.Coins}");
        var perVisit = Math.Max(1, (options.Rounds + Math.Max(1, options.Logins) - 1) / Math.Max(1, options.Logins));
        for (var round = 1; round <= options.Rounds; round++)
        {
            if (round > 1 && (round - 1) % perVisit == 0)
            {
                Until(host, () => machine.Round == MachineRoundState.Idle && bar.VisibleButton == PlayButtonType.Play, "Play to be offered");
                Press(host, world.FindObjectOfType<UserBarMachineForm>()!.m_ReturnButton!);
                Until(host, () => GameEntry.Procedure?.CurrentProcedure is ProcedureLobby
                                  && world.FindObjectOfType<MachineSelectForm>() is { CanvasGroup.Alpha: >= 1f } f && f.ItemMachineSelectionList.Count > 0, "the lobby again");
                Enter();
                output.WriteLine($"login again: bet {GameEntry.CurrentBet}, coins {me.Coins}");
                family.AfterLogin(bar, () => machine.Round == MachineRoundState.Idle);
            }
            Until(host, () => machine.Round == MachineRoundState.Idle && bar.VisibleButton == PlayButtonType.Play, "Play to be offered");
            var before = overs;
            Press(host, bar.ButtonOf(PlayButtonType.Play)!);
            // A quick reply can start the draw in the frame of the press itself.
            if (machine.Round is not (MachineRoundState.Spinning or MachineRoundState.Drawing))
            {
                output.WriteLine($"round {round}: the spin did not go out (coins {me.Coins}, or this machine's protocol has no round yet)");
                return 1;
            }
            var extras = 0;
            while (true)
            {
                Until(host, () => overs > before || machine.Round == MachineRoundState.ExtraBallOffer, "the draw to end");
                if (overs > before) break;
                var buy = bar.VisibleButton is PlayButtonType.ExtraBall or PlayButtonType.FreeBall or PlayButtonType.MegaBall;
                if (buy && extras < options.ExtraBalls && bar.ButtonOf(bar.VisibleButton!.Value) is { IsClickable: true } button)
                {
                    var spent = machine.currentTotalPrice;
                    Press(host, button);
                    // A quick reply can start the batch in the frame of the press: the ball is bought then too, and
                    // pressing End while it flies would close the round before its balls have marked the cards.
                    if (machine.Round is MachineRoundState.BuyingExtraBall or MachineRoundState.Drawing)
                    {
                        extras++;
                        Until(host, () => machine.Round != MachineRoundState.BuyingExtraBall && machine.Round != MachineRoundState.Drawing, "the extra ball to land");
                        continue;
                    }
                }
                Press(host, bar.m_EndBtn!);
                Until(host, () => overs > before, "the round over");
                break;
            }
            Until(host, () => machine.Round == MachineRoundState.Idle, "the round to close");
            host.RunFrames(2);
            var ledger = standIns.Platform.Data.LedgerSum(me.Id);
            var jackpot = machine.isJackpotRound;
            var cardsMatch = jackpot || (long)cards == (long)totalWin;
            var purse = ledger == (me.Coins, me.Dinero);
            reconciled &= cardsMatch && purse;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"round {round}: balls {balls}, extra balls {extras}, cards {cards:0} / totalWin {totalWin:0}{(jackpot ? " (jackpot)" : cardsMatch ? "" : " MISMATCH")}, coins {me.Coins} dinero {me.Dinero} / ledger {ledger.Coins} {ledger.Dinero}{(purse ? "" : " MISMATCH")}"));
        }
        if (family.Wheels + family.MiniGames > 0)
            output.WriteLine($"wheels {family.Wheels}, mini-games {family.MiniGames}, knives {family.Knives}, scissors {family.Scissors}");
        reconciled &= family.Mismatches == 0;
        output.WriteLine(reconciled ? "reconciled" : "NOT reconciled");
        return reconciled ? 0 : 1;
    }

    private static void Press(HeadlessHost host, Component target)
    {
        var at = target.Owner.GetComponent<RectTransform>()!.WorldRect.Center;
        host.Click(at.X, at.Y);
        host.RunFrames(1);
    }

    // Frames a little real time apart: the stand-ins answer over real sockets.
    private static void Until(HeadlessHost host, Func<bool> condition, string what)
    {
        var until = Environment.TickCount64 + 60_000;
        for (var i = 0; !condition(); i++)
        {
            if (i > FrameBudget || Environment.TickCount64 > until) throw new TimeoutException("Timed out waiting for " + what + ".");
            host.RunFrame();
            s_eachFrame?.Invoke();
            if (i % 4 == 0) Thread.Sleep(1);
        }
    }
}
