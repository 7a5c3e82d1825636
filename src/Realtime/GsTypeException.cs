namespace Trovala.Realtime;

/// <summary>A getter asked for a value of one type where another is stored.</summary>
public sealed class GsTypeException : Exception
{
    public GsTypeException(string key, GsType expected, GsType actual)
        : base($"The value of \"{key}\" is {actual}, not {expected}.")
    {
        Key = key;
        Expected = expected;
        Actual = actual;
    }

    /// <summary>The key, or the index written as "[i]" for a <see cref="GsArray"/>.</summary>
    public string Key { get; }

    public GsType Expected { get; }

    public GsType Actual { get; }
}
