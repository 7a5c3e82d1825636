using Trovala.Engine.Core;

namespace Trovala.Framework.UI;

/// <summary>
/// What a UI group leaves to the presentation: a component on the group's object that turns the group's
/// depth into drawing order (the game's canvas helper sets sorting orders here).
/// </summary>
public abstract class UIGroupHelperBase : Component
{
    public abstract void SetDepth(int depth);
}

/// <summary>Keeps the depth it was given; enough where the group's object orders nothing itself.</summary>
public sealed class DefaultUIGroupHelper : UIGroupHelperBase
{
    public int Depth { get; private set; }

    public override void SetDepth(int depth) => Depth = depth;
}
