using Trovala.Framework.DataTables;

namespace Trovala.Shell.GameData;

// Rows of the game's data tables. The fields, in declaration order, are the columns of both forms: the text
// form from column 3 on, the binary form after the id.

/// <summary>An asset path by asset id; forms and items name their templates through it.</summary>
public class DRAssetsPath : GameDataRow
{
    public string AssetPath { get; private set; } = "";

    protected override void ReadFields<TReader>(ref TReader row)
    {
        AssetPath = row.ReadString();
    }

    public override void WriteDataRow(DataTableBinaryWriter writer) =>
        writer.BeginRow(Id).String(AssetPath).EndRow();
}

/// <summary>An item widget: its template (an asset id) and its item group.</summary>
public class DRItem : GameDataRow
{
    public string Name { get; private set; } = "";
    public int AssetId { get; private set; }
    public int ItemGroupId { get; private set; }

    protected override void ReadFields<TReader>(ref TReader row)
    {
        Name = row.ReadString();
        AssetId = row.ReadInt32();
        ItemGroupId = row.ReadInt32();
    }

    public override void WriteDataRow(DataTableBinaryWriter writer) =>
        writer.BeginRow(Id).String(Name).Int32(AssetId).Int32(ItemGroupId).EndRow();
}

/// <summary>An item group and the pool parameters of its instances.</summary>
public class DRItemGroup : GameDataRow
{
    public string Name { get; private set; } = "";
    public int PoolParamId { get; private set; }

    protected override void ReadFields<TReader>(ref TReader row)
    {
        Name = row.ReadString();
        PoolParamId = row.ReadInt32();
    }

    public override void WriteDataRow(DataTableBinaryWriter writer) =>
        writer.BeginRow(Id).String(Name).Int32(PoolParamId).EndRow();
}

/// <summary>Instance pool parameters of an item group.</summary>
public class DRPoolParam : GameDataRow
{
    public string GroupName { get; private set; } = "";
    public float InstanceAutoReleaseInterval { get; private set; }
    public int InstanceCapacity { get; private set; }
    public float InstanceExpireTime { get; private set; }
    public int InstancePriority { get; private set; }

    protected override void ReadFields<TReader>(ref TReader row)
    {
        GroupName = row.ReadString();
        InstanceAutoReleaseInterval = row.ReadSingle();
        InstanceCapacity = row.ReadInt32();
        InstanceExpireTime = row.ReadSingle();
        InstancePriority = row.ReadInt32();
    }

    public override void WriteDataRow(DataTableBinaryWriter writer) =>
        writer.BeginRow(Id).String(GroupName).Single(InstanceAutoReleaseInterval).Int32(InstanceCapacity).Single(InstanceExpireTime).Int32(InstancePriority).EndRow();
}

/// <summary>A scene asset and the procedure that belongs to it.</summary>
public class DRScene : GameDataRow
{
    public int AssetId { get; private set; }
    public string Procedure { get; private set; } = "";

    protected override void ReadFields<TReader>(ref TReader row)
    {
        AssetId = row.ReadInt32();
        Procedure = row.ReadString();
    }

    public override void WriteDataRow(DataTableBinaryWriter writer) =>
        writer.BeginRow(Id).Int32(AssetId).String(Procedure).EndRow();
}

/// <summary>A form by form id: its group, its template and its flags.</summary>
public class DRUIForm : GameDataRow
{
    public string Name { get; private set; } = "";
    public int UIGroupId { get; private set; }
    public int AssetId { get; private set; }
    public int InUIGroupLayer { get; private set; }
    public bool AllowMultiInstance { get; private set; }
    public bool PauseCoveredUIForm { get; private set; }

    protected override void ReadFields<TReader>(ref TReader row)
    {
        Name = row.ReadString();
        UIGroupId = row.ReadInt32();
        AssetId = row.ReadInt32();
        InUIGroupLayer = row.ReadInt32();
        AllowMultiInstance = row.ReadBoolean();
        PauseCoveredUIForm = row.ReadBoolean();
    }

    public override void WriteDataRow(DataTableBinaryWriter writer) =>
        writer.BeginRow(Id).String(Name).Int32(UIGroupId).Int32(AssetId).Int32(InUIGroupLayer).Boolean(AllowMultiInstance).Boolean(PauseCoveredUIForm).EndRow();
}

/// <summary>A form group and its depth.</summary>
public class DRUIGroup : GameDataRow
{
    public string Name { get; private set; } = "";
    public int Depth { get; private set; }

    protected override void ReadFields<TReader>(ref TReader row)
    {
        Name = row.ReadString();
        Depth = row.ReadInt32();
    }

    public override void WriteDataRow(DataTableBinaryWriter writer) =>
        writer.BeginRow(Id).String(Name).Int32(Depth).EndRow();
}
