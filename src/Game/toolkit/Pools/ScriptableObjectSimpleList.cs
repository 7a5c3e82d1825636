using Trovala.Framework.Resources;

namespace Trovala.Toolkit.Pools;

/// <summary>An ordered list of templates that the effect and popup managers search by name.</summary>
public sealed class ScriptableObjectSimpleList
{
    public List<PrefabAsset?> m_KeyValueList = new();

    /// <summary>The first template (skipping missing entries) with that name, or none.</summary>
    public PrefabAsset? Find(string name)
    {
        foreach (var t in m_KeyValueList)
            if (t is not null && t.Name == name) return t;
        return null;
    }
}
