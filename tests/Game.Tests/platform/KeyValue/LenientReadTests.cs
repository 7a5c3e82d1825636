/*
 * Pins down what the typed getters do with values that came out of JSON text: which numbers they
 * convert, which they refuse, and what an absent key or index gives. A test decodes a short
 * literal, calls the getters on the result, and compares the value, or the exception type and
 * often its exact message. The kind a value got while decoding (int, long, double, string, null)
 * decides which getters accept it. Containers built in code appear as the strict counterpart. The
 * tests share no state, so their order does not matter.
 */
using Trovala.Platform.KeyValue;

namespace Trovala.Tests.Platform.KeyValue;

/// <summary>The reads of decoded replies, exercised through real decoded JSON.</summary>
public class LenientReadTests
{
    private static IQarnObject Decode(string json) => QarnObject.NewFromJsonData(json);

    /// <summary>
    /// Accepted values run from -256 to 255, and the result is the low eight bits: -1 ends in 0xFF
    /// and reads as 255, while -256 ends in 0x00 and reads as 0. The object and the array must
    /// agree.
    /// </summary>
    [Theory]
    [InlineData(-1, 255)]
    [InlineData(0, 0)]
    [InlineData(255, 255)]
    [InlineData(-256, 0)]
    public void GetByte_accepts_signed_and_unsigned_bytes(int stored, byte expected)
    {
        Assert.Equal(expected, Decode($$"""{"v":{{stored}}}""").GetByte("v"));
        Assert.Equal(expected, QarnArray.NewFromJsonData($"[{stored}]").GetByte(0));
    }

    /// <summary>
    /// 256 and -257 are the first values outside the accepted range on either side. The message
    /// names the key for an object and the index for an array, so both texts are pinned.
    /// </summary>
    [Theory]
    [InlineData(256)]
    [InlineData(300)]
    [InlineData(-257)]
    public void GetByte_out_of_range_is_an_overflow(int stored)
    {
        var error = Assert.Throws<QarnOverflowException>(() => Decode($$"""{"v":{{stored}}}""").GetByte("v"));
        Assert.Equal($"The value {stored} of key 'v' does not fit in a byte.", error.Message);
        var inArray = Assert.Throws<QarnOverflowException>(() => QarnArray.NewFromJsonData($"[{stored}]").GetByte(0));
        Assert.Equal($"The value {stored} at index 0 does not fit in a byte.", inArray.Message);
    }

    [Theory]
    [InlineData(-32768, true)]
    [InlineData(32767, true)]
    [InlineData(32768, false)]
    [InlineData(-32769, false)]
    public void GetShort_checks_the_16_bit_range(int stored, bool fits)
    {
        // Decoding stays outside the assertion: 32768 is a valid stored number, and only the
        // narrowing read may throw.
        var value = Decode($$"""{"v":{{stored}}}""");
        if (fits) Assert.Equal((short)stored, value.GetShort("v"));
        else Assert.Equal($"The value {stored} of key 'v' does not fit in a short.",
            Assert.Throws<QarnOverflowException>(() => value.GetShort("v")).Message);
    }

    [Fact]
    public void GetLong_widens_int_on_the_lenient_object_only()
    {
        // 4294967296 is 2 to the 32nd, too big for an int, so it is stored as a long while 5 is
        // stored as an int. Widening works in one direction only: GetLong takes both, GetInt
        // refuses the long. An absent key gives 0, but a key that is present with null throws.
        var lenient = Decode("""{"i":5,"l":4294967296,"n":null,"s":"x"}""");
        Assert.Equal(5L, lenient.GetLong("i"));
        Assert.Equal(4294967296L, lenient.GetLong("l"));
        Assert.Equal(0L, lenient.GetLong("absent"));
        Assert.Equal("The value of key 'n' is NULL, not long.", Assert.Throws<QarnNullValueException>(() => lenient.GetLong("n")).Message);
        Assert.Equal("The value of key 's' is UTF_STRING, not long.", Assert.Throws<QarnTypeMismatchException>(() => lenient.GetLong("s")).Message);
        Assert.Equal("The value of key 'l' is LONG, not int.", Assert.Throws<QarnTypeMismatchException>(() => lenient.GetInt("l")).Message);

        // The same int under the same key is refused here, because an object from NewInstance
        // reads a long only from a stored long.
        var plain = QarnObject.NewInstance();
        plain.PutInt("i", 5);
        Assert.Throws<QarnTypeMismatchException>(() => plain.GetLong("i"));
    }

    [Fact]
    public void Float_and_double_reads_accept_only_doubles()
    {
        // The decimal point decides the kind: 5 is stored as an int and 5.0 as a double. GetFloat
        // narrows a double, yet neither getter converts an int.
        var value = Decode("""{"i":5,"d":5.0}""");
        Assert.Equal(5.0, value.GetDouble("d"));
        Assert.Equal(5f, value.GetFloat("d"));
        Assert.Equal(0f, value.GetFloat("absent"));
        Assert.Throws<QarnTypeMismatchException>(() => value.GetFloat("i"));
        Assert.Throws<QarnTypeMismatchException>(() => value.GetDouble("i"));
    }

    [Fact]
    public void Typed_arrays_are_assembled_from_json_arrays()
    {
        var value = Decode("""
            {"b":[true,false],"s":[70000,-1],"i":[1,2,3],"l":[1,4294967296],"f":[0.5,2.0],"d":[1.5],"t":["x","y"],"e":[]}
            """);
        Assert.Equal([true, false], value.GetBoolArray("b")!);
        // Short arrays wrap where GetShort throws: 70000 - 65536 = 4464 comes back without an
        // error.
        Assert.Equal([(short)4464, (short)-1], value.GetShortArray("s")!);
        Assert.Equal([1, 2, 3], value.GetIntArray("i")!);
        Assert.Equal([1L, 4294967296L], value.GetLongArray("l")!);
        Assert.Equal([0.5f, 2f], value.GetFloatArray("f")!);
        Assert.Equal([1.5], value.GetDoubleArray("d")!);
        Assert.Equal(["x", "y"], value.GetUtfStringArray("t")!);
        // An empty JSON array gives an empty array and an absent key gives null, so callers can
        // tell the two apart.
        Assert.Empty(value.GetIntArray("e")!);
        Assert.Null(value.GetIntArray("absent")!);
        // Two reads of one key return different instances, as the typed array is assembled anew
        // per call.
        Assert.NotSame(value.GetIntArray("i"), value.GetIntArray("i")!);
    }

    [Fact]
    public void A_typed_array_element_of_the_wrong_kind_fails_with_the_elements_own_read()
    {
        var value = Decode("""{"i":[1,"two"],"n":5}""");
        // The error comes from reading the element, so it names index 1 inside the inner array and
        // not the key 'i'. A plain number under the key is a type mismatch as well.
        var error = Assert.Throws<QarnTypeMismatchException>(() => value.GetIntArray("i")!);
        Assert.Equal("The element at index 1 is UTF_STRING, not int.", error.Message);
        Assert.Throws<QarnTypeMismatchException>(() => value.GetIntArray("n")!);
    }

    [Fact]
    public void The_lenient_array_reads_nested_typed_arrays_too()
    {
        // The reads below go by position in the outer array. Index 4 is read both as doubles and
        // as floats, and index 6, one past the six elements, gives null instead of an exception.
        var value = QarnArray.NewFromJsonData("""[[1,2],[70000],[true],["a"],[1.5],[4294967296]]""");
        Assert.Equal([1, 2], value.GetIntArray(0)!);
        Assert.Equal([(short)4464], value.GetShortArray(1)!);
        Assert.Equal([true], value.GetBoolArray(2)!);
        Assert.Equal(["a"], value.GetUtfStringArray(3)!);
        Assert.Equal([1.5], value.GetDoubleArray(4)!);
        Assert.Equal([1.5f], value.GetFloatArray(4)!);
        Assert.Equal([4294967296L], value.GetLongArray(5)!);
        Assert.Null(value.GetIntArray(6)!);
    }

    [Fact]
    public void Byte_buffers_and_classes_are_not_supported_by_the_lenient_variants()
    {
        // The key and the index used here do exist and hold an int, yet the error is about the
        // unsupported feature and not about a type mismatch.
        var value = Decode("""{"a":1}""");
        Assert.Equal("QarnObjectLite doesn't support ByteArray transmission",
            Assert.Throws<QarnNotSupportedException>(() => value.GetByteArray("a")).Message);
        Assert.Equal("QarnObjectLite doesn't support class serialization",
            Assert.Throws<QarnNotSupportedException>(() => value.GetClass("a")).Message);
        var array = QarnArray.NewFromJsonData("[1]");
        Assert.Equal("QarnArrayLite doesn't support ByteArray transmission",
            Assert.Throws<QarnNotSupportedException>(() => array.GetByteArray(0)).Message);
        Assert.Equal("QarnArrayLite doesn't support class serialization",
            Assert.Throws<QarnNotSupportedException>(() => array.GetClass(0)).Message);
    }

    [Fact]
    public void The_lenient_array_long_read_requires_the_index()
    {
        // The index just past the end separates the two getters: with three elements, GetInt(3)
        // falls back to 0 while GetLong(3) throws.
        var array = QarnArray.NewFromJsonData("[1,2,3]");
        Assert.Equal(3L, array.GetLong(2));
        Assert.Equal(0, array.GetInt(3));
        var error = Assert.Throws<QarnIndexOutOfRangeException>(() => array.GetLong(3));
        Assert.Equal("Index 3 is out of range: the array holds 3 element(s).", error.Message);
    }

    [Fact]
    public void Objects_and_arrays_made_by_code_are_plain_and_decoded_ones_lenient()
    {
        // IsType and IsNotType compare the exact runtime type, so a subclass would not pass for
        // its base here.
        Assert.IsNotType<QarnObjectLite>(QarnObject.NewInstance());
        Assert.IsType<QarnObjectLite>(QarnObjectLite.NewInstance());
        Assert.IsType<QarnArrayLite>(QarnArrayLite.NewInstance());
        // Leniency has to reach the nested containers, including an object inside an array, or
        // reads below the top level would follow the strict rules.
        var decoded = Decode("""{"o":{"k":1},"a":[{"k":2}]}""");
        Assert.IsType<QarnObjectLite>(decoded);
        Assert.IsType<QarnObjectLite>(decoded.GetQarnObject("o"));
        Assert.IsType<QarnArrayLite>(decoded.GetQarnArray("a")!);
        Assert.IsType<QarnObjectLite>(decoded.GetQarnArray("a")!.GetQarnObject(0));
    }
}
