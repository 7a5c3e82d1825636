using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Tweening;

namespace Trovala.Engine.Animation;

/// <summary>
/// Implemented by components that expose properties of their own to animation clips (a property name the
/// built-in ones do not cover, or a different meaning for one of them).
/// </summary>
public interface IAnimatable
{
    /// <summary>The setter of <paramref name="property"/>, or null when this component has no such property.</summary>
    Action<float>? GetAnimatedSetter(string property);
}

/// <summary>
/// Where a clip's curve writes. Resolved once when the animator binds, so playing allocates nothing.
/// Built-in properties of every object: "position.x", "position.y" (local), "rotation" (local degrees),
/// "scale", "scale.x", "scale.y", "active" (above 0.5 is active); with an <see cref="IAlphaTarget"/> on the
/// object "alpha"; with an <see cref="IColorTarget"/> "color.r", "color.g", "color.b", "color.a" (0..1).
/// </summary>
internal abstract class AnimatedProperty
{
    public abstract void Set(float value);

    /// <summary>Finds the setter of <paramref name="property"/> on <paramref name="target"/>, or null.</summary>
    public static AnimatedProperty? Resolve(SceneObject target, string property)
    {
        foreach (var c in target.Components)
            if (c is IAnimatable a && a.GetAnimatedSetter(property) is { } setter)
                return new DelegateProperty(setter);

        var t = target.Transform;
        switch (property)
        {
            case "position.x": return new TransformProperty(t, TransformProperty.Channel.X);
            case "position.y": return new TransformProperty(t, TransformProperty.Channel.Y);
            case "rotation": return new TransformProperty(t, TransformProperty.Channel.Rotation);
            case "scale": return new TransformProperty(t, TransformProperty.Channel.Scale);
            case "scale.x": return new TransformProperty(t, TransformProperty.Channel.ScaleX);
            case "scale.y": return new TransformProperty(t, TransformProperty.Channel.ScaleY);
            case "active": return new ActiveProperty(target);
            case "alpha":
                return target.GetComponent<IAlphaTarget>() is { } alpha ? new AlphaProperty(alpha) : null;
            case "color.r": return ColorOf(target, 0);
            case "color.g": return ColorOf(target, 1);
            case "color.b": return ColorOf(target, 2);
            case "color.a": return ColorOf(target, 3);
            default: return null;
        }
    }

    public static AnimatedProperty FromDelegate(Action<float> setter) => new DelegateProperty(setter);

    private static AnimatedProperty? ColorOf(SceneObject target, int channel) =>
        target.GetComponent<IColorTarget>() is { } color ? new ColorProperty(color, channel) : null;

    private sealed class DelegateProperty(Action<float> setter) : AnimatedProperty
    {
        public override void Set(float value) => setter(value);
    }

    private sealed class TransformProperty(Transform transform, TransformProperty.Channel channel) : AnimatedProperty
    {
        public enum Channel { X, Y, Rotation, Scale, ScaleX, ScaleY }

        public override void Set(float value)
        {
            switch (channel)
            {
                case Channel.X: transform.LocalPosition = transform.LocalPosition with { X = value }; break;
                case Channel.Y: transform.LocalPosition = transform.LocalPosition with { Y = value }; break;
                case Channel.Rotation: transform.LocalRotation = value; break;
                case Channel.Scale: transform.LocalScale = new Vector2(value, value); break;
                case Channel.ScaleX: transform.LocalScale = transform.LocalScale with { X = value }; break;
                case Channel.ScaleY: transform.LocalScale = transform.LocalScale with { Y = value }; break;
            }
        }
    }

    private sealed class ActiveProperty(SceneObject target) : AnimatedProperty
    {
        public override void Set(float value)
        {
            if (target.IsAlive) target.SetActive(value > 0.5f);
        }
    }

    private sealed class AlphaProperty(IAlphaTarget target) : AnimatedProperty
    {
        public override void Set(float value) => target.Alpha = value;
    }

    private sealed class ColorProperty(IColorTarget target, int channel) : AnimatedProperty
    {
        public override void Set(float value)
        {
            var b = (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
            var c = target.Color;
            target.Color = channel switch
            {
                0 => c with { R = b },
                1 => c with { G = b },
                2 => c with { B = b },
                _ => c with { A = b },
            };
        }
    }
}
