using Trovala.Engine.Core;

namespace Trovala.Framework.UI;

/// <summary>A stack of open forms with one depth. The newest (or refocused) form is on top.</summary>
public interface IUIGroup
{
    string Name { get; }

    /// <summary>The group's depth; groups with a greater depth draw above.</summary>
    int Depth { get; set; }

    /// <summary>A paused group pauses and covers every form in it.</summary>
    bool Pause { get; set; }

    int UIFormCount { get; }

    /// <summary>The top form, or null.</summary>
    UIForm? CurrentUIForm { get; }

    UIGroupHelperBase Helper { get; }

    /// <summary>The group's scene object; its forms' instances are its children.</summary>
    SceneObject GroupObject { get; }

    bool HasUIForm(int serialId);
    bool HasUIForm(string uiFormAssetName);
    UIForm? GetUIForm(int serialId);
    UIForm? GetUIForm(string uiFormAssetName);
    UIForm[] GetUIForms(string uiFormAssetName);

    /// <summary>The forms from the top down.</summary>
    UIForm[] GetAllUIForms();
}

internal sealed class UIGroup : IUIGroup
{
    private sealed class Entry(UIForm form)
    {
        public UIForm Form { get; } = form;
        public bool Paused = true;
        public bool Covered = true;
    }

    // Bottom first: the last entry is the top form.
    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _scratch = new();
    private int _depth;
    private bool _pause;

    public UIGroup(string name, int depth, UIGroupHelperBase helper)
    {
        Name = name;
        Helper = helper;
        _depth = depth;
        helper.SetDepth(depth);
    }

    public string Name { get; }
    public UIGroupHelperBase Helper { get; }
    public SceneObject GroupObject => Helper.Owner;
    public int UIFormCount => _entries.Count;
    public UIForm? CurrentUIForm => _entries.Count > 0 ? _entries[^1].Form : null;

    public int Depth
    {
        get => _depth;
        set
        {
            if (_depth == value) return;
            _depth = value;
            Helper.SetDepth(value);
            Refresh();
        }
    }

    public bool Pause
    {
        get => _pause;
        set
        {
            if (_pause == value) return;
            _pause = value;
            Refresh();
        }
    }

    public bool HasUIForm(int serialId) => _entries.Exists(e => e.Form.SerialId == serialId);
    public bool HasUIForm(string uiFormAssetName) => _entries.Exists(e => e.Form.UIFormAssetName == CheckAsset(uiFormAssetName));
    public UIForm? GetUIForm(int serialId) => _entries.Find(e => e.Form.SerialId == serialId)?.Form;
    public UIForm? GetUIForm(string uiFormAssetName) => _entries.Find(e => e.Form.UIFormAssetName == CheckAsset(uiFormAssetName))?.Form;

    public UIForm[] GetUIForms(string uiFormAssetName)
    {
        CheckAsset(uiFormAssetName);
        return TopDown().Where(f => f.UIFormAssetName == uiFormAssetName).ToArray();
    }

    public UIForm[] GetAllUIForms() => TopDown().ToArray();

    private IEnumerable<UIForm> TopDown()
    {
        for (var i = _entries.Count - 1; i >= 0; i--) yield return _entries[i].Form;
    }

    internal void AddUIForm(UIForm form) => _entries.Add(new Entry(form));

    /// <summary>The open form at <paramref name="index"/>, bottom first (read without copying).</summary>
    internal UIForm FormAt(int index) => _entries[index].Form;

    internal void RemoveUIForm(UIForm form)
    {
        var index = _entries.FindIndex(e => e.Form == form);
        if (index < 0)
            throw new FrameworkException($"Can not find UI form info for serial id '{form.SerialId}', UI form asset name is '{form.UIFormAssetName}'.");
        var entry = _entries[index];
        if (!entry.Covered) { entry.Covered = true; form.OnCover(); }
        if (!entry.Paused) { entry.Paused = true; form.OnPause(); }
        _entries.RemoveAt(index);
        // A closed form is no longer the form manager's to hide; opened again, it is drawn until found covered.
        if (form.IsAlive && form.Owner.GetComponent<Trovala.Engine.UI.Canvas>() is { } canvas) canvas.Culled = false;
    }

    internal void RefocusUIForm(UIForm form)
    {
        var index = _entries.FindIndex(e => e.Form == form);
        if (index < 0) throw new FrameworkException("Can not find UI form info.");
        var entry = _entries[index];
        _entries.RemoveAt(index);
        _entries.Add(entry);
    }

    /// <summary>
    /// Gives every form its depth (top = count) and settles pause and cover from the top down: the top form is
    /// uncovered, every form below another is covered, and every form below one that pauses what it covers is
    /// paused. Each form hears only about changes.
    /// </summary>
    internal void Refresh()
    {
        var pause = _pause;
        var cover = false;
        var depth = _entries.Count;
        // A hook may open or close forms of this group: walk a copy and skip what left meanwhile.
        var snapshot = _entries.ToArray();
        for (var i = snapshot.Length - 1; i >= 0; i--)
        {
            var entry = snapshot[i];
            if (!_entries.Contains(entry)) continue;
            var form = entry.Form;
            form.OnDepthChanged(_depth, depth--);
            if (pause)
            {
                if (!entry.Covered) { entry.Covered = true; form.OnCover(); }
                if (!entry.Paused) { entry.Paused = true; form.OnPause(); }
                continue;
            }
            if (entry.Paused) { entry.Paused = false; form.OnResume(); }
            if (form.PauseCoveredUIForm) pause = true;
            if (cover)
            {
                if (!entry.Covered) { entry.Covered = true; form.OnCover(); }
            }
            else
            {
                if (entry.Covered) { entry.Covered = false; form.OnReveal(); }
                cover = true;
            }
        }
    }

    internal void Update(float elapse, float real)
    {
        if (_entries.Count == 0) return;
        // Reused copy: an update may close forms without breaking the walk, and steady frames allocate nothing.
        _scratch.Clear();
        _scratch.AddRange(_entries);
        foreach (var entry in _scratch)
            if (!entry.Paused && _entries.Contains(entry)) entry.Form.OnUpdate(elapse, real);
        _scratch.Clear();
    }

    private static string CheckAsset(string name) =>
        string.IsNullOrEmpty(name) ? throw new FrameworkException("UI form asset name is invalid.") : name;
}
