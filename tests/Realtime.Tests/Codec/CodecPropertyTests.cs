/*
 * Tests GsCodec with generated input instead of chosen examples. Value and Object build random
 * object trees by calling each other with a shrinking depth; one test sends such trees through
 * encoding and back, another damages their frames first, and a third feeds in raw bytes. For bad
 * input the rule is that decoding either succeeds or throws GsDecodeException, and any other
 * exception fails the sample.
 */
using CsCheck;

namespace Trovala.Realtime.Tests.Codec;

/// <summary>Random objects survive the wire; damaged frames fail only with the decode error.</summary>
public class CodecPropertyTests
{
    /// <summary>
    /// The emoji are a fixed string because each one is a surrogate pair: picking single chars at
    /// random could split a pair, and the encoder refuses such text.
    /// </summary>
    private static readonly Gen<string> Text = Gen.OneOf(
        Gen.Char["abc xyz09_\u0000éç漢"].Array[0, 8].Select(c => new string(c)), Gen.Const("😀🎰"), Gen.Const(""));

    /// <summary>
    /// The small alphabet and the short length, zero included, make repeated and empty keys likely.
    /// </summary>
    private static readonly Gen<string> Key = Gen.Char["abcdefghijk_"].Array[0, 6].Select(c => new string(c));

    private static Gen<GsValue> Value(int depth)
    {
        var scalars = Gen.OneOf(
            Gen.Const(GsValue.Null),
            Gen.Bool.Select(v => new GsValue(GsType.Bool, v)),
            Gen.Byte.Select(v => new GsValue(GsType.Byte, v)),
            Gen.Short.Select(v => new GsValue(GsType.Short, v)),
            Gen.Int.Select(v => new GsValue(GsType.Int, v)),
            Gen.Long.Select(v => new GsValue(GsType.Long, v)),
            Gen.Float.Select(v => new GsValue(GsType.Float, v)),
            Gen.Double.Select(v => new GsValue(GsType.Double, v)),
            Text.Select(v => new GsValue(GsType.Text, v)),
            Gen.Bool.Array[0, 4].Select(v => new GsValue(GsType.BoolArray, v)),
            Gen.Byte.Array[0, 4].Select(v => new GsValue(GsType.ByteArray, v)),
            Gen.Short.Array[0, 4].Select(v => new GsValue(GsType.ShortArray, v)),
            Gen.Int.Array[0, 4].Select(v => new GsValue(GsType.IntArray, v)),
            Gen.Long.Array[0, 4].Select(v => new GsValue(GsType.LongArray, v)),
            Gen.Float.Array[0, 4].Select(v => new GsValue(GsType.FloatArray, v)),
            Gen.Double.Array[0, 4].Select(v => new GsValue(GsType.DoubleArray, v)),
            Text.Array[0, 4].Select(v => new GsValue(GsType.TextArray, v)));
        // This ends the recursion. Generators are built eagerly, so without the check Value and
        // Object would call each other forever.
        if (depth <= 0) return scalars;
        // The weights add up to 9, so about one value in three is a nested object, object array or
        // mixed array.
        return Gen.Frequency(
            (6, scalars),
            (1, Object(depth - 1).Select(o => new GsValue(GsType.Object, o))),
            (1, Object(depth - 1).Array[0, 3].Select(a => new GsValue(GsType.ObjectArray, a))),
            (1, Value(depth - 1).Array[0, 3].Select(values =>
            {
                var array = new GsArray();
                foreach (var v in values) array.Add(v.Type, v.Value);
                return new GsValue(GsType.MixedArray, array);
            })));
    }

    /// <summary>
    /// Passes the same depth to Value, which lowers it for each container. Object(3) therefore
    /// nests at most four containers, itself included. A key drawn twice is simply put twice.
    /// </summary>
    private static Gen<GsObject> Object(int depth) =>
        Gen.Select(Key, Value(depth), (k, v) => (k, v)).Array[0, 5].Select(entries =>
        {
            var o = new GsObject();
            foreach (var (k, v) in entries) o.Put(k, v.Type, v.Value);
            return o;
        });

    [Fact]
    public void Random_objects_round_trip()
    {
        Check.Sample(Object(3), value =>
        {
            var back = GsCodec.DecodeFrame(GsCodec.EncodeFrame(value));
            // Check.Sample counts an exception as a failed sample, so a mismatch is reported by
            // throwing.
            if (!value.ContentEquals(back)) throw new InvalidOperationException("the decoded object differs");
        }, iter: 1000);
    }

    [Fact]
    public void Mutated_frames_raise_only_the_decode_error()
    {
        // The position is any non-negative int, because the frame length is not known until the
        // frame exists; Damage reduces it to a valid index.
        var damaged = Gen.Select(Object(3), Gen.Int[0, int.MaxValue], Gen.Int[0, 3], Gen.Byte,
            (value, at, how, b) => Damage(GsCodec.EncodeFrame(value), at, how, b));
        Check.Sample(damaged, frame =>
        {
            try
            {
                // The result is ignored, since some damage still leaves a decodable frame.
                GsCodec.DecodeFrame(frame);
            }
            catch (GsDecodeException)
            {
            }
        }, iter: 3000);
    }

    [Fact]
    public void Random_bytes_raise_only_the_decode_error()
    {
        // Purely random bytes seldom start with the object tag 17. The second form supplies that
        // tag and a count of 2, so that the tail reaches the code that reads entries. Decode takes
        // the body alone, without a length prefix.
        var bytes = Gen.OneOf(Gen.Byte.Array[0, 60],
            Gen.Byte.Array[0, 60].Select(tail => (byte[])[17, 0, 0, 0, 2, .. tail]));
        Check.Sample(bytes, body =>
        {
            try
            {
                GsCodec.Decode(body);
            }
            catch (GsDecodeException)
            {
            }
        }, iter: 3000);
    }

    /// <summary>Flips a byte, cuts the frame, sets a byte, or inserts one.</summary>
    private static byte[] Damage(byte[] frame, int at, int how, byte b)
    {
        // The index is below the length, so an insertion never lands after the last byte, and a
        // cut at index 0 leaves an empty frame.
        var i = at % frame.Length;
        var copy = frame.ToList();
        switch (how)
        {
            // Setting the lowest bit keeps the mask from being zero, so this case always changes
            // the byte; case 2 may write back the value already there.
            case 0: copy[i] ^= (byte)(b | 1); break;
            case 1: copy.RemoveRange(i, copy.Count - i); break;
            case 2: copy[i] = b; break;
            default: copy.Insert(i, b); break;
        }
        return copy.ToArray();
    }
}
