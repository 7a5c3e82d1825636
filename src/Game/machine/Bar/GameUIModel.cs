namespace Trovala.Machine.Bar;

/// <summary>An empty model the bar's family keeps for its views.</summary>
public sealed class GameUIModel
{
}
