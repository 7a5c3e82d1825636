/*
 * Defines the row classes behind the music and sound tables. Each class lists its fields once in
 * ReadFields and once in WriteDataRow. GameDataRow takes the id and then calls ReadFields with
 * either a text or a binary reader, so one list serves both forms. DataTableBuilder parses a text
 * line into a row and calls WriteDataRow on that same row, so the two lists must keep the same
 * fields in the same order.
 */
using Trovala.Framework.DataTables;

namespace Trovala.Shell.GameData;

// Rows of the game's data tables. The fields, in declaration order, are the columns of both forms: the text
// form from column 3 on, the binary form after the id.

/// <summary>A lobby or menu music piece.</summary>
public class DRMusic : GameDataRow
{
    /// <summary>
    /// DataTableExtension finds this class by its full name, so its table is called "Music";
    /// renaming the class changes the table name it answers to.
    /// </summary>
    public string AssetName { get; private set; } = "";

    protected override void ReadFields<TReader>(ref TReader row)
    {
        AssetName = row.ReadString();
    }

    /// <summary>
    /// The id goes in through BeginRow because ParseDataRow reads it before ReadFields runs; a
    /// record is the id followed by one string.
    /// </summary>
    public override void WriteDataRow(DataTableBinaryWriter writer) =>
        writer.BeginRow(Id).String(AssetName).EndRow();
}

/// <summary>A sound effect played through the framework's "Sound" group.</summary>
public class DRSound : GameDataRow
{
    public string AssetName { get; private set; } = "";
    public int Priority { get; private set; }
    public bool Loop { get; private set; }
    public float Volume { get; private set; }
    public float SpatialBlend { get; private set; }
    public float MaxDistance { get; private set; }

    /// <summary>
    /// Reads go by position, not by name. A new column needs a property, a read here and a write at
    /// the matching place, and binary tables already built must be built again.
    /// </summary>
    protected override void ReadFields<TReader>(ref TReader row)
    {
        AssetName = row.ReadString();
        Priority = row.ReadInt32();
        Loop = row.ReadBoolean();
        Volume = row.ReadSingle();
        SpatialBlend = row.ReadSingle();
        MaxDistance = row.ReadSingle();
    }

    public override void WriteDataRow(DataTableBinaryWriter writer) =>
        writer.BeginRow(Id).String(AssetName).Int32(Priority).Boolean(Loop).Single(Volume).Single(SpatialBlend).Single(MaxDistance).EndRow();
}

/// <summary>A framework sound group.</summary>
public class DRSoundGroup : GameDataRow
{
    public string Name { get; private set; } = "";
    public int SoundAgentCount { get; private set; }
    public bool AvoidBeingReplacedBySamePriority { get; private set; }
    public bool Mute { get; private set; }
    public float Volume { get; private set; }

    protected override void ReadFields<TReader>(ref TReader row)
    {
        Name = row.ReadString();
        SoundAgentCount = row.ReadInt32();
        // This flag and Mute are neighbours of the same type, so swapping the two reads would
        // still parse and silently exchange their values.
        AvoidBeingReplacedBySamePriority = row.ReadBoolean();
        Mute = row.ReadBoolean();
        Volume = row.ReadSingle();
    }

    public override void WriteDataRow(DataTableBinaryWriter writer) =>
        writer.BeginRow(Id).String(Name).Int32(SoundAgentCount).Boolean(AvoidBeingReplacedBySamePriority).Boolean(Mute).Single(Volume).EndRow();
}

/// <summary>Play parameters of a sound.</summary>
public class DRSoundPlayParam : GameDataRow
{
    public float Time { get; private set; }
    public bool Mute { get; private set; }
    public bool Loop { get; private set; }
    public int Priority { get; private set; }
    public float Volume { get; private set; }
    public float FadeInSeconds { get; private set; }
    public float Pitch { get; private set; }
    public float PanStereo { get; private set; }
    public float SpatialBlend { get; private set; }
    public float MaxDistance { get; private set; }
    public float DopplerLevel { get; private set; }

    protected override void ReadFields<TReader>(ref TReader row)
    {
        Time = row.ReadSingle();
        Mute = row.ReadBoolean();
        Loop = row.ReadBoolean();
        Priority = row.ReadInt32();
        // Seven floats follow one another from here, so a changed order raises no type error and
        // only moves values between fields, for example pitch into pan.
        Volume = row.ReadSingle();
        FadeInSeconds = row.ReadSingle();
        Pitch = row.ReadSingle();
        PanStereo = row.ReadSingle();
        SpatialBlend = row.ReadSingle();
        MaxDistance = row.ReadSingle();
        DopplerLevel = row.ReadSingle();
    }

    public override void WriteDataRow(DataTableBinaryWriter writer) =>
        writer.BeginRow(Id).Single(Time).Boolean(Mute).Boolean(Loop).Int32(Priority).Single(Volume).Single(FadeInSeconds).Single(Pitch).Single(PanStereo).Single(SpatialBlend).Single(MaxDistance).Single(DopplerLevel).EndRow();
}

/// <summary>An interface sound played through the framework's "UISound" group.</summary>
public class DRUISound : GameDataRow
{
    public string AssetName { get; private set; } = "";
    public int Priority { get; private set; }
    public float Volume { get; private set; }
    public int SoundGroupId { get; private set; }
    public int SoundPlayParamId { get; private set; }

    protected override void ReadFields<TReader>(ref TReader row)
    {
        AssetName = row.ReadString();
        Priority = row.ReadInt32();
        Volume = row.ReadSingle();
        // This id and the next are stored as plain numbers and not looked up while parsing, so the
        // row can be read before the tables they refer to.
        SoundGroupId = row.ReadInt32();
        SoundPlayParamId = row.ReadInt32();
    }

    public override void WriteDataRow(DataTableBinaryWriter writer) =>
        writer.BeginRow(Id).String(AssetName).Int32(Priority).Single(Volume).Int32(SoundGroupId).Int32(SoundPlayParamId).EndRow();
}
