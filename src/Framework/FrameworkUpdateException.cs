namespace Trovala.Framework;

/// <summary>
/// Thrown at the end of a framework update in which a module, component or event handler failed. The rest of
/// the update still ran; this hands the first failure to the engine, which logs it (and fails headless tests).
/// </summary>
public sealed class FrameworkUpdateException(string where, Exception inner, int count)
    : Exception($"{where} threw {inner.GetType().Name}: {inner.Message}" + (count > 1 ? $" ({count - 1} more failures)" : ""), inner)
{
    public string Where { get; } = where;
    public int FailureCount { get; } = count;
}
