using System.Collections;
using Trovala.Engine.UI;
using Trovala.Framework;
using Trovala.Framework.UI;
using Trovala.Shell.GameData;
using Trovala.Shell.Hub;

namespace Trovala.Shell.Forms;

/// <summary>
/// Forms by form id: the UI data module gives each id its asset, group and flags, so callers never name an asset.
/// An id without a row opens, finds and reports nothing.
/// </summary>
public static partial class UIExtension
{
    /// <summary>Load priority of every form asset.</summary>
    public const int UIFormPriority = Constant.AssetPriority.UIFormAsset;

    public static int? OpenUIForm(this UIComponent uiComponent, EnumUIForm uiFormId, object? userData = null) =>
        OpenUIForm(uiComponent, (int)uiFormId, userData);

    /// <summary>
    /// Opens the form of an id and returns its serial id; none for an id without a row, and none for a form that
    /// allows one instance while it is loading or open (that form is left as it is).
    /// </summary>
    public static int? OpenUIForm(this UIComponent uiComponent, int uiFormId, object? userData = null)
    {
        var uiData = GetUIData(uiFormId);
        if (uiData is null) return null;
        var assetName = uiData.AssetPath;
        if (!uiData.AllowMultiInstance)
        {
            if (uiComponent.IsLoadingUIForm(assetName)) return null;
            if (uiComponent.HasUIForm(assetName)) return null;
        }
        return uiComponent.OpenUIForm(assetName, uiData.UIGroupData.Name, UIFormPriority, uiData.PauseCoveredUIForm, userData);
    }

    public static bool HasUIForm(this UIComponent uiComponent, EnumUIForm uiFormId, string? uiGroupName = null) =>
        HasUIForm(uiComponent, (int)uiFormId, uiGroupName);

    public static bool HasUIForm(this UIComponent uiComponent, int uiFormId, string? uiGroupName = null)
    {
        var uiData = GetUIData(uiFormId);
        if (uiData is null) return false;
        if (string.IsNullOrEmpty(uiGroupName)) return uiComponent.HasUIForm(uiData.AssetPath);
        var group = uiComponent.GetUIGroup(uiGroupName);
        return group is not null && group.HasUIForm(uiData.AssetPath);
    }

    public static UGuiForm? GetUIForm(this UIComponent uiComponent, EnumUIForm uiFormId, string? uiGroupName = null) =>
        GetUIForm(uiComponent, (int)uiFormId, uiGroupName);

    public static UGuiForm? GetUIForm(this UIComponent uiComponent, int uiFormId, string? uiGroupName = null)
    {
        var uiData = GetUIData(uiFormId);
        if (uiData is null) return null;
        UIForm? form;
        if (string.IsNullOrEmpty(uiGroupName))
        {
            form = uiComponent.GetUIForm(uiData.AssetPath);
        }
        else
        {
            var group = uiComponent.GetUIGroup(uiGroupName);
            if (group is null) return null;
            form = group.GetUIForm(uiData.AssetPath);
        }
        return form?.Logic as UGuiForm;
    }

    /// <summary>Closes the framework form the form logic belongs to, at once.</summary>
    public static void CloseUIForm(this UIComponent uiComponent, UGuiForm uiForm)
    {
        if (uiForm is null) throw new FrameworkException("UI form is invalid.");
        uiComponent.CloseUIForm(uiForm.UIForm);
    }

    /// <summary>
    /// Moves a canvas group's alpha to <paramref name="alpha"/> in a straight line over <paramref name="duration"/>
    /// seconds of game time, one step per frame, and ends exactly on the target. Start it as a routine of an object
    /// of your own: stopping that object's routines stops the fade where it is.
    /// </summary>
    public static IEnumerator FadeToAlpha(this CanvasGroup canvasGroup, float alpha, float duration) =>
        FadeToAlpha(canvasGroup, alpha, duration, null);

    /// <summary>The fade on game time, or on real time while <paramref name="realTime"/> answers true.</summary>
    public static IEnumerator FadeToAlpha(CanvasGroup canvasGroup, float alpha, float duration, Func<bool>? realTime)
    {
        var time = 0f;
        var originalAlpha = canvasGroup.Alpha;
        var clock = canvasGroup.Owner.World.Time;
        while (time < duration)
        {
            time += realTime?.Invoke() == true ? clock.UnscaledDeltaTime : clock.DeltaTime;
            canvasGroup.Alpha = originalAlpha + (alpha - originalAlpha) * Math.Clamp(time / duration, 0f, 1f);
            yield return null;
        }
        canvasGroup.Alpha = alpha;
    }

    private static UIData? GetUIData(int uiFormId)
    {
        var data = GameEntry.Data;
        if (data is null || !data.HasData<DataUI>()) return null;
        return data.GetData<DataUI>().GetUIData(uiFormId);
    }
}
