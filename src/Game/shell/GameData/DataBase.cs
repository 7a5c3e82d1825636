/*
 * Tracks the assets a data module waits for and ties its event handlers to the module's lifecycle.
 * Preload subscribes the load handlers and calls OnPreload, where a subclass requests its assets;
 * each request enters a false flag under the asset name, and the matching success event turns it
 * true. IsPreloadReady reads those flags, and Load does not test them itself, so the caller has to
 * wait before calling it. Load drops the load handlers and then calls OnLoad. Subscriptions made
 * through Subscribe are kept apart and last until UnSubscribe or Unload.
 */
using Trovala.Framework;
using Trovala.Framework.Config;
using Trovala.Framework.DataTables;
using Trovala.Framework.Events;
using Trovala.Framework.Localization;
using Trovala.Toolkit.Utilities;

namespace Trovala.Shell.GameData;

/// <summary>
/// Base of the game's data modules: a module asks for its tables (or configs, dictionaries) in its preload hook,
/// is ready once every asset it asked for has arrived, and builds its lookups in its load hook. The handlers act
/// only on load events whose user data is this module.
/// </summary>
public abstract class DataBase : Data
{
    /// <summary>
    /// Keyed by asset name, not by the short table name, because the success events report the
    /// asset name.
    /// </summary>
    private readonly Dictionary<string, bool> loadedFlag = new(StringComparer.Ordinal);
    /// <summary>
    /// Created by the first Subscribe and null again after Unload; the six load handlers are not
    /// listed here but covered by m_Subscribed.
    /// </summary>
    private List<(int Id, GameEventHandler Handler)>? eventSubscriptions;
    private bool m_Subscribed;

    /// <summary>True when every asset the module asked for has loaded (also when it asked for none).</summary>
    public bool IsPreloadReady
    {
        get
        {
            // With two tables requested, the flags go from false, false to true, false when the
            // first arrives, which is still not ready; only the second arrival lets the loop run
            // through.
            foreach (var loaded in loadedFlag.Values)
                if (!loaded) return false;
            return true;
        }
    }

    /// <summary>
    /// Works only between AddData, which sets Manager, and the end of removal, which clears it; a
    /// constructor is too early to use it.
    /// </summary>
    protected FrameworkRoot Framework =>
        Manager?.Framework ?? throw new FrameworkException($"Data '{Name}' is not registered with a data manager.");

    protected DataTableComponent DataTables =>
        Framework.Get<DataTableComponent>() ?? throw new FrameworkException("DataTableComponent is invalid.");

    private EventComponent EventPool =>
        Framework.Get<EventComponent>() ?? throw new FrameworkException("EventComponent is invalid.");

    /// <summary>Another module of the same manager (the data module's typed look-up).</summary>
    protected T GetData<T>() where T : Data =>
        (Manager ?? throw new FrameworkException($"Data '{Name}' is not registered with a data manager.")).GetData<T>();

    public override void Init() => OnInit();

    public override void Preload()
    {
        // The handlers go in before OnPreload runs, so a load that finishes during the request
        // itself is still noticed. The flag is set before OnPreload too, so Shutdown can remove
        // the handlers even if that hook throws.
        var pool = EventPool;
        pool.Subscribe(LoadConfigSuccessEventArgs.EventId, OnLoadConfigSuccess);
        pool.Subscribe(LoadConfigFailureEventArgs.EventId, OnLoadConfigFailure);
        pool.Subscribe(LoadDataTableSuccessEventArgs.EventId, OnLoadDataTableSuccess);
        pool.Subscribe(LoadDataTableFailureEventArgs.EventId, OnLoadDataTableFailure);
        pool.Subscribe(LoadDictionarySuccessEventArgs.EventId, OnLoadDictionarySuccess);
        pool.Subscribe(LoadDictionaryFailureEventArgs.EventId, OnLoadDictionaryFailure);
        m_Subscribed = true;
        OnPreload();
    }

    public override void Load()
    {
        // From here on no load event reaches the module, so an asset requested inside OnLoad would
        // never be marked as loaded.
        UnsubscribeLoadEvents();
        OnLoad();
    }

    public override void Unload()
    {
        if (eventSubscriptions is not null)
        {
            // Fetched directly instead of through EventPool, which throws when the component is
            // missing; unloading then just forgets the list. Check skips a handler that has
            // already left the pool.
            var pool = Framework.Get<EventComponent>();
            foreach (var (id, handler) in eventSubscriptions)
                if (pool is not null && pool.Check(id, handler)) pool.Unsubscribe(id, handler);
            eventSubscriptions = null;
        }
        OnUnload();
    }

    public override void Shutdown()
    {
        // A module shut down before it was loaded must not leave its handlers in the pool.
        if (m_Subscribed && Manager is not null && Framework.Get<EventComponent>() is not null) UnsubscribeLoadEvents();
        OnShutdown();
    }

    protected virtual void OnInit() { }
    protected virtual void OnPreload() { }
    protected virtual void OnLoad() { }
    protected virtual void OnUnload() { }
    protected virtual void OnShutdown() { }

    /// <summary>Starts loading the binary form of a data table; the module is not ready until it arrives.</summary>
    protected void LoadDataTable(string dataTableName)
    {
        var assetName = AssetUtility.GetDataTableAsset(dataTableName, true);
        // The flag is entered before the load starts so that its success event finds the key. Add
        // throws if this module has already requested the same asset. Passing the module as user
        // data is what lets the handlers recognise their own events.
        loadedFlag.Add(assetName, false);
        DataTables.LoadDataTable(dataTableName, assetName, this);
    }

    protected void LoadConfig(string configName)
    {
        var assetName = AssetUtility.GetConfigAsset(configName, false);
        loadedFlag.Add(assetName, false);
        var config = Framework.Get<ConfigComponent>() ?? throw new FrameworkException("ConfigComponent is invalid.");
        config.ReadData(assetName, Constant.AssetPriority.ConfigAsset, this);
    }

    protected void LoadDictionary(string dictionaryName)
    {
        var localization = Framework.Get<LocalizationComponent>()
            ?? throw new FrameworkException("LocalizationComponent is invalid.");
        // The asset name, and so the flag's key, depends on the language in force at this call.
        var assetName = AssetUtility.GetDictionaryAsset(localization.Language, dictionaryName, false);
        loadedFlag.Add(assetName, false);
        localization.ReadData(assetName, Constant.AssetPriority.DictionaryAsset, this);
    }

    /// <summary>A framework-event subscription the module drops again when it is unloaded.</summary>
    public void Subscribe(int id, GameEventHandler handler)
    {
        EventPool.Subscribe(id, handler);
        (eventSubscriptions ??= new()).Add((id, handler));
    }

    public void UnSubscribe(int id, GameEventHandler handler)
    {
        if (eventSubscriptions is null) return;
        // Tuples compare by value and delegates by target and method, so passing the same method
        // again finds the entry. One call removes one entry, and a pair that was not registered
        // through Subscribe is ignored.
        var index = eventSubscriptions.IndexOf((id, handler));
        if (index < 0) return;
        eventSubscriptions.RemoveAt(index);
        EventPool.Unsubscribe(id, handler);
    }

    private void UnsubscribeLoadEvents()
    {
        // Makes a second call harmless: Shutdown after Load finds the flag already false and does
        // not unsubscribe the handlers twice.
        if (!m_Subscribed) return;
        m_Subscribed = false;
        var pool = EventPool;
        pool.Unsubscribe(LoadConfigSuccessEventArgs.EventId, OnLoadConfigSuccess);
        pool.Unsubscribe(LoadConfigFailureEventArgs.EventId, OnLoadConfigFailure);
        pool.Unsubscribe(LoadDataTableSuccessEventArgs.EventId, OnLoadDataTableSuccess);
        pool.Unsubscribe(LoadDataTableFailureEventArgs.EventId, OnLoadDataTableFailure);
        pool.Unsubscribe(LoadDictionarySuccessEventArgs.EventId, OnLoadDictionarySuccess);
        pool.Unsubscribe(LoadDictionaryFailureEventArgs.EventId, OnLoadDictionaryFailure);
    }

    private void MarkLoaded(string assetName, object? userData)
    {
        // Every module in its preload step listens to the same events, so those belonging to
        // another module must be dropped here.
        if (!ReferenceEquals(userData, this)) return;
        if (loadedFlag.ContainsKey(assetName)) loadedFlag[assetName] = true;
    }

    private void OnLoadConfigSuccess(object sender, GameEventArgs e)
    {
        var ne = (LoadConfigSuccessEventArgs)e;
        MarkLoaded(ne.ConfigAssetName, ne.UserData);
    }

    private void OnLoadConfigFailure(object sender, GameEventArgs e)
    {
        var ne = (LoadConfigFailureEventArgs)e;
        // A failure is only logged and its flag stays false, so IsPreloadReady keeps returning
        // false; the table and dictionary failure handlers work the same way.
        if (!ReferenceEquals(ne.UserData, this)) return;
        Log.Error("Can not load config '{0}' from '{1}' with error message '{2}'.", ne.ConfigAssetName, ne.ConfigAssetName,
            ne.ErrorMessage);
    }

    private void OnLoadDataTableSuccess(object sender, GameEventArgs e)
    {
        var ne = (LoadDataTableSuccessEventArgs)e;
        MarkLoaded(ne.DataTableAssetName, ne.UserData);
    }

    private void OnLoadDataTableFailure(object sender, GameEventArgs e)
    {
        var ne = (LoadDataTableFailureEventArgs)e;
        if (!ReferenceEquals(ne.UserData, this)) return;
        Log.Error("Can not load data table '{0}' from '{1}' with error message '{2}'.", ne.DataTableAssetName,
            ne.DataTableAssetName, ne.ErrorMessage);
    }

    private void OnLoadDictionarySuccess(object sender, GameEventArgs e)
    {
        var ne = (LoadDictionarySuccessEventArgs)e;
        MarkLoaded(ne.DictionaryAssetName, ne.UserData);
    }

    private void OnLoadDictionaryFailure(object sender, GameEventArgs e)
    {
        var ne = (LoadDictionaryFailureEventArgs)e;
        if (!ReferenceEquals(ne.UserData, this)) return;
        Log.Error("Can not load dictionary '{0}' from '{1}' with error message '{2}'.", ne.DictionaryAssetName,
            ne.DictionaryAssetName, ne.ErrorMessage);
    }
}
