using Trovala.Engine.Core;

namespace Trovala.Shell.Hub;

/// <summary>
/// Base of scene components of which one instance may exist. A second one destroys its own object with a
/// warning. <see cref="Instance"/> never creates anything: it answers the stored instance, or looks a live one
/// up in the loaded scenes, or none.
/// </summary>
public abstract class SceneSingletonBase<T> : Component where T : SceneSingletonBase<T>
{
    public const string DuplicateWarning = "Duplicate instance of singleton";

    private static readonly object s_Lock = new();
    private static T? m_Instance;
    private static World? s_World;

    public static T? Instance
    {
        get
        {
            lock (s_Lock)
            {
                if (m_Instance is null || !m_Instance.IsAlive)
                    m_Instance = s_World?.FindObjectOfType<T>();
                return m_Instance;
            }
        }
    }

    /// <summary>Forgets the stored instance and the world it was found in (tests).</summary>
    public static void ResetInstance()
    {
        lock (s_Lock)
        {
            m_Instance = null;
            s_World = null;
        }
    }

    protected override void OnCreated()
    {
        s_World = World;
        if (m_Instance is not null && m_Instance.IsAlive && !ReferenceEquals(m_Instance, this))
        {
            EngineLog.Warning(DuplicateWarning);
            Owner.Destroy();
            return;
        }
        m_Instance = (T)this;
    }

    protected override void OnTeardown()
    {
        // Whichever object goes, the next look-up finds the survivor again.
        m_Instance = null;
    }
}
