using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Trovala.Platform.KeyValue;

/// <summary>
/// Shares the strings of short texts met during one decode, found by their UTF-8 bytes so that a repeated key
/// costs neither a transcoding nor a new string. A small open-addressed table; when its probe run is full the text
/// is simply not shared.
/// </summary>
internal sealed class Utf8TextCache
{
    public const int MaxLength = 32;
    private const int Slots = 512;
    private const int MaxProbes = 8;

    private readonly byte[]?[] keys = new byte[Slots][];
    private readonly string?[] texts = new string[Slots];
    private readonly QarnDataWrapper?[] wrappers = new QarnDataWrapper[Slots];
    private int used;

    /// <summary>The shared string of these bytes; <paramref name="shared"/> tells whether equal bytes met later in
    /// this decode will give this very instance (false when the table had no room for it).</summary>
    public string Get(ReadOnlySpan<byte> utf8, out bool shared)
    {
        int slot = Find(utf8);
        shared = slot >= 0;
        return shared ? texts[slot]! : Encoding.UTF8.GetString(utf8);
    }

    /// <summary>A UTF_STRING wrapper of these bytes, one per text: wrappers never change, so values may share them.</summary>
    public QarnDataWrapper GetWrapper(ReadOnlySpan<byte> utf8)
    {
        int slot = Find(utf8);
        if (slot < 0) return new QarnDataWrapper(QarnDataType.UTF_STRING, Encoding.UTF8.GetString(utf8));
        return wrappers[slot] ??= new QarnDataWrapper(QarnDataType.UTF_STRING, texts[slot]);
    }

    /// <summary>The slot holding these bytes, filling an empty one on first sight; −1 when the probe run is full.</summary>
    private int Find(ReadOnlySpan<byte> utf8)
    {
        int slot = (int)(Hash(utf8) & (Slots - 1));
        for (int probe = 0; probe < MaxProbes; probe++, slot = (slot + 1) & (Slots - 1))
        {
            var key = keys[slot];
            if (key is null)
            {
                keys[slot] = utf8.ToArray();
                texts[slot] = Encoding.UTF8.GetString(utf8);
                used++;
                return slot;
            }
            if (utf8.SequenceEqual(key)) return slot;
        }
        return -1;
    }

    public void Clear()
    {
        if (used == 0) return;
        Array.Clear(keys);
        Array.Clear(texts);
        Array.Clear(wrappers);
        used = 0;
    }

    private static ulong Hash(ReadOnlySpan<byte> utf8)
    {
        const ulong Prime = 0x9E3779B97F4A7C15;
        ulong hash = (ulong)utf8.Length * Prime;
        while (utf8.Length >= 8)
        {
            hash = BitOperations.RotateLeft((hash ^ BinaryPrimitives.ReadUInt64LittleEndian(utf8)) * Prime, 29);
            utf8 = utf8[8..];
        }
        ulong tail = 0;
        for (int i = 0; i < utf8.Length; i++) tail |= (ulong)utf8[i] << (8 * i);
        hash = (hash ^ tail) * Prime;
        return hash ^ (hash >> 32);
    }
}
