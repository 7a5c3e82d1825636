/*
 * Pins how JSON text maps to typed values and how values are written back. Reading has two
 * entries, a text and an already parsed JsonElement, and both must give the same kinds, limits and
 * errors. The middle tests cover refused input, number typing, repeated keys and nesting depth;
 * the later ones cover writing, including what changes kind on a round trip. Numbers carry no type
 * id in JSON, so their kind is decided by spelling and size, and many expected values here follow
 * from that rule.
 */
using System.Text.Json;
using Trovala.Platform.KeyValue;

namespace Trovala.Tests.Platform.KeyValue;

public class JsonFormTests
{
    /// <summary>
    /// Has one member for each mapping rule: 4294967296 is too large for an int, 1.0 and 1e3 are
    /// doubles because of their spelling, and an empty nested object becomes NULL while an empty
    /// array stays an array.
    /// </summary>
    private const string Fixture =
        """{"a":1,"b":4294967296,"c":1.0,"d":1e3,"e":"x","f":true,"g":null,"h":{},"i":[],"j":{"k":2}}""";

    private static readonly DefaultQarnDataSerializer Serializer = DefaultQarnDataSerializer.Instance;

    /// <summary>
    /// Leaves out the members "i" and "j", whose data are containers and not plain values to
    /// compare; the next test checks them.
    /// </summary>
    public static TheoryData<string, QarnDataType, object?> FixtureValues => new()
    {
        { "a", QarnDataType.INT, 1 },
        { "b", QarnDataType.LONG, 4294967296L },
        { "c", QarnDataType.DOUBLE, 1.0 },
        { "d", QarnDataType.DOUBLE, 1000.0 },
        { "e", QarnDataType.UTF_STRING, "x" },
        { "f", QarnDataType.BOOL, true },
        { "g", QarnDataType.NULL, null },
        { "h", QarnDataType.NULL, null },
    };

    [Theory]
    [MemberData(nameof(FixtureValues))]
    public void The_fixture_decodes_to_these_type_ids(string key, QarnDataType type, object? data)
    {
        var value = QarnObject.NewFromJsonData(Fixture);
        Assert.Equal(type, value.GetData(key)!.DataType);
        Assert.Equal(data, value.GetData(key)!.Data);
    }

    [Fact]
    public void The_fixture_keeps_member_order_and_nested_containers()
    {
        var value = QarnObject.NewFromJsonData(Fixture);
        Assert.Equal(["a", "b", "c", "d", "e", "f", "g", "h", "i", "j"], value.GetKeys());
        Assert.Equal(QarnDataType.QARN_ARRAY, value.GetData("i")!.DataType);
        Assert.Equal(0, value.GetQarnArray("i")!.Size());
        var j = value.GetQarnObject("j")!;
        Assert.Equal(QarnDataType.INT, j.GetData("k")!.DataType);
        Assert.Equal(2, j.GetInt("k"));
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("{", 1)]
    [InlineData(" ", 1)]
    public void Text_of_one_character_or_less_is_refused_before_parsing(string json, int length)
    {
        // The length check comes before the parser and raises a different exception type from
        // malformed text, so a caller can tell the two cases apart. A single space is refused by
        // its length, too.
        var error = Assert.Throws<QarnInvalidOperationException>(() => QarnObject.NewFromJsonData(json));
        Assert.Equal($"Can't decode QarnObject: JSON String is too short. Len: {length}", error.Message);
        var array = Assert.Throws<QarnInvalidOperationException>(() => QarnArray.NewFromJsonData(json));
        Assert.Equal($"Can't decode QarnArray: JSON String is too short. Len: {length}", array.Message);
    }

    [Fact]
    public void Two_braces_are_an_empty_lenient_object()
    {
        var value = QarnObject.NewFromJsonData("{}");
        // The root object stays an empty object, although the same {} nested inside another
        // decodes as NULL.
        Assert.IsType<QarnObjectLite>(value);
        Assert.Equal(0, value.Size());
        Assert.Equal(0, QarnArray.NewFromJsonData("[]").Size());
    }

    [Theory]
    [InlineData("[1]", "Can't decode QarnObject: the JSON text is not an object.")]
    [InlineData("\"x\"", "Can't decode QarnObject: the JSON text is not an object.")]
    [InlineData("12", "Can't decode QarnObject: the JSON text is not an object.")]
    [InlineData("{\"a\":}", "Can't decode QarnObject: malformed JSON (line 1, byte 6).")]
    [InlineData("{\"a\":1", "Can't decode QarnObject: malformed JSON (line 1, byte 7).")]
    [InlineData("{\"a\":1}x", "Can't decode QarnObject: malformed JSON (line 1, byte 8).")]
    [InlineData("{\"a\":1} {}", "Can't decode QarnObject: malformed JSON (line 1, byte 9).")]
    [InlineData("{'a':1}", "Can't decode QarnObject: malformed JSON (line 1, byte 2).")]
    [InlineData("{\"a\":1,}", "Can't decode QarnObject: malformed JSON (line 1, byte 8).")]
    [InlineData("{\"a\":NaN}", "Can't decode QarnObject: malformed JSON (line 1, byte 6).")]
    [InlineData("{\"a\":\"\\uD800\"}", "Can't decode QarnObject: malformed JSON text value.")]
    [InlineData("{\"a\":1e999}", "Can't decode QarnObject: a number is out of the range of a double.")]
    [InlineData("{\"a\":-1e400}", "Can't decode QarnObject: a number is out of the range of a double.")]
    public void Bad_json_raises_a_format_error(string json, string message)
    {
        // The reported byte counts from 1: in {"a":} the unexpected brace is the sixth byte, and
        // {"a":1 has six bytes, so its missing end is reported at byte 7. Errors found while
        // converting a value that parsed correctly carry no position.
        var error = Assert.Throws<QarnFormatException>(() => QarnObject.NewFromJsonData(json));
        Assert.Equal(message, error.Message);
    }

    /// <summary>
    /// The third number lies just above the largest double and rounds to infinity, and the last
    /// puts the number inside an array, so the range check has to apply at each depth.
    /// </summary>
    [Theory]
    [InlineData("1e999")]
    [InlineData("-1e400")]
    [InlineData("1.7976931348623159e308")]
    [InlineData("[1e400]")]
    public void A_number_beyond_a_double_is_refused_on_the_parsed_tree_path_too(string number)
    {
        // The parser keeps such a number as text; turning it into a double would give infinity.
        using var document = JsonDocument.Parse($$"""{"n":{{number}}}""");
        var error = Assert.Throws<QarnFormatException>(() => QarnObject.NewFromJsonData(document.RootElement));
        Assert.Equal("Can't decode QarnObject: a number is out of the range of a double.", error.Message);
        using var largest = JsonDocument.Parse("""{"n":1.7976931348623157e308,"m":-1e308}""");
        // The largest finite double must still pass, so the check cannot simply refuse by
        // magnitude near the limit.
        Assert.Equal(double.MaxValue, QarnObject.NewFromJsonData(largest.RootElement).GetDouble("n"));
    }

    [Fact]
    public void Json2Array_wants_an_array()
    {
        var error = Assert.Throws<QarnFormatException>(() => QarnArray.NewFromJsonData("{\"a\":1}"));
        Assert.Equal("Can't decode QarnArray: the JSON text is not an array.", error.Message);
        var value = QarnArray.NewFromJsonData("[1,\"x\",{}]");
        Assert.IsType<QarnArrayLite>(value);
        // Elements follow the same rule as members, so an empty object inside the array decodes as
        // NULL.
        Assert.Equal(QarnDataType.NULL, value.GetWrappedElementAt(2).DataType);
    }

    [Theory]
    [InlineData("2147483647", QarnDataType.INT)]
    [InlineData("-2147483648", QarnDataType.INT)]
    [InlineData("2147483648", QarnDataType.LONG)]
    [InlineData("9223372036854775807", QarnDataType.LONG)]
    [InlineData("-9223372036854775808", QarnDataType.LONG)]
    [InlineData("9223372036854775808", QarnDataType.DOUBLE)]
    [InlineData("123456789012345678901234567890", QarnDataType.DOUBLE)]
    [InlineData("-0", QarnDataType.INT)]
    [InlineData("1E2", QarnDataType.DOUBLE)]
    [InlineData("1.5e-3", QarnDataType.DOUBLE)]
    public void Numbers_are_typed_by_their_text_and_size(string number, QarnDataType type)
    {
        // A fraction or an exponent makes a DOUBLE, even for 1E2. Other numbers take the smallest
        // of INT and LONG that holds them, and 9223372036854775808, one above the largest long,
        // falls back to DOUBLE. Since -0 has neither mark it becomes an INT and loses its sign.
        var value = QarnObject.NewFromJsonData($$"""{"n":{{number}}}""");
        Assert.Equal(type, value.GetData("n")!.DataType);
        // Both sides are turned into a double, so one assertion serves INT, LONG and DOUBLE data;
        // the culture is fixed so that the decimal point is read the same on each machine.
        Assert.Equal(double.Parse(number, System.Globalization.CultureInfo.InvariantCulture),
            Convert.ToDouble(value.GetData("n")!.Data, System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_repeated_member_keeps_its_first_place_and_last_value()
    {
        var small = QarnObject.NewFromJsonData("""{"a":1,"b":2,"a":3}""");
        Assert.Equal(["a", "b"], small.GetKeys());
        Assert.Equal(3, small.GetInt("a"));

        // Repeats the check with 20 members, because larger objects look keys up differently from
        // small ones. The repeated k5 changes from a number to a text, yet stays at place 5 and
        // leaves the count at 20.
        var members = string.Join(",", Enumerable.Range(0, 20).Select(i => $"\"k{i}\":{i}"));
        var large = QarnObject.NewFromJsonData("{" + members + ",\"k5\":\"last\"}");
        Assert.Equal(20, large.Size());
        Assert.Equal("last", large.GetUtfString("k5"));
        Assert.Equal("k5", large.GetKeys()[5]);
    }

    [Fact]
    public void Escaped_and_long_texts_decode_exactly()
    {
        // One hundred such characters take 200 bytes in UTF-8, so a decoder that confuses bytes
        // with characters would fail, both for a value and for a key.
        var longText = new string('é', 100);
        // In a raw string literal the backslashes reach the parser as written, so these are JSON
        // escapes and not C# ones.
        var value = QarnObject.NewFromJsonData(
            $$"""{"q\"uote":"tab\there","\u00e9":"\u00e9","long":"{{longText}}","{{longText}}":1}""");
        Assert.Equal("tab\there", value.GetUtfString("q\"uote"));
        Assert.Equal("é", value.GetUtfString("é"));
        Assert.Equal(longText, value.GetUtfString("long"));
        Assert.Equal(1, value.GetInt(longText));
    }

    [Fact]
    public void Decoding_an_already_parsed_tree_maps_values_the_same_way()
    {
        using var document = JsonDocument.Parse(Fixture);
        var fromTree = QarnObject.NewFromJsonData(document.RootElement);
        var fromText = QarnObject.NewFromJsonData(Fixture);
        Assert.Equal(fromText.GetKeys(), fromTree.GetKeys());
        // Only the outer members are compared by kind; the written text below also covers the
        // nested ones.
        foreach (var key in fromText.GetKeys())
            Assert.Equal(fromText.GetData(key)!.DataType, fromTree.GetData(key)!.DataType);
        Assert.Equal(fromText.ToJson(), fromTree.ToJson());

        using var array = JsonDocument.Parse("[1]");
        // The root kind is checked on the parsed path as well, so an array is refused as an
        // object.
        Assert.Throws<QarnFormatException>(() => QarnObject.NewFromJsonData(array.RootElement));
    }

    [Theory]
    [InlineData(64, true)]
    [InlineData(65, false)]
    public void Nesting_is_limited_to_64_levels(int levels, bool accepted)
    {
        // Objects inside arrays inside objects: each container counts as one level.
        var json = new string('[', levels - 1) + "1" + new string(']', levels - 1);
        var text = "{\"a\":" + json + "}";
        var deepObject = string.Concat(Enumerable.Repeat("{\"a\":", levels)) + "1" + new string('}', levels);
        if (accepted)
        {
            QarnObject.NewFromJsonData(text);
            QarnObject.NewFromJsonData(deepObject);
            // JsonDocument.Parse has its own default limit of 64 levels, so only the accepted
            // depth can be tried through a parsed tree.
            using var document = JsonDocument.Parse(deepObject);
            QarnObject.NewFromJsonData(document.RootElement);
            return;
        }
        Assert.Equal("Can't decode: nesting is deeper than 64 levels.",
            Assert.Throws<QarnFormatException>(() => QarnObject.NewFromJsonData(text)).Message);
        Assert.Equal("Can't decode: nesting is deeper than 64 levels.",
            Assert.Throws<QarnFormatException>(() => QarnObject.NewFromJsonData(deepObject)).Message);
    }

    [Fact]
    public void Very_deep_input_fails_cleanly()
    {
        // The brackets are never closed, so the decoder has to give up at its limit and not
        // recurse 100,000 times. Only the exception type is checked, not which of the errors comes
        // first.
        var hostile = "{\"a\":" + new string('[', 100_000);
        Assert.Throws<QarnFormatException>(() => QarnObject.NewFromJsonData(hostile));
    }

    // ---- writing ----

    [Fact]
    public void Doubles_keep_a_decimal_point_and_texts_write_as_strings()
    {
        var value = QarnObject.NewInstance();
        value.PutInt("x", 2);
        value.PutDouble("y", 2);
        value.PutText("t", "x");
        // The int 2 and the double 2 are written differently so that the second reads back as
        // DOUBLE. A TEXT is written like any string and so loses its own kind.
        Assert.Equal("""{"x":2,"y":2.0,"t":"x"}""", value.ToJson());
    }

    [Theory]
    [InlineData(0.1, "0.1")]
    [InlineData(-0.0, "-0.0")]
    [InlineData(1e21, "1E+21")]
    [InlineData(1.7976931348623157e308, "1.7976931348623157E+308")]
    [InlineData(5e-324, "5E-324")]
    [InlineData(123456789.0, "123456789.0")]
    public void Doubles_are_written_so_that_they_read_back_the_same(double number, string text)
    {
        var value = QarnObject.NewInstance();
        value.PutDouble("d", number);
        var json = value.ToJson();
        // A number without an exponent gets a decimal point if it lacks one, while 1E+21 needs
        // none because the exponent already marks it as a double.
        Assert.Equal($$"""{"d":{{text}}}""", json);
        var back = QarnObject.NewFromJsonData(json).GetData("d")!;
        Assert.Equal(QarnDataType.DOUBLE, back.DataType);
        // Compares bits, since 0.0 and -0.0 are equal as numbers and a lost sign would go
        // unnoticed.
        Assert.Equal(BitConverter.DoubleToInt64Bits(number), BitConverter.DoubleToInt64Bits((double)back.Data!));
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity)]
    public void NaN_and_infinities_are_refused_when_writing(double number)
    {
        const string Message = "A NaN or infinite number cannot be written as JSON.";
        var value = QarnObject.NewInstance();
        value.PutDouble("d", number);
        Assert.Equal(Message, Assert.Throws<QarnFormatException>(() => value.ToJson()).Message);
        var single = QarnObject.NewInstance();
        // The cast keeps NaN and both infinities, so the float writer meets the same three cases.
        single.PutFloat("f", (float)number);
        Assert.Equal(Message, Assert.Throws<QarnFormatException>(() => single.ToJson()).Message);
        var inArray = QarnObject.NewInstance();
        // The first element is valid, so the refusal must come from checking each element and not
        // just the start of the array.
        inArray.PutDoubleArray("a", [1, number]);
        Assert.Equal(Message, Assert.Throws<QarnFormatException>(() => inArray.ToJson()).Message);
    }

    [Fact]
    public void Every_kind_is_written_by_its_type()
    {
        var nested = QarnArray.NewInstance();
        nested.AddNull();
        nested.AddQarnObject(QarnObject.NewInstance());
        var value = QarnObject.NewInstance();
        value.PutNull("n");
        value.PutBool("b", false);
        value.PutByte("y", 255);
        value.PutShort("s", -2);
        value.PutLong("l", long.MinValue);
        value.PutFloat("f", 0.1f);
        value.PutFloat("w", 2f);
        value.PutUtfString("u", "é\"\n<");
        value.PutBoolArray("ba", [true]);
        value.PutShortArray("sa", [1, -1]);
        value.PutIntArray("ia", [3]);
        value.PutLongArray("la", [4]);
        value.PutFloatArray("fa", [0.5f]);
        value.PutDoubleArray("da", [1, 0.5]);
        value.PutUtfStringArray("ta", ["a"]);
        value.PutQarnArray("qa", nested);
        // A whole float is written without a decimal point, so 2f gives 2, while a double in an
        // array gives 1.0. In texts the quote and the newline are escaped, but é and < stay as
        // they are.
        Assert.Equal(
            """{"n":null,"b":false,"y":255,"s":-2,"l":-9223372036854775808,"f":0.1,"w":2,"u":"é\"\n<","ba":[true]"""
            + ""","sa":[1,-1],"ia":[3],"la":[4],"fa":[0.5],"da":[1.0,0.5],"ta":["a"],"qa":[null,{}]}""",
            value.ToJson());
    }

    [Fact]
    public void Byte_buffers_and_classes_are_not_written_as_json()
    {
        var buffer = QarnObject.NewInstance();
        buffer.PutByteArray("b", new ByteArray([1]));
        Assert.Equal("A ByteArray value cannot be written as JSON.",
            Assert.Throws<QarnNotSupportedException>(() => buffer.ToJson()).Message);
        var instance = QarnObject.NewInstance();
        // PutClass stores the instance without complaint; the refusal comes from the writer.
        instance.PutClass("c", new Version(1, 0));
        Assert.Equal("A value of type System.Version cannot be written as JSON.",
            Assert.Throws<QarnNotSupportedException>(() => instance.ToJson()).Message);
    }

    [Fact]
    public void A_lone_surrogate_half_is_written_as_the_replacement_character()
    {
        // Half a surrogate pair has no valid UTF-8 form. Writing replaces it, whereas reading an
        // escaped lone half is refused, so the two directions differ on purpose in these tests.
        var value = QarnObject.NewInstance();
        value.PutUtfString("s", "a\uD800b");
        var json = value.ToJson();
        Assert.Equal("a\uFFFDb", QarnObject.NewFromJsonData(json).GetUtfString("s"));
    }

    [Fact]
    public void An_object_that_contains_itself_is_refused_instead_of_overflowing_the_stack()
    {
        var value = QarnObject.NewInstance();
        // The object holds a reference to itself, so each walk over it would go on without end.
        // Writing, dumping and flattening are checked separately because each has to stop by
        // itself.
        value.PutQarnObject("self", value);
        Assert.Equal("Can't encode: nesting is deeper than 64 levels.",
            Assert.Throws<QarnFormatException>(() => value.ToJson()).Message);
        Assert.Throws<QarnFormatException>(() => value.ToBinary());
        Assert.Throws<QarnFormatException>(() => value.GetDump());
        Assert.Throws<QarnFormatException>(() => value.Flatten());
    }

    [Fact]
    public void Writing_then_reading_changes_only_what_json_cannot_tell()
    {
        var inner = QarnObject.NewInstance();
        inner.PutInt("k", 1);
        var value = QarnObject.NewInstance();
        value.PutByte("byte", 3);
        value.PutShort("short", 4);
        value.PutLong("small long", 5);
        // 1L shifted by 40 is 1099511627776, beyond an int, so this one keeps its kind while the
        // long 5 comes back as INT.
        value.PutLong("large long", 1L << 40);
        value.PutFloat("float", 1.5f);
        value.PutFloat("whole float", 2f);
        value.PutText("text", "t");
        value.PutIntArray("ints", [1]);
        value.PutQarnObject("empty", QarnObject.NewInstance());
        value.PutQarnObject("inner", inner);

        var back = QarnObject.NewFromJsonData(value.ToJson());
        QarnDataType TypeOf(string key) => back.GetData(key)!.DataType;
        Assert.Equal(QarnDataType.INT, TypeOf("byte"));
        Assert.Equal(QarnDataType.INT, TypeOf("short"));
        Assert.Equal(QarnDataType.INT, TypeOf("small long"));
        Assert.Equal(QarnDataType.LONG, TypeOf("large long"));
        Assert.Equal(QarnDataType.DOUBLE, TypeOf("float"));
        // Follows from writing 2f as 2: with no fraction in the text, the reader sees an int,
        // while 1.5f comes back as a double.
        Assert.Equal(QarnDataType.INT, TypeOf("whole float"));
        Assert.Equal(QarnDataType.UTF_STRING, TypeOf("text"));
        Assert.Equal(QarnDataType.QARN_ARRAY, TypeOf("ints"));
        Assert.Equal(QarnDataType.NULL, TypeOf("empty"));
        Assert.Equal(1, back.GetQarnObject("inner")!.GetInt("k"));
        // The typed array comes back as a general QARN_ARRAY, but GetIntArray still converts its
        // elements, so code that reads through the typed getter sees no change.
        Assert.Equal([1], back.GetIntArray("ints")!);
    }

    [Fact]
    public void Plain_trees_are_written_like_objects()
    {
        var map = new Dictionary<string, object?> { ["a"] = 1, ["b"] = new List<object?> { 2.0, "x", null } };
        // Kinds come from the runtime type of each boxed value: the double 2.0 keeps its decimal
        // point and null is written as null.
        Assert.Equal("""{"a":1,"b":[2.0,"x",null]}""", Serializer.Object2Json(map));
        Assert.Equal("""[1,{"k":true}]""", Serializer.Array2Json(new List<object?> { 1, new Dictionary<string, object?> { ["k"] = true } }));
        var array = QarnArray.NewInstance();
        array.AddInt(1);
        Assert.Equal("[1]", array.ToJson());
        // Flatten gives a plain list, and writing that list must match writing the array directly,
        // which ties the two writers together.
        Assert.Equal(array.ToJson(), Serializer.Array2Json(array.Flatten()));
    }
}
