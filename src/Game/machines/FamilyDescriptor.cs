using Trovala.Audio.Clips;
using Trovala.Engine.Core;
using Trovala.GameServer;
using Trovala.Lobby.Forms;
using Trovala.Machines.Kit;
using Trovala.Rules;

namespace Trovala.Machines;

/// <summary>
/// Everything the game knows of one machine family: its name, the game ids of its machines, the scene that opens
/// them and its builder, the protocol it speaks, its look, its music, its own sound keys (each played with a stock clip) and
/// what it does with the shared pieces. <see cref="FamilyDescriptors"/> holds one per family.
/// </summary>
public sealed record FamilyDescriptor(
    string Name,
    IReadOnlyList<int> GameIds,
    string SceneName,
    Action<Scene> BuildScene,
    ProtocolKind Protocol,
    MachineFamilyStyle Style,
    MusicStyle Music,
    IReadOnlyList<(string Key, string Stock)> Sounds,
    PieceChoices Pieces)
{
    /// <summary>The catalogue's "key" of the family's machines.</summary>
    public string CatalogueKey => Name.ToLowerInvariant();

    /// <summary>
    /// The rules of the machine being opened: the catalogue's for <paramref name="gameId"/>, or, for none (a demo or a
    /// test opening the scene by itself), the family's first machine's. A family the catalogue lacks is an error.
    /// </summary>
    public MachineRules RulesIn(MachineCatalogue catalogue, int gameId) =>
        catalogue.Get(gameId) ?? catalogue.Get(GameIds[0])
        ?? throw new InvalidOperationException($"The machine family '{Name}' has no machine {GameIds[0]} in the catalogue.");
}
