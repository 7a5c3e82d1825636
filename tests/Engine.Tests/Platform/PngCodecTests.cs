/*
 * Decodes PNG files built by PngBuilder and compares the result pixel by pixel, covers encoding
 * with a round trip, and checks the errors for damaged or foreign data. Cases and BadFiles supply
 * the rows for the two theories: the first pairs a file with a function giving the expected colour
 * at x and y, the second pairs bytes with an exception type and part of its message. The builder
 * takes raw samples and a hook that edits the chunk list, so a row can break one thing in an
 * otherwise good file.
 */
using Trovala.Engine.Rendering;

namespace Trovala.Engine.Tests.Platform;

public class PngCodecTests
{
    /// <summary>
    /// The sample formulas rely on these sizes to stay in range. With x up to 10 and y up to 4, x *
    /// 23 reaches 230, y * 60 reaches 240, x * 5000 reaches 50,000 and a 4-bit x stays below 16. A
    /// larger picture could make casts wrap and expectations go wrong.
    /// </summary>
    private const int W = 11;   // odd sizes leave partial bytes at low bit depths and empty interlace passes
    private const int H = 5;

    // The picture every case encodes: a colour field with a transparent corner.
    private static Color Expected(int x, int y) => new((byte)(x * 23), (byte)(y * 50), (byte)(255 - x * 20), (byte)(x == 0 && y == 0 ? 0 : 200));

    public static TheoryData<string, byte[], Func<int, int, Color>> Cases()
    {
        var palette = new byte[4 * 3];
        for (var i = 0; i < 4; i++) { palette[i * 3] = (byte)(i * 80); palette[i * 3 + 1] = 10; palette[i * 3 + 2] = (byte)(250 - i * 80); }
        // The transparency list in the palette rows has just two entries, 255 and 128, so index 1
        // is half transparent and indexes 2 and 3, which it does not cover, must come out opaque.
        Color Pal(int x, int y) { var i = (x + y) % 4; return new((byte)(i * 80), 10, (byte)(250 - i * 80), (byte)(i == 1 ? 128 : 255)); }
        Color Grey(int v) => new((byte)v, (byte)v, (byte)v, 255);
        // Expected values follow the depth. A 16-bit sample keeps its high byte, so v * 256 + 3
        // gives v again; a 4-bit one is multiplied by 17, which takes 15 to 255. A keyed colour
        // becomes transparent but keeps its value: 0x4E20 is 20,000, the sample at x = 4, and
        // 20,000 >> 8 is 78. The RGB key is also written as 16-bit values, hence the zero before
        // each of 1, 2 and 3.
        return new()
        {
            { "RGBA 8", PngBuilder.Build(W, H, 6, 8, (x, y) => Rgba(Expected(x, y))), Expected },
            { "RGBA 8 interlaced", PngBuilder.Build(W, H, 6, 8, (x, y) => Rgba(Expected(x, y)), interlaced: true), Expected },
            { "RGBA 16", PngBuilder.Build(W, H, 6, 16, (x, y) => Rgba(Expected(x, y)).Select(v => v * 256 + 3).ToArray()), Expected },
            { "RGB 8", PngBuilder.Build(W, H, 2, 8, (x, y) => Rgba(Expected(x, y))[..3]), (x, y) => Opaque(Expected(x, y)) },
            { "RGB 8 keyed", PngBuilder.Build(W, H, 2, 8, (x, y) => x == 2 ? [1, 2, 3] : Rgba(Expected(x, y))[..3], transparency: [0, 1, 0, 2, 0, 3]),
                (x, y) => x == 2 ? new Color(1, 2, 3, 0) : Opaque(Expected(x, y)) },
            { "grey 8", PngBuilder.Build(W, H, 0, 8, (x, y) => [x * 20 + y]), (x, y) => Grey(x * 20 + y) },
            { "grey 1", PngBuilder.Build(W, H, 0, 1, (x, y) => [(x + y) & 1]), (x, y) => Grey(((x + y) & 1) * 255) },
            { "grey 4 interlaced", PngBuilder.Build(W, H, 0, 4, (x, y) => [x], interlaced: true), (x, y) => Grey(x * 17) },
            { "grey 16 keyed", PngBuilder.Build(W, H, 0, 16, (x, y) => [x * 5000], transparency: [0x4E, 0x20]),
                (x, y) => x == 4 ? new Color(78, 78, 78, 0) : Grey(x * 5000 >> 8) },
            { "grey alpha 8", PngBuilder.Build(W, H, 4, 8, (x, y) => [x * 20, y * 60]), (x, y) => new Color((byte)(x * 20), (byte)(x * 20), (byte)(x * 20), (byte)(y * 60)) },
            { "palette 8", PngBuilder.Build(W, H, 3, 8, (x, y) => [(x + y) % 4], palette, [255, 128]), Pal },
            { "palette 2", PngBuilder.Build(W, H, 3, 2, (x, y) => [(x + y) % 4], palette, [255, 128]), Pal },
            { "palette 2 interlaced", PngBuilder.Build(W, H, 3, 2, (x, y) => [(x + y) % 4], palette, [255, 128], interlaced: true), Pal },
        };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Decodes_every_colour_type_and_depth_into_rgba(string what, byte[] png, Func<int, int, Color> expected)
    {
        var image = PngCodec.Decode(png);
        Assert.Equal(W, image.Width);
        Assert.Equal(H, image.Height);
        for (var y = 0; y < H; y++)
            for (var x = 0; x < W; x++)
                Assert.True(expected(x, y) == image.GetPixel(x, y), $"{what} at {x},{y}: {image.GetPixel(x, y)} instead of {expected(x, y)}");
    }

    [Fact]
    public void Encode_then_decode_gives_back_every_pixel()
    {
        // The fixed seed gives the same picture on each run, so a failure can be repeated.
        var random = new Random(5);
        var image = new ImageData(37, 23);
        random.NextBytes(image.Rgba);
        // Overwrites row 10 with its x value in all four channels, so the encoder meets one even
        // gradient among rows of noise.
        for (var i = 0; i < 37 * 4; i++) image.Rgba[37 * 4 * 10 + i] = (byte)(i / 4);   // a smooth row or two
        var png = PngCodec.Encode(image);
        Assert.True(PngCodec.IsPng(png));
        Assert.Equal(image.Rgba, PngCodec.Decode(png).Rgba);
    }

    public static TheoryData<string, byte[], Type, string> BadFiles()
    {
        byte[] Good(Action<List<(string Type, byte[] Data)>>? tamper = null) =>
            PngBuilder.Build(4, 4, 6, 8, (x, y) => [1, 2, 3, 4], tamper: tamper);
        var badCrc = Good();
        // A PNG ends with the 12-byte IEND chunk, so the twentieth byte from the end belongs to
        // the chunk before it. Flipping bits there leaves its stored checksum wrong.
        badCrc[^20] ^= 0x55;
        var bigHeader = new byte[13];
        // Width and height fill the first eight bytes, followed by bit depth 8 and colour type 6.
        // At four bytes a pixel this picture would need 40 GB, so it must be refused from the
        // header, before memory is set aside.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bigHeader, 100_000);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bigHeader.AsSpan(4), 100_000);
        bigHeader[8] = 8;
        bigHeader[9] = 6;
        // Formats and chunks that are recognised but not handled give NotSupportedException,
        // broken data gives InvalidDataException. Removing every IDAT chunk and removing the last
        // one are separate cases: the first leaves no image data, the second leaves a stream that
        // ends too early.
        return new()
        {
            { "jpeg", [0xFF, 0xD8, 0xFF, 0xE0, 0, 16, (byte)'J', (byte)'F', (byte)'I', (byte)'F'], typeof(NotSupportedException), "JPEG images are not supported" },
            { "gif", "GIF89a\x01\0\x01\0"u8.ToArray(), typeof(NotSupportedException), "only PNG can be decoded" },
            { "text", "<html>not found</html>"u8.ToArray(), typeof(InvalidDataException), "The data is not a PNG image." },
            { "checksum", badCrc, typeof(InvalidDataException), "checksum" },
            { "cut short", Good()[..40], typeof(InvalidDataException), "PNG" },
            { "no image data", Good(c => c.RemoveAll(k => k.Type == "IDAT")), typeof(InvalidDataException), "no image data" },
            { "truncated data", Good(c => c.RemoveAt(c.FindLastIndex(k => k.Type == "IDAT"))), typeof(InvalidDataException), "PNG image data" },
            { "huge", Good(c => c[0] = ("IHDR", bigHeader)), typeof(InvalidDataException), "too large" },
            { "bad depth", Good(c => c[0].Data[8] = 3), typeof(InvalidDataException), "bit depth" },
            { "palette missing", PngBuilder.Build(2, 2, 3, 8, (x, y) => [0]), typeof(InvalidDataException), "no palette" },
            { "unknown critical chunk", Good(c => c.Insert(1, ("ZZZZ", [1]))), typeof(NotSupportedException), "critical chunk" },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_or_foreign_data_fails_with_a_clear_error(string what, byte[] bytes, Type error, string message)
    {
        // Requires exactly the listed type; a derived exception would fail the test.
        var e = Assert.Throws(error, () => PngCodec.Decode(bytes));
        Assert.True(e.Message.Contains(message), $"{what}: {e.Message}");
    }

    [Fact]
    public void Unknown_row_filter_is_refused()
    {
        // PNG defines row filters 0 to 4, so 7 is outside the range.
        var png = PngBuilder.Build(3, 3, 6, 8, (x, y) => [1, 2, 3, 4], filter: 7);
        Assert.Equal("A PNG row uses an unknown filter.", Assert.Throws<InvalidDataException>(() => PngCodec.Decode(png)).Message);
    }

    [Fact]
    public void Ancillary_chunks_are_skipped()
    {
        // The lower-case first letter of tEXt marks a chunk that a decoder may ignore, unlike ZZZZ
        // among the bad files. It is inserted right after the header, so the decoder has to step
        // over it to reach the pixels.
        var png = PngBuilder.Build(2, 2, 6, 8, (x, y) => [9, 8, 7, 6], tamper: c => c.Insert(1, ("tEXt", "Comment\0hi"u8.ToArray())));
        Assert.Equal(new Color(9, 8, 7, 6), PngCodec.Decode(png).GetPixel(1, 1));
    }

    /// <summary>
    /// Returns ints because the builder also takes 16-bit samples, which do not fit a byte.
    /// </summary>
    private static int[] Rgba(Color c) => [c.R, c.G, c.B, c.A];
    private static Color Opaque(Color c) => new(c.R, c.G, c.B, 255);
}
