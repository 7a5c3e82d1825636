using Trovala.Engine.Core;
using Trovala.Engine.Tweening;

namespace Trovala.Engine.UI;

/// <summary>
/// Fades and gates a whole subtree: its alpha multiplies every graphic below it (and the groups below it),
/// <see cref="Interactable"/> false disables every widget below, <see cref="BlocksRaycasts"/> false lets the
/// pointer pass through the subtree to whatever lies beneath.
/// </summary>
public sealed class CanvasGroup : Component, IAlphaTarget
{
    private float _alpha = 1f;

    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Stops the parent groups' alpha and flags from reaching this subtree.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The nearest enabled group above, found when the canvas rebuilds its draw list.</summary>
    internal CanvasGroup? ParentGroup;

    internal float EffectiveAlpha
    {
        get
        {
            var a = _alpha;
            for (var g = IgnoreParentGroups ? null : ParentGroup; g is not null; g = g.IgnoreParentGroups ? null : g.ParentGroup)
                a *= g._alpha;
            return a;
        }
    }

    /// <summary>Product of the alphas of the enabled groups on the object and above it.</summary>
    public static float AlphaAt(SceneObject o)
    {
        var a = 1f;
        for (var x = o; x is not null; x = x.Parent)
        {
            var g = x.GetComponent<CanvasGroup>();
            if (g is null || !g.IsActiveAndEnabled) continue;
            a *= g._alpha;
            if (g.IgnoreParentGroups) break;
        }
        return a;
    }

    /// <summary>False when any enabled group on the object or above it is not interactable.</summary>
    public static bool InteractableAt(SceneObject o)
    {
        for (var x = o; x is not null; x = x.Parent)
        {
            var g = x.GetComponent<CanvasGroup>();
            if (g is null || !g.IsActiveAndEnabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    internal bool BlocksRaycastsInChain
    {
        get
        {
            for (var g = this; g is not null; g = g.IgnoreParentGroups ? null : g.ParentGroup)
                if (!g.BlocksRaycasts) return false;
            return true;
        }
    }

    protected override void OnActivated() => UiSystem.MarkDirty(World);
    protected override void OnDeactivated() => UiSystem.MarkDirty(World);
}
