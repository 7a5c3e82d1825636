namespace Trovala.Platform.KeyValue;

/// <summary>
/// Marks a class whose instances may travel in the class form of the binary encoding. Carrying the mark is not
/// enough to be decoded: the class must also be registered with <see cref="DefaultQarnDataSerializer.Classes"/>.
/// </summary>
public interface SerializableQarnType;
