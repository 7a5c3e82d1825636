using Trovala.App;
using Trovala.Audio;
using Trovala.Backend.GameServer;
using Trovala.Backend.Platform;
using Trovala.Engine.Hosts;
using Trovala.Engine.UI;
using Trovala.Lobby.Account;
using Trovala.Lobby.Forms;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;

namespace Trovala.EndToEnd.Support;

/// <summary>
/// One run of the game over a data folder, started as the app starts it (the embedded platform stand-in with its
/// database in that folder, then the game) but on a headless host in this process. Process-wide state is reset
/// around it, so tests using it belong to the "Lobby demo runs" collection.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private readonly EmbeddedStandIns? _standIns;

    /// <param name="platformUrl">A platform the test runs itself (as "--platform-url" names one); none starts the embedded stand-ins.</param>
    /// <param name="gameServerFaults">Faults of the embedded game server.</param>
    /// <param name="tournamentDemoLead">Seconds to the embedded game server's demo tournament ("--tournament-demo"); none: no demo.</param>
    /// <param name="clock">The stand-ins' time (the demo's start, the tournament pushes); none: the system's.</param>
    /// <param name="seedFolder">The seed the embedded stand-ins read (a <see cref="SeedCopy"/>); none: the shipped one.</param>
    public GameProcess(string dataFolder, string? platformUrl = null, GameServerFaults? gameServerFaults = null, int? tournamentDemoLead = null,
        TimeProvider? clock = null, string? seedFolder = null)
    {
        Reset();
        var options = AppOptions.Parse(platformUrl is null ? [] : ["--platform-url", platformUrl]);
        if (tournamentDemoLead is { } lead) options = options with { TournamentDemoLead = lead };
        var settings = GameRun.LoadSettings(options);
        _standIns = GameRun.StartEmbedded(settings, options, dataFolder, gameServerFaults, clock, seedFolder)?.GetAwaiter().GetResult();
        Host = new HeadlessHost(new HostOptions { DataFolder = dataFolder, FailOnHookException = false });
        Host.World.AddSystem(new PlatformPopupCloser(this));
        GameRun.StartGame(Host.World, settings, _standIns?.Platform);
    }

    /// <summary>
    /// While true (the default), the popups the platform's contents open by themselves (the image ads and the daily
    /// bonus a trigger opens, and the level-up form of a level reached in a machine, whose reward then stays pending) are
    /// closed as soon as they are open, as a player would close them before going on; tests of those popups turn it off.
    /// </summary>
    public bool ClosePlatformPopups { get; set; } = true;

    public HeadlessHost Host { get; }
    /// <summary>The embedded platform (none when the test gave a platform address).</summary>
    public PlatformServer Server => _standIns?.Platform!;

    /// <summary>The embedded game server (none when the test gave a platform address).</summary>
    public Trovala.Backend.GameServer.GameServer GameServer => _standIns?.GameServer!;

    /// <summary>A press at the middle of a widget, through the input queue and the canvas hit test.</summary>
    public static void Click(HeadlessHost host, Trovala.Engine.Core.Component target)
    {
        var at = target.Owner.GetComponent<RectTransform>()!.WorldRect.Center;
        host.Click(at.X, at.Y);
        host.RunFrames(1);
    }

    /// <summary>Presses a machine of the lobby and waits until its bar can play: bet steps known, a bet set.</summary>
    public (Trovala.Machine.Bar.UserBar Bar, Trovala.Machine.BingoMachine Machine) EnterMachine(Trovala.Engine.Core.Component machineButton)
    {
        Click(Host, machineButton);
        RunUntilLive(() => GameEntry.Procedure!.CurrentProcedure is ProcedureMachineEnter
                           && Host.World.FindObjectOfType<Trovala.Machine.Bar.UserBar>() is { m_Machine: not null } b && b.MachineBetSteps.Count > 0
                           && GameEntry.CurrentBet > 0);
        return (Host.World.FindObjectOfType<Trovala.Machine.Bar.UserBar>()!, Host.World.FindObjectOfType<Trovala.Machine.BingoMachine>()!);
    }

    /// <summary>The machine bar's way back: its return button, then "Sair" in the dialog that asks first.</summary>
    public void LeaveMachine()
    {
        Click(Host, Host.World.FindObjectOfType<Trovala.Lobby.Forms.UserBarMachineForm>()!.m_ReturnButton!);
        Trovala.Shell.Forms.DialogMessageForm? dialog = null;
        RunUntilLive(() => (dialog = Host.World.FindObjectOfType<Trovala.Shell.Forms.DialogMessageForm>()) is { CanvasGroup.Alpha: >= 1f });
        Click(Host, dialog!.m_ConfirmButton!);
    }

    /// <summary>
    /// Runs frames a couple of milliseconds of real time apart until the condition holds (for what waits on the
    /// game server's sockets, which a headless frame does not wait for); fails with the condition's text.
    /// </summary>
    public void RunUntilLive(Func<bool> condition, int timeoutMs = 20_000,
        [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string? name = null)
    {
        var until = Environment.TickCount64 + timeoutMs;
        while (!condition())
        {
            if (Environment.TickCount64 > until) Assert.Fail($"Timed out waiting for: {name}");
            Host.RunFrame();
            Thread.Sleep(2);
        }
    }

    /// <summary>Runs until the lobby procedure is current and its machine list has faded in with its machines.</summary>
    public MachineSelectForm WaitForLobby()
    {
        Host.RunUntil(() => GameEntry.Procedure?.CurrentProcedure is ProcedureLobby
                            && Host.World.FindObjectOfType<MachineSelectForm>() is { CanvasGroup.Alpha: >= 1f } f
                            && f.ItemMachineSelectionList.Count > 0, 900);
        return Host.World.FindObjectOfType<MachineSelectForm>()!;
    }

    /// <summary>
    /// A new player's first run: the guest button, then the lobby (the token is stored for the next start). The
    /// press waits for the status screen, which covers the first 400 ms of sign-in, to have gone.
    /// </summary>
    public MachineSelectForm SignInAsGuest()
    {
        Host.RunUntil(() => Host.World.FindObjectOfType<LoginForm>() is { CanvasGroup.Alpha: >= 1f }
                            && Host.World.FindObjectOfType<GameStatusForm>() is null, 900);
        var signIn = Host.World.FindObjectOfType<LoginForm>()!;
        Click(Host, signIn.m_LoginComponents.OfType<GuestLoginComponent>().Single().m_Button!);
        return WaitForLobby();
    }

    public static void Reset()
    {
        LobbyDemoRuns.ResetProcessState();
        SoundExtension.Reset();
        SoundManager.ResetInstance();
        Trovala.Toolkit.Sprites.SpriteManager.ResetInstance();
        Trovala.Toolkit.Effects.EffectManager.ResetInstance();
        Trovala.Toolkit.Popups.PopupManager.ResetInstance();
    }

    public void Dispose()
    {
        Host.Dispose();
        _standIns?.StopAsync().GetAwaiter().GetResult();
        Reset();
    }

    /// <summary>Closes, a frame after they opened, the forms <see cref="ClosePlatformPopups"/> names.</summary>
    private sealed class PlatformPopupCloser(GameProcess game) : Trovala.Engine.Core.IWorldSystem
    {
        private readonly List<Trovala.Framework.UI.UIForm> _toClose = new();
        private Trovala.Framework.Events.EventComponent? _events;

        public void LateUpdate(Trovala.Engine.Core.World world)
        {
            if (GameEntry.Event is { } events && !ReferenceEquals(events, _events))
            {
                _events = events;
                events.Subscribe(Trovala.Framework.UI.OpenUIFormSuccessEventArgs.EventId, OnOpened);
            }
            foreach (var form in _toClose)
                if (game.ClosePlatformPopups && GameEntry.UI is { } ui && ui.HasUIForm(form.SerialId)) ui.CloseUIForm(form);
            _toClose.Clear();
        }

        private void OnOpened(object sender, Trovala.Framework.Events.GameEventArgs e)
        {
            var opened = (Trovala.Framework.UI.OpenUIFormSuccessEventArgs)e;
            if (opened.UIForm.Logic is Trovala.Live.Triggers.PopupImageAdForm
                || (opened.UIForm.Logic is Trovala.Live.Unlock.LevelUpForm && GameEntry.Procedure?.CurrentProcedure is ProcedureMachineEnter)
                || (opened.UIForm.Logic is Trovala.Live.Bonus.DailyBonusForm && opened.UserData is null))
                _toClose.Add(opened.UIForm);
        }
    }
}
