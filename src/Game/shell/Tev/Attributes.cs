/*
 * Stores the constructor's text, and for enum labels an optional list of integers, in public
 * fields that a reader reaches by reflection on the annotated member.
 */
namespace Trovala.Shell.Tev;

// Label and description markers for editor-style tooling; no game code reads them.

[AttributeUsage(AttributeTargets.All, AllowMultiple = false)]
public class NameAttribute(string name) : Attribute
{
    public string name = name;
}

[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public class LabelAttribute(string name) : Attribute
{
    public string name = name;
}

[AttributeUsage(AttributeTargets.All, AllowMultiple = false)]
public class DesAttribute(string name) : Attribute
{
    public string name = name;
}

[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public class EnumLabelAttribute : Attribute
{
    public string label;
    /// <summary>
    /// Stays an empty array when only a label is given; EnumLabel("A", 2, 1) stores 2 and 1.
    /// </summary>
    public int[] order = [];

    public EnumLabelAttribute(string label) => this.label = label;

    public EnumLabelAttribute(string label, params int[] order)
    {
        this.label = label;
        this.order = order;
    }
}

public class GamePropertyAttribute
{
}
