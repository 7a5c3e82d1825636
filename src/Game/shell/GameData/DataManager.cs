/*
 * Registers data objects under their exact class and drives their lifecycle steps. A dictionary
 * finds an object by class and a linked list keeps the walking order; both hold the same DataInfo
 * records, so adding and removing must change the two together. AddData only registers: Init,
 * Preload and Load run when the matching call for all objects is made. Removing one object unloads
 * and shuts it down first, while Shutdown of the module shuts all of them down and returns their
 * records to the pool.
 */
using Trovala.Framework;

namespace Trovala.Shell.GameData;

/// <summary>
/// The framework module that holds the data objects by class, highest priority first (equal priorities in
/// order of registration), and runs their lifecycle over all of them in that order; shutdown runs in reverse.
/// </summary>
public sealed class DataManager : FrameworkModule, IDataManager
{
    public const int DefaultPriority = 0;

    private readonly Dictionary<Type, DataInfo> m_dicDataInfos = new();
    private readonly LinkedList<DataInfo> m_linkedListDataInfos = new();

    public int DataCount => m_dicDataInfos.Count;

    public T GetData<T>() where T : Data
    {
        // The key is the run-time class, so asking for a base class of a registered object fails.
        if (!m_dicDataInfos.TryGetValue(typeof(T), out var info))
            throw new FrameworkException($"Data Type '{typeof(T).FullName}' is not exist.");
        return (T)info.Data;
    }

    public Data? GetData(string name)
    {
        // An empty name throws here, whereas an unknown one gives null; HasData tests for an empty
        // name first and so returns false for both.
        if (string.IsNullOrEmpty(name)) throw new FrameworkException("Param data name invaild.");
        foreach (var info in m_dicDataInfos.Values)
            if (string.Equals(info.Data.Name, name, StringComparison.Ordinal)) return info.Data;
        return null;
    }

    public bool HasData<T>() where T : Data => m_dicDataInfos.ContainsKey(typeof(T));

    public bool HasData(string name) => !string.IsNullOrEmpty(name) && GetData(name) is not null;

    public Data[] GetAllData()
    {
        var result = new Data[m_linkedListDataInfos.Count];
        var i = 0;
        foreach (var info in m_linkedListDataInfos) result[i++] = info.Data;
        return result;
    }

    public void GetAllData(List<Data> results)
    {
        if (results is null) throw new FrameworkException("Results is invalid.");
        results.Clear();
        foreach (var info in m_linkedListDataInfos) results.Add(info.Data);
    }

    public void AddData<T>() where T : Data, new() => AddData<T>(DefaultPriority);

    public void AddData<T>(int priority) where T : Data, new()
    {
        // Checked before construction, so a duplicate class fails without running the constructor.
        if (m_dicDataInfos.ContainsKey(typeof(T)))
            throw new FrameworkException($"Data Type '{typeof(T).FullName}' is already exist.");
        T data;
        try { data = new T(); }
        catch (Exception e) { throw new FrameworkException($"Can not create data '{typeof(T).FullName}'.", e); }
        AddData(data, priority);
    }

    public void AddData(Data data) => AddData(data, DefaultPriority);

    public void AddData(Data data, int priority)
    {
        if (data is null) throw new FrameworkException("Can not add null data");
        var type = data.GetType();
        if (m_dicDataInfos.ContainsKey(type))
            throw new FrameworkException($"Data Type '{type.FullName}' is already exist.");
        var info = DataInfo.Create(data, priority);
        m_dicDataInfos.Add(type, info);

        // Passing over equal priorities puts a newcomer behind its equals. With priorities 5, 0, 0
        // in the list, a new 3 stops at the first 0 and gives 5, 3, 0, 0, while a new 0 goes to
        // the end.
        var node = m_linkedListDataInfos.First;
        while (node is not null && node.Value.Priority >= priority) node = node.Next;
        if (node is null) m_linkedListDataInfos.AddLast(info);
        else m_linkedListDataInfos.AddBefore(node, info);
        // Gives the object its way to the framework and to other modules, so it must be set before
        // any lifecycle step runs.
        data.Manager = this;
    }

    public void RemoveData<T>() where T : Data
    {
        if (!m_dicDataInfos.TryGetValue(typeof(T), out var info))
            throw new FrameworkException($"Data Type '{typeof(T).FullName}' is not exist.");
        Remove(info);
    }

    public void RemoveData(Data data)
    {
        if (data is null) throw new FrameworkException("Data is invalid.");
        var type = data.GetType();
        if (!m_dicDataInfos.TryGetValue(type, out var info))
            throw new FrameworkException($"Data Type '{type.FullName}' is not exist.");
        // Another instance of a registered class is refused, so a caller cannot remove an object
        // it does not hold.
        if (!ReferenceEquals(info.Data, data))
            throw new FrameworkException($"Data '{type.FullName}' is not the same instance.");
        Remove(info);
    }

    private void Remove(DataInfo info)
    {
        // Kept in a local because the record is handed back to the pool at the end. Manager is
        // cleared only after Unload and Shutdown, since a module reaches the framework through it
        // in both.
        var data = info.Data;
        data.Unload();
        data.Shutdown();
        m_dicDataInfos.Remove(data.GetType());
        m_linkedListDataInfos.Remove(info);
        data.Manager = null;
        ReferencePool.Release(info);
    }

    /// <summary>
    /// An exception from one object ends the walk, and the objects after it do not get the step;
    /// this holds for all four calls.
    /// </summary>
    public void InitAllData() => ForEach(static d => d.Init());

    public void PreLoadAllData() => ForEach(static d => d.Preload());

    public void LoadAllData() => ForEach(static d => d.Load());

    public void UnLoadAllData() => ForEach(static d => d.Unload());

    private void ForEach(Action<Data> call)
    {
        // A snapshot: an object's step may not reshape the list under the walk.
        foreach (var data in GetAllData()) call(data);
    }

    protected override void Update(float elapseSeconds, float realElapseSeconds) { }

    protected override void Shutdown()
    {
        // Going backwards shuts down a module before those ahead of it in the list, whose data it
        // may have looked up. Unload is not called here, so a module's Shutdown cannot count on it
        // having run.
        for (var node = m_linkedListDataInfos.Last; node is not null; node = node.Previous) node.Value.Data.Shutdown();
        // The records are released while the list can still be walked, and both collections are
        // emptied afterwards so that neither keeps a pooled record.
        foreach (var info in m_linkedListDataInfos) ReferencePool.Release(info);
        m_linkedListDataInfos.Clear();
        m_dicDataInfos.Clear();
    }

    /// <summary>One registration: the object and its priority (a pooled record).</summary>
    public sealed class DataInfo : IReference
    {
        private Data? m_Data;
        private int m_Priority;

        /// <summary>
        /// Null only in a record that has been cleared, since Create refuses a null object; do not
        /// keep a record after its release.
        /// </summary>
        public Data Data => m_Data!;
        public int Priority => m_Priority;

        public static DataInfo Create(Data data, int priority = DefaultPriority)
        {
            if (data is null) throw new FrameworkException("Data is invalid.");
            var info = ReferencePool.Acquire<DataInfo>();
            info.m_Data = data;
            info.m_Priority = priority;
            return info;
        }

        public void Clear()
        {
            // Drops the reference so that a record waiting in the pool does not keep a removed
            // data object alive.
            m_Data = null;
            m_Priority = DefaultPriority;
        }
    }
}
