/*
 * Runs while a machine is played and turns two events into one way out. Leaving and changing
 * machine both raise m_IsLeaveMachine, and the next OnUpdate then switches to
 * ProcedureMachineLeave. A change also writes isChangeMachine and the new machine_id to the owner
 * data. ProcedureMachineLeave reads the first to go on to ProcedureMachineLoad instead of the
 * lobby, and the load step reads the second.
 */
using Trovala.Framework;
using Trovala.Framework.Events;
using Trovala.Framework.Procedures;
using Trovala.Framework.StateMachines;
using Trovala.Shell.Forms;
using Trovala.Shell.GameData;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Shell.Procedures;

/// <summary>
/// Playing a machine: opens its user bar, asks the tournament connection for the arena list and waits for the
/// player to leave or for the tournament notice to offer another machine.
/// </summary>
public sealed class ProcedureMachineEnter : ProcedureBase
{
    private IFsm<IProcedureManager>? m_ProcedureOwner;
    /// <summary>
    /// Read once on entry and not touched by OnChangeMachine, so it still names the machine being
    /// played after another one has been accepted.
    /// </summary>
    private int m_CurrentMachineID;
    private bool m_IsLeaveMachine;

    public int CurrentMachineId => m_CurrentMachineID;

    protected override void OnEnter(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        m_ProcedureOwner = procedureOwner;
        m_CurrentMachineID = procedureOwner.HasData(DataConst.machine_id) ? procedureOwner.GetData<VarInt32>(DataConst.machine_id) : 0;
        m_IsLeaveMachine = false;
        GameEntry.Event!.Subscribe(OnLeaveMachineEventArgs.EventId, OnLeaveMachine);
        GameEntry.Event.Subscribe(OnChangeMachineEventArgs.EventId, OnChangeMachine);
        GameEntry.UI!.OpenUIForm(EnumUIForm.UserBarMachineForm, this);
        var tournaments = GameEntry.TournamentManager;
        tournaments?.Server?.SendMessage();
        tournaments?.SetMachineID(m_CurrentMachineID);
        GameEntry.Analytics?.Event(AENConst.machine_enter, MachineConst.game_id, m_CurrentMachineID);
        // The machines with entry music start it here.
        Trovala.Shell.GameEvents.Events.instance.Raise(new Trovala.Shell.GameEvents.UIEnterGame(new Dictionary<string, object>()));
    }

    protected override void OnUpdate(IFsm<IProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        if (m_IsLeaveMachine) ChangeState<ProcedureMachineLeave>(procedureOwner);
        TournamentTick.Run(elapseSeconds, realElapseSeconds);
    }

    protected override void OnLeave(IFsm<IProcedureManager> procedureOwner, bool isShutdown)
    {
        GameEntry.Event?.Unsubscribe(OnLeaveMachineEventArgs.EventId, OnLeaveMachine);
        GameEntry.Event?.Unsubscribe(OnChangeMachineEventArgs.EventId, OnChangeMachine);
        base.OnLeave(procedureOwner, isShutdown);
    }

    private void OnLeaveMachine(object sender, GameEventArgs e)
    {
        m_IsLeaveMachine = true;
        GameEntry.Analytics?.Event(AENConst.machine_back_lobby, MachineConst.game_id, m_CurrentMachineID);
    }

    private void OnChangeMachine(object sender, GameEventArgs e)
    {
        var owner = m_ProcedureOwner;
        if (owner is null) return;
        var machineId = ((OnChangeMachineEventArgs)e).m_MachineId;
        // Compared with the owner data, not with m_CurrentMachineID, so a repeated offer is
        // dropped: while playing 3, an offer of 5 stores 5, and a second offer of 5 before the
        // next update returns below.
        var current = owner.HasData(DataConst.machine_id) ? owner.GetData<VarInt32>(DataConst.machine_id)!.Value : 0;
        if (machineId == current) return;
        // ProcedureMachineLeave removes this flag once it has acted on it. If a plain leave
        // arrives before the same update, the change still decides where the player goes, because
        // the flag stays set.
        owner.SetData<VarBoolean>(ProcedureConst.isChangeMachine, true);
        owner.SetData<VarInt32>(DataConst.machine_id, machineId);
        m_IsLeaveMachine = true;
    }
}
