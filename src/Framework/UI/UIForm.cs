using Trovala.Engine.Core;

namespace Trovala.Framework.UI;

/// <summary>
/// The framework's record of one open form, on the root of its instance: serial id, asset, group and depth,
/// and the form's <see cref="UIFormLogic"/>. A failing logic hook is reported as a framework fault and the
/// UI component carries on.
/// </summary>
public sealed class UIForm : Component
{
    public int SerialId { get; private set; }
    public string UIFormAssetName { get; private set; } = "";
    public IUIGroup UIGroup { get; private set; } = null!;

    /// <summary>1 for the bottom form of its group, up to the group's form count for the top one.</summary>
    public int DepthInUIGroup { get; private set; }

    public bool PauseCoveredUIForm { get; private set; }
    public UIFormLogic Logic { get; private set; } = null!;

    /// <summary>The instance (this form's root object).</summary>
    public SceneObject Handle => Owner;

    internal void OnInit(int serialId, string assetName, IUIGroup group, bool pauseCoveredUIForm, bool isNewInstance, object? userData)
    {
        SerialId = serialId;
        UIFormAssetName = assetName;
        UIGroup = group;
        DepthInUIGroup = 0;
        PauseCoveredUIForm = pauseCoveredUIForm;
        if (!isNewInstance && Logic is not null) return;
        Logic = Owner.GetComponent<UIFormLogic>() ?? throw new FrameworkException($"UI form '{assetName}' can not get UI form logic.");
        Call("OnInit", () => Logic.OnInit(userData));
    }

    internal void OnRecycle()
    {
        Call("OnRecycle", Logic.OnRecycle);
        SerialId = 0;
        DepthInUIGroup = 0;
        PauseCoveredUIForm = true;
    }

    internal void OnOpen(object? userData) => Call("OnOpen", () => Logic.OnOpen(userData));
    internal void OnClose(bool isShutdown, object? userData) => Call("OnClose", () => Logic.OnClose(isShutdown, userData));
    internal void OnPause() => Call("OnPause", Logic.OnPause);
    internal void OnResume() => Call("OnResume", Logic.OnResume);
    internal void OnCover() => Call("OnCover", Logic.OnCover);
    internal void OnReveal() => Call("OnReveal", Logic.OnReveal);
    internal void OnRefocus(object? userData) => Call("OnRefocus", () => Logic.OnRefocus(userData));

    // Runs every frame for every open form, so it calls the logic directly instead of through a closure.
    internal void OnUpdate(float elapse, float real)
    {
        try { Logic.OnUpdate(elapse, real); }
        catch (Exception e) { Report("OnUpdate", e); }
    }

    internal void OnDepthChanged(int uiGroupDepth, int depthInUIGroup)
    {
        DepthInUIGroup = depthInUIGroup;
        Call("OnDepthChanged", () => Logic.OnDepthChanged(uiGroupDepth, depthInUIGroup));
    }

    private void Call(string hook, Action action)
    {
        try { action(); }
        catch (Exception e) { Report(hook, e); }
    }

    private void Report(string hook, Exception e)
    {
        var root = FrameworkRoot.TryOf(World);
        var where = $"UI form '[{SerialId}]{UIFormAssetName}' {hook}";
        if (root is null) throw new FrameworkException($"{where} with exception '{e}'.", e);
        root.ReportFault(e, where);
    }
}
