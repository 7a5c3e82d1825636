using Trovala.Framework.Procedures;
using Trovala.Framework.StateMachines;

namespace Trovala.Shell.Procedures;

/// <summary>
/// Base of every procedure of the game. <see cref="UseNativeDialog"/> is true only for the start-up steps that
/// run before the forms can be opened; dialogs opened meanwhile show as the platform's own alert.
/// </summary>
public abstract class ProcedureBase : Framework.Procedures.ProcedureBase
{
    public virtual bool UseNativeDialog => false;

    /// <summary>The "Music" row the sign-in and the lobby steps play.</summary>
    protected const int BackgroundMusicId = 1;

    /// <summary>
    /// Raised with each procedure as it becomes current (diagnostics and tests follow the run through it; steps
    /// that last a single update are otherwise never seen from outside).
    /// </summary>
    public static event Action<ProcedureBase>? Entered;

    protected override void OnEnter(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        Entered?.Invoke(this);
    }
}
