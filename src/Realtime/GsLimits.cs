namespace Trovala.Realtime;

/// <summary>What the codec accepts; anything past these is a <see cref="GsDecodeException"/> (or an
/// <see cref="ArgumentException"/> when encoding).</summary>
public static class GsLimits
{
    /// <summary>Largest frame body, the 4-byte length not counted: 1 MiB.</summary>
    public const int MaxFrameBytes = 1 << 20;

    /// <summary>Deepest nesting: the frame's own object is depth 1, an object inside it depth 2, and so on.</summary>
    public const int MaxDepth = 32;

    /// <summary>Longest key, in UTF-8 bytes.</summary>
    public const int MaxKeyBytes = 1024;
}
