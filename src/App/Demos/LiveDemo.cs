using Trovala.Backend.Platform;
using Trovala.Backend.Platform.Storage;
using Trovala.Engine.Core;
using Trovala.Engine.Hosts;
using Trovala.Live.Bonus;
using Trovala.Lobby.Account;
using Trovala.Lobby.Forms;
using Trovala.Platform;
using Trovala.Shell;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;

namespace Trovala.App.Demos;

/// <summary>
/// The whole game against its embedded stand-ins, brought by itself to one of the live features' screens: a
/// new guest signs in and, in the lobby, the demo leaves on the platform what play would have left (a daily
/// collect yesterday, experience, a round prize) and opens the screen. Each run starts with a fresh data folder
/// unless one is given.
/// </summary>
public static class LiveDemo
{
    public const string Bank = "live-bank";
    public const string Daily = "live-daily";
    public const string LevelUp = "live-levelup";
    public const string Unlock = "live-unlock";
    public const string Round = "live-round";
    public const string Events = "live-events";
    public const string Toasts = "live-toasts";
    public const string Settings = "live-settings";
    public const string Tournaments = "live-tournaments";
    public const string Board = "live-board";

    public static readonly string[] Names = [Bank, Daily, LevelUp, Unlock, Round, Events, Toasts, Settings, Tournaments, Board];

    /// <summary>The tournament screens' demo round starts this long after launch unless the command line says.</summary>
    public const int TournamentLeadSeconds = 40;

    public static int Run(AppOptions options, HostOptions hostOptions)
    {
        var temp = hostOptions.DataFolder is null ? Path.Combine(Path.GetTempPath(), "trovala-demo-live", Guid.NewGuid().ToString("N")) : null;
        var folder = temp ?? hostOptions.DataFolder!;
        try
        {
            // The tournament screens need a round of their own: the embedded game server's demo round.
            if (options.Demo is Tournaments or Board && options.TournamentDemoLead is null)
                options = options with { TournamentDemoLead = TournamentLeadSeconds };
            return GameRun.Run(options, hostOptions with { DataFolder = folder },
                world => world.CreateObject("Live Demo").AddComponent<Director>(d =>
                {
                    d.Screen = options.Demo!;
                    d.PlatformFolder = Path.Combine(folder, GameRun.PlatformFolderName);
                }));
        }
        finally
        {
            if (temp is not null)
                try { Directory.Delete(temp, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private sealed class Director : Component
    {
        public string Screen = Bank;
        public string PlatformFolder = "";

        private int _step;
        private float _wait;

        protected override void OnTick(float deltaTime)
        {
            switch (_step)
            {
                // A returning player (a data folder given again) signs in by itself.
                case 0 when GameEntry.Procedure?.CurrentProcedure is ProcedureLobby:
                    _step = 1;
                    break;
                case 0 when World.FindObjectOfType<LoginForm>() is { CanvasGroup.Alpha: >= 1f } login && World.FindObjectOfType<GameStatusForm>() is null:
                    login.m_LoginComponents.OfType<GuestLoginComponent>().FirstOrDefault()?.m_Button?.OnClick.Invoke();
                    _step = 1;
                    break;
                case 1 when GameEntry.Procedure?.CurrentProcedure is ProcedureLobby
                            && World.FindObjectOfType<MachineSelectForm>() is { CanvasGroup.Alpha: >= 1f }:
                    _step = 2;
                    Open();
                    break;
                // The toasts: in the machine, the game server's next two reports for the first mission, as rounds would bring them.
                case 3 when World.FindObjectOfType<UserBarMachineForm>() is { CanvasGroup.Alpha: >= 1f }:
                    _step = 4;
                    _wait = 1.5f;
                    GameEntry.DailyMission!.SetMissionProgress(1, 19, 20);
                    break;
                case 4 when (_wait -= deltaTime) <= 0:
                    _step = 5;
                    GameEntry.DailyMission!.SetMissionProgress(1, 20, 20);
                    break;
                // The tournaments open at level 10: the player is raised there, then shown the event page or
                // taken into machine 1, one of the demo round's machines, to play under the board.
                case 10 when GameEntry.User?.MySelf?.Level >= 10:
                    _step = 11;
                    if (Screen == Tournaments) GameEntry.Event!.Fire(this, new LobbyCallOpenBankEventArgs(EnumUIForm.EventForm));
                    else GameEntry.Event!.Fire(this, new OnSelectionMachineEventArgs(1));
                    break;
                // The drop-down of coming rounds opens once the page is there.
                case 11 when Screen == Tournaments && World.FindObjectOfType<Trovala.Live.Tournament.TournamentDropDown>() is { m_Extend: { IsOn: false } extend }:
                    _step = 14;
                    extend.IsOn = true;
                    break;
                case 11 when Screen == Board && World.FindObjectOfType<Trovala.Machine.Bar.UserBar>() is { m_Machine: not null }
                            && GameEntry.CurrentBet > 0 && GameEntry.Procedure?.CurrentProcedure is ProcedureMachineEnter:
                    _step = 12;
                    AutoSpin();
                    break;
                case 12 when World.FindObjectOfType<Trovala.Machine.Bar.UserBar>() is { } bar:
                    // An extra-ball offer ends the round; a stopped auto spin starts again after a pause.
                    if (Trovala.Machine.BingoMachine.GetInstance() is { Round: Trovala.Machine.MachineRoundState.ExtraBallOffer })
                        Trovala.Shell.GameEvents.Events.instance.Raise(new UIEndBtnClickedEvent(null));
                    _idle = bar.m_AutoSpin ? 0 : _idle + deltaTime;
                    if (_idle > 3f)
                    {
                        _idle = 0;
                        if (Trovala.Machine.BingoMachine.GetInstance() is { isRoundStart: false }) AutoSpin();
                    }
                    break;
            }
        }

        private float _idle;

        private static void AutoSpin() => Trovala.Shell.GameEvents.Events.instance.Raise(new OnButtonSelected(PlayButtonType.AutoSpinWithExtraBall));

        private void Open()
        {
            var ui = GameEntry.UI!;
            var player = GameEntry.User!.MySelf!.Id;
            switch (Screen)
            {
                case Bank:
                    ui.OpenUIForm(EnumUIForm.BankForm);
                    break;
                case Unlock:
                    ui.OpenUIForm(EnumUIForm.FunctionsUnlockForm, GameEntry.FunctionsLock!.GetData(EnumFunction.hourly_bonus));
                    break;
                case Daily:
                    WithPlatform(data => data.Write(sql =>
                        Bonuses.Collect(sql, data.Seed, player, "collect_daily_day1", data.Now.AddDays(-1))));
                    Qarn.Apis.GetBonusRewardedApi.Get().OnResponse(ok =>
                    {
                        GameEntry.RewardBonus!.OnGetBonusRewarded(ok);
                        ui.OpenUIForm(EnumUIForm.DailyBonusForm);
                    });
                    break;
                case LevelUp:
                    WithPlatform(data => data.AddXp(player, 20000));
                    GameEntry.User.CallGetPlayerData(_ => GameEntry.GenericReward!.GetPendingRewards());
                    break;
                case Events:
                    // Missions open (tournaments still locked): one under way, one finished and waiting for its claim.
                    WithPlatform(data =>
                    {
                        data.AddXp(player, 30000);
                        data.AddMissionProgress(player, 1, 7);
                        data.AddMissionProgress(player, 2, 50000);
                    });
                    GameEntry.User.CallGetPlayerData(_ => Qarn.Apis.GetMissionApi.GetMission().OnResponse(ok =>
                    {
                        GameEntry.DailyMission!.Initialize();
                        GameEntry.Event!.Fire(this, new LobbyCallOpenBankEventArgs(EnumUIForm.EventForm));
                    }));
                    break;
                case Tournaments or Board:
                    WithPlatform(data => data.AddXp(player, 90000));
                    GameEntry.User.CallGetPlayerData();
                    _step = 10;
                    break;
                case Toasts:
                    WithPlatform(data => data.AddMissionProgress(player, 1, 18));
                    Qarn.Apis.GetMissionApi.GetMission().OnResponse(ok =>
                    {
                        GameEntry.DailyMission!.Initialize();
                        GameEntry.Event!.Fire(this, new OnSelectionMachineEventArgs(1));
                        _step = 3;
                    });
                    break;
                case Round:
                    WithPlatform(data => data.AddTournamentPrize(player, 2, 5000));
                    GameEntry.GenericReward!.GetPendingRewards();
                    break;
                case Settings:
                    OpenSettingComponent.Open();
                    break;
            }
        }

        /// <summary>A second handle on the embedded platform's database, as a control tool would open it.</summary>
        private void WithPlatform(Action<PlatformData> change)
        {
            var data = PlatformData.Open(new PlatformServerOptions { DataFolder = PlatformFolder });
            try { change(data); }
            finally { data.Release(); }
        }
    }
}
