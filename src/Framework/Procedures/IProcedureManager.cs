namespace Trovala.Framework.Procedures;

/// <summary>The owner of the procedure state machine (what a procedure's machine reports as its owner).</summary>
public interface IProcedureManager
{
    ProcedureBase? CurrentProcedure { get; }
    float CurrentProcedureTime { get; }
    bool HasProcedure<T>() where T : ProcedureBase;
    ProcedureBase? GetProcedure(Type procedureType);
}
