namespace Trovala.Framework;

/// <summary>Misuse of the framework or malformed framework data; the message is a fixed English text.</summary>
public class FrameworkException : Exception
{
    public FrameworkException(string message) : base(message) { }
    public FrameworkException(string message, Exception inner) : base(message, inner) { }
}
