using Trovala.Engine.Rendering;

namespace Trovala.Engine.Tweening;

/// <summary>Something with an opacity a fade tween can drive (a canvas group, an image, a label).</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}

/// <summary>Something with a tint a colour tween can drive (an image, a label).</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
