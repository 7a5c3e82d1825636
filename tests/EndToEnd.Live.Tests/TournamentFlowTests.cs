using Trovala.Live.Tournament;
using Trovala.Lobby.Forms;
using Trovala.Machine;
using Trovala.Shell;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;

namespace Trovala.EndToEnd.Tests;

/// <summary>
/// A level-10 guest and the stand-ins' demo tournament over real sockets: the event page's coming card counting
/// down and its reminder switch, the board in machine 1 before the start, the tip at the start, the player ranked
/// on the board once rounds are played, and the end's reward collected once.
/// </summary>
[Collection(LobbyDemoRuns.Name)]
public class TournamentFlowTests
{
    // The test waits out the demo's lead and its whole round in real time. The lead leaves the steps before the
    // start room on a busy machine (a few seconds alone, over fifteen as the first test of a loaded suite); the
    // round is cut from the shipped minute to half of it, which still holds two of the stand-in's board updates
    // (every 10 s) after the player's first rounds.
    private const int Lead = 25;
    private const int RoundSeconds = 30;

    [Fact]
    public void A_reminded_player_plays_the_demo_round_under_the_board_and_collects_the_prize_once()
    {
        var folder = Path.Combine(Path.GetTempPath(), "trovala-e2e", Guid.NewGuid().ToString("N"));
        try
        {
            var seed = SeedCopy.Make(folder, ("tournaments.json", t => t["demo"]!["round_duration"] = RoundSeconds));
            using var game = new GameProcess(folder, tournamentDemoLead: Lead, seedFolder: seed);
            var host = game.Host;
            game.SignInAsGuest();
            var player = game.Server.Data.LastSignedInPlayerId()!.Value;
            game.Server.Data.AddXp(player, 90000);
            GameEntry.User!.CallGetPlayerData();
            game.RunUntilLive(() => GameEntry.User.MySelf!.Level >= 10);

            // The event page from the lobby's bottom tab: the demo round's card counts down.
            var tabs = new List<Trovala.Lobby.Forms.Bars.BottomBarOpenUIItem>();
            host.World.FindObjectsOfType(tabs);
            GameProcess.Click(host, tabs.Single(t => t.m_UIForm == EnumUIForm.EventForm).m_Toggle!);
            game.RunUntilLive(() => Card() is { Active: true });
            var card = Card()!;
            var first = card.m_TimeLeft_Yet!.Text;
            game.RunUntilLive(() => card.m_TimeLeft_Yet.Text != first);
            Assert.StartsWith("Tempo restante: 00:00:", card.m_TimeLeft_Yet.Text, StringComparison.Ordinal);
            GameProcess.Click(host, card.m_RemindMe!);
            Assert.True(card.m_RemindMe!.IsOn);
            Assert.True(TournamentReminders.IsSet(card.Info!.StartDateTime));

            // Into machine 1 before the start: the announce opens the board (the arena list asked for on entering,
            // with the round still coming, may close it again until the start).
            GameEntry.Event!.Fire(this, new OnSelectionMachineEventArgs(1));
            game.RunUntilLive(() => GameEntry.Procedure?.CurrentProcedure is ProcedureMachineEnter && GameEntry.CurrentBet > 0, 30_000);
            game.RunUntilLive(() => Board() is not null, 30_000);

            // The start: the reminder's tip slides in on the machine bar, and the board is open on the running round.
            game.RunUntilLive(() => host.World.FindObjectOfType<UserBarMachineForm>()?.TournamentNoticeTip is TournamentNoticeTip { IsShow: true, PoolID: 901 },
                (Lead + 15) * 1000);
            game.RunUntilLive(() => Board() is { Record.IsRunning: true }, 15_000);

            // Rounds played under the board rank the player there.
            var idle = 0;
            game.RunUntilLive(() =>
            {
                Play(ref idle);
                return Board()?.m_PlayerList.Any(r => r.Owner.ActiveSelf && r.PlayerInfo is { IsMe: true, CoinPoints: > 0 }) == true;
            }, 40_000);
            Assert.Equal("Tempo restante", Board()!.m_TimeLeftText!.Text);

            // The end opens the reward form; Collect pays the prize once.
            game.RunUntilLive(() =>
            {
                Play(ref idle);
                return GameEntry.UI!.GetUIForm(EnumUIForm.TournamentRewardForm) is TournamentRewardForm { CanvasGroup.Alpha: >= 1f };
            }, 90_000);
            var reward = (TournamentRewardForm)GameEntry.UI!.GetUIForm(EnumUIForm.TournamentRewardForm)!;
            Assert.True(reward.Prize > 0);
            var round = reward.PendingRoundId!;
            int Claims() => game.Server.Data.LedgerRows(player).Count(r => r.Reference == round);
            Assert.Equal(0, Claims());
            GameProcess.Click(host, reward.m_BtnCollect!);
            game.RunUntilLive(() => Claims() == 1);
            var claim = game.Server.Data.LedgerRows(player).Single(r => r.Reference == round);
            Assert.Equal(reward.Prize, claim.Coins);
            // The form is gone and the prize is no longer pending: nothing can pay it twice.
            game.RunUntilLive(() => !GameEntry.UI!.HasUIForm(EnumUIForm.TournamentRewardForm));
            for (var i = 0; i < 60; i++) Play(ref idle);
            Assert.Equal(1, Claims());
            Assert.Equal(game.Server.Data.GetPlayer(player)!.Coins, game.Server.Data.LedgerSum(player).Coins);
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }

        static TournamentForm? Board() => GameEntry.UI!.GetUIForm(EnumUIForm.TournamentForm) as TournamentForm;

        ItemTournament? Card() => GameEntry.UI!.GetUIForm(EnumUIForm.EventForm)?.Owner.World.FindObjectOfType<TournamentRoot>()?
            .m_ItemList.FirstOrDefault(i => i.Active && i.Info?.id == 901);
    }

    private static bool IsAuto() => BingoMachine.GetInstance() is not null
        && GameEntry.CurrentWorld?.FindObjectOfType<Trovala.Machine.Bar.UserBar>() is { m_AutoSpin: true };

    /// <summary>Auto spin, as a player presses it, again after it stops; an extra-ball offer ends the round.</summary>
    private static void Play(ref int idle)
    {
        if (GameEntry.UI!.HasUIForm(EnumUIForm.TournamentRewardForm)) return;
        if (BingoMachine.GetInstance() is { Round: MachineRoundState.ExtraBallOffer })
            Events.instance.Raise(new UIEndBtnClickedEvent(null));
        if (IsAuto() || BingoMachine.GetInstance() is not { isRoundStart: false })
        {
            idle = 0;
            return;
        }
        if (++idle < 120) return;
        idle = 0;
        Events.instance.Raise(new OnButtonSelected(PlayButtonType.AutoSpinWithExtraBall));
    }
}
