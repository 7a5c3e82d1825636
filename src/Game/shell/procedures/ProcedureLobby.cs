/*
 * Keeps the lobby running until an OnSelectionMachineEventArgs event arrives. The handler only
 * puts the machine id into the owner data under DataConst.machine_id and raises a flag. The next
 * OnUpdate sees the flag and switches to ProcedureMachineLoad, which reads the id back from the
 * owner data. The event subscription lasts from OnEnter to OnLeave.
 */
using Trovala.Audio;
using Trovala.Framework;
using Trovala.Framework.Events;
using Trovala.Framework.Procedures;
using Trovala.Framework.StateMachines;
using Trovala.Shell.GameData;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Shell.Procedures;

/// <summary>The lobby: waits for a machine to be chosen (the last choice of a frame wins) and ticks the tournament manager.</summary>
public sealed class ProcedureLobby : ProcedureBase
{
    private IFsm<IProcedureManager>? m_ProcedureOwner;
    private bool m_OnSelectionMachine;

    protected override void OnEnter(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        m_ProcedureOwner = procedureOwner;
        // A flag left set by an earlier visit would send the player straight on to loading a
        // machine.
        m_OnSelectionMachine = false;
        GameEntry.Event!.Subscribe(OnSelectionMachineEventArgs.EventId, OnSelectionMachine);
    }

    protected override void OnUpdate(IFsm<IProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        if (m_OnSelectionMachine) ChangeState<ProcedureMachineLoad>(procedureOwner);
        // Runs after the check without a return between them, so the frame that leaves the lobby
        // still ticks.
        TournamentTick.Run(elapseSeconds, realElapseSeconds);
    }

    protected override void OnLeave(IFsm<IProcedureManager> procedureOwner, bool isShutdown)
    {
        GameEntry.Event?.Unsubscribe(OnSelectionMachineEventArgs.EventId, OnSelectionMachine);
        GameEntry.Sound?.StopMusic();
        base.OnLeave(procedureOwner, isShutdown);
    }

    private void OnSelectionMachine(object sender, GameEventArgs e)
    {
        var ne = (OnSelectionMachineEventArgs)e;
        m_ProcedureOwner?.SetData<VarInt32>(DataConst.machine_id, ne.m_MachineId);
        m_OnSelectionMachine = true;
    }
}
