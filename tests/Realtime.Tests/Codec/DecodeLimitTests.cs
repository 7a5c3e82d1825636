/*
 * Feeds hand-built bytes to GsCodec and checks that malformed input ends in GsDecodeException with
 * a message naming the broken rule. Two data tables drive the theories: Bodies goes to Decode
 * without a length prefix, Frames goes to DecodeFrame with one. A separate test measures
 * allocation, to show that a huge claimed count is refused before memory is set aside for it.
 */
namespace Trovala.Realtime.Tests.Codec;

/// <summary>Each row is a body (or a frame) that breaks one rule, and the words the refusal must name.</summary>
public class DecodeLimitTests
{
    // An object holding one entry with key "k": tag, count 1, key length 1, "k".
    private static readonly byte[] OneKey = [17, 0, 0, 0, 1, 0, 1, (byte)'k'];

    /// <summary>
    /// Rows built on OneKey append a value, starting with its type tag, so the object header and
    /// key are valid when the decoder meets the fault. Lengths are big-endian: in the oversized key
    /// row, 0x04, 0x01 is 4 * 256 + 1 = 1025, and 1025 bytes really follow, so the limit fails and
    /// not a shortage.
    /// </summary>
    public static TheoryData<string, byte[], string> Bodies => new()
    {
        { "empty body", [], "empty" },
        { "top level not an object", [4, 0, 0, 0, 1], "not tag 4" },
        { "unknown tag", [.. OneKey, 99], "unknown tag 99" },
        { "bool byte not 0 or 1", [.. OneKey, 1, 2], "bool byte 2" },
        { "int cut short", [.. OneKey, 4, 0, 0], "int needs 4" },
        { "object count past the end", [17, 0xFF, 0xFF, 0xFF, 0xFF], "does not fit" },
        { "int array count past the end", [.. OneKey, 12, 0x10, 0, 0, 0, 1, 2, 3, 4], "does not fit" },
        { "text length past the end", [.. OneKey, 8, 0x7F, 0xFF, 0xFF, 0xFF, (byte)'a'], "text needs" },
        { "text array count past the end", [.. OneKey, 16, 0, 0, 1, 0, 0, 0, 0, 0], "does not fit" },
        { "invalid UTF-8 text", [.. OneKey, 8, 0, 0, 0, 2, 0xC3, 0x28], "not valid UTF-8" },
        { "invalid UTF-8 key", [17, 0, 0, 0, 1, 0, 1, 0xFF, 0], "not valid UTF-8" },
        { "key over the limit", [17, 0, 0, 0, 1, 0x04, 0x01, .. new byte[1025], 0], "key of 1025 bytes" },
        { "duplicate key", [17, 0, 0, 0, 2, 0, 1, (byte)'k', 0, 0, 1, (byte)'k', 0], "duplicate key" },
        { "bytes after the object", [17, 0, 0, 0, 0, 0], "1 bytes after" },
        { "mixed array element with unknown tag", [.. OneKey, 19, 0, 0, 0, 1, 42], "unknown tag 42" },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void A_body_that_breaks_a_rule_is_refused_with_the_decode_error(string rule, byte[] body, string named)
    {
        var error = Assert.Throws<GsDecodeException>(() => GsCodec.Decode(body));

        Assert.True(error.Message.Contains(named, StringComparison.Ordinal), $"{rule}: \"{error.Message}\"");
    }

    /// <summary>
    /// The prefix is a four-byte big-endian length: 0, 0x10, 0, 1 is 1048577, one over the limit.
    /// </summary>
    public static TheoryData<string, byte[], string> Frames => new()
    {
        { "shorter than the prefix", [0, 0, 1], "shorter than its length prefix" },
        { "length 0", [0, 0, 0, 0], "empty" },
        { "length over 1 MiB", [0, 0x10, 0, 1, 17, 0, 0, 0, 0], "over the limit of 1048576" },
        { "length larger than what follows", [0, 0, 0, 9, 17, 0, 0, 0, 0], "says 9 bytes, 5 follow" },
        { "huge length", [0xFF, 0xFF, 0xFF, 0xFF, 17], "over the limit" },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void A_frame_whose_length_prefix_is_wrong_is_refused(string rule, byte[] frame, string named)
    {
        var error = Assert.Throws<GsDecodeException>(() => GsCodec.DecodeFrame(frame));

        Assert.True(error.Message.Contains(named, StringComparison.Ordinal), $"{rule}: \"{error.Message}\"");
    }

    [Fact]
    public void A_claimed_count_of_four_billion_is_refused_before_anything_is_allocated()
    {
        // The counter covers the current thread only, which is enough because Decode runs
        // synchronously on it. The bound below leaves room for the small input and the exception,
        // far less than 4294967295 elements would take.
        var before = GC.GetAllocatedBytesForCurrentThread();

        Assert.Throws<GsDecodeException>(() => GsCodec.Decode([.. OneKey, 13, 0xFF, 0xFF, 0xFF, 0xFF]));

        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64 * 1024);
    }
}
