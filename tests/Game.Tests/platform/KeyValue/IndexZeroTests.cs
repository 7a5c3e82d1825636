/*
 * Checks places numbered zero in QarnArray, QarnObject and ByteArray, where a test such as
 * "greater than zero" would wrongly skip the first item. Each test builds a small value through
 * the public methods, acts on its first place and then confirms that the rest is intact.
 */
using Trovala.Platform.KeyValue;

namespace Trovala.Tests.Platform.KeyValue;

/// <summary>The first element, key and byte are ordinary places: every operation that takes a place takes 0.</summary>
public class IndexZeroTests
{
    [Fact]
    public void RemoveElementAt_zero_removes_and_gives_the_first_element()
    {
        var value = QarnArray.NewInstance();
        value.AddUtfString("a");
        value.AddUtfString("b");

        Assert.Equal("a", value.RemoveElementAt(0));
        Assert.Equal("b", value.RemoveElementAt(0));
        Assert.Equal(0, value.Size());
        // Removing from an empty array gives null and does not throw.
        Assert.Null(value.RemoveElementAt(0));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(20)]
    public void Removing_the_first_key_keeps_the_others_in_order(int keys)
    {
        // Twenty keys go past the size at which lookups use an index; three stay on the plain scan.
        var value = QarnObject.NewInstance();
        for (int i = 0; i < keys; i++) value.PutInt("k" + i, i);
        // Looks a key up before the removal, so if lookups at this size use an index it can
        // already exist, and the final loop would expose places left stale in it.
        Assert.Equal(1, value.GetInt("k1"));

        value.RemoveElement("k0");

        Assert.Equal(keys - 1, value.Size());
        Assert.False(value.ContainsKey("k0"));
        Assert.Equal("k1", value.GetKeys()[0]);
        for (int i = 1; i < keys; i++) Assert.Equal(i, value.GetInt("k" + i));
    }

    [Fact]
    public void Removing_the_only_key_leaves_an_empty_object_that_takes_keys_again()
    {
        var value = QarnObject.NewFromJsonData("{\"only\":1}");
        value.RemoveElement("only");
        Assert.Equal(0, value.Size());
        value.PutInt("next", 2);
        Assert.Equal(["next"], value.GetKeys());
    }

    [Fact]
    public void FindLast_reaches_the_first_element()
    {
        var value = QarnArray.NewInstance();
        value.AddUtfString("first");
        value.AddUtfString("second");

        // Only the first element starts with f, so the backward search has to go down to index 0.
        Assert.Equal("first", value.FindLast<string>(s => s.StartsWith('f')));
        Assert.Equal("second", value.FindLast<string>(_ => true));
        Assert.Null(value.FindLast<string>(s => s == "none"));
    }

    [Fact]
    public void BytesAvailable_at_position_zero_is_the_whole_content()
    {
        Assert.Equal(3, new ByteArray([1, 2, 3]).BytesAvailable);
        Assert.Equal(0, new ByteArray().BytesAvailable);
        var written = new ByteArray();
        written.WriteInt(5);
        // Writing four bytes leaves all four available, so the write does not move the position
        // that BytesAvailable counts from.
        Assert.Equal(4, written.BytesAvailable);
    }
}
