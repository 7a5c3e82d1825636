using Trovala.Backend.Platform;
using Trovala.Engine.Core;
using Trovala.Framework;
using Trovala.Framework.Events;
using Trovala.Framework.WebRequests;
using Trovala.Lobby;
using Trovala.Lobby.Account;
using Trovala.Lobby.Analytics;
using Trovala.Lobby.Forms;
using Trovala.Platform;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Toolkit;

namespace Trovala.App.Demos;

/// <summary>
/// The sign-in and the machine selection through the game's own forms, against a platform stand-in started
/// for the demo: the status screen while the platform's settings arrive, then the sign-in form (guest,
/// Facebook and Google all sign in for real, the latter two through the in-window account chooser), then the
/// lobby with the user bar and the machines in the config's order. Choosing a machine shows its loading form,
/// whose bar stops short of the end (there are no machine scenes yet) and whose back button returns to the
/// lobby. "lobby-machines" signs in as a guest by itself and lands in the lobby.
/// </summary>
public static class LobbyDemo
{
    public const string DataFolderName = "lobby-demo";

    public static void Build(World world) => Build(world, signInAsGuest: false);

    public static void BuildSignedIn(World world) => Build(world, signInAsGuest: true);

    private static void Build(World world, bool signInAsGuest)
    {
        GameEntry.Reset();
        Events.ResetInstance();
        // The demo waits for its platform before the first frame: nothing on screen could work without it.
        var server = PlatformServer.StartAsync(new PlatformServerOptions
        {
            DataFolder = Path.Combine(world.DataFolder, DataFolderName, "platform"),
            Port = 0,
        }).GetAwaiter().GetResult();
        world.AddSystem(new StandInLifetime(server));
        var settings = DeploymentSettings.LoadDefault();
        settings.PlatformBaseUrl = server.BaseUrl;
        Qarn.Settings = settings;

        ToolkitScene.Install(world);
        var setup = new FrameworkSetup().ConfigureForms().UseLobbyBuiltinTemplates().UseAnalyticsHelper<EventLogAttributionHelper>();
        setup.Configure<WebRequestComponent>(w => w.AgentCount = 8);
        DemoFramework.Start(world, setup);
        world.CreateObject("Qarn").AddComponent<Qarn>();
        world.CreateObject("LobbyDemo").AddComponent<Driver>(d => d.SignInAsGuest = signInAsGuest);
    }

    /// <summary>Stops the demo's platform with the world.</summary>
    private sealed class StandInLifetime(PlatformServer server) : IWorldSystem
    {
        public void Shutdown(World world) => server.StopAsync().GetAwaiter().GetResult();
    }

    private enum Stage { Tables, Settings, SignIn, SigningIn, Lobby }

    private sealed class Driver : Component
    {
        public bool SignInAsGuest;

        private readonly DemoDataLoad _data;
        private Stage _stage;
        private SceneObject? _status;
        private int _lobbyReplies;
        private int? _loadingForm;
        private int _finished;

        // The status screen shows while the tables arrive.
        public Driver() => _data = new DemoDataLoad(itemGroups: true,
            () => _status = World.Instantiate(GameEntry.BuiltinData!.GameStatusFormTemplate!));

        protected override void OnTick(float deltaTime)
        {
            if (_stage != Stage.Tables || !_data.Advance()) return;
            _stage = Stage.Settings;
            Qarn.Apis.GetSettingsApi.Get().OnResponse(_ => ShowSignIn());
        }

        private void ShowSignIn()
        {
            _status?.Destroy();
            _status = null;
            _stage = Stage.SignIn;
            GameEntry.Event!.Subscribe(LoginSuccessEventArgs.EventId, OnLoginSuccess);
            GameEntry.Event!.Subscribe(OnSelectionMachineEventArgs.EventId, OnSelectionMachine);
            GameEntry.Event!.Subscribe(OnLeaveMachineEventArgs.EventId, OnLeaveMachine);
            GameEntry.UI!.OpenUIForm(EnumUIForm.BackgroundForm);
            GameEntry.UI!.OpenUIForm(EnumUIForm.SignInForm);
            if (SignInAsGuest) After(0.4f, PressGuest);
        }

        private void PressGuest()
        {
            if (_stage != Stage.SignIn || GameEntry.UI!.GetUIForm(EnumUIForm.SignInForm) is not LoginForm form) return;
            form.m_LoginComponents.OfType<GuestLoginComponent>().FirstOrDefault()?.Login();
        }

        private void OnLoginSuccess(object sender, GameEventArgs e)
        {
            if (_stage != Stage.SignIn) return;
            _stage = Stage.SigningIn;
            _lobbyReplies = 0;
            Qarn.Apis.ConfigApi.Get().OnResponse(ok => LobbyReply(ok));
            Qarn.Apis.PlayerApi.Get().OnResponse(ok => LobbyReply(ok));
        }

        private void LobbyReply(bool ok)
        {
            if (!ok)
            {
                EngineLog.Warning("The lobby demo could not fetch the player's data.");
                return;
            }
            if (++_lobbyReplies < 2) return;
            GameEntry.User!.InitPlayerData();
            var ui = GameEntry.UI!;
            ui.GetUIForm(EnumUIForm.SignInForm)?.Close();
            ui.GetUIForm(EnumUIForm.BackgroundForm)?.Close();
            ui.OpenUIForm(EnumUIForm.LobbyBackgroundForm);
            ui.OpenUIForm(EnumUIForm.UserBarLobbyForm);
            ui.OpenUIForm(EnumUIForm.MachineForm);
            _stage = Stage.Lobby;
        }

        private void OnSelectionMachine(object sender, GameEventArgs e)
        {
            if (_stage != Stage.Lobby || _loadingForm is not null) return;
            var machineId = ((OnSelectionMachineEventArgs)e).m_MachineId;
            _loadingForm = GameEntry.UI!.OpenUIForm(EnumUIForm.LoadingMachineForm);
            _finished = 0;
            After(0.1f, () =>
            {
                if (GameEntry.UI!.GetUIForm(EnumUIForm.LoadingMachineForm) is MachineLoadingForm form) form.SetMachineData(machineId);
            });
            After(0.6f, Progress);
        }

        // The machine scenes do not exist yet: the bar climbs to three tasks of four and waits there.
        private void Progress()
        {
            if (_loadingForm is null || _finished >= 3) return;
            _finished++;
            GameEntry.Event!.Fire(this, new LoadingFinishTasksEventArgs(_finished, 4));
            After(0.6f, Progress);
        }

        private void OnLeaveMachine(object sender, GameEventArgs e)
        {
            if (_loadingForm is null) return;
            GameEntry.UI!.GetUIForm(EnumUIForm.LoadingMachineForm)?.Close();
            _loadingForm = null;
        }
    }
}
