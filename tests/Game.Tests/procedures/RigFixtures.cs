using Trovala.Engine.Core;
using Trovala.Shell.GameEvents;

namespace Trovala.Tests.Procedures;

/// <summary>
/// A machine scene's stand-in: its object raises the game-server events a machine raises once its scene is
/// loaded (connection, then login), or only some of them, or none (a refused login).
/// </summary>
public sealed class FixtureMachine : Component
{
    public static int Instances;
    public bool RaiseConnection = true;
    public bool RaiseLogin = true;

    protected override void OnFirstFrame()
    {
        Instances++;
        if (RaiseConnection) Events.instance.Raise(new ServerConnectionEvent(null));
        if (RaiseLogin) Events.instance.Raise(new ServerLoginEvent(null));
    }
}

public static class RigTemplates
{
    /// <summary>Makes a machine scene a fixture that raises connection and login (as chosen) when it loads.</summary>
    public static void RegisterMachine(AssetCatalog assets, string sceneName, bool connection = true, bool login = true) =>
        assets.RegisterScene(Trovala.Toolkit.Utilities.AssetUtility.GetSceneAsset(sceneName), scene =>
            scene.World.CreateObject("Fixture Machine", null, scene).AddComponent<FixtureMachine>(m =>
            {
                m.RaiseConnection = connection;
                m.RaiseLogin = login;
            }));
}
