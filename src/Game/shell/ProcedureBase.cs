namespace Trovala.Shell;

/// <summary>
/// Base of every procedure of the game. <see cref="UseNativeDialog"/> is true only for the start-up steps that
/// run before the forms can be opened; dialogs opened meanwhile show as the platform's own alert.
/// </summary>
public abstract class ProcedureBase : Framework.Procedures.ProcedureBase
{
    public virtual bool UseNativeDialog => false;
}
