using Trovala.Platform.KeyValue;

namespace Trovala.Platform.Records;

/// <summary>
/// Base of every platform record: a view over the reply's "data". Accessors read their keys when asked, so a
/// record holds nothing but the reply's object (or array) and absent data answers with the type's default.
/// </summary>
public abstract class BaseData
{
    protected IQarnObject? dataObj;
    protected IQarnArray? dataArray;

    protected BaseData(QarnDataWrapper? data)
    {
        switch (data?.DataType)
        {
            case QarnDataType.QARN_OBJECT:
                dataObj = data.Data as IQarnObject;
                break;
            case QarnDataType.QARN_ARRAY:
                dataArray = data.Data as IQarnArray;
                break;
        }
    }

    /// <summary>The reply's "data" object, or none when it was missing or not an object.</summary>
    public IQarnObject? m_DataObj => dataObj;

    public IQarnArray? m_DataArray => dataArray;

    /// <summary>Wraps an object as the "data" a reply would carry (records built by code, tests).</summary>
    public static QarnDataWrapper? Wrap(IQarnObject? data) =>
        data is null ? null : new QarnDataWrapper(QarnDataType.QARN_OBJECT, data);

    protected string GetString(string key) => dataObj?.GetUtfString(key) ?? "";

    protected IQarnObject? GetObject(string key) => dataObj?.GetQarnObject(key);

    protected IQarnArray? GetArray(string key) => dataObj?.GetQarnArray(key);
}
