using System.Reflection;

namespace Trovala.Platform.KeyValue;

/// <summary>What the class form needs of one class: how to make an instance and its instance fields in order.</summary>
internal sealed class QarnClassLayout
{
    private static readonly Dictionary<Type, QarnClassLayout> Known = [];
    private static readonly Lock KnownGate = new();

    private readonly Dictionary<string, FieldInfo> fieldsByName;

    private QarnClassLayout(Type type, Func<object>? create, FieldInfo[] fields)
    {
        Type = type;
        Create = create;
        Fields = fields;
        fieldsByName = new Dictionary<string, FieldInfo>(fields.Length, StringComparer.Ordinal);
        foreach (var field in fields) fieldsByName[field.Name] = field;
    }

    public Type Type { get; }

    /// <summary>Only registered classes have a way to be built.</summary>
    public Func<object>? Create { get; }

    /// <summary>All instance fields, public and non-public, base class first, each class in declaration order.</summary>
    public FieldInfo[] Fields { get; }

    public FieldInfo? Field(string name) => fieldsByName.GetValueOrDefault(name);

    public static QarnClassLayout Of(Type type, Func<object> create) => new(type, create, FieldsOf(type));

    /// <summary>The layout used to write an instance; writing needs no registration.</summary>
    public static QarnClassLayout ForWriting(Type type)
    {
        lock (KnownGate)
        {
            if (!Known.TryGetValue(type, out var layout))
                Known[type] = layout = new QarnClassLayout(type, null, FieldsOf(type));
            return layout;
        }
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var fields = new List<FieldInfo>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic
            | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
            foreach (var field in t.GetFields(Declared).OrderBy(f => f.MetadataToken))
            {
                // Fields travel by name alone, so two with one name would overwrite each other on decoding.
                if (!names.Add(field.Name))
                    throw new QarnGeneralException(
                        $"Cannot use type: {type.FullName} -- the field name {field.Name} appears twice in its class hierarchy");
                fields.Add(field);
            }
        return [.. fields];
    }
}
