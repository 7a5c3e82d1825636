using Trovala.Engine.Core;

namespace Trovala.Lobby.Forms.Bars;

/// <summary>A child's share of a <see cref="FlexRow"/>: the row gives each shown child width in proportion to it.</summary>
public sealed class LayoutElement : Component
{
    public float FlexibleWidth { get; set; } = 1f;
}
