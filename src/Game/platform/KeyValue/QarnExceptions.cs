namespace Trovala.Platform.KeyValue;

// One exception type per error kind of the key-value model, so callers and tests can tell the kinds apart by
// type alone. Everything the model, the serializer and the byte buffer raise derives from QarnException.

/// <summary>Base of every error raised by the key-value model, its serializer and its byte buffer.</summary>
public abstract class QarnException : Exception
{
    protected QarnException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>A failure of no more specific kind: bad binary input, class-form problems, unbalanced dumps.</summary>
public sealed class QarnGeneralException(string message, Exception? inner = null) : QarnException(message, inner);

/// <summary>Present data of another kind than the one asked for, or data that does not match its type id.</summary>
public sealed class QarnTypeMismatchException(string message) : QarnException(message);

/// <summary>A flag or number read of a value stored as NULL.</summary>
public sealed class QarnNullValueException(string message) : QarnException(message);

/// <summary>A number or count outside the range its destination can hold.</summary>
public sealed class QarnOverflowException(string message) : QarnException(message);

/// <summary>A read that requires its key to be present.</summary>
public sealed class QarnMissingKeyException(string message) : QarnException(message);

/// <summary>An index or a read outside the bounds of an array or a byte buffer.</summary>
public sealed class QarnIndexOutOfRangeException(string message) : QarnException(message);

/// <summary>An operation called in a state that does not allow it.</summary>
public sealed class QarnInvalidOperationException(string message) : QarnException(message);

/// <summary>An operation the lenient variants or the JSON form do not offer.</summary>
public sealed class QarnNotSupportedException(string message) : QarnException(message);

/// <summary>Text or bytes that cannot be read or written in the wanted format (malformed JSON, depth, length).</summary>
public sealed class QarnFormatException(string message, Exception? inner = null) : QarnException(message, inner);
