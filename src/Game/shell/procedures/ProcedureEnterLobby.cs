using Trovala.Audio;
using Trovala.Framework.Procedures;
using Trovala.Framework.StateMachines;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Shell.Procedures;

/// <summary>
/// The first entry into the lobby after sign-in: its background and the user bar (whose default tab opens the
/// machine list), its music, "enter_lobby". The start-up's own forms stay open: their UI group lies below the
/// lobby's, so the lobby covers them.
/// </summary>
public sealed class ProcedureEnterLobby : ProcedureBase
{
    protected override void OnEnter(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        var ui = GameEntry.UI!;
        ui.OpenUIForm(EnumUIForm.LobbyBackgroundForm);
        ui.OpenUIForm(EnumUIForm.UserBarLobbyForm, this);
        GameEntry.Sound?.PlayMusic(BackgroundMusicId);
        GameEntry.Analytics?.Event(AENConst.enter_lobby);
        GameEntry.Event?.Fire(this, new OnEnterLobbyEventArgs());
    }

    protected override void OnUpdate(IFsm<IProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        ChangeState<ProcedureLobby>(procedureOwner);
    }
}
