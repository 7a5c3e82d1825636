using Trovala.Engine.Core;
using Trovala.Shell.Hub;

namespace Trovala.Shell.Procedures;

/// <summary>
/// Waits of real time that outlive the procedure that started them (the status screen and the machine scenes go
/// 400 ms after their procedure was left). They run on the procedure component's object, so a framework restart,
/// which takes that object down, ends them too.
/// </summary>
public static class ProcedureDelay
{
    /// <summary>The delay between leaving a procedure and removing what it showed or loaded.</summary>
    public const float LeaveDelaySeconds = 0.4f;

    /// <summary>Runs <paramref name="action"/> on the main thread once the seconds of real time have passed.</summary>
    public static Routine? AfterRealSeconds(float seconds, Action action)
    {
        var host = GameEntry.Procedure;
        if (host is null || !host.IsAlive) return null;
        return host.After(seconds, action, unscaled: true);
    }
}
