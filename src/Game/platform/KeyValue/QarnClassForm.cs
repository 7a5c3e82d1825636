/*
 * Turns instances of serializable classes into key-value trees and back by reflection over their
 * fields. On the way out, ToQarn walks the fields of the instance's layout and Wrap converts each
 * value, calling ToQarn again for a nested instance. On the way in, FromQarn finds the layout in
 * the registry, creates the instance, and passes each stored value through Unwrap, which makes
 * plain objects, and Fit, which shapes them to the field's type. A class must therefore be
 * registered before it is decoded, while writing needs no registration. Both directions pass the
 * depth along as an argument, and the class keeps no state of its own.
 */
using System.Collections;
using System.Reflection;

namespace Trovala.Platform.KeyValue;

/// <summary>
/// Class instances as key-value objects: "$C" names the class, "$F" lists one {"N": name, "V": value} object per
/// field. Decoding builds only classes found in <see cref="DefaultQarnDataSerializer.Classes"/>.
/// </summary>
internal static class QarnClassForm
{
    private const string C = DefaultQarnDataSerializer.CLASS_MARKER_KEY;
    private const string F = DefaultQarnDataSerializer.CLASS_FIELDS_KEY;
    private const string N = DefaultQarnDataSerializer.FIELD_NAME_KEY;
    private const string V = DefaultQarnDataSerializer.FIELD_VALUE_KEY;

    // ---- instance to object ----

    public static QarnObject ToQarn(object instance, int depth)
    {
        ArgumentNullException.ThrowIfNull(instance);
        // Instances may refer to each other in a cycle; the depth limit turns that into an error, not a crash.
        if (depth > DefaultQarnDataSerializer.MaxDepth) throw new QarnFormatException(QarnErrors.EncodeTooDeep);
        // The runtime type counts, not the type the holder declares: a derived instance is written
        // under its own name with its own fields, and that derived class is the one that must be
        // registered for decoding.
        var type = instance.GetType();
        if (instance is not SerializableQarnType)
            throw new QarnGeneralException(
                $"Cannot serialize object: {instance}, type: {type.FullName} -- It doesn't implement the SerializableQarnType interface");

        var result = new QarnObject();
        result.PutUtfString(C, type.FullName);
        var fields = new QarnArray();
        result.PutQarnArray(F, fields);
        // ForWriting reflects over a type once and caches the result. It throws when two classes
        // of the hierarchy declare a field with the same name, because entries are told apart by
        // name alone.
        foreach (var field in QarnClassLayout.ForWriting(type).Fields)
        {
            var value = field.GetValue(instance);
            var entry = new QarnObject();
            // The field name becomes part of the data. Renaming a field makes FromQarn reject
            // forms written under the old name.
            entry.PutUtfString(N, field.Name);
            // The message is passed as a delegate so that its text is built only on failure. Wrap
            // returns early for null, so value is not null by the time the delegate runs.
            entry.Put(V, Wrap(value, depth, () =>
                $"Cannot serialize field of object: {instance}, field: {field.Name}, type: {value!.GetType().FullName} -- unsupported type!"));
            fields.AddQarnObject(entry);
        }
        return result;
    }

    /// <summary>
    /// Scalars stay at the holder's depth and each container counts one more. With a holder exactly
    /// at MaxDepth, an int field is still written, but a list field throws, even an empty one. The
    /// type tests are exact for boxed values, so an enum, a char or a uint matches no number case
    /// and ends in the default.
    /// </summary>
    private static QarnDataWrapper Wrap(object? value, int depth, Func<string> unsupported)
    {
        switch (value)
        {
            case null: return QarnValues.Null;
            case bool flag: return QarnValues.Bool(flag);
            case byte number: return new QarnDataWrapper(QarnDataType.BYTE, number);
            case short number: return new QarnDataWrapper(QarnDataType.SHORT, number);
            case int number: return QarnValues.Int(number);
            case long number: return new QarnDataWrapper(QarnDataType.LONG, number);
            case float number: return new QarnDataWrapper(QarnDataType.FLOAT, number);
            case double number: return new QarnDataWrapper(QarnDataType.DOUBLE, number);
            case string text: return new QarnDataWrapper(QarnDataType.UTF_STRING, text);
            // This case must stay ahead of the dictionary and list cases: a serializable class
            // that also implements IDictionary or IList is written by its fields, not by its
            // items.
            case SerializableQarnType nested:
                return new QarnDataWrapper(QarnDataType.QARN_OBJECT, ToQarn(nested, depth + 1));
            // A map with other keys fails the guard and, unless it is also an IList, reaches the
            // default and is refused.
            case IDictionary map when IsTextKeyed(map):
            {
                if (depth + 1 > DefaultQarnDataSerializer.MaxDepth) throw new QarnFormatException(QarnErrors.EncodeTooDeep);
                var result = new QarnObject();
                foreach (DictionaryEntry entry in map)
                {
                    var key = (string)entry.Key;
                    result.Put(key, Wrap(entry.Value, depth + 1, () =>
                        $"Cannot serialize field of dictionary with key: {key}, {entry.Value} -- unsupported type!"));
                }
                return new QarnDataWrapper(QarnDataType.QARN_OBJECT, result);
            }
            // Arrays match here as well as lists, so a byte[] of 3 items becomes a QARN_ARRAY of 3
            // BYTE wrappers rather than a BYTE_ARRAY.
            case IList list:
            {
                if (depth + 1 > DefaultQarnDataSerializer.MaxDepth) throw new QarnFormatException(QarnErrors.EncodeTooDeep);
                var result = new QarnArray();
                foreach (var item in list)
                    result.Add(Wrap(item, depth + 1, () => $"Cannot serialize field of array: {item} -- unsupported type!"));
                return new QarnDataWrapper(QarnDataType.QARN_ARRAY, result);
            }
            default:
                throw new QarnGeneralException(unsupported());
        }
    }

    /// <summary>
    /// The declared key type decides when there is one: an empty Dictionary&lt;int, string&gt; is
    /// refused, while a Dictionary&lt;string, int&gt; passes without a look at its entries. Only
    /// maps with no generic interface, such as Hashtable, are checked key by key, so an empty one
    /// passes.
    /// </summary>
    private static bool IsTextKeyed(IDictionary map)
    {
        var type = map.GetType();
        foreach (var face in type.GetInterfaces())
            if (face.IsGenericType && face.GetGenericTypeDefinition() == typeof(IDictionary<,>))
                return face.GetGenericArguments()[0] == typeof(string);
        foreach (DictionaryEntry entry in map)
            if (entry.Key is not string) return false;
        return true;
    }

    // ---- object to instance ----

    public static bool IsClassForm(IQarnObject value) => value.ContainsKey(C) && value.ContainsKey(F);

    /// <summary>
    /// Entries are applied in list order, so a field named twice keeps the later value, and a name
    /// the layout lacks stops the decoding with an exception.
    /// </summary>
    public static object FromQarn(IQarnObject value, int depth)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (depth > DefaultQarnDataSerializer.MaxDepth) throw new QarnFormatException(QarnErrors.DecodeTooDeep);
        if (!IsClassForm(value))
            throw new QarnGeneralException("The QarnObject passed does not represent any serialized class.");

        string name = value.GetUtfString(C) ?? "";
        // The name is only ever a key into the registry, and nothing is built before it has been found there.
        var layout = DefaultQarnDataSerializer.Classes.Find(name)
            ?? throw new QarnGeneralException($"Cannot find type: {name}");
        // Create is set here because Register builds its layouts through Of; the layouts without
        // it come from ForWriting and do not enter the registry. The parameterless constructor
        // runs first, so a field the form does not list keeps the value the constructor gave it.
        var instance = layout.Create!();

        var fields = value.GetQarnArray(F);
        int count = fields?.Size() ?? 0;
        for (int i = 0; i < count; i++)
        {
            var entry = fields!.GetQarnObject(i)
                ?? throw new QarnGeneralException("The QarnObject passed does not represent any serialized class.");
            string fieldName = entry.GetUtfString(N) ?? "";
            var field = layout.Field(fieldName)
                ?? throw new QarnGeneralException(
                    $"The deserialized class ({layout.Type.FullName}) doesn't contain the field: {fieldName}");
            // The depth is passed on unchanged, since Unwrap adds the level itself when the value
            // is a container.
            var fieldValue = Unwrap(entry.GetData(V), depth);
            field.SetValue(instance, Fit(fieldValue, field.FieldType, layout, field));
        }
        return instance;
    }

    private static object? Unwrap(QarnDataWrapper? wrapper, int depth)
    {
        if (wrapper is null) return null;
        if (depth > DefaultQarnDataSerializer.MaxDepth) throw new QarnFormatException(QarnErrors.DecodeTooDeep);
        switch (wrapper.DataType)
        {
            // The range relies on the enum's numbering: ids 0 to 8 are the null and scalar kinds,
            // whose data is handed on as it is. Fit checks its type afterwards.
            case >= QarnDataType.NULL and <= QarnDataType.UTF_STRING:
            case QarnDataType.CLASS:
                return wrapper.Data;
            case QarnDataType.QARN_ARRAY when wrapper.Data is IQarnArray array:
            {
                // A container is one level below its holder, empty or not, as when writing the form.
                if (depth + 1 > DefaultQarnDataSerializer.MaxDepth) throw new QarnFormatException(QarnErrors.DecodeTooDeep);
                var list = new List<object?>(array.Size());
                for (int i = 0; i < array.Size(); i++) list.Add(Unwrap(array.GetWrappedElementAt(i), depth + 1));
                return list;
            }
            case QarnDataType.QARN_OBJECT when wrapper.Data is IQarnObject nested:
            {
                // The class form is tested before the plain map, otherwise a nested instance would
                // come back as a dictionary of its two marker keys. FromQarn checks the increased
                // depth itself.
                if (IsClassForm(nested)) return FromQarn(nested, depth + 1);
                if (depth + 1 > DefaultQarnDataSerializer.MaxDepth) throw new QarnFormatException(QarnErrors.DecodeTooDeep);
                var map = new Dictionary<string, object?>(StringComparer.Ordinal);
                foreach (var key in nested.GetKeys()) map[key] = Unwrap(nested.GetData(key), depth + 1);
                return map;
            }
            default:
                return null;
        }
    }

    /// <summary>
    /// Fits an unwrapped value to the field's declared type. Lists and maps come out of the form untyped, so they
    /// are rebuilt as the field's list, array or text-keyed dictionary type when every item fits; anything else must
    /// already be of the field's type.
    /// </summary>
    private static object? Fit(object? value, Type target, QarnClassLayout layout, FieldInfo field)
    {
        if (value is null || target.IsInstanceOfType(value)) return value;

        if (value is List<object?> items)
        {
            if (target.IsArray)
            {
                var element = target.GetElementType()!;
                // Items are fitted one by one, so nested shapes work: for a long[][] field, each
                // inner list becomes a long[] before it is stored.
                var array = Array.CreateInstance(element, items.Count);
                for (int i = 0; i < items.Count; i++) array.SetValue(Fit(items[i], element, layout, field), i);
                return array;
            }
            if (ListElement(target) is { } itemType)
            {
                var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(itemType))!;
                // The layout and field are handed down only for the error text, so a bad item deep
                // inside a list is reported under the outermost field.
                foreach (var item in items) list.Add(Fit(item, itemType, layout, field));
                if (target.IsInstanceOfType(list)) return list;
            }
        }
        else if (value is Dictionary<string, object?> entries && MapValue(target) is { } valueType)
        {
            var map = (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(typeof(string), valueType))!;
            foreach (var (key, item) in entries) map[key] = Fit(item, valueType, layout, field);
            if (target.IsInstanceOfType(map)) return map;
        }

        // Numbers are not converted: an INT value 5 meant for a long field ends here, because a
        // boxed int is not an instance of long.
        throw new QarnTypeMismatchException(
            $"The field {field.Name} of class {layout.Type.FullName} cannot hold a value of type {value.GetType().FullName}.");
    }

    /// <summary>
    /// Only these exact generic definitions match, and List&lt;T&gt; implements each of the
    /// interfaces among them. A class derived from List&lt;int&gt; gives null, so Fit throws for
    /// it.
    /// </summary>
    private static Type? ListElement(Type target)
    {
        if (!target.IsGenericType) return null;
        var definition = target.GetGenericTypeDefinition();
        return definition == typeof(List<>) || definition == typeof(IList<>) || definition == typeof(ICollection<>)
            || definition == typeof(IEnumerable<>) || definition == typeof(IReadOnlyList<>)
            || definition == typeof(IReadOnlyCollection<>)
            ? target.GetGenericArguments()[0]
            : null;
    }

    /// <summary>
    /// Gives the value type only for string keys: Dictionary&lt;string, int&gt; yields int,
    /// Dictionary&lt;int, string&gt; yields null.
    /// </summary>
    private static Type? MapValue(Type target)
    {
        if (!target.IsGenericType) return null;
        var definition = target.GetGenericTypeDefinition();
        var arguments = target.GetGenericArguments();
        return (definition == typeof(Dictionary<,>) || definition == typeof(IDictionary<,>)
                || definition == typeof(IReadOnlyDictionary<,>)) && arguments[0] == typeof(string)
            ? arguments[1]
            : null;
    }
}
