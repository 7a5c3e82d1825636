using Trovala.Machines.Kit;

namespace Trovala.Machines;

/// <summary>
/// What every family does with the shared pieces the kit places, by family name, as the family descriptors give it
/// (<see cref="FamilyDescriptor.Pieces"/>). The kit's placement and the scene table test read it here.
/// </summary>
public static class FamilyPieces
{
    public static IReadOnlyDictionary<string, PieceChoices> All { get; } =
        FamilyDescriptors.All.ToDictionary(d => d.Name, d => d.Pieces, StringComparer.OrdinalIgnoreCase);

    /// <summary>A family's decisions; a name that is no family (a test's own style) gets every piece of the kit.</summary>
    public static PieceChoices For(string family) => All.GetValueOrDefault(family) ?? new PieceChoices(family);
}
