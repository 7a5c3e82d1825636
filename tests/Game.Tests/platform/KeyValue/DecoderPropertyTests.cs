/*
 * Samples generated objects, texts and bytes through the JSON and binary codecs. The fuzz tests
 * either use raw random input or encode a generated object and pass it to Damage, then run both
 * decoders under OnlyLibraryErrors. The round-trip tests encode an undamaged object, decode it and
 * compare the two with AssertSame. JsonObject and BinaryObject feed both groups and differ in
 * which kinds they produce, because JSON does not carry type ids and the binary form does.
 */
using System.Collections;
using CsCheck;
using Trovala.Platform.KeyValue;

namespace Trovala.Tests.Platform.KeyValue;

/// <summary>
/// Random and damaged input must fail only with the library's own errors (never a crash, a hang or an
/// out-of-memory), and what is encoded must decode to the same thing.
/// </summary>
public class DecoderPropertyTests
{
    private const int FuzzCases = 3000;
    private const int RoundTripCases = 600;

    // Texts with the characters that stress escaping: quotes, backslashes, controls, non-ASCII, surrogate pairs.
    private static readonly Gen<string> Text =
        Gen.OneOf(Gen.Char["abcxyz019 _-\"\\/\n\t\u0001\u001féçã€<>{};:,[]"].Array[0, 10].Select(c => new string(c)),
            Gen.Const("😀🎰"), Gen.Const(""), Gen.Char['a', 'z'].Array[33, 40].Select(c => new string(c)));

    /// <summary>
    /// NaN and infinities are left out because ToJson refuses them. Whole numbers and -0.0 matter
    /// because they would come back as INT if the writer dropped the decimal point.
    /// </summary>
    private static readonly Gen<double> FiniteDouble = Gen.OneOf(
        Gen.Double.Where(double.IsFinite), Gen.Int.Select(i => (double)i), Gen.Const(-0.0),
        Gen.Const(double.Epsilon), Gen.Const(double.MaxValue), Gen.Const(0.1));

    // ---- random and damaged input ----

    [Fact]
    public void Random_text_fails_only_with_library_errors()
    {
        // Purely random strings rarely get past the first character, so the second generator draws
        // only from characters that occur in JSON structure, numbers and literals.
        var text = Gen.OneOf(Gen.String, Gen.Char["{}[]\":,0123456789.eE-+tfnul \\"].Array[0, 60].Select(c => new string(c)));
        Check.Sample(text, json =>
        {
            // Both decoders get the same text, since input starting with a bracket gets deep only
            // in the array decoder and input starting with a brace only in the object decoder.
            OnlyLibraryErrors(() => QarnObject.NewFromJsonData(json));
            OnlyLibraryErrors(() => QarnArray.NewFromJsonData(json));
        }, iter: FuzzCases);
    }

    [Fact]
    public void Damaged_json_fails_only_with_library_errors()
    {
        // The third generator covers 0 to 4 inclusive, one number for each branch of Damage. The
        // position may be any non-negative int, because Damage reduces it to the length of the
        // text.
        var damaged = Gen.Select(JsonObject(3), Gen.Int[0, int.MaxValue], Gen.Int[0, 4],
            Gen.Char["{}[]\":,0-9.eE\\u \u0000é"], (value, at, how, c) => Damage(value.ToJson(), at, how, c));
        Check.Sample(damaged, json =>
        {
            OnlyLibraryErrors(() => QarnObject.NewFromJsonData(json));
            OnlyLibraryErrors(() => QarnArray.NewFromJsonData(json));
        }, iter: FuzzCases);
    }

    [Fact]
    public void Random_bytes_fail_only_with_library_errors()
    {
        // Bytes that start like a container reach past the header checks.
        var bytes = Gen.OneOf(Gen.Byte.Array[0, 80],
            Gen.Select(Gen.Const((byte)0x12), Gen.Byte.Array[0, 80], (head, tail) => (byte[])[head, 0x00, 0x03, .. tail]),
            Gen.Select(Gen.Const((byte)0x11), Gen.Byte.Array[0, 80], (head, tail) => (byte[])[head, 0x00, 0x03, .. tail]));
        Check.Sample(bytes, data =>
        {
            // A ByteArray carries a read position, so each decoder gets its own wrapper and starts
            // at the first byte whatever the other one consumed.
            OnlyLibraryErrors(() => QarnObject.NewFromBinaryData(new ByteArray(data)));
            OnlyLibraryErrors(() => QarnArray.NewFromBinaryData(new ByteArray(data)));
        }, iter: FuzzCases);
    }

    [Fact]
    public void Damaged_binary_fails_only_with_library_errors()
    {
        var damaged = Gen.Select(BinaryObject(3), Gen.Int[0, int.MaxValue], Gen.Int[0, 4], Gen.Byte,
            (value, at, how, b) => Damage(value.ToBinary().Bytes, at, how, b));
        Check.Sample(damaged, data =>
        {
            OnlyLibraryErrors(() => QarnObject.NewFromBinaryData(new ByteArray(data)));
            OnlyLibraryErrors(() => QarnArray.NewFromBinaryData(new ByteArray(data)));
        }, iter: FuzzCases);
    }

    [Fact]
    public void A_reply_body_decodes_as_its_text_would()
    {
        // Reply bodies are decoded from their bytes; whatever the bytes, the outcome is the text decode's.
        var bodies = Gen.OneOf(
            JsonObject(3).Select(o => System.Text.Encoding.UTF8.GetBytes(o.ToJson())),
            Gen.Select(JsonObject(3), Gen.Int[0, int.MaxValue], Gen.Int[0, 4], Gen.Byte,
                (value, at, how, b) => Damage(System.Text.Encoding.UTF8.GetBytes(value.ToJson()), at, how, b)),
            Gen.Byte.Array[0, 6],
            Gen.Const("\uFEFF{\"a\":1}"u8.ToArray()), Gen.Const("{}"u8.ToArray()), Gen.Const("é"u8.ToArray()));
        // Besides whole and damaged JSON, the samples include very short byte runs, a leading byte
        // order mark and a body that is not JSON, where a byte decoder and a text decoder could
        // most easily disagree.
        Check.Sample(bodies, body =>
        {
            string? fromText;
            try
            {
                // GetString replaces invalid UTF-8 with U+FFFD instead of throwing, and keeps a
                // byte order mark as a character. ParseReply has to match both effects to give the
                // same outcome.
                fromText = QarnObject.NewFromJsonData(System.Text.Encoding.UTF8.GetString(body)).ToJson();
            }
            catch (QarnException)
            {
                // Null stands for a refused body, the same signal ParseReply gives, so a refusal
                // on one side only shows up as a difference.
                fromText = null;
            }
            // This call is outside the try block, so an exception from ParseReply fails the
            // sample; a bad body must give null.
            var fromBytes = Trovala.Platform.BaseApi.ParseReply(body, out _, out _)?.ToJson();
            Assert.Equal(fromText, fromBytes);
        }, iter: FuzzCases);
    }

    // ---- round trips ----

    [Fact]
    public void Object_to_json_to_object_gives_the_same_object()
    {
        Check.Sample(JsonObject(4), value =>
        {
            var back = QarnObject.NewFromJsonData(value.ToJson());
            AssertSame(value, back);
            // Compares the written text as well, so a value that decodes alike but is written
            // differently by the decoded object also fails.
            Assert.Equal(value.ToJson(), back.ToJson());
        }, iter: RoundTripCases);
    }

    [Fact]
    public void Object_to_binary_to_object_gives_the_same_object()
    {
        Check.Sample(BinaryObject(4), value =>
        {
            // No second encoding is compared here; AssertSame checks the type ids and the values
            // directly.
            var back = QarnObject.NewFromBinaryData(value.ToBinary());
            AssertSame(value, back);
        }, iter: RoundTripCases);
    }

    // ---- generators ----

    /// <summary>Objects of the kinds JSON can tell apart; nested objects are never empty (those decode as NULL).</summary>
    private static Gen<QarnObject> JsonObject(int depth) =>
        Gen.Select(Text, JsonValue(depth - 1)).List[0, 6].Select(entries => Build(new QarnObject(), entries));

    /// <summary>
    /// Produces only values whose kind survives JSON. A LONG is drawn from outside the int range
    /// because 5L would be written as 5 and read back as INT, and bytes, shorts, floats and typed
    /// arrays are absent because they come back as other kinds.
    /// </summary>
    private static Gen<QarnDataWrapper> JsonValue(int depth)
    {
        var leaves = Gen.OneOf(
            Gen.Const(new QarnDataWrapper(QarnDataType.NULL, null)),
            Gen.Bool.Select(b => new QarnDataWrapper(QarnDataType.BOOL, b)),
            Gen.Int.Select(i => new QarnDataWrapper(QarnDataType.INT, i)),
            Gen.Long.Where(l => l is < int.MinValue or > int.MaxValue).Select(l => new QarnDataWrapper(QarnDataType.LONG, l)),
            FiniteDouble.Select(d => new QarnDataWrapper(QarnDataType.DOUBLE, d)),
            Text.Select(t => new QarnDataWrapper(QarnDataType.UTF_STRING, t)));
        // Ends the recursion while the generators are being built, not while they are sampled. The
        // depth given to JsonObject is thus the greatest number of nested containers: with 4, the
        // root plus three levels, far below the limit of 64.
        if (depth <= 0) return leaves;
        // At least one entry is drawn, since an empty nested object would be written as {} and
        // read back as NULL, failing the type check.
        var nestedObject = Gen.Select(Text, JsonValue(depth - 1)).List[1, 4]
            .Select(entries => new QarnDataWrapper(QarnDataType.QARN_OBJECT, Build(new QarnObject(), entries)));
        // Empty arrays are allowed, because [] keeps its kind when read back.
        var nestedArray = JsonValue(depth - 1).List[0, 4]
            .Select(items => new QarnDataWrapper(QarnDataType.QARN_ARRAY, BuildArray(items)));
        // The weights add up to 8, so on average one value in four is a container, which keeps the
        // samples small.
        return Gen.Frequency((6, leaves), (1, nestedObject), (1, nestedArray));
    }

    /// <summary>Objects of every kind the binary form carries.</summary>
    private static Gen<QarnObject> BinaryObject(int depth) =>
        Gen.Select(Text, BinaryValue(depth - 1)).List[0, 6].Select(entries => Build(new QarnObject(), entries));

    /// <summary>
    /// Needs no restriction on number size or on empty nested objects, since the binary form stores
    /// the kind with each value: a LONG of 5 stays a LONG.
    /// </summary>
    private static Gen<QarnDataWrapper> BinaryValue(int depth)
    {
        var leaves = Gen.OneOf(
            Gen.Const(new QarnDataWrapper(QarnDataType.NULL, null)),
            Gen.Bool.Select(b => new QarnDataWrapper(QarnDataType.BOOL, b)),
            Gen.Byte.Select(b => new QarnDataWrapper(QarnDataType.BYTE, b)),
            Gen.Short.Select(s => new QarnDataWrapper(QarnDataType.SHORT, s)),
            Gen.Int.Select(i => new QarnDataWrapper(QarnDataType.INT, i)),
            Gen.Long.Select(l => new QarnDataWrapper(QarnDataType.LONG, l)),
            Gen.Float.Select(f => new QarnDataWrapper(QarnDataType.FLOAT, f)),
            Gen.Double.Select(d => new QarnDataWrapper(QarnDataType.DOUBLE, d)),
            Text.Select(t => new QarnDataWrapper(QarnDataType.UTF_STRING, t)),
            Gen.Bool.Array[0, 5].Select(a => new QarnDataWrapper(QarnDataType.BOOL_ARRAY, a)),
            Gen.Byte.Array[0, 5].Select(a => new QarnDataWrapper(QarnDataType.BYTE_ARRAY, new ByteArray(a))),
            Gen.Short.Array[0, 5].Select(a => new QarnDataWrapper(QarnDataType.SHORT_ARRAY, a)),
            Gen.Int.Array[0, 5].Select(a => new QarnDataWrapper(QarnDataType.INT_ARRAY, a)),
            Gen.Long.Array[0, 5].Select(a => new QarnDataWrapper(QarnDataType.LONG_ARRAY, a)),
            Gen.Float.Array[0, 5].Select(a => new QarnDataWrapper(QarnDataType.FLOAT_ARRAY, a)),
            Gen.Double.Array[0, 5].Select(a => new QarnDataWrapper(QarnDataType.DOUBLE_ARRAY, a)),
            Text.Array[0, 5].Select(a => new QarnDataWrapper(QarnDataType.UTF_STRING_ARRAY, a)));
        if (depth <= 0) return leaves;
        // Unlike in the JSON generator, zero entries are allowed, as an empty nested object keeps
        // its kind here.
        var nestedObject = Gen.Select(Text, BinaryValue(depth - 1)).List[0, 4]
            .Select(entries => new QarnDataWrapper(QarnDataType.QARN_OBJECT, Build(new QarnObject(), entries)));
        var nestedArray = BinaryValue(depth - 1).List[0, 4]
            .Select(items => new QarnDataWrapper(QarnDataType.QARN_ARRAY, BuildArray(items)));
        return Gen.Frequency((6, leaves), (1, nestedObject), (1, nestedArray));
    }

    /// <summary>
    /// The entries may repeat a key, because Text often yields the same constant, so the object can
    /// hold fewer keys than the list has entries. The tests therefore compare with the built object
    /// and not with the list.
    /// </summary>
    private static QarnObject Build(QarnObject target, List<(string Key, QarnDataWrapper Value)> entries)
    {
        foreach (var (key, value) in entries) target.Put(key, value);
        return target;
    }

    private static QarnArray BuildArray(List<QarnDataWrapper> items)
    {
        var array = new QarnArray();
        foreach (var item in items) array.Add(item);
        return array;
    }

    /// <summary>
    /// Makes one change at a position wrapped into the text. For {"a":1} with length 7 and a
    /// position of 10, i is 3, and branch 3 leaves {"a. The last branch inserts 70 opening
    /// brackets, enough to pass the 64-level limit where they are read as arrays. The position must
    /// not be negative, since the remainder would be negative too.
    /// </summary>
    private static string Damage(string json, int at, int how, char c)
    {
        // A remainder by zero would throw DivideByZeroException, which is not a library error.
        if (json.Length == 0) return json;
        int i = at % json.Length;
        return how switch
        {
            0 => json.Remove(i, 1),
            1 => json.Insert(i, c.ToString()),
            2 => json[..i] + c + json[(i + 1)..],
            3 => json[..i],
            _ => json.Insert(i, new string('[', 70)),
        };
    }

    /// <summary>
    /// Byte counterpart of the text version, with the same meaning for each number. The data must
    /// not be empty, or the remainder throws; callers pass encoded objects, which have at least two
    /// bytes.
    /// </summary>
    private static byte[] Damage(byte[] data, int at, int how, byte b)
    {
        var list = data.ToList();
        int i = at % list.Count;
        switch (how)
        {
            case 0: list.RemoveAt(i); break;
            case 1: list.Insert(i, b); break;
            case 2: list[i] = b; break;
            // Keeps the first i bytes, so a position of 0 leaves an empty buffer and the decoders
            // are also tried on no input.
            case 3: list.RemoveRange(i, list.Count - i); break;
            // In big-endian order these four bytes are 2147483647, so a size read from them claims
            // far more than the buffer holds.
            default: list.InsertRange(i, [0x7F, 0xFF, 0xFF, 0xFF]); break;
        }
        return [.. list];
    }

    /// <summary>
    /// Accepts both success and a QarnException. Any other exception leaves the method and fails
    /// the sample, so an error type that does not derive from QarnException counts as a defect.
    /// </summary>
    private static void OnlyLibraryErrors(Action decode)
    {
        try
        {
            decode();
        }
        catch (QarnException)
        {
        }
    }

    /// <summary>
    /// Comparing the key lists covers order and count together, which also guarantees that each
    /// lookup below finds its key on both sides.
    /// </summary>
    private static void AssertSame(IQarnObject expected, IQarnObject actual)
    {
        Assert.Equal(expected.GetKeys(), actual.GetKeys());
        foreach (var key in expected.GetKeys()) AssertSame(expected.GetData(key)!, actual.GetData(key)!);
    }

    /// <summary>
    /// Checks the type id first, so an INT 1 and a LONG 1 differ although their numbers agree, then
    /// chooses a comparison by the runtime type of the expected value. Nested containers recurse
    /// through both overloads.
    /// </summary>
    private static void AssertSame(QarnDataWrapper expected, QarnDataWrapper actual)
    {
        Assert.Equal(expected.DataType, actual.DataType);
        switch (expected.Data)
        {
            case IQarnObject nested:
                AssertSame(nested, Assert.IsAssignableFrom<IQarnObject>(actual.Data));
                break;
            case IQarnArray nested:
                var other = Assert.IsAssignableFrom<IQarnArray>(actual.Data);
                // The sizes must agree before the loop, or an extra element at the end of the
                // other array would go unnoticed.
                Assert.Equal(nested.Size(), other.Size());
                for (int i = 0; i < nested.Size(); i++)
                    AssertSame(nested.GetWrappedElementAt(i), other.GetWrappedElementAt(i));
                break;
            case ByteArray bytes:
                Assert.Equal(bytes.Bytes, Assert.IsType<ByteArray>(actual.Data).Bytes);
                break;
            case double number:
                // Comparing bits tells -0.0 from 0.0 and lets a NaN match itself, neither of which
                // the == operator does.
                Assert.Equal(BitConverter.DoubleToInt64Bits(number), BitConverter.DoubleToInt64Bits((double)actual.Data!));
                break;
            case float number:
                Assert.Equal(BitConverter.SingleToInt32Bits(number), BitConverter.SingleToInt32Bits((float)actual.Data!));
                break;
            case IStructuralEquatable array:
                // Typed arrays have no value equality of their own, so the elements are compared
                // one by one through Equals, which also treats NaN as equal to NaN.
                Assert.True(array.Equals(actual.Data, StructuralComparisons.StructuralEqualityComparer),
                    $"{expected.DataType} differs");
                break;
            default:
                // Reached by null, bool, text and whole numbers, for which plain equality is
                // exact.
                Assert.Equal(expected.Data, actual.Data);
                break;
        }
    }
}
