/*
 * Tracks each opening of a form by serial id from request to recycling. OpenUIForm either takes an
 * instance from the pool or records the id as loading until OnLoaded builds and registers an
 * instance; both paths meet in InternalOpen, where the form joins its group and the success event
 * is fired. Closing takes the form out of its group and queues it, and the next update recycles it
 * and hands its instance back. Closing during a load only marks the id, for the load callbacks to
 * act on. A group must be added before forms are opened in it.
 */
using Trovala.Engine.Core;
using Trovala.Framework.ObjectPools;
using Trovala.Framework.Resources;

namespace Trovala.Framework.UI;

/// <summary>
/// Opens forms by asset name into named groups and gives each opening a serial id. A form's asset loads
/// through the resource component (a closed instance waiting in the pool opens at once instead); the result
/// is the form-opened event or a failure event, both with the opener's user data. Closing hides the form at
/// once and returns its instance to the pool in the next update. Presentation is left to replaceable helpers:
/// <see cref="FormHelper"/> builds instances, the group helper orders groups by depth.
/// </summary>
public sealed class UIComponent : FrameworkComponent
{
    public const string InstancePoolName = "UI Instance Pool";

    private readonly Dictionary<string, UIGroup> _groups = new(StringComparer.Ordinal);
    private readonly List<UIGroup> _groupOrder = new();
    /// <summary>
    /// Asset names by serial id, from the request until its load ends or is cancelled. An id leaves
    /// here before its form is opened, so it is never both loading and open.
    /// </summary>
    private readonly Dictionary<int, string> _loading = new();
    /// <summary>
    /// Ids cancelled while loading. The load itself is not stopped; its callback takes the id out
    /// again and fires no event.
    /// </summary>
    private readonly HashSet<int> _releaseOnLoad = new();
    /// <summary>
    /// Closed forms waiting for the next update, so that a form can close itself from its own code
    /// without being recycled while that code runs.
    /// </summary>
    private readonly Queue<UIForm> _recycle = new();
    private IObjectPool<UIFormInstanceObject>? _pool;
    private SceneObject? _instanceRoot;
    private int _serial;
    private bool _shutdown;

    public float InstanceAutoReleaseInterval { get; set; } = 60f;
    public int InstanceCapacity { get; set; } = 16;
    public float InstanceExpireTime { get; set; } = 60f;
    public int InstancePriority { get; set; }

    /// <summary>Parent of the group objects; null for "UI Form Instances" under this component's object.</summary>
    public SceneObject? InstanceRootSetting { get; set; }

    public UIFormHelper FormHelper { get; set; } = new();

    /// <summary>Adds the helper component to a new group's object (a <see cref="DefaultUIGroupHelper"/> unless replaced).</summary>
    public Func<SceneObject, UIGroupHelperBase> UIGroupHelperFactory { get; set; } = static o => o.AddComponent<DefaultUIGroupHelper>();

    /// <summary>Groups added when the component starts.</summary>
    public List<(string Name, int Depth)> InitialGroups { get; } = new();

    public override int Priority => 50;

    /// <summary>
    /// Made on first use, which adding the first group brings about; InstanceRootSetting has no
    /// effect after that.
    /// </summary>
    public SceneObject InstanceRoot => _instanceRoot ??= InstanceRootSetting ?? World.CreateObject("UI Form Instances", Owner);

    public int UIGroupCount => _groups.Count;

    public void UseUIGroupHelper<T>() where T : UIGroupHelperBase, new() => UIGroupHelperFactory = static o => o.AddComponent<T>();

    protected override void OnCreated()
    {
        base.OnCreated();
        // The list is read only here, so entries added later create nothing. A repeated name is
        // skipped, since AddUIGroup returns false for it.
        foreach (var (name, depth) in InitialGroups) AddUIGroup(name, depth);
        World.AddSystem(new UIFormVisibility(this));
    }

    /// <summary>The canvas (and rect) on the root of every open form, group by group, bottom form first.</summary>
    internal void CollectFormCanvases(List<(Engine.UI.Canvas Canvas, Engine.UI.RectTransform? Rect)> into)
    {
        foreach (var group in _groupOrder)
            for (var i = 0; i < group.UIFormCount; i++)
            {
                var form = group.FormAt(i);
                if (!form.IsAlive || form.Owner.GetComponent<Engine.UI.Canvas>() is not { } canvas) continue;
                into.Add((canvas, form.Owner.GetComponent<Engine.UI.RectTransform>()));
            }
    }

    /// <summary>
    /// Created by the first opening or the first call that locks or ranks an instance. The instance
    /// settings are read at that moment, so they must be set earlier to count.
    /// </summary>
    private IObjectPool<UIFormInstanceObject> Pool => _pool ??= Require<ObjectPoolComponent>()
        .CreateSingleSpawnObjectPool<UIFormInstanceObject>(InstancePoolName, InstanceAutoReleaseInterval, InstanceCapacity, InstanceExpireTime, InstancePriority);

    // ---- groups -----------------------------------------------------------------------------------------

    public bool HasUIGroup(string uiGroupName) => _groups.ContainsKey(CheckGroup(uiGroupName));

    public IUIGroup? GetUIGroup(string uiGroupName) => _groups.TryGetValue(CheckGroup(uiGroupName), out var g) ? g : null;

    public IUIGroup[] GetAllUIGroups() => _groupOrder.ToArray<IUIGroup>();

    /// <summary>Adds a group with its own object and helper; false when the name is taken.</summary>
    public bool AddUIGroup(string uiGroupName, int depth = 0)
    {
        CheckGroup(uiGroupName);
        if (_groups.ContainsKey(uiGroupName)) return false;
        var holder = World.CreateObject($"UI Group - {uiGroupName}", InstanceRoot);
        var helper = UIGroupHelperFactory(holder) ?? throw new FrameworkException("Can not create UI group helper.");
        var group = new UIGroup(uiGroupName, depth, helper);
        _groups.Add(uiGroupName, group);
        _groupOrder.Add(group);
        return true;
    }

    // ---- queries ----------------------------------------------------------------------------------------

    public bool HasUIForm(int serialId) => GetUIForm(serialId) is not null;

    public bool HasUIForm(string uiFormAssetName) => GetUIForm(uiFormAssetName) is not null;

    /// <summary>
    /// Null covers an id that is still loading, already closed or unknown; IsLoadingUIForm tells
    /// the first case from the others.
    /// </summary>
    public UIForm? GetUIForm(int serialId)
    {
        foreach (var g in _groupOrder)
            if (g.GetUIForm(serialId) is { } f) return f;
        return null;
    }

    public UIForm? GetUIForm(string uiFormAssetName)
    {
        CheckAsset(uiFormAssetName);
        foreach (var g in _groupOrder)
            if (g.GetUIForm(uiFormAssetName) is { } f) return f;
        return null;
    }

    public UIForm[] GetUIForms(string uiFormAssetName)
    {
        CheckAsset(uiFormAssetName);
        return _groupOrder.SelectMany(g => g.GetUIForms(uiFormAssetName)).ToArray();
    }

    public UIForm[] GetAllLoadedUIForms() => _groupOrder.SelectMany(g => g.GetAllUIForms()).ToArray();

    public int[] GetAllLoadingUIFormSerialIds() => _loading.Keys.ToArray();

    public bool IsLoadingUIForm(int serialId) => _loading.ContainsKey(serialId);

    public bool IsLoadingUIForm(string uiFormAssetName)
    {
        CheckAsset(uiFormAssetName);
        return _loading.ContainsValue(uiFormAssetName);
    }

    /// <summary>
    /// Goes by the serial id, so a closed form is not valid even while its object still exists.
    /// </summary>
    public bool IsValidUIForm(UIForm? uiForm) => uiForm is not null && HasUIForm(uiForm.SerialId);

    // ---- open and close ---------------------------------------------------------------------------------

    public int OpenUIForm(string uiFormAssetName, string uiGroupName) => OpenUIForm(uiFormAssetName, uiGroupName, 0, false, null);

    public int OpenUIForm(string uiFormAssetName, string uiGroupName, object? userData) => OpenUIForm(uiFormAssetName, uiGroupName, 0, false, userData);

    public int OpenUIForm(string uiFormAssetName, string uiGroupName, bool pauseCoveredUIForm) =>
        OpenUIForm(uiFormAssetName, uiGroupName, 0, pauseCoveredUIForm, null);

    public int OpenUIForm(string uiFormAssetName, string uiGroupName, int priority, bool pauseCoveredUIForm) =>
        OpenUIForm(uiFormAssetName, uiGroupName, priority, pauseCoveredUIForm, null);

    /// <summary>
    /// Opens a form of <paramref name="uiFormAssetName"/> on top of its group and returns its serial id. Every
    /// call opens a new form; a caller that wants one instance at most asks <see cref="IsLoadingUIForm(string)"/>
    /// and <see cref="HasUIForm(string)"/> first. <paramref name="pauseCoveredUIForm"/> pauses the forms it covers.
    /// </summary>
    public int OpenUIForm(string uiFormAssetName, string uiGroupName, int priority, bool pauseCoveredUIForm, object? userData)
    {
        CheckAsset(uiFormAssetName);
        CheckGroup(uiGroupName);
        if (_shutdown) throw new FrameworkException("UI manager is shut down.");
        if (!_groups.TryGetValue(uiGroupName, out var group)) throw new FrameworkException($"UI group '{uiGroupName}' is not exist.");
        // Taken only after the checks, so a refused call uses up no number. The first id is 1.
        var serialId = ++_serial;
        var pooled = Pool.Spawn(uiFormAssetName);
        if (pooled is not null)
        {
            // With a pooled instance the form's OnOpen runs within this call, before the caller
            // has the id. Nothing was loaded, so the duration is 0.
            InternalOpen(serialId, uiFormAssetName, group, (SceneObject)pooled.Target, pauseCoveredUIForm, false, 0f, userData);
            return serialId;
        }
        // Recorded before the load is started, so that a callback finds the id even if it runs
        // within LoadAsset.
        _loading.Add(serialId, uiFormAssetName);
        var request = new OpenRequest(serialId, group, pauseCoveredUIForm, userData);
        Require<ResourceComponent>().LoadAsset(uiFormAssetName, null, priority, new LoadAssetCallbacks(OnLoaded, OnLoadFailed), request);
        return serialId;
    }

    private void OnLoaded(string assetName, object asset, float duration, object? userData)
    {
        var request = (OpenRequest)userData!;
        // The opening was cancelled: its id is already out of _loading and no instance was built,
        // so only the asset is released, hence the null.
        if (_releaseOnLoad.Remove(request.SerialId))
        {
            FormHelper.ReleaseUIForm(asset, null);
            return;
        }
        _loading.Remove(request.SerialId);
        SceneObject instance;
        // A helper that throws fails this opening alone. Nothing is registered in the pool yet, so
        // nothing has to be returned to it.
        try { instance = FormHelper.InstantiateUIForm(World, asset, InstanceRoot); }
        catch (Exception e)
        {
            OpenFailed(request.SerialId, assetName, request.Group.Name, request.PauseCovered, e.Message, request.UserData);
            return;
        }
        // Registered as already spawned, so that the pool does not give the instance to another
        // opening and the later Unspawn has a spawn to match.
        Pool.Register(UIFormInstanceObject.Create(assetName, asset, instance, FormHelper), true);
        InternalOpen(request.SerialId, assetName, request.Group, instance, request.PauseCovered, true, duration, request.UserData);
    }

    private void OnLoadFailed(string assetName, LoadResourceStatus status, string errorMessage, object? userData)
    {
        var request = (OpenRequest)userData!;
        // A cancelled opening ends silently here: there is no asset to release, and the opener
        // gets no failure event.
        if (_releaseOnLoad.Remove(request.SerialId)) return;
        _loading.Remove(request.SerialId);
        OpenFailed(request.SerialId, assetName, request.Group.Name, request.PauseCovered,
            $"Load UI form failure, asset name '{assetName}', status '{status}', error message '{errorMessage}'.", request.UserData);
    }

    private void InternalOpen(int serialId, string assetName, UIGroup group, SceneObject instance, bool pauseCovered,
        bool isNewInstance, float duration, object? userData)
    {
        UIForm form;
        try
        {
            if (!instance.ActiveSelf) instance.SetActive(true);
            form = FormHelper.CreateUIForm(instance, group, userData) ?? throw new FrameworkException("Can not create UI form in UI form helper.");
            form.OnInit(serialId, assetName, group, pauseCovered, isNewInstance, userData);
        }
        catch (Exception e)
        {
            // The instance counts as spawned on both paths into this method, so it must go back or
            // it would stay taken. The form has not joined the group yet and need not be removed
            // from it.
            Pool.Unspawn(instance);
            OpenFailed(serialId, assetName, group.Name, pauseCovered, e.Message, userData);
            return;
        }
        // The form is in its group before OnOpen, so a lookup from there finds it. Refresh follows
        // the change to the group, as it does in closing and refocusing, and the event comes last.
        group.AddUIForm(form);
        form.OnOpen(userData);
        group.Refresh();
        FireEvent(OpenUIFormSuccessEventArgs.Create(form, duration, userData));
    }

    private void OpenFailed(int serialId, string asset, string group, bool pauseCovered, string message, object? userData)
    {
        Log.Warning("Open UI form failure: {0}", message);
        FireEvent(OpenUIFormFailureEventArgs.Create(serialId, asset, group, pauseCovered, message, userData));
    }

    /// <summary>Closes an open form, or cancels one still loading (its asset is then dropped on arrival).</summary>
    public void CloseUIForm(int serialId, object? userData = null)
    {
        // There is no form yet for an id that is still loading, so OnClose is not called and no
        // close event is fired. Closing the same id again throws, as it is then neither loading
        // nor open.
        if (_loading.Remove(serialId))
        {
            _releaseOnLoad.Add(serialId);
            return;
        }
        var form = GetUIForm(serialId) ?? throw new FrameworkException($"Can not find UI form '{serialId}'.");
        CloseUIForm(form, userData);
    }

    public void CloseUIForm(UIForm uiForm, object? userData = null)
    {
        if (uiForm is null) throw new FrameworkException("UI form is invalid.");
        if (uiForm.UIGroup is not UIGroup group || !group.HasUIForm(uiForm.SerialId))
            throw new FrameworkException($"Can not find UI form '{uiForm.SerialId}'.");
        var serialId = uiForm.SerialId;
        // Taken out before OnClose, so the form no longer counts as open there and an attempt to
        // close it again from OnClose throws.
        group.RemoveUIForm(uiForm);
        uiForm.OnClose(_shutdown, userData);
        group.Refresh();
        FireEvent(CloseUIFormCompleteEventArgs.Create(serialId, uiForm.UIFormAssetName, group, userData));
        // OnRecycle and the return to the pool wait for the next update; until then an opening of
        // the same asset cannot reuse this instance.
        _recycle.Enqueue(uiForm);
    }

    public void CloseAllLoadedUIForms(object? userData = null)
    {
        // Works on a copy, since closing changes the groups. Closing one form may close others, so
        // each is checked again when its turn comes.
        foreach (var form in GetAllLoadedUIForms())
            if (HasUIForm(form.SerialId)) CloseUIForm(form, userData);
    }

    public void CloseAllLoadingUIForms()
    {
        foreach (var id in _loading.Keys) _releaseOnLoad.Add(id);
        _loading.Clear();
    }

    /// <summary>Brings an open form to the top of its group.</summary>
    public void RefocusUIForm(UIForm uiForm, object? userData = null)
    {
        if (uiForm?.UIGroup is not UIGroup group || !group.HasUIForm(uiForm.SerialId))
            throw new FrameworkException("UI form is invalid.");
        group.RefocusUIForm(uiForm);
        group.Refresh();
        uiForm.OnRefocus(userData);
    }

    public void SetUIFormInstanceLocked(SceneObject uiFormInstance, bool locked) => Pool.SetLocked(uiFormInstance, locked);
    public void SetUIFormInstancePriority(SceneObject uiFormInstance, int priority) => Pool.SetPriority(uiFormInstance, priority);

    protected internal override void OnFrameworkUpdate(float elapseSeconds, float realElapseSeconds)
    {
        // A form closed from an OnRecycle joins the queue and is handled in this same loop. One
        // closed during the group updates below waits for the next update.
        while (_recycle.Count > 0)
        {
            var form = _recycle.Dequeue();
            form.OnRecycle();
            if (form.IsAlive && _pool is not null) Pool.Unspawn(form.Owner);
        }
        // Groups are only ever added, and a form's update may add one: walk by index.
        for (var i = 0; i < _groupOrder.Count; i++) _groupOrder[i].Update(elapseSeconds, realElapseSeconds);
    }

    protected internal override void OnFrameworkShutdown()
    {
        // Set first: it refuses new openings, for instance from an OnClose below, and is passed to
        // OnClose as its first argument.
        _shutdown = true;
        // Has to come before the closing, after which the groups no longer list the forms.
        foreach (var form in GetAllLoadedUIForms())
            if (form.IsAlive && form.Owner.GetComponent<Engine.UI.Canvas>() is { } canvas) canvas.Culled = false;
        CloseAllLoadedUIForms();
        // Closing has just filled this queue. It is emptied without calling OnRecycle, and the
        // pool is destroyed as a whole below.
        _recycle.Clear();
        _releaseOnLoad.Clear();
        _loading.Clear();
        // Tests the field and not the Pool property, which would create a pool only to destroy it.
        if (_pool is not null) Framework.Get<ObjectPoolComponent>()?.DestroyObjectPool(_pool);
        _pool = null;
    }

    private static string CheckAsset(string name) =>
        string.IsNullOrEmpty(name) ? throw new FrameworkException("UI form asset name is invalid.") : name;

    private static string CheckGroup(string name) =>
        string.IsNullOrEmpty(name) ? throw new FrameworkException("UI group name is invalid.") : name;

    /// <summary>
    /// Travels as the load's user data, so that the callbacks know which opening they belong to.
    /// The opener's own user data rides inside it and is what the events carry.
    /// </summary>
    private sealed record OpenRequest(int SerialId, UIGroup Group, bool PauseCovered, object? UserData);
}
