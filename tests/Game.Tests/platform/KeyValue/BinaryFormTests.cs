using Trovala.Platform.KeyValue;

namespace Trovala.Tests.Platform.KeyValue;

public class BinaryFormTests
{
    private static byte[] Hex(string text) => Convert.FromHexString(text.Replace(" ", ""));

    private static string Hex(ByteArray bytes) => string.Join(" ", bytes.Bytes.Select(b => b.ToString("X2")));

    [Fact]
    public void One_text_entry_encodes_to_the_documented_bytes()
    {
        var value = QarnObject.NewInstance();
        value.PutUtfString("a", "bc");
        Assert.Equal("12 00 01 00 01 61 08 00 02 62 63", Hex(value.ToBinary()));
        var back = QarnObject.NewFromBinaryData(new ByteArray(Hex("12 00 01 00 01 61 08 00 02 62 63")));
        Assert.Equal("bc", back.GetUtfString("a"));
    }

    [Fact]
    public void An_empty_object_is_three_bytes_and_two_are_too_few()
    {
        Assert.Equal("12 00 00", Hex(QarnObject.NewInstance().ToBinary()));
        Assert.Equal(0, QarnObject.NewFromBinaryData(new ByteArray(Hex("12 00 00"))).Size());
        var error = Assert.Throws<QarnGeneralException>(() => QarnObject.NewFromBinaryData(new ByteArray(Hex("12 00"))));
        Assert.Equal("Can't decode an QarnObject. Byte data is insufficient. Size: 2 byte(s)", error.Message);
        var array = Assert.Throws<QarnGeneralException>(() => QarnArray.NewFromBinaryData(new ByteArray([])));
        Assert.Equal("Can't decode an QarnArray. Byte data is insufficient. Size: 0 byte(s)", array.Message);
    }

    [Fact]
    public void Every_encodable_kind_has_its_payload()
    {
        var value = QarnArray.NewInstance();
        value.AddNull();
        value.AddBool(true);
        value.AddByte(0xAB);
        value.AddShort(-2);
        value.AddInt(1);
        value.AddLong(2);
        value.AddFloat(1f);
        value.AddDouble(1.0);
        value.AddBoolArray([true, false]);
        value.AddByteArray(new ByteArray([9, 8]) { Position = 1 });
        value.AddShortArray([1]);
        value.AddIntArray([1]);
        value.AddLongArray([1]);
        value.AddFloatArray([1f]);
        value.AddDoubleArray([1.0]);
        value.AddUtfStringArray(["a"]);
        Assert.Equal(
            "11 00 10 00 01 01 02 AB 03 FF FE 04 00 00 00 01 05 00 00 00 00 00 00 00 02 06 3F 80 00 00 "
            + "07 3F F0 00 00 00 00 00 00 09 00 02 01 00 0A 00 00 00 02 09 08 0B 00 01 00 01 "
            + "0C 00 01 00 00 00 01 0D 00 01 00 00 00 00 00 00 00 01 0E 00 01 3F 80 00 00 "
            + "0F 00 01 3F F0 00 00 00 00 00 00 10 00 01 00 01 61",
            Hex(value.ToBinary()));
    }

    [Fact]
    public void Binary_round_trip_keeps_every_type_id()
    {
        var inner = QarnArray.NewInstance();
        inner.AddUtfString("x");
        var value = QarnObject.NewInstance();
        value.PutNull("n");
        value.PutBool("b", true);
        value.PutByte("y", 200);
        value.PutShort("s", short.MinValue);
        value.PutInt("i", int.MaxValue);
        value.PutLong("l", long.MinValue);
        value.PutFloat("f", 0.1f);
        value.PutDouble("d", double.NaN);
        value.PutUtfString("u", "çé😀");
        value.PutBoolArray("ba", [true]);
        value.PutByteArray("by", new ByteArray([1, 2, 3]));
        value.PutShortArray("sa", [-1]);
        value.PutIntArray("ia", [7, 8]);
        value.PutLongArray("la", [long.MaxValue]);
        value.PutFloatArray("fa", [2.5f]);
        value.PutDoubleArray("da", [double.Epsilon]);
        value.PutUtfStringArray("ta", ["p", ""]);
        value.PutQarnArray("qa", inner);
        value.PutQarnObject("qo", QarnObject.NewInstance());

        var back = QarnObject.NewFromBinaryData(value.ToBinary());
        Assert.IsNotType<QarnObjectLite>(back);
        Assert.Equal(value.GetKeys(), back.GetKeys());
        foreach (var key in value.GetKeys())
            Assert.Equal(value.GetData(key)!.DataType, back.GetData(key)!.DataType);
        Assert.Equal(200, back.GetByte("y"));
        Assert.True(double.IsNaN(back.GetDouble("d")));
        Assert.Equal("çé😀", back.GetUtfString("u"));
        Assert.Equal(new byte[] { 1, 2, 3 }, back.GetByteArray("by")!.Bytes);
        Assert.Equal(0, back.GetByteArray("by")!.Position);
        Assert.Equal(["p", ""], back.GetUtfStringArray("ta")!);
        Assert.Equal("x", back.GetQarnArray("qa")!.GetUtfString(0));
        Assert.Equal(0, back.GetQarnObject("qo")!.Size());
    }

    [Fact]
    public void A_value_put_as_nothing_travels_as_null()
    {
        var value = QarnObject.NewInstance();
        value.PutUtfString("u", null);
        value.PutIntArray("ia", null);
        value.PutQarnObject("o", null);
        Assert.Equal("12 00 03 00 01 75 00 00 02 69 61 00 00 01 6F 00", Hex(value.ToBinary()));
    }

    [Fact]
    public void Text_values_cannot_be_encoded()
    {
        var value = QarnObject.NewInstance();
        value.PutText("t", "x");
        var error = Assert.Throws<QarnGeneralException>(() => value.ToBinary());
        Assert.Equal("Unrecognized type in QarnObject serialization: 20", error.Message);
        var unknown = QarnObject.NewInstance();
        unknown.Put("u", new QarnDataWrapper(25, 1));
        Assert.Equal("Unrecognized type in QarnObject serialization: 25",
            Assert.Throws<QarnGeneralException>(() => unknown.ToBinary()).Message);
    }

    [Theory]
    [InlineData(QarnDataType.INT, "x", "A value of type INT holds data of type System.String.")]
    [InlineData(QarnDataType.INT, null, "A value of type INT holds no data.")]
    [InlineData(QarnDataType.NULL, 1, "A value of type NULL holds data of type System.Int32.")]
    [InlineData(QarnDataType.UTF_STRING, 1, "A value of type UTF_STRING holds data of type System.Int32.")]
    public void Data_that_does_not_match_its_type_id_is_refused(QarnDataType type, object? data, string message)
    {
        var value = QarnObject.NewInstance();
        value.Put("v", new QarnDataWrapper(type, data));
        Assert.Equal(message, Assert.Throws<QarnTypeMismatchException>(() => value.ToBinary()).Message);
    }

    [Fact]
    public void More_than_32767_elements_overflow_the_count()
    {
        var fits = QarnObject.NewInstance();
        fits.PutIntArray("a", new int[32767]);
        Assert.Equal(3 + 3 + 1 + 2 + 32767 * 4, fits.ToBinary().Length);

        var large = QarnObject.NewInstance();
        large.PutIntArray("a", new int[32768]);
        Assert.Equal("Count 32768 is greater than 32767.",
            Assert.Throws<QarnOverflowException>(() => large.ToBinary()).Message);
    }

    public static TheoryData<string, string, Type, string> BadInput => new()
    {
        { "object", "11 00 00", typeof(QarnGeneralException), "Invalid QarnDataType. Expected: QARN_OBJECT, found: 17" },
        { "array", "04 00 00", typeof(QarnGeneralException), "Invalid QarnDataType. Expected: QARN_ARRAY, found: INT" },
        { "array", "63 00 00", typeof(QarnGeneralException), "Invalid QarnDataType. Expected: QARN_ARRAY, found: 99" },
        { "object", "12 FF FF", typeof(QarnGeneralException), "Can't decode QarnObject. Size is negative: -1" },
        { "array", "11 80 00", typeof(QarnGeneralException), "Can't decode QarnArray. Size is negative: -32768" },
        { "object", "12 00 01 00 01 61 13", typeof(QarnGeneralException), "Unknow QarnDataType ID: CLASS" },
        { "object", "12 00 01 00 01 61 14", typeof(QarnGeneralException), "Unknow QarnDataType ID: TEXT" },
        { "object", "12 00 01 00 01 61 19", typeof(QarnGeneralException), "Unknow QarnDataType ID: 25" },
        { "array", "11 00 01 0C FF FF", typeof(QarnGeneralException), "Array negative size: -1" },
        { "array", "11 00 01 0A FF FF FF FF", typeof(QarnGeneralException), "Array negative size: -1" },
        // Forged lengths are refused before anything is allocated for them.
        { "array", "11 00 01 0A 7F FF FF FF 00", typeof(QarnIndexOutOfRangeException), "Can't read 2147483647 byte(s) at position 8: the buffer holds 9." },
        { "array", "11 00 01 0D 7F FF 00", typeof(QarnIndexOutOfRangeException), "Can't read 262136 byte(s) at position 6: the buffer holds 7." },
        { "array", "11 7F FF 00", typeof(QarnIndexOutOfRangeException), "Can't read 32767 byte(s) at position 3: the buffer holds 4." },
        { "object", "12 7F FF 00", typeof(QarnIndexOutOfRangeException), "Can't read 98301 byte(s) at position 3: the buffer holds 4." },
        // Truncated input.
        { "object", "12 00 01 00 05 61", typeof(QarnIndexOutOfRangeException), "Can't read 5 byte(s) at position 5: the buffer holds 6." },
        { "object", "12 00 01 00 01 61 04 00 00", typeof(QarnIndexOutOfRangeException), "Can't read 4 byte(s) at position 7: the buffer holds 9." },
        { "array", "11 00 01 12 00 01 00", typeof(QarnIndexOutOfRangeException), "Can't read 3 byte(s) at position 6: the buffer holds 7." },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void Bad_binary_input_raises_the_librarys_own_errors(string kind, string hex, Type errorType, string message)
    {
        var input = new ByteArray(Hex(hex));
        Action decode = kind == "object"
            ? () => QarnObject.NewFromBinaryData(input)
            : () => QarnArray.NewFromBinaryData(input);
        var error = Assert.Throws(errorType, decode);
        Assert.Equal(message, error.Message);
    }

    [Theory]
    [InlineData(64, true)]
    [InlineData(65, false)]
    public void Binary_nesting_is_limited_to_64_levels(int levels, bool accepted)
    {
        var bytes = new List<byte>();
        for (int i = 0; i < levels - 1; i++) bytes.AddRange([0x11, 0x00, 0x01]);
        bytes.AddRange([0x11, 0x00, 0x00]);
        var input = new ByteArray([.. bytes]);
        if (accepted) QarnArray.NewFromBinaryData(input);
        else
            Assert.Equal("Can't decode: nesting is deeper than 64 levels.",
                Assert.Throws<QarnFormatException>(() => QarnArray.NewFromBinaryData(input)).Message);
    }

    [Fact]
    public void Bytes_after_the_value_are_ignored_and_a_repeated_key_keeps_the_last_value()
    {
        var input = new ByteArray(Hex("12 00 02 00 01 61 04 00 00 00 01 00 01 61 04 00 00 00 02 FF FF"));
        var value = QarnObject.NewFromBinaryData(input);
        Assert.Equal(1, value.Size());
        Assert.Equal(2, value.GetInt("a"));
    }

    [Fact]
    public void Compressed_binary_form_survives_the_trip()
    {
        var value = QarnObject.NewInstance();
        value.PutUtfStringArray("names", Enumerable.Repeat("bingo", 100).ToArray());
        var packed = value.ToBinary();
        int raw = packed.Length;
        packed.Compress();
        Assert.True(packed.Length < raw);
        packed.Uncompress();
        Assert.Equal(100, QarnObject.NewFromBinaryData(packed).GetUtfStringArray("names")!.Length);
    }
}
