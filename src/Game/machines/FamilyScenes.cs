using Trovala.Engine.Core;
using Trovala.Machines.DavizaVuziv;
using Trovala.Machines.Dedize;
using Trovala.Machines.Dizazed;
using Trovala.Machines.RariDede3;
using Trovala.Machines.RavoruZadi;
using Trovala.Machines.Riduzuda3;
using Trovala.Machines.RovazoZuvuz;
using Trovala.Machines.Rure;
using Trovala.Machines.VazadIzudi;
using Trovala.Machines.ZadeVovaz;
using Trovala.Toolkit.Utilities;

namespace Trovala.Machines;

/// <summary>
/// The one registry of the machine scenes: every family's scene under the scene name the platform's machine
/// records give ("machine_sence"), each built by its family for the machine being opened. What each family does
/// with the shared pieces is <see cref="FamilyPieces"/>.
/// </summary>
public static class FamilyScenes
{
    public sealed record Entry(string SceneName, Action<Scene> Build);

    public static IReadOnlyList<Entry> All { get; } =
    [
        new(MachineDedize.SceneName, s => MachineDedize.Build(s)),
        new(RureMachineScene.RureScene, s => RureMachineScene.Build(s, RureMachineScene.RureScene)),
        new(RureMachineScene.VazEzevScene, s => RureMachineScene.Build(s, RureMachineScene.VazEzevScene)),
        new(MachineDavizaVuziv.SceneName, s => MachineDavizaVuziv.Build(s)),
        new(MachineRovazoZuvuz.SceneName, s => MachineRovazoZuvuz.Build(s)),
        new(Riduzuda3Scene.SceneName, Riduzuda3Scene.Build),
        new(MachineRariDede3.SceneName, s => MachineRariDede3.Build(s)),
        new(MachineDizazed.SceneName, s => MachineDizazed.Build(s)),
        new(MachineRavoruZadi.SceneName, s => MachineRavoruZadi.Build(s)),
        new(ZadeVovazScene.SceneName, ZadeVovazScene.Build),
        new(VazadIzudiScene.SceneName, s => VazadIzudiScene.Build(s)),
    ];

    /// <summary>The scene names, in the registry's order.</summary>
    public static IReadOnlyList<string> Names { get; } = [.. All.Select(e => e.SceneName)];

    /// <summary>Registers every scene, leaving a name already registered (a test's fixture) as it is.</summary>
    public static void Register(AssetCatalog assets)
    {
        foreach (var entry in All)
        {
            var asset = AssetUtility.GetSceneAsset(entry.SceneName);
            if (!assets.HasScene(asset)) assets.RegisterScene(asset, entry.Build);
        }
    }
}
