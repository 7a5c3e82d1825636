/*
 * Checks GsCodec on chosen edge cases: extreme values of each type, key order, the exact byte
 * layout, the size and nesting limits, and input that must be refused. Most tests build a GsObject
 * with chained Put calls, encode it, decode it and compare using ContentEquals. EncodeFrame and
 * DecodeFrame work on a body with a length prefix, Encode and Decode on the body alone. Refusals
 * differ by direction: the encoder throws ArgumentException or a subclass, the decoder
 * GsDecodeException.
 */
namespace Trovala.Realtime.Tests.Codec;

public class CodecRoundTripTests
{
    /// <summary>
    /// Each row holds a label for the failure message, the wire type and the value. The NaN rows
    /// can pass only because ContentEquals counts NaN as equal to NaN, unlike the == operator.
    /// </summary>
    public static TheoryData<string, GsType, object?> EdgeValues => new()
    {
        { "null", GsType.Null, null },
        { "false", GsType.Bool, false },
        { "true", GsType.Bool, true },
        { "byte 0", GsType.Byte, (byte)0 },
        { "byte 255", GsType.Byte, (byte)255 },
        { "short min", GsType.Short, short.MinValue },
        { "short max", GsType.Short, short.MaxValue },
        { "int min", GsType.Int, int.MinValue },
        { "int max", GsType.Int, int.MaxValue },
        { "int -1", GsType.Int, -1 },
        { "long min", GsType.Long, long.MinValue },
        { "long max", GsType.Long, long.MaxValue },
        { "float NaN", GsType.Float, float.NaN },
        { "float -0", GsType.Float, -0f },
        { "float epsilon", GsType.Float, float.Epsilon },
        { "float -inf", GsType.Float, float.NegativeInfinity },
        { "double NaN", GsType.Double, double.NaN },
        { "double -0", GsType.Double, -0d },
        { "double max", GsType.Double, double.MaxValue },
        { "double epsilon", GsType.Double, double.Epsilon },
        { "double 0.1", GsType.Double, 0.1 },
        { "empty text", GsType.Text, "" },
        { "text outside the BMP", GsType.Text, "Jogar 😀 ção 漢字 \u0000 end" },
        { "empty int array", GsType.IntArray, Array.Empty<int>() },
        { "bool array", GsType.BoolArray, new[] { true, false, true } },
        { "byte array", GsType.ByteArray, new byte[] { 0, 127, 128, 255 } },
        { "short array", GsType.ShortArray, new[] { short.MinValue, (short)0, short.MaxValue } },
        { "int array", GsType.IntArray, new[] { int.MinValue, 0, int.MaxValue } },
        { "long array", GsType.LongArray, new[] { long.MinValue, 1L, long.MaxValue } },
        { "float array", GsType.FloatArray, new[] { float.NaN, -0f, float.MaxValue } },
        { "double array", GsType.DoubleArray, new[] { double.NaN, double.NegativeInfinity, 1e-300 } },
        { "text array", GsType.TextArray, new[] { "", "a", "😀" } },
        { "empty object", GsType.Object, new GsObject() },
        { "object", GsType.Object, new GsObject().PutInt("a", 1).PutObject("b", new GsObject().PutText("c", "d")) },
        { "empty object array", GsType.ObjectArray, Array.Empty<GsObject>() },
        { "object array", GsType.ObjectArray, new[] { new GsObject().PutLong("x", 5), new GsObject() } },
        { "mixed array", GsType.MixedArray, new GsArray().AddNull().AddBool(true).AddText("t").AddObject(new GsObject().PutByte("b", 9)).AddArray(new GsArray().AddDouble(2.5)) },
    };

    [Theory]
    [MemberData(nameof(EdgeValues))]
    public void Every_type_comes_back_with_its_exact_value(string name, GsType type, object? value)
    {
        // The value sits between two known entries, so a decoder that reads too few or too many
        // bytes for it also damages "after".
        var sent = new GsObject().PutInt("before", 7).Put("value", type, value).PutText("after", "end");

        var back = GsCodec.DecodeFrame(GsCodec.EncodeFrame(sent));

        Assert.True(sent.ContentEquals(back), name);
        // The type is checked by itself, so a number that comes back in a wider or narrower type
        // is named directly.
        Assert.Equal(type, back.TypeOf("value"));
        Assert.Equal(["before", "value", "after"], back.Keys);
    }

    [Fact]
    public void Keys_keep_their_first_insertion_order_across_the_wire()
    {
        // The replacement also changes alpha from an int to a text, so a key's place does not
        // depend on its type.
        var sent = new GsObject().PutInt("zeta", 1).PutInt("alpha", 2).PutInt("mid", 3).PutInt("beta", 4);
        sent.PutText("alpha", "replaced");   // stays in second place
        sent.Remove("mid");
        sent.PutBool("mid", true);           // put again after removal: now last

        var back = GsCodec.Decode(GsCodec.Encode(sent));

        Assert.Equal(["zeta", "alpha", "beta", "mid"], back.Keys);
        Assert.Equal("replaced", back.GetText("alpha"));
        Assert.Equal(4, back.GetInt("beta"));
    }

    [Fact]
    public void The_frame_is_a_big_endian_length_then_the_object_tag()
    {
        // The four bytes of 0x01020304 all differ, so a wrong byte order would show. The length 13
        // leaves out its own four bytes, which makes the frame 17 bytes long.
        var frame = GsCodec.EncodeFrame(new GsObject().PutInt("n", 0x01020304));

        // 1 tag + 4 count + 2 key length + 1 key + 1 tag + 4 int
        Assert.Equal(new byte[] { 0, 0, 0, 13, 17, 0, 0, 0, 1, 0, 1, (byte)'n', 4, 1, 2, 3, 4 }, frame);
    }

    [Fact]
    public void A_body_of_exactly_the_limit_passes_and_one_byte_more_is_refused()
    {
        // Body: tag 1 + count 4 + key length 2 + key 1 + tag 1 + array count 4 = 13 bytes around the array.
        var fits = new GsObject().PutByteArray("b", new byte[GsLimits.MaxFrameBytes - 13]);
        // One more array byte brings the body to MaxFrameBytes + 1. The limit applies to the body:
        // the object above fills it exactly and still passes with its length prefix added.
        var over = new GsObject().PutByteArray("b", new byte[GsLimits.MaxFrameBytes - 12]);

        Assert.Equal(GsLimits.MaxFrameBytes, GsCodec.Encode(fits).Length);
        Assert.True(fits.ContentEquals(GsCodec.DecodeFrame(GsCodec.EncodeFrame(fits))));
        Assert.Throws<ArgumentException>(() => GsCodec.EncodeFrame(over));
    }

    [Fact]
    public void Nesting_of_the_limit_passes_and_one_level_more_is_refused_both_ways()
    {
        Assert.True(Nested(GsLimits.MaxDepth).ContentEquals(GsCodec.Decode(GsCodec.Encode(Nested(GsLimits.MaxDepth)))));
        // The encoder will not produce such a body, so the decoder's own check can only be reached
        // with bytes written by hand.
        Assert.Throws<ArgumentException>(() => GsCodec.Encode(Nested(GsLimits.MaxDepth + 1)));

        // A body one level too deep, written by hand: the decoder refuses it too.
        var deep = new List<byte> { 17 };
        // The first 17 opens the outermost object. Each pass writes a count of 1, a key of length
        // 1, the key o and another object tag, opening one more level. MaxDepth passes thus give
        // MaxDepth + 1 objects; with a limit of 2, two passes would give three.
        for (var i = 1; i < GsLimits.MaxDepth + 1; i++) deep.AddRange([0, 0, 0, 1, 0, 1, (byte)'o', 17]);
        // A count of zero closes the innermost object, so the body is complete and depth is the
        // only thing wrong with it.
        deep.AddRange([0, 0, 0, 0]);
        var error = Assert.Throws<GsDecodeException>(() => GsCodec.Decode(deep.ToArray()));
        Assert.Contains("nesting", error.Message);
    }

    [Fact]
    public void A_cycle_is_refused_by_the_depth_check()
    {
        var loop = new GsObject();
        // The object holds itself, so encoding would never reach an end. The depth limit turns
        // that into an ordinary exception before the stack runs out, which .NET code could not
        // catch.
        loop.PutObject("self", loop);

        Assert.Throws<ArgumentException>(() => GsCodec.Encode(loop));
    }

    [Fact]
    public void Text_that_is_not_valid_unicode_cannot_be_encoded()
    {
        // A high surrogate without its partner has no UTF-8 form. ThrowsAny also accepts
        // subclasses such as EncoderFallbackException, where Throws would demand the exact type.
        Assert.ThrowsAny<ArgumentException>(() => GsCodec.Encode(new GsObject().PutText("t", "\ud800")));
        // The letter k takes one byte in UTF-8, so this key is exactly one byte over the limit.
        Assert.ThrowsAny<ArgumentException>(() => GsCodec.Encode(new GsObject().PutInt(new string('k', GsLimits.MaxKeyBytes + 1), 1)));
    }

    /// <summary>An object whose depth (the outer object being 1) is <paramref name="depth"/>.</summary>
    private static GsObject Nested(int depth)
    {
        var inner = new GsObject().PutInt("leaf", depth);
        // The loop wraps depth - 1 times around the leaf object: Nested(3) is the leaf inside two
        // others, and Nested(1) is the leaf alone.
        for (var i = 1; i < depth; i++) inner = new GsObject().PutObject("o", inner);
        return inner;
    }
}
