using System.Globalization;
using Trovala.Platform.KeyValue;
using Trovala.Shell;

namespace Trovala.Live.Unlock;

/// <summary>
/// The unlock table: one record per level (keys of the configuration's "unlock_functions" object, decimal text),
/// ordered by level, and the same records by function.
/// </summary>
public sealed class FunctionsLockData
{
    private readonly SortedDictionary<int, FunctionLockData>? m_FunctionsLockDataSDic;
    private readonly Dictionary<EnumFunction, FunctionLockData>? m_FunctionsLockDataDic;
    private List<FunctionLockData>? m_FunctionLockDataList;

    public FunctionsLockData(IQarnObject? source)
    {
        var keys = source?.GetKeys();
        if (source is null || keys is null || keys.Length == 0) return;
        m_FunctionsLockDataSDic = new SortedDictionary<int, FunctionLockData>();
        m_FunctionsLockDataDic = new Dictionary<EnumFunction, FunctionLockData>();
        foreach (var key in keys)
        {
            var level = int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0;
            if (m_FunctionsLockDataSDic.ContainsKey(level)) continue;
            if (source.GetQarnObject(key) is not { } value) continue;
            var record = new FunctionLockData(value);
            m_FunctionsLockDataSDic[level] = record;
            // A function named twice keeps its first record: lookups by function must not change with a duplicate.
            m_FunctionsLockDataDic.TryAdd(record.EFunction, record);
        }
    }

    public FunctionLockData? GetDataByLevel(int level) =>
        m_FunctionsLockDataSDic is { } map && map.TryGetValue(level, out var record) ? record : null;

    public FunctionLockData? GetDataByName(EnumFunction function) =>
        m_FunctionsLockDataDic is { } map && map.TryGetValue(function, out var record) ? record : null;

    public FunctionLockData? GetLastData() => GetDataList() is { Count: > 0 } list ? list[^1] : null;

    /// <summary>The records by ascending level (the same list every call); none for an empty table.</summary>
    public List<FunctionLockData>? GetDataList()
    {
        if (m_FunctionsLockDataSDic is not { Count: > 0 } map) return null;
        return m_FunctionLockDataList ??= map.Values.ToList();
    }
}
