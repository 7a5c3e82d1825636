namespace Trovala.Platform.KeyValue;

/// <summary>Converts key-value objects and arrays to and from JSON text and the binary form.</summary>
public interface IQarnDataSerializer
{
    ByteArray Object2Binary(IQarnObject value);
    ByteArray Array2Binary(IQarnArray value);
    IQarnObject Binary2Object(ByteArray data);
    IQarnArray Binary2Array(ByteArray data);

    /// <summary>Writes a plain value tree (maps, lists and plain data) as JSON text.</summary>
    string Object2Json(IDictionary<string, object?> map);

    /// <summary>Writes a plain list as JSON text.</summary>
    string Array2Json(IList<object?> list);

    /// <summary>Writes an object as JSON text, exactly as <see cref="Object2Json(IDictionary{string,object})"/> writes
    /// its flattened tree, without building that tree first.</summary>
    string Object2Json(IQarnObject value);

    /// <summary>Writes an array as JSON text without flattening it first.</summary>
    string Array2Json(IQarnArray value);

    IQarnObject Json2Object(string json);
    IQarnArray Json2Array(string json);
}
