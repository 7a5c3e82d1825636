/*
 * Builds outgoing messages and checks incoming ones, both held as GsObject values under short text
 * keys. A sender starts with New, which stores the kind, and adds its own keys. A receiver calls
 * KindOf first and then fetches each key through the typed readers. Those throw GsDecodeException
 * for an absent key as for one of another type, so a caller gets a usable value or a
 * malformed-frame error. The class holds no state.
 */
namespace Trovala.Realtime.Wire;

/// <summary>Keys of the messages and the checks that a received message carries them with their types.</summary>
internal static class Messages
{
    public const short ProtocolVersion = 1;

    public const string Kind = "k";
    public const string Version = "v";
    public const string ResumeKey = "rk";
    public const string ReceivedCount = "rx";
    public const string UserName = "un";
    public const string Password = "pw";
    public const string ZoneName = "zn";
    public const string RoomName = "rn";
    public const string RoomId = "r";
    public const string Command = "c";
    public const string Params = "p";
    public const string UserVariables = "uv";
    public const string SessionId = "sid";
    public const string Window = "rw";
    public const string UserId = "uid";
    public const string Error = "e";

    public static GsObject New(MessageKind kind) => new GsObject().PutByte(Kind, (byte)kind);

    /// <summary>The kind of a received message; an unknown one is a malformed frame.</summary>
    public static MessageKind KindOf(GsObject message)
    {
        // An absent kind has a null type, so this one test refuses both a missing kind and one
        // that is not a byte.
        if (message.TypeOf(Kind) != GsType.Byte) throw new GsDecodeException("message without its kind");
        var kind = (MessageKind)message.GetByte(Kind);
        // The cast accepts any byte, so membership is tested here: 7 passes as Goodbye, while 8
        // falls in the gap before Welcome and throws.
        if (!Enum.IsDefined(kind)) throw new GsDecodeException($"unknown message kind {(byte)kind}");
        return kind;
    }

    /// <summary>Whether a message counts in the sequence that a resume replays (the handshake does not).</summary>
    public static bool IsCounted(MessageKind kind) =>
        kind is not (MessageKind.Hello or MessageKind.Resume or MessageKind.Welcome or MessageKind.Resumed or MessageKind.ResumeRefused);

    public static string Text(GsObject message, string key) =>
        message.TypeOf(key) == GsType.Text ? message.GetText(key)! : throw Missing(message, key, GsType.Text);

    public static int Int(GsObject message, string key) =>
        message.TypeOf(key) == GsType.Int ? message.GetInt(key) : throw Missing(message, key, GsType.Int);

    /// <summary>
    /// The type must match exactly: an Int under this key is refused, not widened.
    /// </summary>
    public static long Long(GsObject message, string key) =>
        message.TypeOf(key) == GsType.Long ? message.GetLong(key) : throw Missing(message, key, GsType.Long);

    public static short Short(GsObject message, string key) =>
        message.TypeOf(key) == GsType.Short ? message.GetShort(key) : throw Missing(message, key, GsType.Short);

    public static byte[] Bytes(GsObject message, string key) =>
        message.TypeOf(key) == GsType.ByteArray ? message.GetByteArray(key)! : throw Missing(message, key, GsType.ByteArray);

    public static GsObject Object(GsObject message, string key) =>
        message.TypeOf(key) == GsType.Object ? message.GetObject(key)! : throw Missing(message, key, GsType.Object);

    /// <summary>An optional int key: absent gives null, another type is malformed.</summary>
    public static int? OptionalInt(GsObject message, string key) => message.TypeOf(key) switch
    {
        null => null,
        GsType.Int => message.GetInt(key),
        _ => throw Missing(message, key, GsType.Int),
    };

    /// <summary>
    /// Returns the exception so that callers can throw it inside an expression. It reads the kind
    /// again for the text, which is why KindOf should have accepted the message before. A Join read
    /// for an absent "rn" by Text gives: Join message without Text "rn".
    /// </summary>
    private static GsDecodeException Missing(GsObject message, string key, GsType type) =>
        new($"{(MessageKind)message.GetByte(Kind)} message without {type} \"{key}\"");
}
