/*
 * Probes the depth check from both sides on decoding, encoding, flattening, dumping and class form
 * conversion. Paths holds one row per route, with a function that turns a level count into an
 * action, and the single theory runs that action for 64 and for 65 levels. The builders further
 * down grow their inputs from the inside out, and their count n includes the innermost container.
 * Where a writer with the same limit helps to make the input for a reader, it produces n - 1
 * levels and the outermost is added by hand.
 */
using System.Reflection;
using System.Runtime.ExceptionServices;
using System.Text.Json;
using Trovala.Platform.KeyValue;

namespace Trovala.Tests.Platform.KeyValue;

/// <summary>
/// The one nesting limit of the key-value library, on every path that walks a tree: 64 levels of objects, arrays,
/// lists, maps or class instances pass, the 65th is refused with the library's own error. Each case builds its
/// input for a given number of levels the same way on both sides of the limit.
/// </summary>
public class NestingLimitTests
{
    /// <summary>
    /// The two texts tell reading from writing. A builder that hit the writer's limit while
    /// preparing input for a reader would raise the encode text, and the comparison would fail.
    /// </summary>
    private const string DecodeTooDeep = "Can't decode: nesting is deeper than 64 levels.";
    private const string EncodeTooDeep = "Can't encode: nesting is deeper than 64 levels.";

    /// <summary>
    /// Offers three ways to go one level deeper: another instance, a list or a map. Fields left
    /// null end the nesting.
    /// </summary>
    public class Link : SerializableQarnType
    {
        public Link? Next;
        public List<object>? Items;
        public Dictionary<string, object>? Map;
    }

    private static readonly DefaultQarnDataSerializer Serializer = DefaultQarnDataSerializer.Instance;

    /// <summary>
    /// Runs before the first use of any static member, so Link is registered by the time a row of
    /// Paths converts an instance or reads its class form.
    /// </summary>
    static NestingLimitTests() => DefaultQarnDataSerializer.Classes.Register<Link>();

    /// <summary>
    /// The input is built inside the returned action, so nothing happens until the action is
    /// invoked, and an exception from a builder counts as an exception of the route. Rows that put
    /// a list, map or array inside an instance ask for n - 1 levels, since the instance itself is
    /// the first one: for 65 that is one Link around 64 containers.
    /// </summary>
    public static TheoryData<string, Func<int, Action>, string> Paths => new()
    {
        { "JSON text, objects", n => () => QarnObject.NewFromJsonData(JsonObjects(n)), DecodeTooDeep },
        { "JSON text, arrays in an object", n => () => QarnObject.NewFromJsonData(JsonArraysInObject(n)), DecodeTooDeep },
        { "JSON text, top-level arrays", n => () => QarnArray.NewFromJsonData(JsonArrays(n)), DecodeTooDeep },
        { "parsed JSON, objects", n => () => FromElement(JsonObjects(n)), DecodeTooDeep },
        { "parsed JSON, arrays in an object", n => () => FromElement(JsonArraysInObject(n)), DecodeTooDeep },
        { "binary, objects", n => () => QarnObject.NewFromBinaryData(BinaryObjects(n)), DecodeTooDeep },
        { "binary, arrays", n => () => QarnArray.NewFromBinaryData(BinaryArrays(n)), DecodeTooDeep },
        { "binary, a class instance innermost", n => () => QarnObject.NewFromBinaryData(BinaryClassHolder(n)), DecodeTooDeep },
        { "JSON writing, objects", n => () => Objects(n).ToJson(), EncodeTooDeep },
        { "JSON writing, arrays", n => () => Arrays(n).ToJson(), EncodeTooDeep },
        { "JSON writing, plain maps", n => () => Serializer.Object2Json(Maps(n)), EncodeTooDeep },
        { "JSON writing, plain lists", n => () => Serializer.Array2Json(Lists(n)), EncodeTooDeep },
        { "binary writing, objects", n => () => Objects(n).ToBinary(), EncodeTooDeep },
        { "binary writing, arrays", n => () => Arrays(n).ToBinary(), EncodeTooDeep },
        { "binary writing, a class instance innermost", n => () => ClassHolder(n).ToBinary(), EncodeTooDeep },
        { "binary writing, objects of another implementation", n => () => Serializer.Object2Binary(ForeignObjects(n)), EncodeTooDeep },
        { "JSON writing, objects of another implementation", n => () => Serializer.Object2Json(ForeignObjects(n)), EncodeTooDeep },
        { "JSON writing, arrays of another implementation", n => () => Serializer.Array2Json(ForeignArrays(n)), EncodeTooDeep },
        { "flattening, objects", n => () => Objects(n).Flatten(), EncodeTooDeep },
        { "flattening, arrays", n => () => Arrays(n).Flatten(), EncodeTooDeep },
        { "dump, objects", n => () => Objects(n).GetDump(false), EncodeTooDeep },
        { "dump, arrays", n => () => Arrays(n).GetDump(false), EncodeTooDeep },
        { "class form writing, instances", n => () => Serializer.Class2Qarn(Chain(n)), EncodeTooDeep },
        { "class form writing, lists in an instance", n => () => Serializer.Class2Qarn(new Link { Items = NestedList(n - 1) }), EncodeTooDeep },
        { "class form writing, maps in an instance", n => () => Serializer.Class2Qarn(new Link { Map = NestedMap(n - 1) }), EncodeTooDeep },
        { "class form reading, instances", n => () => Serializer.Qarn2Class(ChainForm(n)), DecodeTooDeep },
        { "class form reading, arrays in an instance", n => () => Serializer.Qarn2Class(ItemsForm(Arrays(n - 1))), DecodeTooDeep },
        { "class form reading, arrays ending in an empty one", n => () => Serializer.Qarn2Class(ItemsForm(EmptyArrays(n - 1))), DecodeTooDeep },
        { "class form reading, maps in an instance", n => () => Serializer.Qarn2Class(MapForm(Objects(n - 1))), DecodeTooDeep },
        { "class form reading, maps ending in an empty one", n => () => Serializer.Qarn2Class(MapForm(EmptyObjects(n - 1))), DecodeTooDeep },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Sixty_four_levels_pass_and_the_sixty_fifth_is_refused(string _, Func<int, Action> path, string message)
    {
        // The first call builds the action and the second pair of parentheses runs it. There is no
        // assertion because any exception fails the test.
        path(64)();
        // path(65) only creates the action; Assert.Throws invokes it and requires exactly
        // QarnFormatException, not a subclass.
        var error = Assert.Throws<QarnFormatException>(path(65));
        Assert.Equal(message, error.Message);
    }

    // ---- inputs of n levels ----

    private static string JsonObjects(int n) => string.Concat(Enumerable.Repeat("{\"a\":", n)) + "1" + new string('}', n);

    /// <summary>
    /// The object takes one level, so 64 levels are one object around 63 arrays.
    /// </summary>
    private static string JsonArraysInObject(int n) => "{\"a\":" + JsonArrays(n - 1) + "}";

    /// <summary>
    /// JsonArrays(3) gives [[[1]]]. The number in the middle is not a level.
    /// </summary>
    private static string JsonArrays(int n) => new string('[', n) + "1" + new string(']', n);

    private static void FromElement(string json)
    {
        // The JSON parser has a default depth limit of 64 of its own and would reject 65 levels
        // before the library saw them. 200 leaves room, so the refusal comes from the code under
        // test. The root element is valid only until the document is disposed, so decoding happens
        // within this scope.
        using var document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 200 });
        QarnObject.NewFromJsonData(document.RootElement);
    }

    private static QarnObject Objects(int n)
    {
        var value = QarnObject.NewInstance();
        value.PutInt("leaf", 1);
        // Starts at 1 because the object with the leaf is already the first level: Objects(3)
        // wraps twice.
        for (int i = 1; i < n; i++)
        {
            var outer = QarnObject.NewInstance();
            outer.PutQarnObject("a", value);
            value = outer;
        }
        return value;
    }

    private static QarnArray Arrays(int n)
    {
        var value = QarnArray.NewInstance();
        value.AddInt(1);
        // The innermost array counts as level one, so n - 1 wraps give n levels.
        for (int i = 1; i < n; i++)
        {
            var outer = QarnArray.NewInstance();
            outer.AddQarnArray(value);
            value = outer;
        }
        return value;
    }

    /// <summary>One object level by hand around the encoder's n - 1 levels: the encoder itself refuses 65.</summary>
    private static ByteArray BinaryObjects(int n) =>
        new([(byte)QarnDataType.QARN_OBJECT, 0x00, 0x01, 0x00, 0x01, (byte)'a', .. Objects(n - 1).ToBinary().Bytes]);

    /// <summary>
    /// An array element has no key, so the hand-written part is just the type byte and the count of
    /// one. For n = 65 the encoder writes 64 levels, which it still accepts, and these bytes add
    /// the last.
    /// </summary>
    private static ByteArray BinaryArrays(int n) =>
        new([(byte)QarnDataType.QARN_ARRAY, 0x00, 0x01, .. Arrays(n - 1).ToBinary().Bytes]);

    /// <summary>
    /// Objects whose innermost holds an instance. In the binary form the instance is its class form: the form, its
    /// field list and the field entries are three levels.
    /// </summary>
    private static QarnObject ClassHolder(int n)
    {
        var value = QarnObject.NewInstance();
        value.PutClass("c", new Link());
        // Three levels are left for the class form. For n = 64 the loop wraps 60 times, which
        // makes 61 objects, and 61 + 3 = 64. Should the binary class form gain or lose a level,
        // this 3 has to follow.
        for (int i = 1; i < n - 3; i++)
        {
            var outer = QarnObject.NewInstance();
            outer.PutQarnObject("a", value);
            value = outer;
        }
        return value;
    }

    /// <summary>
    /// At 65 the encoder gets ClassHolder(64), which is 61 objects plus the three levels of the
    /// class form, and the outer object is added as raw bytes.
    /// </summary>
    private static ByteArray BinaryClassHolder(int n) =>
        new([(byte)QarnDataType.QARN_OBJECT, 0x00, 0x01, 0x00, 0x01, (byte)'a', .. ClassHolder(n - 1).ToBinary().Bytes]);

    /// <summary>Objects of an implementation other than the library's own, which the writers walk through the interface.</summary>
    private static IQarnObject ForeignObjects(int n)
    {
        var value = QarnObject.NewInstance();
        value.PutInt("leaf", 1);
        // The proxy is applied at each level and not just outside. A bare library object in
        // between would let the writer leave the interface route partway down.
        var foreign = Forwarder<IQarnObject>.Over(value);
        for (int i = 1; i < n; i++)
        {
            var outer = QarnObject.NewInstance();
            outer.PutQarnObject("a", foreign);
            foreign = Forwarder<IQarnObject>.Over(outer);
        }
        return foreign;
    }

    private static IQarnArray ForeignArrays(int n)
    {
        var value = QarnArray.NewInstance();
        value.AddInt(1);
        // Same layering as for objects: the innermost array and each wrapper are hidden behind a
        // proxy of their own.
        var foreign = Forwarder<IQarnArray>.Over(value);
        for (int i = 1; i < n; i++)
        {
            var outer = QarnArray.NewInstance();
            outer.AddQarnArray(foreign);
            foreign = Forwarder<IQarnArray>.Over(outer);
        }
        return foreign;
    }

    /// <summary>
    /// Stands in for a second implementation of an interface by passing calls on to a real object.
    /// DispatchProxy derives a class from this one at run time, so it must stay unsealed and keep a
    /// parameterless constructor. T has to be an interface, although the constraint only asks for a
    /// reference type.
    /// </summary>
    public class Forwarder<T> : DispatchProxy where T : class
    {
        private T target = null!;

        /// <summary>
        /// DispatchProxy creates the instance without arguments, so the target is assigned
        /// afterwards, before the proxy is handed out. The cast goes through object because C# has
        /// no direct conversion from T to the proxy class.
        /// </summary>
        public static T Over(T target)
        {
            var proxy = Create<T, Forwarder<T>>();
            ((Forwarder<T>)(object)proxy).target = target;
            return proxy;
        }

        protected override object? Invoke(MethodInfo? method, object?[]? args)
        {
            // Reflection wraps an exception thrown by the target in TargetInvocationException. The
            // inner one is rethrown with its stack trace kept, so a caller sees the same exception
            // type as without the proxy, which the exact match of Assert.Throws depends on.
            try { return method!.Invoke(target, args); }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                ExceptionDispatchInfo.Throw(e.InnerException);
                // Not reached, since the call above does not return; the compiler needs it because
                // the catch block must not run off its end.
                throw;
            }
        }
    }

    private static Dictionary<string, object?> Maps(int n)
    {
        var value = new Dictionary<string, object?> { ["leaf"] = 1 };
        // Wraps the previous map under one key, so the depth grows by one per turn while each map
        // keeps a single entry.
        for (int i = 1; i < n; i++) value = new Dictionary<string, object?> { ["a"] = value };
        return value;
    }

    private static List<object?> Lists(int n)
    {
        var value = new List<object?> { 1 };
        // The brackets create a new list whose only element is the previous list. Spreading it
        // instead would copy the elements and leave the depth at one.
        for (int i = 1; i < n; i++) value = [value];
        return value;
    }

    private static Link Chain(int n)
    {
        var value = new Link();
        // Here one instance counts as one level: Class2Qarn accepts a chain of 64. That differs
        // from the binary form, where a single instance takes three.
        for (int i = 1; i < n; i++) value = new Link { Next = value };
        return value;
    }

    private static List<object> NestedList(int n)
    {
        // Same shape as Lists, but with the element type that Link.Items declares, so it can be
        // assigned to that field.
        var value = new List<object> { 1 };
        for (int i = 1; i < n; i++) value = [value];
        return value;
    }

    private static Dictionary<string, object> NestedMap(int n)
    {
        // Counterpart of Maps for Link.Map, whose values are declared non-null. The map with the
        // leaf is level one.
        var value = new Dictionary<string, object> { ["leaf"] = 1 };
        for (int i = 1; i < n; i++) value = new Dictionary<string, object> { ["a"] = value };
        return value;
    }

    /// <summary>The class form of n linked instances, the outermost by hand: writing refuses 65 of them.</summary>
    private static IQarnObject ChainForm(int n) => Form("Next", new QarnDataWrapper(QarnDataType.QARN_OBJECT, Serializer.Class2Qarn(Chain(n - 1))));

    /// <summary>
    /// Like Objects but without a leaf. An empty innermost object has no entry to visit, so a
    /// reader that checked depth only while visiting entries would let the 65th level through.
    /// </summary>
    private static QarnObject EmptyObjects(int n)
    {
        var value = QarnObject.NewInstance();
        for (int i = 1; i < n; i++)
        {
            var outer = QarnObject.NewInstance();
            outer.PutQarnObject("a", value);
            value = outer;
        }
        return value;
    }

    /// <summary>
    /// Array version of the same edge: the innermost array is empty and still has to count as a
    /// level.
    /// </summary>
    private static QarnArray EmptyArrays(int n)
    {
        var value = QarnArray.NewInstance();
        for (int i = 1; i < n; i++)
        {
            var outer = QarnArray.NewInstance();
            outer.AddQarnArray(value);
            value = outer;
        }
        return value;
    }

    /// <summary>An instance whose list field holds the arrays.</summary>
    private static IQarnObject ItemsForm(QarnArray items) => Form("Items", new QarnDataWrapper(QarnDataType.QARN_ARRAY, items));

    /// <summary>An instance whose map field holds the objects.</summary>
    private static IQarnObject MapForm(QarnObject map) => Form("Map", new QarnDataWrapper(QarnDataType.QARN_OBJECT, map));

    /// <summary>
    /// Puts together by hand what the reader expects for one Link: a class marker and a list of
    /// fields, here with a single entry of name and value. Doing so avoids Class2Qarn, whose own
    /// limit would refuse the deepest inputs. The wrapper's type tag must match its content, an
    /// object for Next and Map and an array for Items.
    /// </summary>
    private static IQarnObject Form(string field, QarnDataWrapper value)
    {
        var entry = QarnObject.NewInstance();
        entry.PutUtfString(DefaultQarnDataSerializer.FIELD_NAME_KEY, field);
        entry.Put(DefaultQarnDataSerializer.FIELD_VALUE_KEY, value);
        var fields = QarnArray.NewInstance();
        fields.AddQarnObject(entry);
        var form = QarnObject.NewInstance();
        // Link is a nested class, so its full name joins the outer and inner names with a plus
        // sign. It has to denote the type registered in the static constructor.
        form.PutUtfString(DefaultQarnDataSerializer.CLASS_MARKER_KEY, typeof(Link).FullName);
        form.PutQarnArray(DefaultQarnDataSerializer.CLASS_FIELDS_KEY, fields);
        return form;
    }
}
