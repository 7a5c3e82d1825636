using Trovala.Engine.Core;
using Trovala.GameServer;
using Trovala.Platform;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;

namespace Trovala.Machine;

/// <summary>
/// Stands in for a machine until its own scene exists: it owns the machine's protocol object exactly as the
/// machine controller will (the family's protocol from the machine's configuration entry, set up when the object
/// is made, connected at its first frame, pumped every fixed step, disconnected when the scene goes) and answers a
/// lost connection with the disconnect dialog, whose button leaves the machine.
/// </summary>
public sealed class PlaceholderMachine : Component
{
    public const string FamilyKey = "family";
    public const string BallsKey = "balls";
    public const string DisconnectTitleKey = "general_disconnect_title";
    public const string DisconnectMessageKey = "general_disconnect_msg";
    public const string DisconnectButtonKey = "general_disconnect_try_again";

    public int m_GameID;
    public BingoProtocolBase? server;

    /// <summary>Disconnect dialogs opened (diagnostics).</summary>
    public int DisconnectDialogs { get; private set; }

    protected override void OnCreated()
    {
        m_GameID = GameEntry.Procedure?.GetProcedure<ProcedureMachineLoad>()?.OpenMachineId ?? 0;
        var entry = Qarn.Data.ConfigData?.GetMachinesDataById(m_GameID);
        server = BingoProtocolFactory.Create(entry?.GetUtfString(FamilyKey), entry?.GetInt(BallsKey) ?? 0, m_GameID);
        server.Init(new Dictionary<string, object>
        {
            [GameServerConnection.GameIdKey] = m_GameID,
            [GameServerConnection.UserIdKey] = GameEntry.User?.MySelf?.Id ?? 0,
        });
        // Kept after teardown on purpose: a disconnect that fails while the scene goes still shows the dialog,
        // and the bus drops this listener at the first loss raised after the object is gone.
        Events.instance.AddListener<ServerConnectionLostEvent>(this, onServerConnectionLostEvent);
    }

    protected override void OnFirstFrame()
    {
        var settings = Qarn.Data.SettingsData;
        server?.Connect(new Dictionary<string, object>
        {
            [GameServerConnection.IpKey] = settings?.GetGameIp() ?? "",
            [GameServerConnection.PortKey] = settings?.GetGamePort() ?? 0,
        });
    }

    protected override void OnFixedTick(float fixedDeltaTime) => server?.OnFixedTick();

    protected override void OnTeardown() => server?.Disconnect();

    private void onServerConnectionLostEvent(ServerConnectionLostEvent e)
    {
        DisconnectDialogs++;
        var config = Qarn.Data.ConfigData;
        GameEntry.UI?.OpenDialog(new DialogParams
        {
            Mode = 1,
            Title = config?.GetLocalization(DisconnectTitleKey) ?? DisconnectTitleKey,
            Message = config?.GetLocalization(DisconnectMessageKey) ?? DisconnectMessageKey,
            ConfirmText = DisconnectButtonKey,
            OnClickConfirm = _ => GameEntry.Event?.Fire(this, new OnLeaveMachineEventArgs()),
        });
    }
}
