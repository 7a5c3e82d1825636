using System.Numerics;
using Trovala.Machine.Panels;

namespace Trovala.Machine;

/// <summary>
/// The names and places every machine screen shares: the canvas the family scenes build into, the key of a
/// machine's family in the platform's machine records, and where the cards and the drawn ball sit
/// (<see cref="MachineLayout"/> places the rest).
/// </summary>
public static class GenericMachineScene
{
    public const string CanvasName = "Machine Screen";
    public const string FamilyKey = "family";

    /// <summary>Below the draw's rail at the top, above the band of the shared pieces.</summary>
    public static readonly Vector2 CardsCentre = MachineLayout.CardsCentre;

    public static readonly Vector2 DisplayCentre = MachineLayout.DisplayCentre;
}
