using Trovala.Engine.Rendering;

namespace Trovala.Engine.Text;

/// <summary>A sprite tag placed by layout: the name it gave and its square in the label's local units.</summary>
public readonly record struct TextSprite(string Name, RectF Box);
