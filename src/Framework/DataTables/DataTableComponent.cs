/*
 * Keeps the registry of data tables and runs their asset loads. Creating a table registers it
 * under its row type and name. ReadData starts a load and passes along a ReadRequest, which ties
 * the later callback to its table. OnLoaded then checks that the table is still registered,
 * reduces the asset to bytes and lets the table parse them; it ends in one success or failure
 * event, and OnLoadFailed ends in a failure event.
 */
using Trovala.Framework.Resources;

namespace Trovala.Framework.DataTables;

/// <summary>
/// The data tables: one per row type and variant name. <see cref="DataTableBase.ReadData"/> loads the asset
/// through the resource component and parses it in a later update: an asset whose name ends in ".bytes" in
/// the binary form, any other as tab-separated text. The outcome is a load success or failure event carrying
/// the caller's user data; a table that fails keeps none of that asset's rows.
/// </summary>
public sealed class DataTableComponent : FrameworkComponent
{
    public const string BinaryExtension = ".bytes";

    /// <summary>
    /// The key pairs row type with name, so different row types may share a name; a null name is
    /// stored and looked up as "".
    /// </summary>
    private readonly Dictionary<(Type, string), DataTableBase> _tables = new();
    /// <summary>
    /// The same tables in creation order; creation, destruction and shutdown must change both
    /// collections.
    /// </summary>
    private readonly List<DataTableBase> _order = new();

    public override int Priority => 70;

    public int Count => _tables.Count;

    public bool HasDataTable<T>(string name = "") where T : DataRowBase => _tables.ContainsKey((typeof(T), name ?? ""));

    public bool HasDataTable(Type dataRowType, string name = "") => _tables.ContainsKey((CheckRowType(dataRowType), name ?? ""));

    public IDataTable<T>? GetDataTable<T>(string name = "") where T : DataRowBase =>
        _tables.TryGetValue((typeof(T), name ?? ""), out var t) ? (IDataTable<T>)t : null;

    public DataTableBase? GetDataTable(Type dataRowType, string name = "") =>
        _tables.TryGetValue((CheckRowType(dataRowType), name ?? ""), out var t) ? t : null;

    public DataTableBase[] GetAllDataTables() => _order.ToArray();

    public IDataTable<T> CreateDataTable<T>(string name = "") where T : DataRowBase, new()
    {
        name ??= "";
        CheckFree(typeof(T), name);
        var table = new DataTable<T>(this, name);
        Add(table);
        return table;
    }

    /// <summary>Creates a table for a row type known only at run time (looked up by name, for instance).</summary>
    public DataTableBase CreateDataTable(Type dataRowType, string name = "")
    {
        name ??= "";
        CheckRowType(dataRowType);
        // The generic overload gets this guarantee from its new() constraint; a type known only at
        // run time has to be checked by hand.
        if (dataRowType.GetConstructor(Type.EmptyTypes) is null)
            throw new FrameworkException($"Data row type '{dataRowType.FullName}' is invalid.");
        CheckFree(dataRowType, name);
        // The arguments are matched to the DataTable constructor at run time, so a change to its
        // parameters breaks this call without a compile error.
        var table = (DataTableBase)Activator.CreateInstance(typeof(DataTable<>).MakeGenericType(dataRowType), this, name)!;
        Add(table);
        return table;
    }

    public bool DestroyDataTable<T>(string name = "") where T : DataRowBase => Destroy(typeof(T), name ?? "");

    public bool DestroyDataTable(Type dataRowType, string name = "") => Destroy(CheckRowType(dataRowType), name ?? "");

    public bool DestroyDataTable(DataTableBase table) => table is not null && Destroy(table.Type, table.Name);

    private bool Destroy(Type type, string name)
    {
        if (!_tables.Remove((type, name), out var table)) return false;
        _order.Remove(table);
        // Callers may still hold a reference to the table, so it is emptied as well as
        // unregistered.
        table.RemoveAllDataRows();
        return true;
    }

    private void Add(DataTableBase table)
    {
        _tables.Add((table.Type, table.Name), table);
        _order.Add(table);
    }

    private void CheckFree(Type type, string name)
    {
        if (_tables.ContainsKey((type, name)))
            throw new FrameworkException($"Already exist data table '{(name.Length == 0 ? type.FullName : type.FullName + "." + name)}'.");
    }

    private static Type CheckRowType(Type type)
    {
        // The abstract check also rejects DataRowBase itself, which is assignable to itself.
        if (type is null || !typeof(DataRowBase).IsAssignableFrom(type) || type.IsAbstract)
            throw new FrameworkException($"Data row type '{type?.FullName}' is invalid.");
        return type;
    }

    internal void ReadData(DataTableBase table, string assetName, int priority, object? userData)
    {
        if (string.IsNullOrEmpty(assetName)) throw new FrameworkException("Data table asset name is invalid.");
        // The callbacks receive a single user object, so the table and the caller's data travel
        // together and are unwrapped before an event is fired.
        var request = new ReadRequest(table, userData);
        Require<ResourceComponent>().LoadAsset(assetName, null, priority,
            new LoadAssetCallbacks(OnLoaded, OnLoadFailed), request);
    }

    private void OnLoaded(string assetName, object asset, float duration, object? userData)
    {
        var request = (ReadRequest)userData!;
        // Compares the instance as well as the key: if the table was destroyed and another created
        // under the same type and name, the old load must not fill the new table.
        if (!_tables.TryGetValue((request.Table.Type, request.Table.Name), out var live) || live != request.Table)
        {
            Fail(assetName, "The data table was destroyed while its asset loaded.", request.UserData);
            return;
        }
        byte[] bytes;
        switch (asset)
        {
            case BinaryAsset b: bytes = b.Bytes; break;
            case byte[] raw: bytes = raw; break;
            case string text: bytes = System.Text.Encoding.UTF8.GetBytes(text); break;
            default:
                Fail(assetName, $"Data table asset '{assetName}' is not text or binary.", request.UserData);
                return;
        }
        try
        {
            // The asset name picks the form, not the kind of asset: a BinaryAsset called
            // "Item.txt" is parsed as text, while "Item.BYTES" is parsed as binary.
            request.Table.ParseData(bytes, assetName.EndsWith(BinaryExtension, StringComparison.OrdinalIgnoreCase), request.UserData);
        }
        catch (Exception e)
        {
            // Parse errors end as a failure event instead of escaping into the code that invoked
            // this callback.
            Fail(assetName, e.Message, request.UserData);
            return;
        }
        // Placed outside the try, so an exception raised while firing is not reported as a parse
        // failure of a table that did load.
        FireEvent(LoadDataTableSuccessEventArgs.Create(assetName, duration, request.UserData));
    }

    private void OnLoadFailed(string assetName, LoadResourceStatus status, string errorMessage, object? userData) =>
        Fail(assetName, $"Load data table failure, asset name '{assetName}', status '{status}', error message '{errorMessage}'.",
            ((ReadRequest)userData!).UserData);

    private void Fail(string assetName, string message, object? userData)
    {
        Log.Warning("Can not load data table '{0}': {1}", assetName, message);
        FireEvent(LoadDataTableFailureEventArgs.Create(assetName, message, userData));
    }

    protected internal override void OnFrameworkShutdown()
    {
        foreach (var t in _order) t.RemoveAllDataRows();
        _order.Clear();
        _tables.Clear();
    }

    private sealed record ReadRequest(DataTableBase Table, object? UserData);
}
