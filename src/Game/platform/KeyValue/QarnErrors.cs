/*
 * Holds fixed texts and small factories for the exceptions of the key-value model. The factories
 * build and return an exception without throwing it, so the caller must throw the result. Key and
 * Index variants come in pairs that differ only in how they name the place of the value.
 */
namespace Trovala.Platform.KeyValue;

/// <summary>The model's error texts in one place, so every path that meets the same fault says the same thing.</summary>
internal static class QarnErrors
{
    public const string NotSupportedByContains = "IQarnArray and IQarnObject are not supported by this method.";
    public const string MatchIsNull = "match == null";
    public const string EnumeratorOutOfPlace = "The enumerator is not on an element.";
    /// <summary>
    /// The level count is written out in both depth texts and does not follow MaxDepth, so a change
    /// of that limit must be repeated here.
    /// </summary>
    public const string DecodeTooDeep = "Can't decode: nesting is deeper than 64 levels.";
    public const string EncodeTooDeep = "Can't encode: nesting is deeper than 64 levels.";

    public static QarnTypeMismatchException KeyMismatch(string key, QarnDataWrapper wrapper, Type wanted) =>
        new($"The value of key '{key}' is {QarnValues.NameOrNumber(wrapper.Type)}, not {QarnValues.KindName(wanted)}.");

    public static QarnTypeMismatchException IndexMismatch(int index, QarnDataWrapper wrapper, Type wanted) =>
        new($"The element at index {index} is {QarnValues.NameOrNumber(wrapper.Type)}, not {QarnValues.KindName(wanted)}.");

    /// <summary>
    /// A stored NULL gets its own exception type, so callers can tell it from a value of the wrong
    /// kind.
    /// </summary>
    public static QarnNullValueException KeyNull(string key, Type wanted) =>
        new($"The value of key '{key}' is NULL, not {QarnValues.KindName(wanted)}.");

    public static QarnNullValueException IndexNull(int index, Type wanted) =>
        new($"The element at index {index} is NULL, not {QarnValues.KindName(wanted)}.");

    public static QarnMissingKeyException MissingKey(string key) => new($"The key '{key}' is not present.");

    /// <summary>
    /// Index 3 in an array of size 3 reads "Index 3 is out of range: the array holds 3 element(s)."
    /// </summary>
    public static QarnIndexOutOfRangeException IndexOutOfRange(int index, int size) =>
        new($"Index {index} is out of range: the array holds {size} element(s).");

    /// <summary>
    /// The kind goes into the sentence as given: value 300, key 'hp' and kind "byte" end in "does
    /// not fit in a byte."
    /// </summary>
    public static QarnOverflowException KeyOverflow(string key, long value, string kind) =>
        new($"The value {value} of key '{key}' does not fit in a {kind}.");

    public static QarnOverflowException IndexOverflow(int index, long value, string kind) =>
        new($"The value {value} at index {index} does not fit in a {kind}.");
}
