namespace Trovala.Shell;

/// <summary>Loads the game's data tables by name and holds the conventions of their text form.</summary>
public static partial class DataTableExtension
{
    /// <summary>Row classes are named after their table: table "UIForm" has rows of class DRUIForm.</summary>
    public const string DataRowClassPrefixName = "Trovala.Shell.DR";

    public static readonly char[] DataSplitSeparators = ['\t'];
    public static readonly char[] DataTrimSeparators = ['"'];
}
