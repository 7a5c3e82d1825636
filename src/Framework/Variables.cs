/*
 * Wraps single values so that differently typed data can be held and handled through one base
 * class, Variable. Variable<T> implements the untyped access over its typed Value, and the sealed
 * classes fix T. Most of them add implicit conversions, so callers can assign and read plain
 * values; each conversion to a wrapper allocates a new one.
 */
using Trovala.Engine.Core;

namespace Trovala.Framework;

/// <summary>A typed value stored by name (procedure-owner data, data nodes).</summary>
public abstract class Variable : IReference
{
    public abstract Type Type { get; }
    public abstract object? GetValue();
    public abstract void SetValue(object? value);
    public abstract void Clear();
}

public abstract class Variable<T> : Variable
{
    public T Value { get; set; } = default!;

    public override Type Type => typeof(T);
    public override object? GetValue() => Value;
    /// <summary>
    /// The cast does not convert: a boxed int given to a VarInt64 throws InvalidCastException, and
    /// null given to a value type throws NullReferenceException.
    /// </summary>
    public override void SetValue(object? value) => Value = (T)value!;
    public override void Clear() => Value = default!;
    public override string ToString() => Value?.ToString() ?? "<Null>";

    /// <summary>
    /// A missing wrapper throws here instead of reading as 0 or false, which would look like a
    /// stored value.
    /// </summary>
    protected static T Unwrap(Variable<T>? variable) =>
        variable is null ? throw new FrameworkException("The variable is empty.") : variable.Value;
}

public sealed class VarBoolean : Variable<bool>
{
    public static implicit operator VarBoolean(bool value) => new() { Value = value };
    public static implicit operator bool(VarBoolean? value) => Unwrap(value);
}

public sealed class VarInt32 : Variable<int>
{
    public static implicit operator VarInt32(int value) => new() { Value = value };
    public static implicit operator int(VarInt32? value) => Unwrap(value);
}

public sealed class VarInt64 : Variable<long>
{
    public static implicit operator VarInt64(long value) => new() { Value = value };
    public static implicit operator long(VarInt64? value) => Unwrap(value);
}

public sealed class VarSingle : Variable<float>
{
    public static implicit operator VarSingle(float value) => new() { Value = value };
    public static implicit operator float(VarSingle? value) => Unwrap(value);
}

public sealed class VarDouble : Variable<double>
{
    public static implicit operator VarDouble(double value) => new() { Value = value };
    public static implicit operator double(VarDouble? value) => Unwrap(value);
}

public sealed class VarString : Variable<string?>
{
    public static implicit operator VarString(string? value) => new() { Value = value };
    /// <summary>
    /// Null is already a valid string value, so a missing wrapper reads as null, just like one
    /// holding null.
    /// </summary>
    public static implicit operator string?(VarString? value) => value?.Value;
}

public sealed class VarObject : Variable<object?>
{
    /// <summary>
    /// C# forbids user-defined conversions to or from object, hence a named factory.
    /// </summary>
    public static VarObject Of(object? value) => new() { Value = value };
}

public sealed class VarSceneObject : Variable<SceneObject?>
{
    public static implicit operator VarSceneObject(SceneObject? value) => new() { Value = value };
    public static implicit operator SceneObject?(VarSceneObject? value) => value?.Value;
}
