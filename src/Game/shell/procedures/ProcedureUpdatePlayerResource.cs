namespace Trovala.Shell.Procedures;

/// <summary>Registered with the others but never entered: nothing changes to it.</summary>
public sealed class ProcedureUpdatePlayerResource : ProcedureBase;
