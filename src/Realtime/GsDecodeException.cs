namespace Trovala.Realtime;

/// <summary>
/// Bytes that are not a well-formed frame: too long, too deep, a length past the end, an unknown tag, invalid
/// text, a duplicate key or bytes left over. The only exception the decoder raises for bad input.
/// </summary>
public sealed class GsDecodeException : Exception
{
    public GsDecodeException(string message) : base(message)
    {
    }
}
