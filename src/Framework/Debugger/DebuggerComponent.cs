namespace Trovala.Framework.Debugger;

/// <summary>The debugger window switch; the game has no debugger window of its own, so this only keeps the flag.</summary>
public sealed class DebuggerComponent : FrameworkComponent
{
    public bool ActiveWindow { get; set; }
}
