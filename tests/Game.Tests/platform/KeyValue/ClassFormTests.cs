/*
 * Checks how DefaultQarnDataSerializer turns an instance into a QarnObject with the class name
 * under "$C" and an array of field entries under "$F", each with a name "N" and a value "V", and
 * how it builds the instance back. The nested sample classes supply the conditions: registered,
 * marked but unregistered, unmarked, cyclic, or holding values the serializer refuses.
 * Registration happens in the static constructor before the test bodies run, and Unregistered must
 * stay out of it for the refusal test to mean anything. Several tests take a valid form from
 * Class2Qarn, alter it, and compare the exact error from Qarn2Class.
 */
using Trovala.Platform.KeyValue;

namespace Trovala.Tests.Platform.KeyValue;

public class ClassFormTests
{
    /// <summary>
    /// Declaration order is part of the expected result: tests reach Coins at index 1 and Next at
    /// index 5 of "$F", so a field added or moved here shifts those indexes.
    /// </summary>
    public class Prize : SerializableQarnType
    {
        public string? Name;
        public int Coins;
        /// <summary>
        /// Private and preset to 7, so a decoded 99 can only have come through the form, which
        /// shows that non-public fields travel too.
        /// </summary>
        private long secret = 7;
        public List<int> Balls = [];
        public Dictionary<string, double> Odds = [];
        public Prize? Next;
        public long Secret => secret;
        public void SetSecret(long value) => secret = value;
    }

    public class SpecialPrize : Prize
    {
        public bool Special;
    }

    /// <summary>Carries the mark but is never registered; counts how often it is built.</summary>
    public class Unregistered : SerializableQarnType
    {
        /// <summary>
        /// Static and therefore shared across tests, so it is compared before and after an action
        /// and not with a fixed number.
        /// </summary>
        public static int Built;
        public int Value;
        public Unregistered() => Built++;
    }

    public class Unmarked
    {
        public int Value = 1;
        /// <summary>
        /// The serializer's error message embeds this text, so the expected string in the test
        /// depends on it.
        /// </summary>
        public override string ToString() => "unmarked";
    }

    public class WithUnsupportedField : SerializableQarnType
    {
        public DateTime When = new(2020, 1, 2, 0, 0, 0, DateTimeKind.Utc);
        public override string ToString() => "holder";
    }

    public class WithLooseFields : SerializableQarnType
    {
        /// <summary>
        /// The declared element type is object, so refusal depends on the runtime type of each
        /// element: 1 passes and a Version does not.
        /// </summary>
        public List<object> Items = [];
        public Dictionary<string, object> Map = [];
    }

    public class WithCycle : SerializableQarnType
    {
        public WithCycle? Other;
    }

    private static readonly DefaultQarnDataSerializer Serializer = DefaultQarnDataSerializer.Instance;

    /// <summary>
    /// Registers only the classes that are decoded successfully or must get past the name lookup.
    /// Encoding needs no registration: Unregistered goes through Class2Qarn without error.
    /// </summary>
    static ClassFormTests()
    {
        DefaultQarnDataSerializer.Classes.Register<Prize>();
        DefaultQarnDataSerializer.Classes.Register<SpecialPrize>();
        DefaultQarnDataSerializer.Classes.Register<WithCycle>();
    }

    [Fact]
    public void An_instance_travels_as_class_name_and_fields_in_order()
    {
        var prize = new Prize { Name = "jackpot", Coins = 500 };
        var form = Serializer.Class2Qarn(prize);
        Assert.Equal(["$C", "$F"], form.GetKeys());
        Assert.Equal(typeof(Prize).FullName, form.GetUtfString("$C"));
        var fields = form.GetQarnArray("$F")!;
        var names = Enumerable.Range(0, fields.Size()).Select(i => fields.GetQarnObject(i)!.GetUtfString("N"));
        Assert.Equal(["Name", "Coins", "secret", "Balls", "Odds", "Next"], names);
        Assert.Equal(500, fields.GetQarnObject(1)!.GetInt("V"));
        // A null field still gets an entry, whose value is a wrapper of kind NULL, so the entry
        // count does not depend on the data.
        Assert.Equal(QarnDataType.NULL, fields.GetQarnObject(5)!.GetData("V")!.DataType);
    }

    [Fact]
    public void A_registered_class_round_trips_through_the_binary_form()
    {
        var prize = new SpecialPrize
        {
            Name = "line", Coins = 10, Balls = [1, 75], Odds = { ["x"] = 0.5 }, Special = true,
            Next = new Prize { Name = "next" },
        };
        prize.SetSecret(99);
        var holder = QarnObject.NewInstance();
        holder.PutClass("prize", prize);

        var back = QarnObject.NewFromBinaryData(holder.ToBinary());
        Assert.Equal(QarnDataType.CLASS, back.GetData("prize")!.DataType);
        // IsType wants the exact class, so a plain Prize would fail. The checks below cover
        // inherited fields, including the private one declared on the base class.
        var decoded = Assert.IsType<SpecialPrize>(back.GetClass("prize"));
        Assert.Equal("line", decoded.Name);
        Assert.Equal(10, decoded.Coins);
        Assert.Equal(99, decoded.Secret);
        Assert.Equal([1, 75], decoded.Balls);
        Assert.Equal(0.5, decoded.Odds["x"]);
        Assert.True(decoded.Special);
        Assert.Equal("next", decoded.Next!.Name);
    }

    [Fact]
    public void The_top_level_object_stays_an_object_even_in_class_form()
    {
        var form = Serializer.Class2Qarn(new Prize());
        var back = QarnObject.NewFromBinaryData(form.ToBinary());
        Assert.True(back.ContainsKey("$C"));
        // The root keeps its "$C" key after decoding, so turning it into an instance takes this
        // explicit call, unlike the nested entry in the previous test.
        Assert.IsType<Prize>(Serializer.Qarn2Class(back));
    }

    [Fact]
    public void An_unregistered_class_is_never_built()
    {
        Assert.False(DefaultQarnDataSerializer.Classes.IsRegistered(typeof(Unregistered).FullName!));
        var holder = QarnObject.NewInstance();
        holder.PutQarnObject("x", Serializer.Class2Qarn(new Unregistered()));
        // Read after the instance above was built, so any later increase could only come from the
        // decoder calling the constructor.
        int builtBefore = Unregistered.Built;

        var error = Assert.Throws<QarnGeneralException>(() => QarnObject.NewFromBinaryData(holder.ToBinary()));
        Assert.Equal("Cannot find type: " + typeof(Unregistered).FullName, error.Message);
        Assert.Equal(builtBefore, Unregistered.Built);
    }

    [Theory]
    [InlineData("System.IO.FileInfo")]
    [InlineData("System.Diagnostics.Process, System.Diagnostics.Process")]
    [InlineData("")]
    public void Names_from_the_input_select_only_among_registered_classes(string name)
    {
        var form = QarnObject.NewInstance();
        form.PutUtfString("$C", name);
        // The empty field array supplies the second marker; without it the form would be refused
        // as no class at all before the name mattered.
        form.PutQarnArray("$F", QarnArray.NewInstance());
        Assert.Equal("Cannot find type: " + name,
            Assert.Throws<QarnGeneralException>(() => Serializer.Qarn2Class(form)).Message);
    }

    [Fact]
    public void An_object_without_both_markers_is_not_a_class()
    {
        var form = QarnObject.NewInstance();
        form.PutUtfString("$C", typeof(Prize).FullName);
        Assert.Equal("The QarnObject passed does not represent any serialized class.",
            Assert.Throws<QarnGeneralException>(() => Serializer.Qarn2Class(form)).Message);
    }

    [Fact]
    public void A_field_the_class_lacks_is_refused()
    {
        var form = Serializer.Class2Qarn(new Prize());
        var extra = QarnObject.NewInstance();
        extra.PutUtfString("N", "Missing");
        extra.PutInt("V", 1);
        // Works because GetQarnArray hands back the array held by the form, so the added entry is
        // seen by Qarn2Class.
        form.GetQarnArray("$F")!.AddQarnObject(extra);
        Assert.Equal($"The deserialized class ({typeof(Prize).FullName}) doesn't contain the field: Missing",
            Assert.Throws<QarnGeneralException>(() => Serializer.Qarn2Class(form)).Message);
    }

    [Fact]
    public void A_value_the_field_cannot_hold_is_a_type_mismatch()
    {
        var form = Serializer.Class2Qarn(new Prize());
        var fields = form.GetQarnArray("$F")!;
        // Index 1 is Coins. Putting "V" again replaces the int with a text, which an int field
        // cannot take.
        fields.GetQarnObject(1)!.PutUtfString("V", "not a number");
        Assert.Equal($"The field Coins of class {typeof(Prize).FullName} cannot hold a value of type System.String.",
            Assert.Throws<QarnTypeMismatchException>(() => Serializer.Qarn2Class(form)).Message);
    }

    [Fact]
    public void Only_marked_instances_are_serialized()
    {
        var error = Assert.Throws<QarnGeneralException>(() => Serializer.Class2Qarn(new Unmarked()));
        Assert.Equal($"Cannot serialize object: unmarked, type: {typeof(Unmarked).FullName} -- It doesn't implement the SerializableQarnType interface",
            error.Message);
        var holder = QarnObject.NewInstance();
        // PutClass accepts the unmarked instance; the refusal comes only when the holder is
        // encoded.
        holder.PutClass("u", new Unmarked());
        Assert.Throws<QarnGeneralException>(() => holder.ToBinary());
    }

    [Fact]
    public void Unsupported_field_values_are_named_in_the_error()
    {
        var error = Assert.Throws<QarnGeneralException>(() => Serializer.Class2Qarn(new WithUnsupportedField()));
        Assert.Equal("Cannot serialize field of object: holder, field: When, type: System.DateTime -- unsupported type!",
            error.Message);

        var list = new WithLooseFields { Items = [1, new Version(1, 2)] };
        Assert.Equal("Cannot serialize field of array: 1.2 -- unsupported type!",
            Assert.Throws<QarnGeneralException>(() => Serializer.Class2Qarn(list)).Message);
        var map = new WithLooseFields { Map = { ["k"] = new Version(3, 4) } };
        Assert.Equal("Cannot serialize field of dictionary with key: k, 3.4 -- unsupported type!",
            Assert.Throws<QarnGeneralException>(() => Serializer.Class2Qarn(map)).Message);
    }

    [Fact]
    public void A_cycle_of_instances_is_refused_instead_of_overflowing_the_stack()
    {
        var a = new WithCycle();
        var b = new WithCycle { Other = a };
        // Closes the loop a, b, a. The walk would never end by itself, so the 64-level limit stops
        // it with an exception a caller can catch, which a stack overflow is not.
        a.Other = b;
        Assert.Equal("Can't encode: nesting is deeper than 64 levels.",
            Assert.Throws<QarnFormatException>(() => Serializer.Class2Qarn(a)).Message);
    }
}
