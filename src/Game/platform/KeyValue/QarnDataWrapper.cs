namespace Trovala.Platform.KeyValue;

/// <summary>One stored value: its type id beside its data. Never changed after construction, so one wrapper may be
/// shared by many holders.</summary>
public sealed class QarnDataWrapper
{
    private readonly int type;
    private readonly QarnDataType dataType;
    private readonly object? data;

    public QarnDataWrapper(QarnDataType type, object? data)
    {
        this.type = (int)type;
        dataType = type;
        this.data = data;
    }

    public QarnDataWrapper(int type, object? data)
    {
        this.type = type;
        dataType = (QarnDataType)type;
        this.data = data;
    }

    public int Type => type;

    public QarnDataType DataType => dataType;

    public object? Data => data;

    public override string ToString() => $"{dataType}: {data}";
}
