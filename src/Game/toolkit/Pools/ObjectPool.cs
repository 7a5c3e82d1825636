using System.Runtime.CompilerServices;
using Trovala.Engine.Core;
using Trovala.Framework.Resources;
using Trovala.Toolkit.Utilities;

namespace Trovala.Toolkit.Pools;

/// <summary>
/// Copies of a fixed list of templates, made in advance and handed out by template name, so that objects made
/// and dropped many times per round are reused. Idle copies wait inactive under a root object "ObjectPool"; the
/// copy given back last is handed out first. Each user puts a pool on its own scene object.
/// </summary>
public sealed class ObjectPool : Component
{
    public const int DefaultBufferAmount = 36;

    public PrefabAsset[] m_ObjectTemplates = [];
    public int[] m_AmountToBuffer = [];
    public int m_DefaultBufferAmount = DefaultBufferAmount;

    public List<SceneObject>[] m_PooledObjects = [];
    public SceneObject? m_ContainerObject;

    // The template each copy was made from. Names alone cannot tell "Ball" from a "BallBig" copy, whose name
    // contains it, so copies go back to the template that made them.
    private readonly ConditionalWeakTable<SceneObject, PrefabAsset> m_TemplateOf = new();

    protected override void OnCreated()
    {
        m_ContainerObject = World.CreateObject("ObjectPool", null, Owner.Scene);
        m_PooledObjects = new List<SceneObject>[m_ObjectTemplates.Length];
        for (var i = 0; i < m_ObjectTemplates.Length; i++) m_PooledObjects[i] = new List<SceneObject>();
        for (var i = 0; i < m_ObjectTemplates.Length; i++)
        {
            var count = i < m_AmountToBuffer.Length ? m_AmountToBuffer[i] : m_DefaultBufferAmount;
            for (var n = 0; n < count; n++) PoolObject(Create(i));
        }
    }

    protected override void OnTeardown()
    {
        m_ContainerObject?.Destroy();
        m_ContainerObject = null;
    }

    /// <summary>
    /// An active copy of the named template (exact name): the last one given back, detached from the pool; with
    /// none idle a new copy unless <paramref name="onlyPooled"/>. Otherwise the name is logged as an error and
    /// no object is returned.
    /// </summary>
    public SceneObject? GetObjectForType(string objectType, bool onlyPooled)
    {
        for (var i = 0; i < m_ObjectTemplates.Length; i++)
        {
            if (m_ObjectTemplates[i].Name != objectType) continue;
            var idle = m_PooledObjects[i];
            while (idle.Count > 0)
            {
                var o = idle[^1];
                idle.RemoveAt(idle.Count - 1);
                // A copy its holder destroyed while pooled is simply gone.
                if (!o.IsAlive) continue;
                TransformUtils.SetParentKeepWorld(o, null);
                o.SetActive(true);
                return o;
            }
            if (!onlyPooled) return Create(i);
            break;
        }
        EngineLog.Error(objectType);
        return null;
    }

    /// <summary>
    /// Takes a copy back: inactive, under the container, on top of its template's idle list. A copy this pool
    /// made goes to the template it was made from; another object to the template whose name it has exactly, or
    /// failing that the longest template name it begins with (a suffixed copy such as "Ball (1)"). An object of
    /// no known template is left as it is.
    /// </summary>
    public void PoolObject(SceneObject? obj)
    {
        if (obj is null || !obj.IsAlive) return;
        var index = TemplateIndexOf(obj);
        if (index < 0) return;
        obj.SetActive(false);
        TransformUtils.SetParentKeepWorld(obj, m_ContainerObject);
        m_PooledObjects[index].Add(obj);
    }

    private int TemplateIndexOf(SceneObject obj)
    {
        if (m_TemplateOf.TryGetValue(obj, out var made))
        {
            var i = Array.IndexOf(m_ObjectTemplates, made);
            if (i >= 0) return i;
        }
        var best = -1;
        for (var i = 0; i < m_ObjectTemplates.Length; i++)
        {
            var name = m_ObjectTemplates[i].Name;
            if (obj.Name == name) return i;
            if (obj.Name.StartsWith(name, StringComparison.Ordinal) && (best < 0 || name.Length > m_ObjectTemplates[best].Name.Length))
                best = i;
        }
        return best;
    }

    private SceneObject Create(int templateIndex)
    {
        var template = m_ObjectTemplates[templateIndex];
        var o = template.Instantiate(World, null);
        o.Name = template.Name;
        m_TemplateOf.AddOrUpdate(o, template);
        return o;
    }
}
