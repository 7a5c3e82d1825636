using System.Globalization;
using Trovala.App;
using Trovala.Engine.Core;
using Trovala.Engine.Hosts;
using Trovala.Engine.UI;
using Trovala.Lobby.Account;
using Trovala.Lobby.Forms;
using Trovala.Machine;
using Trovala.Machine.Balls;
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
            // The demo tournament runs on the embedded game server, as the app's own option starts it.
            var appOptions = AppOptions.Parse(options.TournamentDemoLead is { } lead
                ? [Rules.Tournament.TournamentDemo.Option, lead.ToString(CultureInfo.InvariantCulture)] : []);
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
        TournamentFollower? tournament = null;
        if (options.TournamentDemoLead is not null)
        {
            // Raised and listening before the machine opens: its login may already bring the announce.
            var data = standIns.Platform.Data;
            BotRunner.RaiseLevel(data, GameEntry.User!.MySelf!.Id, BotRunner.DemoLevel(options, data));
            output.WriteLine($"guest raised to level {data.GetPlayer(GameEntry.User.MySelf.Id)!.Level}");
            tournament = new TournamentFollower(new object(), output, options.Game);
        }
        if (world.FindObjectOfType<MachineSelectForm>()!.ItemMachineSelectionList.All(i => i.MachineId != options.Game))
        {
            output.WriteLine($"machine {options.Game} is not in the lobby");
            return 2;
        }
        UserBar bar = null!;
        BingoMachine machine = null!;
        void Enter()
        {
            LobbyPopups.CloseAll(host, world, Press, output);
            var tile = world.FindObjectOfType<MachineSelectForm>()!.ItemMachineSelectionList.First(i => i.MachineId == options.Game).m_Button!;
            var hit = world.Require<UiSystem>().Raycast(tile.Owner.GetComponent<RectTransform>()!.WorldRect.Center);
            if (hit?.Owner.GetComponentInParent<Trovala.Framework.UI.UIFormLogic>() is { } form && form is not MachineSelectForm)
                output.WriteLine($"the machine's tile lies under '{hit.Owner.Name}' of {form.GetType().Name}");
            Press(host, tile);
            Until(host, () => GameEntry.Procedure?.CurrentProcedure is ProcedureMachineEnter
                              && world.FindObjectOfType<UserBar>() is { m_Machine: not null } && GameEntry.CurrentBet > 0, "the machine");
            bar = world.FindObjectOfType<UserBar>()!;
            machine = world.FindObjectOfType<BingoMachine>()!;
        }
        Enter();
        var me = GameEntry.User!.MySelf!;
        var rure = new Families.Rure(host, output, (h, target) =>
        {
            CloseFormOver(h, world, target, output);
            Press(h, target);
        });
        s_eachFrame = rure.Step;
        rure.Attach();

        var balls = 0;
        double totalWin = 0, cards = 0, shown = 0;
        // The wheel's double score is the server's: the cards show the round's win once, the server pays it twice.
        var doubled = false;
        var overs = 0;
        Events.instance.AddListener<ServerSpinEvent>(e => balls = e.param?.GetValueOrDefault("numbers") is int[] n ? n.Length : 0);
        Events.instance.AddListener<ServerRoundOverResponseEvent>(e =>
        {
            overs++;
            totalWin = Trovala.Machine.Payload.Double(e.param, "totalWin");
            cards = Families.VazadIzudiPlay.CreditedCards(world) ?? Families.Riduzuda3Play.CreditedCards(world)
                    ?? world.FindObjectOfType<BingoMachine>()?.GetTotalPrize() ?? 0;
            shown = world.FindObjectOfType<BingoMachine>()?.GetTotalPrize() ?? 0;
            doubled = world.FindObjectOfType<Trovala.Machines.Rure.DozarIdev>() is { IsWonWheel: true, BonusGame: (int)Trovala.Machines.Rure.RewardType.DoubleScore };
        });

        // A form that opened over the machine meanwhile (a level reached in play) is closed first, as a player would.
        var family = new Families.FamilyPlay(host, world, (h, target) =>
        {
            CloseFormOver(h, world, target, output);
            Press(h, target);
        });
        var letters = Families.Riduzuda3Play.For(options.Game, output, standIns, machine);
        family.Dedize.Prepare(standIns.Platform.Data, me.Id, machine is Trovala.Machines.Dedize.Dedize, output);
        var reconciled = true;
        // A ball bought on a peek machine waits under the drawn ball's cover: the player taps it open, a step a tap.
        var peeked = 0;
        var peekTaps = 0;
        bool Uncover(MachineRoundState state)
        {
            if (state != MachineRoundState.Peeking || BingoBallsManager.FindDisplay(world) is not { } display) return false;
            if (peekTaps++ % 4 == 0) peeked++;
            Press(host, display);
            host.RunFrames(40);
            return false;
        }
        output.WriteLine($"machine {options.Game}: bet {GameEntry.CurrentBet} x {machine.OpenCardAmount} cards, coins {me.Coins}");
        var perVisit = Math.Max(1, (options.Rounds + Math.Max(1, options.Logins) - 1) / Math.Max(1, options.Logins));
        // In a demo a join asked for goes out through the machine's own connection, between two rounds.
        void Joins()
        {
            if (tournament?.PendingJoin is not { } join) return;
            tournament.PendingJoin = null;
            tournament.JoinAnswered = false;
            (machine.server as GameServerProtocol)?.Inner.CallJoinTournament(join);
            Until(host, () => tournament.JoinAnswered, "the join's answer");
        }
        if (tournament is not null) Wait(host, () => { Joins(); return tournament.Running || tournament.Ended; }, "the tournament's start", 600);
        for (var round = 1; round <= options.Rounds && tournament?.Ended != true; round++)
        {
            if (tournament is not null && round > 1)
            {
                // A player's pace, so the rounds spread over the tournament.
                var next = Environment.TickCount64 + 2000;
                Wait(host, () => { Joins(); return tournament.Ended || Environment.TickCount64 > next; }, "the next round", 10);
                if (tournament.Ended) break;
            }
            if (round > 1 && (round - 1) % perVisit == 0)
            {
                Until(host, () => machine.Round == MachineRoundState.Idle && bar.VisibleButton is PlayButtonType.Play or PlayButtonType.FreeSpin, "Play to be offered");
                Press(host, world.FindObjectOfType<UserBarMachineForm>()!.m_ReturnButton!);
                // The bar asks before it leaves the machine; the player confirms.
                Until(host, () => world.FindObjectOfType<Trovala.Shell.Forms.DialogMessageForm>() is { CanvasGroup.Alpha: >= 1f }, "the leave dialog");
                Press(host, world.FindObjectOfType<Trovala.Shell.Forms.DialogMessageForm>()!.m_ConfirmButton!);
                Until(host, () => GameEntry.Procedure?.CurrentProcedure is ProcedureLobby
                                  && world.FindObjectOfType<MachineSelectForm>() is { CanvasGroup.Alpha: >= 1f } f && f.ItemMachineSelectionList.Count > 0, "the lobby again");
                Enter();
                output.WriteLine($"login again: bet {GameEntry.CurrentBet}, coins {me.Coins}");
                rure.AfterLogin(bar, () => machine.Round == MachineRoundState.Idle);
            }
            Until(host, () => machine.Round == MachineRoundState.Idle && bar.VisibleButton is PlayButtonType.Play or PlayButtonType.FreeSpin, "Play to be offered");
            // While free spins are left the free-spin button stands where Play does; its round starts at its reply.
            var freeSpin = bar.VisibleButton == PlayButtonType.FreeSpin;
            if (freeSpin) family.VazadIzudi.CountFreeSpin();
            if (!freeSpin && letters?.ChangeBet(round, options.Rounds) == true && bar.m_BetLableBtn is { } betLabel)
            {
                Press(host, betLabel);
                output.WriteLine($"bet {GameEntry.CurrentBet}");
            }
            var before = overs;
            var play = bar.ButtonOf(freeSpin ? PlayButtonType.FreeSpin : PlayButtonType.Play)!;
            Press(host, play);
            // A form that opened over the bar after the round (a level-up, a reward) takes the first press, as a
            // player's would; the player closes it and presses again.
            for (var retry = 0; retry < 3 && machine.Round is not (MachineRoundState.Spinning or MachineRoundState.Drawing); retry++)
            {
                // A press that went out late shows its reply within a few frames; only then is it pressed again.
                for (var f = 0; f < 120 && machine.Round is not (MachineRoundState.Spinning or MachineRoundState.Drawing); f++)
                {
                    host.RunFrame();
                    Thread.Sleep(1);
                }
                if (machine.Round is MachineRoundState.Spinning or MachineRoundState.Drawing) break;
                var centre = play.Owner.GetComponent<RectTransform>()!.WorldRect.Center;
                var top = world.Require<UiSystem>().Raycast(centre);
                var over = top?.Owner.GetComponentInParent<Trovala.Framework.UI.UIFormLogic>();
                output.WriteLine($"round {round}: the press on Play landed on '{top?.Owner.Name}'{(over is null ? "" : $" of {over.GetType().Name}")}; pressing again");
                if (over is not null && LobbyPopups.CloseButtonOf(over) is { } close)
                {
                    output.WriteLine($"round {round}: closing the {over.GetType().Name}");
                    Press(host, close);
                }
                host.RunFrames(30);
                Press(host, play);
            }
            // A quick reply can start the draw in the frame of the press itself.
            if (machine.Round is not (MachineRoundState.Spinning or MachineRoundState.Drawing))
            {
                output.WriteLine($"round {round}: the spin did not go out (coins {me.Coins}, or this machine's protocol has no round yet)");
                return 1;
            }
            var extras = 0;
            var frees = 0;
            var freeCharged = false;
            while (true)
            {
                Until(host, () => family.Step() || overs > before || machine.Round == MachineRoundState.ExtraBallOffer, "the draw to end");
                if (overs > before) break;
                var buy = bar.VisibleButton is PlayButtonType.ExtraBall or PlayButtonType.FreeBall or PlayButtonType.MegaBall;
                if (buy && extras < options.ExtraBalls && bar.ButtonOf(bar.VisibleButton!.Value) is { IsClickable: true } button)
                {
                    var spent = machine.currentTotalPrice;
                    // A ball offered at 0 is a free one: neither the player's coins nor the ledger may move for it.
                    var free = machine.currentEBPrice == 0;
                    var rowsBefore = standIns.Platform.Data.LedgerRows(me.Id).Select(r => r.Id).DefaultIfEmpty().Max();
                    Press(host, button);
                    // A quick reply can start the batch in the frame of the press: the ball is bought then too, and
                    // pressing End while it flies would close the round before its balls have marked the cards. It
                    // can even wait under the peek cover already, or, shown unflown as the round's last, have closed it.
                    if (machine.Round is MachineRoundState.BuyingExtraBall or MachineRoundState.Drawing or MachineRoundState.Peeking or MachineRoundState.Finishing)
                    {
                        extras++;
                        Until(host, () => family.Step() || Uncover(machine.Round) || (machine.Round != MachineRoundState.BuyingExtraBall
                                          && machine.Round != MachineRoundState.Drawing && machine.Round != MachineRoundState.Peeking)
                                          || overs > before, "the extra ball to land");
                        if (free)
                        {
                            frees++;
                            // A free ball that ends the offer brings the round over into the wait: its win and the
                            // like are the round's, not a price; only a ball's own charge counts.
                            var charges = standIns.Platform.Data.LedgerRows(me.Id)
                                .Where(r => r.Id > rowsBefore && r.Reason is Trovala.Backend.Platform.Storage.Ledger.ExtraBall or Trovala.Backend.Platform.Storage.Ledger.MegaBall)
                                .ToList();
                            if (charges.Count > 0)
                            {
                                freeCharged = true;
                                output.WriteLine($"round {round}: a free ball was charged: {string.Join(", ", charges.Select(r => $"{r.Reason} {r.Coins}"))}");
                            }
                        }
                        continue;
                    }
                }
                // A ball the purse cannot pay opens the bank over the bar; the player closes it and ends the phase.
                // The bank may still be fading in when End is pressed and take the press: once it is closed the
                // player presses End again.
                for (var tries = 0; ; tries++)
                {
                    CloseFormOver(host, world, bar.m_EndBtn!, output);
                    Press(host, bar.m_EndBtn!);
                    for (var f = 0; f < 120 && machine.Round == MachineRoundState.ExtraBallOffer && overs == before; f++)
                    {
                        host.RunFrame();
                        family.Step();
                        Thread.Sleep(1);
                    }
                    if (machine.Round != MachineRoundState.ExtraBallOffer || overs > before || tries == 4) break;
                    output.WriteLine($"round {round}: End did not take; pressing it again");
                }
                Until(host, () => family.Step() || overs > before, "the round over");
                break;
            }
            Until(host, () => machine.Round == MachineRoundState.Idle, "the round to close");
            host.RunFrames(2);
            var ledger = standIns.Platform.Data.LedgerSum(me.Id);
            var jackpot = machine.isJackpotRound;
            var cardsMatch = jackpot || (long)cards * (doubled ? 2 : 1) == (long)totalWin;
            var purse = ledger == (me.Coins, me.Dinero);
            // One round, one round-over reply: a second one (a draw's end reported twice) would be read as the
            // close of the next round.
            var closes = overs - before;
            reconciled &= cardsMatch && purse && !freeCharged && closes == 1;
            var freeNote = frees == 0 ? "" : freeCharged ? $" ({frees} free, CHARGED)" : $" ({frees} free, not charged)";
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"round {round}: balls {balls}, extra balls {extras}{freeNote}, cards {cards:0} / totalWin {totalWin:0}{(jackpot ? " (jackpot)" : doubled ? " (doubled)" : "")}{(cardsMatch ? "" : " MISMATCH")}{((long)shown != (long)cards ? $" (cards show {shown:0}{(shown > cards ? ": patterns kept" : ": a letter off its fixed lines")})" : "")}, coins {me.Coins} dinero {me.Dinero} / ledger {ledger.Coins} {ledger.Dinero}{(purse ? "" : " MISMATCH")}{(closes == 1 ? "" : $" ({closes} round-over replies)")}"));
            if (letters is not null) reconciled &= letters.AfterRound(round, me.Id);
        }
        if (family.Summary() is { } summary) output.WriteLine(summary);
        if (peeked > 0) output.WriteLine($"extra balls uncovered under the peek cover: {peeked} ({peekTaps} taps)");
        if (rure.Wheels + rure.MiniGames > 0)
            output.WriteLine($"wheels {rure.Wheels}, mini-games {rure.MiniGames}, knives {rure.Knives}, scissors {rure.Scissors}");
        reconciled &= rure.Mismatches == 0;
        output.WriteLine(reconciled ? "reconciled" : "NOT reconciled");
        if (tournament is not null && reconciled)
        {
            Wait(host, () => { Joins(); return tournament.Ended; }, "the tournament's end", 180);
            var settings = Trovala.Platform.Qarn.Settings!;
            using var http = new HttpClient { BaseAddress = new Uri(standIns.Platform.BaseUrl), Timeout = TimeSpan.FromSeconds(30) };
            http.DefaultRequestHeaders.Add("X-project-id", settings.ProjectId);
            http.DefaultRequestHeaders.Add("X-project-web-key", settings.ProjectWebKey);
            var coins = standIns.Platform.Data.GetPlayer(me.Id)!.Coins;
            reconciled = BotRunner.ClaimAsync(http, Trovala.Platform.Qarn.Data.LoginData.GetToken(), tournament, coins,
                standIns.Platform.Data, me.Id, output).GetAwaiter().GetResult();
        }
        return reconciled ? 0 : 1;
    }

    /// <summary>Frames until the condition holds, for up to <paramref name="seconds"/> of real time (a tournament's own pace).</summary>
    private static void Wait(HeadlessHost host, Func<bool> condition, string what, int seconds)
    {
        var until = Environment.TickCount64 + seconds * 1000L;
        while (!condition())
        {
            if (Environment.TickCount64 > until) throw new TimeoutException("Timed out waiting for " + what + ".");
            host.RunFrame();
            Thread.Sleep(2);
        }
    }

    private static void CloseFormOver(HeadlessHost host, World world, Component target, TextWriter output)
    {
        for (var k = 0; k < 3; k++)
        {
            var hit = world.Require<UiSystem>().Raycast(target.Owner.GetComponent<RectTransform>()!.WorldRect.Center);
            if (hit is null || ReferenceEquals(hit.Owner, target.Owner)
                || hit.Owner.GetComponentInParent<Trovala.Framework.UI.UIFormLogic>() is not { } form
                || LobbyPopups.CloseButtonOf(form) is not { } close) return;
            output.WriteLine($"closing the {form.GetType().Name} over '{target.Owner.Name}'");
            Press(host, close);
            host.RunFrames(30);
        }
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
