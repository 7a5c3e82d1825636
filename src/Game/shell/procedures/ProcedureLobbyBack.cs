/*
 * Lasts a single update: OnEnter puts the lobby's forms and music back, and the first OnUpdate
 * moves on to ProcedureLobby.
 */
using Trovala.Audio;
using Trovala.Framework.Procedures;
using Trovala.Framework.StateMachines;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Shell.Procedures;

/// <summary>Back from a machine: reopens the lobby forms and its music, sends "back_lobby" and tells the trigger manager.</summary>
public sealed class ProcedureLobbyBack : ProcedureBase
{
    protected override void OnEnter(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        var ui = GameEntry.UI!;
        ui.OpenUIForm(EnumUIForm.LobbyBackgroundForm, this);
        ui.OpenUIForm(EnumUIForm.MachineForm, this);
        ui.OpenUIForm(EnumUIForm.UserBarLobbyForm, this);
        // ProcedureLobby stops the music when it is left and does not start it on entry, so it has
        // to be started again here.
        GameEntry.Sound?.PlayMusic(BackgroundMusicId);
        GameEntry.Analytics?.Event(AENConst.back_lobby);
        GameEntry.Event?.Fire(this, new OnBackLobbyEventArgs());
    }

    protected override void OnUpdate(IFsm<IProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        // There is no condition here: the switch does not wait for the forms to finish opening.
        ChangeState<ProcedureLobby>(procedureOwner);
    }
}
