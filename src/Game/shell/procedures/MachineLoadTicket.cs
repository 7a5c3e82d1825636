namespace Trovala.Shell.Procedures;

/// <summary>
/// One visit of the machine-load procedure, carried as the user data of its scene load and remembered by its
/// group download, so results can be told apart from those of an earlier visit.
/// </summary>
public sealed class MachineLoadTicket(int serial, int machineId)
{
    public int Serial { get; } = serial;
    public int MachineId { get; } = machineId;
    public string SceneName { get; internal set; } = "";
    public string SceneAssetName { get; internal set; } = "";

    /// <summary>The player left before the machine was entered: whatever arrives for this visit is unwanted.</summary>
    public bool Abandoned { get; internal set; }

    /// <summary>The machine was entered: its scene belongs to the machine now.</summary>
    public bool Completed { get; internal set; }

    internal bool WaitingForScene { get; set; }
    internal bool WaitingForGroup { get; set; }

    public override string ToString() => $"machine load {Serial} (machine {MachineId}, scene '{SceneName}')";
}
