namespace Trovala.Platform.KeyValue;

/// <summary>
/// Type id of every stored key-value. The numbers double as the type bytes of the binary form, so they must
/// never be renumbered.
/// </summary>
public enum QarnDataType
{
    NULL = 0,
    BOOL = 1,
    BYTE = 2,
    SHORT = 3,
    INT = 4,
    LONG = 5,
    FLOAT = 6,
    DOUBLE = 7,
    UTF_STRING = 8,
    BOOL_ARRAY = 9,
    BYTE_ARRAY = 10,
    SHORT_ARRAY = 11,
    INT_ARRAY = 12,
    LONG_ARRAY = 13,
    FLOAT_ARRAY = 14,
    DOUBLE_ARRAY = 15,
    UTF_STRING_ARRAY = 16,
    QARN_ARRAY = 17,
    QARN_OBJECT = 18,
    CLASS = 19,
    TEXT = 20,
}
