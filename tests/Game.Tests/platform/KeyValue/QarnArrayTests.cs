/*
 * Checks QarnArray from the outside: typed reads by index, removal, containment and predicate
 * searches, enumeration, copying, and the type id that each kind of add stores. Several tests
 * start from one of two helpers, Three for a mixed array and Machines for an array of objects, and
 * both build a fresh array per call, so a test may change its own without touching another's. Many
 * failures are checked by exception type and exact message, so rewording a message in the array
 * breaks tests here.
 */
using System.Collections;
using Trovala.Platform.KeyValue;

namespace Trovala.Tests.Platform.KeyValue;

public class QarnArrayTests
{
    /// <summary>
    /// Callers rely on the positions: int 1 at index 0, long 5 at index 1 and the string "x" at
    /// index 2, which makes 3 the first index past the end.
    /// </summary>
    private static QarnArray Three()
    {
        var value = QarnArray.NewInstance();
        value.AddInt(1);
        value.AddLong(5L);
        value.AddUtfString("x");
        return value;
    }

    [Fact]
    public void Reads_by_index_follow_the_typed_read_rule()
    {
        var value = Three();
        Assert.Equal(1, value.GetInt(0));
        Assert.Equal(5L, value.GetLong(1));
        Assert.Equal("x", value.GetUtfString(2));
        Assert.Equal("x", value.GetText(2));
        // A typed read past the end gives the default, 0 or null, while a negative index throws,
        // as the last assertion shows.
        Assert.Equal(0, value.GetInt(3));
        Assert.Null(value.GetUtfString(3));
        // The long 5 would fit an int, yet the read is refused: the stored kind decides, not the
        // value.
        Assert.Equal("The element at index 1 is LONG, not int.",
            Assert.Throws<QarnTypeMismatchException>(() => value.GetInt(1)).Message);
        Assert.Equal("Index -1 is out of range: the array holds 3 element(s).",
            Assert.Throws<QarnIndexOutOfRangeException>(() => value.GetInt(-1)).Message);
    }

    [Fact]
    public void A_null_element_reads_as_nothing_or_fails_for_numbers()
    {
        var value = QarnArray.NewInstance();
        value.AddNull();
        Assert.True(value.IsNull(0));
        // A getter with a reference result can pass the null on. An int cannot express it, so
        // GetInt throws, with an exception type of its own rather than the mismatch one.
        Assert.Null(value.GetQarnObject(0));
        Assert.Equal("The element at index 0 is NULL, not int.",
            Assert.Throws<QarnNullValueException>(() => value.GetInt(0)).Message);
    }

    /// <summary>
    /// With three elements, 3 equals the size. Typed reads answer a default there, but these three
    /// members throw on both sides of the range.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void Element_access_requires_an_index_inside_the_array(int index)
    {
        var value = Three();
        Assert.Throws<QarnIndexOutOfRangeException>(() => value.GetElementAt(index));
        Assert.Throws<QarnIndexOutOfRangeException>(() => value.GetWrappedElementAt(index));
        Assert.Throws<QarnIndexOutOfRangeException>(() => value.GetClass(index));
    }

    [Fact]
    public void RemoveElementAt_past_the_end_changes_nothing()
    {
        var value = Three();
        // Past the end, removal returns null and leaves the size alone. Inside the array it
        // returns the removed data and closes the gap, so "x" moves from index 2 to index 1. Only
        // a negative index throws.
        Assert.Null(value.RemoveElementAt(3));
        Assert.Equal(3, value.Size());
        Assert.Equal(5L, value.RemoveElementAt(1));
        Assert.Equal("x", value.GetElementAt(1));
        Assert.Throws<QarnIndexOutOfRangeException>(() => value.RemoveElementAt(-1));
    }

    [Fact]
    public void IsNull_looks_at_the_type_id_only()
    {
        var value = QarnArray.NewInstance();
        // The two elements are opposites: this one has data under the NULL id and counts as null,
        // the next has null data under a string id and does not. Index 2 lies past the end and
        // counts as null too.
        value.Add(new QarnDataWrapper(QarnDataType.NULL, "data"));
        value.AddUtfString(null);
        Assert.True(value.IsNull(0));
        Assert.False(value.IsNull(1));
        Assert.True(value.IsNull(2));
        Assert.Throws<QarnIndexOutOfRangeException>(() => value.IsNull(-1));
    }

    /// <summary>
    /// The literal types carry the test. The array holds int 1 and long 5, so int 5 and long 1 are
    /// not found although the numbers occur. Text is compared with case, and null is absent because
    /// no null element was added.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(5L, true)]
    [InlineData(5, false)]
    [InlineData(1L, false)]
    [InlineData("x", true)]
    [InlineData("X", false)]
    [InlineData(null, false)]
    public void Contains_compares_kind_and_value(object? probe, bool expected)
    {
        Assert.Equal(expected, Three().Contains(probe));
    }

    [Fact]
    public void Contains_finds_a_null_element()
    {
        var value = QarnArray.NewInstance();
        value.AddNull();
        Assert.True(value.Contains(null));
    }

    [Fact]
    public void Contains_refuses_objects_and_arrays_even_on_an_empty_array()
    {
        const string Message = "IQarnArray and IQarnObject are not supported by this method.";
        // With no elements to compare, the exception can only come from the kind of the probe, so
        // the refusal does not depend on the contents.
        var empty = QarnArray.NewInstance();
        Assert.Equal(Message, Assert.Throws<QarnGeneralException>(() => empty.Contains(QarnObject.NewInstance())).Message);
        Assert.Equal(Message, Assert.Throws<QarnGeneralException>(() => empty.Contains(QarnArray.NewInstance())).Message);
    }

    /// <summary>
    /// Ids 1 and 3 are open and 2 is closed, so the first match, the last match and the full list
    /// of matches all give different answers.
    /// </summary>
    private static QarnArray Machines()
    {
        var value = QarnArray.NewInstance();
        foreach (var (id, open) in new[] { (1, true), (2, false), (3, true) })
        {
            var machine = QarnObject.NewInstance();
            machine.PutInt("id", id);
            machine.PutBool("open", open);
            value.AddQarnObject(machine);
        }
        return value;
    }

    [Fact]
    public void Find_FindLast_and_FindAll_search_in_their_directions()
    {
        var value = Machines();
        Assert.Equal(1, value.Find<IQarnObject>(m => m.GetBool("open"))!.GetInt("id"));
        Assert.Equal(3, value.FindLast<IQarnObject>(m => m.GetBool("open"))!.GetInt("id"));
        Assert.Equal([1, 3], value.FindAll<IQarnObject>(m => m.GetBool("open"))!.Select(m => m.GetInt("id")));
        // When nothing matches in a filled array, Find gives null but FindAll gives an empty
        // result.
        Assert.Null(value.Find<IQarnObject>(m => m.GetInt("id") == 9));
        Assert.Empty(value.FindAll<IQarnObject>(m => m.GetInt("id") == 9)!);
    }

    [Fact]
    public void FindAll_on_an_empty_array_gives_nothing()
    {
        var empty = QarnArray.NewInstance();
        // Here FindAll gives null, not the empty result it gives for a filled array without a
        // match, so its callers have to handle both.
        Assert.Null(empty.FindAll<IQarnObject>(_ => true));
        Assert.Null(empty.Find<IQarnObject>(_ => true));
    }

    [Fact]
    public void Searches_need_a_predicate_and_elements_of_the_asked_kind()
    {
        var value = Machines();
        // The calls are wrapped in actions so that one loop can check that all three searches
        // reject a null predicate with the same message.
        foreach (var search in new Action[]
                 {
                     () => value.Find<IQarnObject>(null!), () => value.FindLast<IQarnObject>(null!),
                     () => value.FindAll<IQarnObject>(null!),
                 })
            Assert.Equal("match == null", Assert.Throws<QarnNotSupportedException>(search).Message);

        // The string lands at index 3, behind three objects that satisfy the predicate.
        value.AddUtfString("not an object");
        // The first match is found before the odd element is reached; a full walk meets it.
        Assert.NotNull(value.Find<IQarnObject>(_ => true));
        // FindAll throws away the three matches it could have returned: one element of another
        // kind fails the whole search.
        Assert.Equal("The element at index 3 is UTF_STRING, not IQarnObject.",
            Assert.Throws<QarnTypeMismatchException>(() => value.FindAll<IQarnObject>(_ => true)).Message);
        // The odd element is the last one, so the search cannot skip over it to the matching
        // objects before it.
        Assert.Throws<QarnTypeMismatchException>(() => value.FindLast<IQarnObject>(_ => true));
    }

    [Fact]
    public void Iteration_yields_the_data_in_order_and_sees_late_additions()
    {
        var value = Three();
        var seen = new List<object?>();
        foreach (var data in value)
        {
            seen.Add(data);
            // The guard makes the addition happen once, during the first step. Without it every
            // step would add another element and the loop would never end. The walk must reach the
            // new element at index 3 instead of failing because the array changed.
            if (seen.Count == 1) value.AddBool(true);
        }
        Assert.Equal([1, 5L, "x", true], seen);
    }

    [Fact]
    public void The_enumerator_refuses_current_outside_the_elements()
    {
        // A new enumerator stands before the first element, so Current throws until MoveNext has
        // returned true.
        var empty = QarnArray.NewInstance().GetEnumerator();
        Assert.Equal("The enumerator is not on an element.",
            Assert.Throws<QarnInvalidOperationException>(() => empty.Current).Message);
        Assert.False(empty.MoveNext());
        Assert.Throws<QarnInvalidOperationException>(() => empty.Current);

        var one = QarnArray.NewInstance();
        one.AddInt(1);
        var walk = one.GetEnumerator();
        Assert.True(walk.MoveNext());
        Assert.Equal(1, walk.Current);
        Assert.False(walk.MoveNext());
        // Stepping again past the end must keep returning false. Reset then goes back to before
        // the first element, so MoveNext is needed again before Current can be read.
        Assert.False(walk.MoveNext());
        Assert.Throws<QarnInvalidOperationException>(() => walk.Current);
        walk.Reset();
        Assert.True(walk.MoveNext());
        Assert.Equal(1, walk.Current);
    }

    [Fact]
    public void Removing_while_iterating_ends_the_walk_instead_of_failing()
    {
        var value = Three();
        var walk = value.GetEnumerator();
        // Three steps put the walk on index 2, the last element.
        walk.MoveNext();
        walk.MoveNext();
        walk.MoveNext();
        // Index 2 has to go first. After removing index 1 only two elements would be left, and
        // removing index 2 would then change nothing. One element remains, so the walk's position
        // is now outside the array.
        value.RemoveElementAt(2);
        value.RemoveElementAt(1);
        Assert.False(walk.MoveNext());
        Assert.Throws<QarnInvalidOperationException>(() => walk.Current);
    }

    [Fact]
    public void Copy_writes_the_wrappers_and_the_collection_is_unsynchronised()
    {
        var value = Three();
        // The target has room on both sides: a start of 1 fills slots 1 to 3 and must leave slot 0
        // null. The slots receive the array's own wrapper instances, not copies.
        var target = new QarnDataWrapper[5];
        value.CopyTo(target, 1);
        Assert.Null(target[0]);
        Assert.Same(value.GetWrappedElementAt(0), target[1]);
        Assert.Equal(QarnDataType.UTF_STRING, target[3].DataType);
        ICollection collection = value;
        Assert.Equal(3, collection.Count);
        Assert.False(collection.IsSynchronized);
        Assert.Same(value, collection.SyncRoot);
    }

    [Fact]
    public void Every_add_stores_the_id_of_its_kind()
    {
        var value = QarnArray.NewInstance();
        // The order of these calls is the test: the element at index i must carry type id i, from
        // 0 for the null to 20 for the text. Adding, dropping or swapping a call shifts the ids
        // expected of the calls after it. The loop reads through GetWrappedElementAt, which throws
        // past the end, so a missing element fails too.
        value.AddNull();
        value.AddBool(true);
        value.AddByte(1);
        value.AddShort(1);
        value.AddInt(1);
        value.AddLong(1);
        value.AddFloat(1);
        value.AddDouble(1);
        value.AddUtfString("u");
        value.AddBoolArray([]);
        value.AddByteArray(new ByteArray());
        value.AddShortArray([]);
        value.AddIntArray([]);
        value.AddLongArray([]);
        value.AddFloatArray([]);
        value.AddDoubleArray([]);
        value.AddUtfStringArray([]);
        value.AddQarnArray(QarnArray.NewInstance());
        value.AddQarnObject(QarnObject.NewInstance());
        value.AddClass(new object());
        value.AddText("t");
        for (int i = 0; i <= 20; i++) Assert.Equal(i, value.GetWrappedElementAt(i).Type);
    }
}
