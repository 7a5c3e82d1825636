using Trovala.Engine.Core;
using Trovala.Framework.Resources;
using Trovala.Toolkit.Pools;
using Trovala.Toolkit.Utilities;

namespace Trovala.Toolkit.Effects;

/// <summary>
/// Shows effect objects (celebrations, card effects, the waiting spinner) on one of two layers: the popup-effect
/// layer above the popups and the normal layer below. Effects come from a template or by name (a template of
/// <see cref="m_EffectList"/>, else the prefab "effect/" + name) and are found and removed by name. The two
/// waiting effects are counted, so nested waits show one spinner. The latest manager created is the instance.
/// </summary>
public sealed class EffectManager : Component
{
    public enum eEffectLayer
    {
        PopupEffect = 0,
        NormalEffect = 1,
    }

    public const string ResourceFolder = "effect/";

    public static EffectManager? instance;

    public SceneObject? m_EffectLayer;
    public SceneObject? m_EffectPopupLayer;
    public ScriptableObjectSimpleList m_EffectList = new();

    public int WaitEffectCount;
    public int WaitPurchaseCount;

    /// <summary>The effect added most recently, by any add.</summary>
    public SceneObject? currentEffect;

    // The running sequence: its templates, the one shown, and who is told at the end.
    public PrefabAsset[]? list;
    public int lastIndex;
    public SceneObject? target;
    public string? callback;

    public static EffectManager? getInstance() => instance;

    public static void ResetInstance() => instance = null;

    /// <summary>
    /// A manager with its two layers, each a canvas: the normal layer at <paramref name="normalOrder"/> and the
    /// popup-effect layer at <paramref name="popupOrder"/> (above the popup manager's canvas).
    /// </summary>
    public static EffectManager Create(World world, int normalOrder = 500, int popupOrder = 1500, Scene? scene = null)
    {
        var normal = Layer(world, "NormalEffectLayer", normalOrder, scene);
        var popup = Layer(world, "PopupEffectLayer", popupOrder, scene);
        return normal.Parent!.AddComponent<EffectManager>(m =>
        {
            m.m_EffectLayer = normal;
            m.m_EffectPopupLayer = popup;
        });
    }

    // A full-screen box centred on the screen, so effects placed at the layer's position start in the middle.
    private static SceneObject Layer(World world, string name, int order, Scene? scene)
    {
        var canvas = Trovala.Engine.UI.Ui.CreateCanvas(world, name + "Canvas", order, scene);
        var layer = Trovala.Engine.UI.Ui.CreateRect(canvas.Owner, name);
        layer.Stretch();
        return layer.Owner;
    }

    protected override void OnCreated()
    {
        instance = this;
        ToolkitPrefabs.EnsureRegistered(World);
    }

    public SceneObject? getLayer(int layer) => layer == (int)eEffectLayer.PopupEffect ? m_EffectPopupLayer : m_EffectLayer;

    public SceneObject? getLayer(eEffectLayer layer) => getLayer((int)layer);

    /// <summary>A copy of the template at the layer's position, attached with its own scale; it becomes the current effect.</summary>
    public SceneObject? Add(PrefabAsset? template, int layer)
    {
        var parent = getLayer(layer);
        if (template is null || parent is null || !parent.IsAlive)
        {
            EngineLog.Error(template is null ? "An effect needs a template." : "The effect layer " + layer + " is not set.");
            return null;
        }
        var effect = TransformUtils.InstantiateUIElement(template, parent.Transform, true);
        if (effect is null) return null;
        effect.Name = template.Name;
        currentEffect = effect;
        return effect;
    }

    public SceneObject? Add(PrefabAsset? template, eEffectLayer layer) => Add(template, (int)layer);

    /// <summary>By name: the list's template of that name, else the prefab "effect/" + name; the copy takes the name.</summary>
    public SceneObject? Add(string effectName, int layer)
    {
        var template = m_EffectList.Find(effectName) ?? World.FindTemplate(ResourceFolder + effectName);
        if (template is null)
        {
            EngineLog.Error("Effect '" + effectName + "' has no template.");
            return null;
        }
        var effect = Add(template, layer);
        if (effect is not null) effect.Name = effectName;
        return effect;
    }

    public SceneObject? Add(string effectName, eEffectLayer layer) => Add(effectName, (int)layer);

    /// <summary>Adds on the popup-effect layer; the waiting effects only on their first outstanding request.</summary>
    public void AddEffect(string effectName)
    {
        if (effectName == EffectNameConstants.m_EffectWait)
        {
            WaitEffectCount++;
            EngineLog.Info("AddEffect wait count: " + WaitEffectCount);
            if (WaitEffectCount > 1) return;
        }
        else if (effectName == EffectNameConstants.m_EffectWaitSecretPurchase)
        {
            WaitPurchaseCount++;
            EngineLog.Info("Add Wait Purchase Effect count: " + WaitPurchaseCount);
            if (WaitPurchaseCount > 1) return;
        }
        Add(effectName, (int)eEffectLayer.PopupEffect);
    }

    /// <summary>
    /// Destroys every effect of that name in both layers; a waiting effect only when its last request goes.
    /// The purchase wait counts down like the other, so a later request shows its effect again.
    /// </summary>
    public void removeByName(string effectName)
    {
        if (effectName == EffectNameConstants.m_EffectWait)
        {
            WaitEffectCount = Math.Max(0, WaitEffectCount - 1);
            EngineLog.Info("remove effect wait count: " + WaitEffectCount);
            if (WaitEffectCount > 0) return;
        }
        else if (effectName == EffectNameConstants.m_EffectWaitSecretPurchase)
        {
            WaitPurchaseCount = Math.Max(0, WaitPurchaseCount - 1);
            if (WaitPurchaseCount > 0) return;
        }
        DestroyChildren(m_EffectLayer, effectName);
        DestroyChildren(m_EffectPopupLayer, effectName);
    }

    /// <summary>Destroys every effect of both layers; no request of a waiting effect stays outstanding.</summary>
    public void removeAll()
    {
        DestroyChildren(m_EffectLayer, null);
        DestroyChildren(m_EffectPopupLayer, null);
        WaitEffectCount = 0;
        WaitPurchaseCount = 0;
    }

    public void removeCurrentEffect()
    {
        currentEffect?.Destroy();
        currentEffect = null;
    }

    public void removeCurrentEffect(SceneObject? effect) => effect?.Destroy();

    /// <summary>
    /// Whether a layer has an active effect of that name. A removal lands at the end of the frame, so within
    /// the frame of a removal the effect still counts.
    /// </summary>
    public bool IsEffectActive(string effectName) => HasActive(m_EffectLayer, effectName) || HasActive(m_EffectPopupLayer, effectName);

    /// <summary>
    /// Shows the templates one after another, each once the current effect has gone (the later ones on the
    /// normal layer); after the last, <paramref name="message"/> goes to <paramref name="target"/> with an empty text.
    /// </summary>
    public void addSequance(PrefabAsset[] templates, int start, SceneObject? target, string message, int layer)
    {
        list = templates;
        lastIndex = start;
        this.target = target;
        callback = message;
        Add(templates[start], layer);
    }

    protected override void OnTick(float deltaTime)
    {
        if (list is null || (currentEffect is not null && currentEffect.IsAlive)) return;
        if (lastIndex + 1 < list.Length)
        {
            lastIndex++;
            Add(list[lastIndex], (int)eEffectLayer.NormalEffect);
            return;
        }
        var told = target;
        var message = callback;
        list = null;
        target = null;
        callback = null;
        if (told is not null && told.IsAlive && message is not null) told.SendMessage(message, "");
    }

    private static void DestroyChildren(SceneObject? layer, string? name)
    {
        if (layer is null || !layer.IsAlive) return;
        var children = layer.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var o = children[i].Owner;
            if (name is null || o.Name == name) o.Destroy();
        }
    }

    private static bool HasActive(SceneObject? layer, string name)
    {
        if (layer is null) return false;
        foreach (var child in layer.Transform.Children)
            if (child.Owner.Name == name && child.Owner.ActiveInHierarchy) return true;
        return false;
    }
}
