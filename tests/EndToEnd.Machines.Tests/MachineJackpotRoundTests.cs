/*
 * Forces jackpot rounds on the embedded game server and checks what the panel, the win label and
 * the coins effect show while they are played. Three event listeners sample the screen at fixed
 * moments (jackpot won, last ball, round over) into captured variables, which the test asserts
 * after Play has brought the machine back to Idle. Rounds repeat until one also starts the win
 * label's count, whose length is then checked. A final round without a forced jackpot shows the
 * opposite case, the grey title, before the balances are compared with the ledger.
 */
using Trovala.Machine;
using Trovala.Machine.Bar;
using Trovala.Machine.Jackpot;
using Trovala.Machine.Panels;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;
using Trovala.Toolkit.Effects;

namespace Trovala.EndToEnd.Tests;

/// <summary>A jackpot round made by the stand-in's hook, played through the real input path over real sockets.</summary>
[Collection(LobbyDemoRuns.Name)]
public sealed class MachineJackpotRoundTests
{
    [Fact]
    public void A_won_jackpot_counts_up_the_panel_and_the_win_for_4_s_shows_the_coins_and_the_next_rounds_last_ball_greys_the_title()
    {
        var dir = Path.Combine(Path.GetTempPath(), "trovala-e2e", Guid.NewGuid().ToString("N"));
        try
        {
            using var game = new GameProcess(dir);
            var host = game.Host;
            var lobby = game.SignInAsGuest();
            var config = Trovala.Platform.Qarn.Data.ConfigData!;
            // GetType is compared exactly, so a family served by a class derived from
            // BingoProtocolV2 is passed over. First throws if no machine on the list qualifies.
            var item = lobby.ItemMachineSelectionList.First(i =>
                Trovala.GameServer.BingoProtocolFactory.Create(config.GetMachinesDataById(i.MachineId)!.GetUtfString(GenericMachineScene.FamilyKey), 0, 0)
                    .GetType() == typeof(Trovala.GameServer.BingoProtocolV2));
            GameProcess.Click(host, item.m_Button!);
            game.RunUntilLive(() => GameEntry.Procedure!.CurrentProcedure is ProcedureMachineEnter
                                    && host.World.FindObjectOfType<UserBar>() is { m_Machine: not null } b && b.MachineBetSteps.Count > 0
                                    && GameEntry.CurrentBet > 0 && host.World.FindObjectOfType<UIJackpot>() is { m_MinBet: > 0 }
                                    && host.World.FindObjectOfType<Trovala.Lobby.Forms.UserBarMachineForm>() is { m_CoinsBar: not null });
            var bar = host.World.FindObjectOfType<UserBar>()!;
            var machine = host.World.FindObjectOfType<BingoMachine>()!;
            var panel = host.World.FindObjectOfType<UIJackpot>()!;
            var win = host.World.FindObjectOfType<UIGameWinLabel>()!;
            // The guest starts on the jackpot's step, so the panel shows the jackpot within reach.
            Assert.True(GameEntry.CurrentBet >= panel.m_MinBet, $"bet {GameEntry.CurrentBet}, jackpot from {panel.m_MinBet}");
            Assert.True(panel.m_isJackpotActive);
            // One balance display: the machine's title bar, with the machine form keeping only its return button.
            var form = host.World.FindObjectOfType<Trovala.Lobby.Forms.UserBarMachineForm>()!;
            Assert.False(form.m_CoinsBar!.Owner.ActiveSelf || form.m_DineroBar!.Owner.ActiveSelf);
            Assert.True(form.m_ReturnButton!.Owner.ActiveInHierarchy);

            // Null means the event has not been sampled, and Assert.True and Assert.False both
            // fail on null, so a missing event cannot pass as a result.
            bool? countingOnWin = null, coinsAtOver = null, greyAtLastBall = null;
            double? winSeconds = null;
            var wonRound = false;
            var bus = Events.instance;
            // Samples the panel while the event is being raised, so the count has to be running
            // already when this listener is called.
            bus.AddListener<ServerJackpotWinEvent>(e => countingOnWin = panel.m_LabelTween is { IsActive: true, IsPlaying: true } && panel.m_WasJackpotWon);
            bus.AddListener<ServerRoundOverResponseEvent>(e =>
            {
                // Keeps the final, unforced round from overwriting the samples of the won rounds.
                if (!wonRound) return;
                coinsAtOver = EffectManager.instance!.m_EffectLayer!.Transform.Children.Any(c => c.Owner.Name == UIJackpot.DefaultEffectName);
                // Stays null when the label has no active tween at the round over, which sends the
                // loop below into another round.
                winSeconds = win.m_LabelTween is { IsActive: true } t ? t.Duration : null;
            });
            bus.AddListener<GPLastBallArrivedEvent>(e => greyAtLastBall = panel.m_JackpotText!.Sprite == panel.m_GrayText);

            // Plays one round from Idle to Idle. An extra-ball offer is declined with End, since
            // the round would otherwise stay at the offer and the last wait would time out.
            void Play()
            {
                game.RunUntilLive(() => bar.VisibleButton == PlayButtonType.Play && bar.ButtonOf(PlayButtonType.Play)!.IsClickable
                                        && machine.Round == MachineRoundState.Idle, 30_000);
                GameProcess.Click(host, bar.ButtonOf(PlayButtonType.Play)!);
                game.RunUntilLive(() => machine.Round is MachineRoundState.Idle or MachineRoundState.ExtraBallOffer, 30_000);
                if (machine.Round == MachineRoundState.ExtraBallOffer) GameProcess.Click(host, bar.m_EndBtn!);
                game.RunUntilLive(() => machine.Round == MachineRoundState.Idle, 30_000);
            }

            // A forced jackpot round whose draw also wins a pattern on the open cards, so its credited win counts for
            // 4 s: a pattern win comes in about one round in six, too rarely to wait for by chance.
            var rules = Trovala.Rules.MachineCatalogue.LoadDefault().Get(machine.m_GameID)!;
            var open = machine.CardManagerReference!.CardList.Where(c => c.isOpen).ToList();
            var numbers = open.SelectMany(c => c.bingoNumbers.Select(n => n.number)).ToArray();
            // Scores a candidate draw with the game's own rules. A fresh RoundScore each time
            // keeps marks from one candidate out of the next, and only the first BallsPerDraw
            // balls count; Math.Min keeps the slice valid for a shorter array.
            bool PatternWin(int[] balls)
            {
                var score = new Trovala.Rules.RoundScore(rules, numbers, open.Count, GameEntry.CurrentBet);
                score.MarkAll(balls.AsSpan(0, Math.Min(rules.BallsPerDraw, balls.Length)));
                return score.Win > 0;
            }
            var me = GameEntry.User!.MySelf!;
            for (var round = 0; round < 12 && winSeconds is null; round++)
            {
                countingOnWin = coinsAtOver = null;
                wonRound = true;
                // Both hooks act on the next round, so they are set again before every Play: this
                // one forces the jackpot, the following one accepts only draws that win a pattern.
                game.GameServer.Rounds.WinJackpotNextRound(machine.m_GameID);
                game.GameServer.Rounds.Outcomes.Next(me.Id, machine.m_GameID, (_, balls) => PatternWin(balls));
                Play();
                Assert.True(countingOnWin, $"round {round}: the panel did not count up to the jackpot after the win");
                Assert.True(coinsAtOver, $"round {round}: no coins effect at the round over");
                Assert.False(greyAtLastBall, $"round {round}: the title went grey in a round the player won the jackpot");
            }
            // If all 12 rounds passed without a running win count, winSeconds is still null and
            // reading Value throws here.
            Assert.Equal(4.0, winSeconds!.Value, 3);

            wonRound = false;
            greyAtLastBall = null;
            Play();
            // The sample was taken at the last ball; the next assertion reads the panel after the
            // round has ended, when the title must have its colour back.
            Assert.True(greyAtLastBall);
            Assert.False(panel.m_JackpotText!.Sprite == panel.m_GrayText);

            var ledger = game.Server.Data.LedgerSum(me.Id);
            Assert.Equal((ledger.Coins, ledger.Dinero), (me.Coins, me.Dinero));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
