/*
 * Checks keyed storage in QarnObject and, for absent keys and stored nulls, in QarnObjectLite as
 * well. Typed reads have three special outcomes that the tests keep apart: an absent key gives a
 * default, a stored null gives null or an error depending on the getter, and data of another kind
 * is a mismatch. Tables of read delegates with their expected results feed the theories, and the
 * ones that need data read from the object that Filled prepares. The remaining tests cover key
 * order, overwriting and removal, sharing by reference, wrappers and flattening.
 */
using Trovala.Platform.KeyValue;

namespace Trovala.Tests.Platform.KeyValue;

public class QarnObjectTests
{
    /// <summary>One object holding one value of every kind under the key named after the kind.</summary>
    private static QarnObject Filled(QarnObject value)
    {
        value.PutBool("bool", true);
        // 200 is above 127 and the short below is negative, so a mix-up of signed and unsigned
        // would show in the matching reads.
        value.PutByte("byte", 200);
        value.PutShort("short", -3);
        value.PutInt("int", 7);
        value.PutLong("long", 5L);
        value.PutFloat("float", 1.5f);
        value.PutDouble("double", 2.5);
        value.PutUtfString("utf", "u");
        value.PutText("text", "t");
        value.PutIntArray("ints", [1, 2]);
        value.PutQarnArray("arr", QarnArray.NewInstance());
        value.PutQarnObject("obj", QarnObject.NewInstance());
        // Stores an entry whose value is null, which is not the same as leaving the key out: the
        // null tests read this key.
        value.PutNull("null");
        return value;
    }

    /// <summary>
    /// Each delegate takes the object and the key, so one row serves both variants. The expected
    /// values are cast to the exact type because boxed values are equal only when their types
    /// match: a boxed byte 0 does not equal a boxed int 0.
    /// </summary>
    public static TheoryData<string, Func<IQarnObject, string, object?>, object?> AbsentReads => new()
    {
        { "GetBool", (o, k) => o.GetBool(k), false },
        { "GetByte", (o, k) => o.GetByte(k), (byte)0 },
        { "GetShort", (o, k) => o.GetShort(k), (short)0 },
        { "GetInt", (o, k) => o.GetInt(k), 0 },
        { "GetLong", (o, k) => o.GetLong(k), 0L },
        { "GetFloat", (o, k) => o.GetFloat(k), 0f },
        { "GetDouble", (o, k) => o.GetDouble(k), 0.0 },
        { "GetUtfString", (o, k) => o.GetUtfString(k), null },
        { "GetIntArray", (o, k) => o.GetIntArray(k), null },
        { "GetQarnArray", (o, k) => o.GetQarnArray(k), null },
        { "GetQarnObject", (o, k) => o.GetQarnObject(k), null },
    };

    [Theory]
    [MemberData(nameof(AbsentReads))]
    public void An_absent_key_reads_as_the_default_on_both_variants(string name, Func<IQarnObject, string, object?> read, object? expected)
    {
        foreach (var value in new IQarnObject[] { QarnObject.NewInstance(), QarnObjectLite.NewInstance() })
        {
            // Uses Assert.True with the row name as its message, so a failure says which getter
            // gave the wrong default.
            Assert.True(Equals(expected, read(value, "missing")), name);
            Assert.False(value.ContainsKey("missing"));
            // An absent key counts as null here, just like a stored null, so only ContainsKey can
            // tell the two apart.
            Assert.True(value.IsNull("missing"));
            Assert.Null(value.GetData("missing"));
        }
    }

    /// <summary>
    /// The rows read the key "null" that Filled stores. With a key that was not stored they would
    /// get the default and no exception, and the theory would fail.
    /// </summary>
    public static TheoryData<string, Func<IQarnObject, object?>> NullFlagAndNumberReads => new()
    {
        { "bool", o => o.GetBool("null") },
        { "byte", o => o.GetByte("null") },
        { "short", o => o.GetShort("null") },
        { "int", o => o.GetInt("null") },
        { "long", o => o.GetLong("null") },
        { "float", o => o.GetFloat("null") },
        { "double", o => o.GetDouble("null") },
    };

    [Theory]
    [MemberData(nameof(NullFlagAndNumberReads))]
    public void A_present_null_is_an_error_for_flags_and_numbers(string kind, Func<IQarnObject, object?> read)
    {
        // Filled takes the object to fill, so both variants hold the same entries. A new pair is
        // built for each row.
        foreach (var value in new[] { Filled(new QarnObject()), Filled(new QarnObjectLite()) })
        {
            var error = Assert.Throws<QarnNullValueException>(() => read(value));
            // The lenient byte, short and float go through int and double.
            var asked = value is QarnObjectLite && kind is "byte" or "short" ? "int"
                : value is QarnObjectLite && kind == "float" ? "double" : kind;
            // The message names the kind that was finally asked for. A byte read of the null ends
            // in "not byte" on QarnObject but in "not int" on QarnObjectLite, while bool, int,
            // long and double name themselves on both.
            Assert.Equal($"The value of key 'null' is NULL, not {asked}.", error.Message);
        }
    }

    [Fact]
    public void A_present_null_reads_as_nothing_for_texts_arrays_and_objects()
    {
        var value = Filled(new QarnObject());
        Assert.True(value.ContainsKey("null"));
        Assert.True(value.IsNull("null"));
        Assert.Null(value.GetUtfString("null"));
        Assert.Null(value.GetText("null"));
        Assert.Null(value.GetIntArray("null"));
        Assert.Null(value.GetByteArray("null"));
        Assert.Null(value.GetQarnArray("null"));
        Assert.Null(value.GetQarnObject("null"));
        // GetClass accepts a stored null and returns it, although it throws for a key that is
        // absent.
        Assert.Null(value.GetClass("null"));
    }

    /// <summary>
    /// The two text kinds are interchangeable: a value put as UTF string can be read as text and
    /// the other way round. The other rows read with the getter of the stored kind or with the
    /// generic form.
    /// </summary>
    public static TheoryData<string, Func<QarnObject, object?>, object?> MatchingReads => new()
    {
        { "bool", o => o.GetBool("bool"), true },
        { "byte", o => o.GetByte("byte"), (byte)200 },
        { "short", o => o.GetShort("short"), (short)-3 },
        { "int", o => o.GetInt("int"), 7 },
        { "long", o => o.GetLong("long"), 5L },
        { "float", o => o.GetFloat("float"), 1.5f },
        { "double", o => o.GetDouble("double"), 2.5 },
        { "utf as utf", o => o.GetUtfString("utf"), "u" },
        { "utf as text", o => o.GetText("utf"), "u" },
        { "text as utf", o => o.GetUtfString("text"), "t" },
        { "generic", o => o.GetValue<int>("int"), 7 },
    };

    [Theory]
    [MemberData(nameof(MatchingReads))]
    public void Data_of_the_wanted_kind_is_returned(string name, Func<QarnObject, object?> read, object? expected)
    {
        Assert.True(Equals(expected, read(Filled(new QarnObject()))), name);
    }

    /// <summary>
    /// Even conversions that lose nothing are refused: short to int, int to long and float to
    /// double. The message pairs the stored kind's name, such as SHORT, with the C# type asked for,
    /// such as int.
    /// </summary>
    public static TheoryData<string, Func<IQarnObject, object?>, string> MismatchedReads => new()
    {
        { "long as int", o => o.GetInt("long"), "The value of key 'long' is LONG, not int." },
        { "int as long", o => o.GetLong("int"), "The value of key 'int' is INT, not long." },
        { "int as double", o => o.GetDouble("int"), "The value of key 'int' is INT, not double." },
        { "short as int", o => o.GetInt("short"), "The value of key 'short' is SHORT, not int." },
        { "int as text", o => o.GetUtfString("int"), "The value of key 'int' is INT, not string." },
        { "text as int", o => o.GetInt("utf"), "The value of key 'utf' is UTF_STRING, not int." },
        { "int array as long array", o => o.GetLongArray("ints"), "The value of key 'ints' is INT_ARRAY, not long[]." },
        { "array as int array", o => o.GetIntArray("arr"), "The value of key 'arr' is QARN_ARRAY, not int[]." },
        { "object as array", o => o.GetQarnArray("obj"), "The value of key 'obj' is QARN_OBJECT, not IQarnArray." },
        { "float as double", o => o.GetDouble("float"), "The value of key 'float' is FLOAT, not double." },
    };

    [Theory]
    [MemberData(nameof(MismatchedReads))]
    public void Data_of_another_kind_is_a_type_mismatch_without_conversion(string name, Func<IQarnObject, object?> read, string message)
    {
        var error = Assert.Throws<QarnTypeMismatchException>(() => read(Filled(new QarnObject())));
        // Comparing inside Assert.True lets the failure text carry both the row name and the
        // message that was received.
        Assert.True(message == error.Message, $"{name}: {error.Message}");
    }

    [Fact]
    public void Putting_again_keeps_the_place_and_the_new_value_wins()
    {
        var value = QarnObject.NewInstance();
        value.PutInt("a", 1);
        value.PutInt("b", 2);
        value.PutInt("c", 3);
        // The second put also changes the kind, from int to string. The key stays first in the
        // order and in the JSON, and the size stays 3.
        value.PutUtfString("a", "again");
        Assert.Equal(["a", "b", "c"], value.GetKeys());
        Assert.Equal("again", value.GetUtfString("a"));
        Assert.Equal("""{"a":"again","b":2,"c":3}""", value.ToJson());
        Assert.Equal(3, value.Size());
    }

    [Fact]
    public void Removing_drops_the_key_from_the_order_and_ignores_absent_keys()
    {
        var value = QarnObject.NewInstance();
        for (int i = 0; i < 20; i++) value.PutInt("k" + i, i);
        // Key k3 sat at position 3, so after the removal k4 must stand there. Reading k19 checks
        // that keys behind the gap still lead to their own values.
        value.RemoveElement("k3");
        value.RemoveElement("absent");
        Assert.Equal(19, value.Size());
        Assert.False(value.ContainsKey("k3"));
        Assert.Equal(19, value.GetInt("k19"));
        Assert.Equal("k4", value.GetKeys()[3]);
        // A key put back after removal goes to the end, unlike an overwritten key, which keeps its
        // place.
        value.PutInt("k3", 33);
        Assert.Equal("k3", value.GetKeys()[^1]);
        Assert.Equal(33, value.GetInt("k3"));
    }

    [Fact]
    public void Keys_are_compared_exactly()
    {
        var value = QarnObject.NewInstance();
        value.PutInt("Key", 1);
        // The wrong case makes it a different, absent key, so GetInt answers 0 instead of
        // throwing.
        Assert.False(value.ContainsKey("key"));
        Assert.Equal(0, value.GetInt("key"));
        // A key built at run time is the same key as a literal.
        Assert.Equal(1, value.GetInt(new string(['K', 'e', 'y'])));
    }

    [Fact]
    public void Values_are_held_by_reference()
    {
        var ints = new[] { 1, 2 };
        var nested = QarnObject.NewInstance();
        var list = QarnArray.NewInstance();
        var value = QarnObject.NewInstance();
        value.PutIntArray("ints", ints);
        value.PutQarnObject("obj", nested);
        value.PutQarnArray("list", list);

        // The changes come after the puts on purpose: a copy taken when the value was stored would
        // not show them. Code that reuses an array or nested object after storing it therefore
        // changes the stored content too.
        ints[0] = 9;
        nested.PutInt("late", 1);
        list.AddInt(4);

        Assert.Same(ints, value.GetIntArray("ints"));
        Assert.Equal(9, value.GetIntArray("ints")![0]);
        Assert.Equal(1, value.GetQarnObject("obj")!.GetInt("late"));
        Assert.Equal(1, value.GetQarnArray("list")!.Size());
    }

    [Fact]
    public void A_given_wrapper_is_stored_unchanged()
    {
        var wrapper = new QarnDataWrapper(QarnDataType.TEXT, "w");
        var value = QarnObject.NewInstance();
        value.Put("w", wrapper);
        // The very same instance must come back, with its TEXT kind kept, so the object neither
        // rewraps nor converts what Put receives.
        Assert.Same(wrapper, value.GetData("w"));
    }

    [Fact]
    public void Wrapper_type_and_data_type_always_agree()
    {
        var byEnum = new QarnDataWrapper(QarnDataType.LONG, 1L);
        // Id 5 and LONG denote the same kind. One constructor takes the enum and the other the
        // number, and each must fill in both properties.
        var byId = new QarnDataWrapper(5, 1L);
        Assert.Equal(5, byEnum.Type);
        Assert.Equal(QarnDataType.LONG, byId.DataType);
        Assert.Equal(byEnum.DataType, byId.DataType);
    }

    [Fact]
    public void GetClass_gives_any_data_and_requires_the_key()
    {
        var value = Filled(new QarnObject());
        Assert.Equal(7, value.GetClass("int"));
        Assert.Equal("u", value.GetClass("utf"));
        // The typed getters answer a default for an absent key, but GetClass throws, so callers
        // have to be sure that the key exists.
        var error = Assert.Throws<QarnMissingKeyException>(() => value.GetClass("missing"));
        Assert.Equal("The key 'missing' is not present.", error.Message);
    }

    [Fact]
    public void Lookups_work_the_same_on_large_objects()
    {
        var value = QarnObject.NewInstance();
        for (int i = 0; i < 100; i++) value.PutInt("k" + i, i);
        for (int i = 0; i < 100; i++) Assert.Equal(i, value.GetInt("k" + i));
        // Overwriting in the middle must change the value found by key while the size stays 100
        // and k50 stays at position 50.
        value.PutInt("k50", -1);
        Assert.Equal(-1, value.GetInt("k50"));
        Assert.Equal(100, value.Size());
        Assert.Equal("k50", value.GetKeys()[50]);
    }

    [Fact]
    public void Flatten_gives_plain_maps_and_lists_in_key_order()
    {
        // Builds an object within an object that holds an array, so that flattening has to go down
        // two levels.
        var inner = QarnArray.NewInstance();
        inner.AddInt(1);
        var nested = QarnObject.NewInstance();
        nested.PutQarnArray("list", inner);
        var value = QarnObject.NewInstance();
        value.PutUtfString("z", "first");
        value.PutQarnObject("a", nested);

        var flat = value.Flatten();
        // "z" was put before "a", so this order can only come from insertion, not from sorting.
        Assert.Equal(["z", "a"], flat.Keys);
        var map = Assert.IsAssignableFrom<IDictionary<string, object?>>(flat["a"]);
        // The nested object must have become a plain dictionary and its array a plain list, not
        // the Qarn types they were stored as.
        Assert.Equal([1], Assert.IsType<List<object?>>(map["list"]));
        // Serialising the flat map must give the same text as the object's own ToJson, which ties
        // the two routes together: a change of format in one has to be made in the other.
        Assert.Equal(value.ToJson(), DefaultQarnDataSerializer.Instance.Object2Json(flat));
    }
}
