using Trovala.Engine.Core;

namespace Trovala.Machine.Blinks;

/// <summary>
/// The blink groups of one machine scene, on the machine's object: each tag's source, the kind of its next step
/// and its active members. It ends with the scene, so two visits never share a group.
/// </summary>
public sealed class SyncedBlinkRegistry : Component
{
    public const string FallbackObjectName = "Synced Blinks";

    public readonly Dictionary<string, SceneObject?> m_Sources = new(StringComparer.Ordinal);
    public readonly Dictionary<string, bool> isOn = new(StringComparer.Ordinal);
    public readonly Dictionary<string, List<SceneObject>> m_BlinkingList = new(StringComparer.Ordinal);
    public readonly object m_SyncLock = new();

    /// <summary>The registry of the running machine's scene (made on the machine's object when missing).</summary>
    public static SyncedBlinkRegistry For(World world)
    {
        if (BingoMachine.GetInstance() is { IsAlive: true } machine && ReferenceEquals(machine.World, world))
            return machine.GetComponent<SyncedBlinkRegistry>() ?? machine.AddComponent<SyncedBlinkRegistry>();
        // A scene without a machine (a family's fixture) keeps its groups on an object of its own.
        return world.FindObjectOfType<SyncedBlinkRegistry>()
               ?? world.CreateObject(FallbackObjectName).AddComponent<SyncedBlinkRegistry>();
    }

    public List<SceneObject> MembersOf(string tag)
    {
        if (!m_BlinkingList.TryGetValue(tag, out var list)) m_BlinkingList[tag] = list = new List<SceneObject>();
        return list;
    }
}
