/*
 * Row types that the data table tests load, each able to read itself from a text line or from a
 * slice of a byte array. Both overloads of ParseDataRow fill the same properties by calling a
 * reader once per field, so the order of the calls is the file layout. DRSample can also write its
 * own binary form, which gives the tests input to parse.
 */
using Trovala.Framework.DataTables;

namespace Trovala.Framework.Tests.DataTables;

/// <summary>A row with one field of each kind, read the way the game's rows read themselves.</summary>
public sealed class DRSample : DataRowBase
{
    private int m_Id;
    public override int Id => m_Id;
    public string Name { get; private set; } = "";
    public int Depth { get; private set; }
    public bool Flag { get; private set; }
    public float Volume { get; private set; }

    public override bool ParseDataRow(string dataRowString, object? userData)
    {
        // The reader exposes the id as a property instead of a read, and the first read then
        // yields column 3, past the comment column. Depth, Flag and Volume follow as columns 4, 5
        // and 6.
        var r = new DataRowTextReader(dataRowString);
        m_Id = r.Id;
        Name = r.ReadString();
        Depth = r.ReadInt32();
        Flag = r.ReadBoolean();
        Volume = r.ReadSingle();
        // Bad input does not come back as false: the readers throw, and the table puts the line or
        // record in front of their message.
        return true;
    }

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
    {
        // The array holds the whole table, so the reader is given this record's start and length.
        // Here the id is an ordinary first value, and there is no comment column to pass over.
        var r = new DataRowBinaryReader(dataRowBytes, startIndex, length);
        m_Id = r.ReadInt32();
        Name = r.ReadString();
        Depth = r.ReadInt32();
        Flag = r.ReadBoolean();
        Volume = r.ReadSingle();
        return true;
    }

    public static byte[] Binary(params (int Id, string Name, int Depth, bool Flag, float Volume)[] rows)
    {
        var w = new DataTableBinaryWriter();
        // The order of these calls must match the reads in the binary ParseDataRow, because the
        // records carry no field names or types. BeginRow writes the id itself.
        foreach (var row in rows) w.BeginRow(row.Id).String(row.Name).Int32(row.Depth).Boolean(row.Flag).Single(row.Volume).EndRow();
        return w.ToArray();
    }
}

/// <summary>A two-field row (id, name, depth) like the UI group table.</summary>
public sealed class DRGroup : DataRowBase
{
    private int m_Id;
    public override int Id => m_Id;
    public string Name { get; private set; } = "";
    public int Depth { get; private set; }

    public override bool ParseDataRow(string dataRowString, object? userData)
    {
        var r = new DataRowTextReader(dataRowString);
        m_Id = r.Id;
        Name = r.ReadString();
        Depth = r.ReadInt32();
        return true;
    }

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
    {
        var r = new DataRowBinaryReader(dataRowBytes, startIndex, length);
        m_Id = r.ReadInt32();
        Name = r.ReadString();
        Depth = r.ReadInt32();
        return true;
    }
}

/// <summary>A row whose float is not the last field, and whose string may be empty.</summary>
public sealed class DRMixed : DataRowBase
{
    private int m_Id;
    public override int Id => m_Id;
    public float Scale { get; private set; }
    public int Count { get; private set; }
    public string Label { get; private set; } = "";
    public bool Enabled { get; private set; }

    public override bool ParseDataRow(string dataRowString, object? userData)
    {
        var r = new DataRowTextReader(dataRowString);
        m_Id = r.Id;
        // Scale is column 3 in text. In binary it takes four bytes, so a reader that misjudged its
        // size would spoil Count and everything after it.
        Scale = r.ReadSingle();
        Count = r.ReadInt32();
        Label = r.ReadString();
        Enabled = r.ReadBoolean();
        return true;
    }

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
    {
        var r = new DataRowBinaryReader(dataRowBytes, startIndex, length);
        m_Id = r.ReadInt32();
        Scale = r.ReadSingle();
        Count = r.ReadInt32();
        // Enabled comes after Label, so an empty string must still take up its place or the flag
        // would be read from the wrong spot.
        Label = r.ReadString();
        Enabled = r.ReadBoolean();
        return true;
    }
}

/// <summary>A row type that cannot have tables: abstract, though it has a public constructor.</summary>
public abstract class DRAbstract : DataRowBase
{
    /// <summary>
    /// A lookup for a public parameterless constructor succeeds on this type, yet creating it would
    /// fail, so a check has to look at the abstract flag as well.
    /// </summary>
    public DRAbstract() { }
}
