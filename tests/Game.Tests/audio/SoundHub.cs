using Trovala.Engine.Core;
using Trovala.Framework.DataTables;
using Trovala.Framework.Sounds;
using Trovala.Shell.GameData;
using Trovala.Shell.Hub;
using Trovala.Toolkit.Utilities;
using Trovala.Audio.Library;

namespace Trovala.Tests.Audio;

/// <summary>
/// The hub over the game's real assets folder with the game's sound groups and the "Music" and "UISound"
/// tables loaded, as the preload procedure leaves them. Audio singletons are reset around it.
/// </summary>
public sealed class SoundHub : IDisposable
{
    public SoundHub(bool loadTables = true)
    {
        AudioWorld.ResetSingletons();
        Hub = new GameHub(setup => setup.Configure<SoundComponent>(GameSoundGroups.AddTo), EnginePaths.FindAssetsFolder());
        if (!loadTables) return;
        foreach (var name in new[] { "Music", "UISound" })
            GameEntry.DataTable!.LoadDataTable(name, AssetUtility.GetDataTableAsset(name, true), null);
        Hub.Host.RunFrames(1);
    }

    public GameHub Hub { get; }
    public SoundComponent Sound => GameEntry.Sound!;
    public World World => Hub.Host.World;

    public void Frames(int n = 1) => Hub.Host.RunFrames(n);

    public void Dispose()
    {
        Hub.Dispose();
        AudioWorld.ResetSingletons();
    }
}
