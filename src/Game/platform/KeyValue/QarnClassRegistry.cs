namespace Trovala.Platform.KeyValue;

/// <summary>
/// The classes the class form may build, by full name. Decoding never looks a name up anywhere else: input names
/// only ever select among the classes the program registered itself, and nothing is constructed before the name
/// has been found here.
/// </summary>
public sealed class QarnClassRegistry
{
    private readonly Lock gate = new();
    private readonly Dictionary<string, QarnClassLayout> byName = new(StringComparer.Ordinal);

    /// <summary>Allows instances of <typeparamref name="T"/> to be decoded from the class form.</summary>
    public void Register<T>() where T : class, SerializableQarnType, new()
    {
        var layout = QarnClassLayout.Of(typeof(T), static () => new T());
        lock (gate) byName[layout.Type.FullName!] = layout;
    }

    public bool IsRegistered(string fullName)
    {
        lock (gate) return byName.ContainsKey(fullName);
    }

    internal QarnClassLayout? Find(string fullName)
    {
        lock (gate) return byName.GetValueOrDefault(fullName);
    }
}
