using Trovala.Engine.Core;
using Trovala.Toolkit.Utilities;
using Trovala.Machines.DavizaVuziv;
using Trovala.Machines.Dizazed;
using Trovala.Machines.RariDede3;
using Trovala.Machines.RavoruZadi;

namespace Trovala.Machines;

/// <summary>
/// The machine families with a scene of their own, registered under their scene names before the generic
/// machine screen fills in for the rest.
/// </summary>
public static class FamilyScenes
{
    public static IReadOnlyDictionary<string, Action<Scene>> Builders { get; } = new Dictionary<string, Action<Scene>>
    {
        [MachineRavoruZadi.SceneName] = s => MachineRavoruZadi.Build(s),
        [MachineDavizaVuziv.SceneName] = s => MachineDavizaVuziv.Build(s),
        [MachineDizazed.SceneName] = s => MachineDizazed.Build(s),
        [MachineRariDede3.SceneName] = s => MachineRariDede3.Build(s),
    };

    public static void Register(AssetCatalog assets)
    {
        foreach (var (name, build) in Builders)
        {
            var asset = AssetUtility.GetSceneAsset(name);
            if (!assets.HasScene(asset)) assets.RegisterScene(asset, build);
        }
    }
}
