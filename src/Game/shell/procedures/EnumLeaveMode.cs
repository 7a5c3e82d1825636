namespace Trovala.Shell.Procedures;

public sealed partial class ProcedureMachineLeave
{
    /// <summary>Where leaving a machine goes: the lobby, the lobby after leaving during loading, or another machine.</summary>
    public enum EnumLeaveMode
    {
        BackToLobby = 0,
        QuickExit = 1,
        ChangeMachine = 2,
    }
}
