using Trovala.Audio;
using Trovala.Framework.Procedures;
using Trovala.Framework.StateMachines;

namespace Trovala.Shell.Procedures;

/// <summary>
/// The first entry into the lobby after sign-in: its background, the machine list and the user bar, its music,
/// "enter_lobby". The machine list opens here as it does on every return from a machine; without it the first
/// lobby after sign-in would show no machines to choose. The start-up's own forms (the sign-in backdrop, the
/// sign-in form, the loading form) close here: the loading form's group lies above every lobby group, so left
/// open it would cover the lobby and take every press meant for a machine.
/// </summary>
public sealed class ProcedureEnterLobby : ProcedureBase
{
    private readonly int m_BackgroundMusicId = 1;

    /// <summary>The forms of sign-in and the data fetch, closed once the lobby opens.</summary>
    public static readonly IReadOnlyList<EnumUIForm> StartUpForms =
        [EnumUIForm.BackgroundForm, EnumUIForm.SignInForm, EnumUIForm.LoadingAppForm];

    protected override void OnEnter(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        var ui = GameEntry.UI!;
        foreach (var startUpForm in StartUpForms) ui.GetUIForm(startUpForm)?.Close();
        ui.OpenUIForm(EnumUIForm.LobbyBackgroundForm);
        ui.OpenUIForm(EnumUIForm.MachineForm, this);
        ui.OpenUIForm(EnumUIForm.UserBarLobbyForm, this);
        GameEntry.Sound?.PlayMusic(m_BackgroundMusicId);
        GameEntry.Analytics?.Event(AENConst.enter_lobby);
        GameEntry.Event?.Fire(this, new OnEnterLobbyEventArgs());
    }

    protected override void OnUpdate(IFsm<IProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        ChangeState<ProcedureLobby>(procedureOwner);
    }
}
