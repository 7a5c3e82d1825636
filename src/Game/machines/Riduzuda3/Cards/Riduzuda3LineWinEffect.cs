using Trovala.Engine.Core;

namespace Trovala.Machines.Riduzuda3.Cards;

/// <summary>On a line paytable's win effect: one object per card line, in line order, shown for the lines won.</summary>
public class Riduzuda3LineWinEffect : Component
{
    public List<SceneObject> lines = new();
}
