using Trovala.Framework;

namespace Trovala.Shell.GameData;

/// <summary>
/// The framework component of the data module: on its first frame it creates the configured data objects by
/// full class name, registers them in configuration order and initialises them all; afterwards it forwards the
/// module's operations. A configured name that cannot be created means no object is registered at all.
/// </summary>
public sealed class DataComponent : FrameworkComponent, IDataManager
{
    private static readonly Dictionary<string, Func<Data>> s_Factories = new(StringComparer.Ordinal);

    private IDataManager? m_DataManager;

    static DataComponent()
    {
        RegisterDataType<DataAssetsPath>();
        RegisterDataType<DataPoolParam>();
        RegisterDataType<DataUI>();
        RegisterDataType<GameData.DataItem>();
    }

    /// <summary>One configured data object: its full class name (the enable flag is not consulted).</summary>
    public sealed class DataItem
    {
        public bool enable = true;
        public string dataTypeName = "";

        public DataItem() { }

        public DataItem(string dataTypeName, bool enable = true)
        {
            this.dataTypeName = dataTypeName;
            this.enable = enable;
        }
    }

    /// <summary>
    /// The data objects to create, in order. The default lists the game's four modules so that asset paths load
    /// before the UI and item modules, and pool parameters before the item module, which look rows up in them.
    /// </summary>
    public DataItem[] dataItems =
    [
        new(typeof(DataAssetsPath).FullName!),
        new(typeof(DataPoolParam).FullName!),
        new(typeof(DataUI).FullName!),
        new(typeof(GameData.DataItem).FullName!),
    ];

    /// <summary>Makes a data class creatable by its full name from the configuration.</summary>
    public static void RegisterDataType<T>() where T : Data, new() => s_Factories[typeof(T).FullName!] = static () => new T();

    private IDataManager Manager => m_DataManager ?? throw new FrameworkException("Data manager is invalid.");

    protected override void OnCreated()
    {
        base.OnCreated();
        m_DataManager = Framework.GetModule<DataManager>();
        if (m_DataManager is null) Log.Fatal("Data manager is invalid.");
    }

    protected override void OnFirstFrame()
    {
        if (m_DataManager is null) return;
        var created = new List<Data>(dataItems.Length);
        foreach (var item in dataItems)
        {
            if (!s_Factories.TryGetValue(item.dataTypeName ?? "", out var factory))
            {
                Log.Error("Can not find data type '{0}'.", item.dataTypeName);
                return;
            }
            Data? data;
            try { data = factory(); }
            catch (Exception) { data = null; }
            if (data is null)
            {
                Log.Error("Can not create data instance '{0}'.", item.dataTypeName);
                return;
            }
            created.Add(data);
        }
        foreach (var data in created) m_DataManager.AddData(data);
        m_DataManager.InitAllData();
    }

    public int DataCount => Manager.DataCount;
    public T GetData<T>() where T : Data => Manager.GetData<T>();
    public Data? GetData(string name) => Manager.GetData(name);
    public bool HasData<T>() where T : Data => Manager.HasData<T>();
    public bool HasData(string name) => Manager.HasData(name);
    public Data[] GetAllData() => Manager.GetAllData();
    public void GetAllData(List<Data> results) => Manager.GetAllData(results);
    public void AddData<T>() where T : Data, new() => Manager.AddData<T>();
    public void AddData(Data data) => Manager.AddData(data);
    public void RemoveData<T>() where T : Data => Manager.RemoveData<T>();
    public void RemoveData(Data data) => Manager.RemoveData(data);
    public void InitAllData() => Manager.InitAllData();
    public void PreLoadAllData() => Manager.PreLoadAllData();
    public void LoadAllData() => Manager.LoadAllData();
    public void UnLoadAllData() => Manager.UnLoadAllData();
}
