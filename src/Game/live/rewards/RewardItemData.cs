using Trovala.Platform.KeyValue;
using Trovala.Shell;

namespace Trovala.Live.Rewards;

/// <summary>One reward field {"field_name", "value"}: which currency, and how much of it (64-bit, as the platform sends).</summary>
public sealed class RewardItemData
{
    public RewardItemData(string? fieldsName, long value)
    {
        FieldsName = fieldsName ?? "";
        ERewardType = Enum.TryParse<EnumRewardItem>(FieldsName, ignoreCase: false, out var type) && Enum.IsDefined(type) && !int.TryParse(FieldsName, out _)
            ? type
            : EnumRewardItem.None;
        Value = value;
    }

    public RewardItemData(IQarnObject field)
        : this(field.GetUtfString("field_name"), field.ContainsKey("value") && !field.IsNull("value") ? field.GetLong("value") : 0)
    {
    }

    public string FieldsName { get; }
    public EnumRewardItem ERewardType { get; }
    public long Value { get; }

    /// <summary>The fields of an array in order (entries that are not objects skipped); empty for none.</summary>
    public static List<RewardItemData> ListOf(IQarnArray? fields)
    {
        var list = new List<RewardItemData>();
        if (fields is null) return list;
        for (var i = 0; i < fields.Size(); i++)
            if (fields.GetElementAt(i) is IQarnObject field) list.Add(new RewardItemData(field));
        return list;
    }
}
