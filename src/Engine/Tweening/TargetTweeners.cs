/*
 * Connects the inherited value tween to one property behind an interface, opacity as a float or
 * tint as a Color. Both classes pass the end value and duration to the base constructor, then keep
 * their target and supply the read and write of its property.
 */
using Trovala.Engine.Rendering;

namespace Trovala.Engine.Tweening;

/// <summary>Fades anything with an opacity (canvas group, image, label).</summary>
internal sealed class AlphaTweener : MathTweener<float, FloatMath>
{
    private readonly IAlphaTarget _target;

    public AlphaTweener(TweenManager manager, IAlphaTarget target, float end, double duration)
        : base(manager, end, duration)
    {
        // The base constructor has already run when a null target throws here; ConfigureTarget is
        // then not reached.
        _target = target ?? throw new ArgumentNullException(nameof(target));
        ConfigureTarget(target);
    }

    private protected override float Read() => _target.Alpha;
    private protected override void Write(float value) => _target.Alpha = value;
}

/// <summary>Tints anything with a colour (image, label).</summary>
internal sealed class ColorTweener : MathTweener<Color, ColorMath>
{
    private readonly IColorTarget _target;

    public ColorTweener(TweenManager manager, IColorTarget target, Color end, double duration)
        : base(manager, end, duration)
    {
        _target = target ?? throw new ArgumentNullException(nameof(target));
        ConfigureTarget(target);
    }

    private protected override Color Read() => _target.Color;
    private protected override void Write(Color value) => _target.Color = value;
}
