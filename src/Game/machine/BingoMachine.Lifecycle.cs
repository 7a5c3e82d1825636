using Trovala.Engine.Core;
using Trovala.Machine.Balls;
using Trovala.Machine.Peek;
using Trovala.Platform;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Machine;

// Protocol set-up and pump, bus listeners, the disconnect dialog and teardown.
public partial class BingoMachine
{
    public const string DisconnectTitleKey = "general_disconnect_title";
    public const string DisconnectMessageKey = "general_disconnect_msg";
    public const string DisconnectConfirmKey = "general_disconnect_try_again";

    private readonly List<Action> _removals = new();
    private int? _disconnectDialog;
    private bool _leaving;

    /// <summary>The bus listeners this machine holds now (tests check that teardown leaves none).</summary>
    public int ListenerCount => _removals.Count;

    /// <summary>True once the player is leaving: connection events no longer open anything.</summary>
    public bool IsLeaving => _leaving;

    /// <summary>Makes the protocol object into <see cref="server"/>.</summary>
    public virtual void InitSFS() => server = m_ProtocolSource?.Invoke(this);

    /// <summary>Hook at the end of creation.</summary>
    public virtual void SetMachineID() { }

    /// <summary>Hook at the first frame.</summary>
    public virtual void LoadUI() { }

    protected override void OnFirstFrame()
    {
        m_PeekLogic = PeekFactory.GetLogicByEnum(m_LogicToUse, m_BallMoveLogicToUse, World);
        Trovala.Live.Unlock.LiveSprites.PaintUnlockAhead();
        Connect();
        LoadUI();
        // A ball manager already handed a machine (a stand-in of the balls' own tests) keeps it.
        if (BingoBallsManager.GetInstance() is { m_Machine: null } balls) balls.Init(this, m_MachineConfig, m_NumberOfExtraBalls);
    }

    public void Connect()
    {
        var settings = Qarn.Data.SettingsData;
        var table = new Dictionary<string, object>
        {
            ["ip"] = settings?.GetGameIp() ?? "",
            ["port"] = settings?.GetGamePort() ?? 0,
        };
        server?.Connect(table);
    }

    protected override void OnFixedTick(float fixedDeltaTime) => server?.OnFixedTick();

    protected override void OnTeardown()
    {
        _leaving = true;
        RemoveEvents();
        server?.Disconnect();
    }

    public void OnAppQuit() => server?.Disconnect();

    public virtual void AddEvents()
    {
        Listen<ServerSpinEvent>(e => onServerSpin(e));
        Listen<ServerEBEvent>(e => onServerEBEvent(e));
        Listen<GPLastBallArrivedEvent>(e => onLastballArrived(e));
        Listen<GBBetChangeEvent>(e => onGBBetChangeEvent(e));
        Listen<ServerJackpotWinEvent>(e => onServerJackpotWinEvent(e));
        Listen<ServerRoundOverResponseEvent>(e => onServerRoundOverResponseEvent(e));
        Listen<ServerChangeNumberEvent>(e => onServerChangeNumberEvent(e));
        Listen<UIStopClicked>(_ => m_IsStoppedRound = true);
        Listen<GPCardWinEvent>(e => onGPCardWinEvent(e));
        Listen<UIPeekClicked>(e => onUIPeekClicked(e));
        Listen<ServerConnectionLostEvent>(onServerConnectionLostEvent);
        Listen<ServerDisconnectEvent>(_ => { });
        Listen<UIInfoButtonClickedEvent>(_ => { });
        Listen<UIClickJoinTournament>(_ => { });
        Listen<UpdateTournamentOnUserLevelUp>(_ => { });
        Listen<SocialMachineBetStepsUpdate>(_ => { });
        Listen<UILowBalanceSpinEvent>(OnLowBalance);
        Listen<UIUpdateLevel>(UpdateLevel);
        Listen<ServerInternalError>(e => onServerInternalError(e));
    }

    /// <summary>Removes every listener <see cref="AddEvents"/> made, the connection-lost one included.</summary>
    public virtual void RemoveEvents()
    {
        foreach (var remove in _removals) remove();
        _removals.Clear();
    }

    /// <summary>Subscribes a handler that <see cref="RemoveEvents"/> takes away again.</summary>
    protected void Listen<T>(Events.EventDelegate<T> handler) where T : GameEvent
    {
        Events.instance.AddListener(this, handler);
        _removals.Add(() => Events.instance.RemoveListener(this, handler));
    }

    /// <summary>
    /// A lost connection offers the way out. One dialog at a time: the machine and the tournament connection
    /// may both report the same loss. Once the player is leaving nothing opens.
    /// </summary>
    public void onServerConnectionLostEvent(ServerConnectionLostEvent e)
    {
        if (_leaving || !IsAlive) return;
        var ui = GameEntry.UI;
        if (ui is null) return;
        if (_disconnectDialog is { } open && ui.HasUIForm(open)) return;
        var config = Qarn.Data.ConfigData;
        _disconnectDialog = ui.OpenDialog(new DialogParams
        {
            Mode = 1,
            Title = config?.GetLocalization(DisconnectTitleKey) ?? DisconnectTitleKey,
            Message = config?.GetLocalization(DisconnectMessageKey) ?? DisconnectMessageKey,
            ConfirmText = DisconnectConfirmKey,
            OnClickConfirm = _ => LeaveMachine(),
        });
    }

    private void LeaveMachine()
    {
        if (_leaving) return;
        _leaving = true;
        GameEntry.Event?.Fire(this, new OnLeaveMachineEventArgs());
    }
}
