/*
 * Pins how GsObject and GsArray answer reads and writes: absent or null entries give a default, a
 * getter of another type raises GsTypeException, and a value that does not fit its declared type
 * is refused on the way in. WrongReads pairs a stored type with a getter that must fail, and
 * Sample supplies the value to store. Text forms are checked to show neither keys nor values.
 */
namespace Trovala.Realtime.Tests.Codec;

public class GetterTests
{
    [Fact]
    public void A_missing_key_or_a_null_value_reads_as_the_types_default()
    {
        // An absent key and a stored null pass the same assertions, so a getter alone cannot tell
        // them apart.
        foreach (var source in new[] { new GsObject(), new GsObject().PutNull("k") })
        {
            Assert.False(source.GetBool("k"));
            Assert.Equal(0, source.GetByte("k"));
            Assert.Equal(0, source.GetShort("k"));
            Assert.Equal(0, source.GetInt("k"));
            Assert.Equal(0L, source.GetLong("k"));
            Assert.Equal(0f, source.GetFloat("k"));
            Assert.Equal(0d, source.GetDouble("k"));
            Assert.Null(source.GetText("k"));
            Assert.Null(source.GetIntArray("k"));
            Assert.Null(source.GetObject("k"));
            Assert.Null(source.GetObjectArray("k"));
            Assert.Null(source.GetArray("k"));
        }
    }

    /// <summary>
    /// Some pairs, such as Int read as long, are widenings that C# would do by itself; here the
    /// stored type must match exactly.
    /// </summary>
    public static TheoryData<GsType, Func<GsObject, object?>> WrongReads => new()
    {
        { GsType.Double, o => o.GetLong("v") },
        { GsType.Int, o => o.GetLong("v") },
        { GsType.Int, o => o.GetDouble("v") },
        { GsType.Long, o => o.GetInt("v") },
        { GsType.Text, o => o.GetInt("v") },
        { GsType.Int, o => o.GetText("v") },
        { GsType.IntArray, o => o.GetLongArray("v") },
        { GsType.ObjectArray, o => o.GetArray("v") },
        { GsType.Object, o => o.GetObjectArray("v") },
        { GsType.Byte, o => o.GetBool("v") },
    };

    [Theory]
    [MemberData(nameof(WrongReads))]
    public void A_read_of_another_type_raises_the_type_error_and_never_converts(GsType stored, Func<GsObject, object?> read)
    {
        var source = new GsObject().Put("v", stored, Sample(stored));

        var error = Assert.Throws<GsTypeException>(() => read(source));

        // The error carries the type that was stored, not the one asked for: GetLong on a Double
        // reports Double.
        Assert.Equal("v", error.Key);
        Assert.Equal(stored, error.Actual);
    }

    [Fact]
    public void Mixed_array_elements_are_typed_one_by_one()
    {
        var array = new GsArray().AddInt(5).AddNull().AddText("x");

        Assert.Equal(5, array.GetInt(0));
        Assert.Equal(0, array.GetInt(1));
        // An array element has no key, so the error names its position in brackets. An index past
        // the end is a range error, unlike a missing key in an object, which gives a default.
        Assert.Equal("[2]", Assert.Throws<GsTypeException>(() => array.GetInt(2)).Key);
        Assert.Throws<ArgumentOutOfRangeException>(() => array.GetInt(3));
    }

    [Fact]
    public void Put_refuses_a_value_that_does_not_match_its_type()
    {
        // The runtime type decides, so the long 5L is refused for Int although the number would
        // fit.
        Assert.Throws<ArgumentException>(() => new GsObject().Put("v", GsType.Int, 5L));
        Assert.Throws<ArgumentException>(() => new GsObject().Put("v", GsType.TextArray, new string[] { null! }));
        Assert.Throws<ArgumentException>(() => new GsArray().Add(GsType.Text, null));
    }

    [Fact]
    public void Text_forms_tell_the_shape_and_never_the_values()
    {
        var secret = new GsObject().PutText("user_token", "s3cret-token").PutInt("n", 1);

        Assert.DoesNotContain("s3cret", secret.ToString());
        Assert.DoesNotContain("user_token", secret.ToString());
        Assert.Equal("GsObject(2 keys)", secret.ToString());
        secret.TryGetValue("user_token", out var value);
        Assert.Equal("GsValue(Text)", value.ToString());
        Assert.Equal("GsArray(1 elements)", new GsArray().AddText("s3cret-token").ToString());
    }

    /// <summary>
    /// Put rejects a mismatched value, so each arm must return the exact runtime type. A stored
    /// type added to WrongReads needs an arm here too, or the test stops before its read.
    /// </summary>
    private static object? Sample(GsType type) => type switch
    {
        GsType.Double => 1.5,
        GsType.Int => 3,
        GsType.Long => 3L,
        GsType.Text => "t",
        GsType.Byte => (byte)1,
        GsType.IntArray => new[] { 1 },
        GsType.ObjectArray => new[] { new GsObject() },
        GsType.Object => new GsObject(),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };
}
