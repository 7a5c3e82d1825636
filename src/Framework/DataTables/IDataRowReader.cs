namespace Trovala.Framework.DataTables;

/// <summary>
/// The field reads both row forms offer, so a row lists its fields once and reads either form with the same
/// code.
/// </summary>
public interface IDataRowReader
{
    int ReadInt32();
    string ReadString();
    bool ReadBoolean();
    float ReadSingle();
}
