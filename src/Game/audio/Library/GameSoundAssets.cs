using System.Runtime.CompilerServices;
using Trovala.Engine.Core;

namespace Trovala.Audio.Library;

/// <summary>
/// Makes the game's synthesized sounds loadable by asset name ("Assets/GameMain/Music/lobby_bgm.ogg" and so
/// on) through the world's asset catalogue, so the framework's sound groups play them like files. Registering
/// only records where each clip comes from; a clip is made when first loaded (<see cref="GameSoundLibrary"/>).
/// </summary>
public static class GameSoundAssets
{
    /// <summary>Sounds likely to be asked for within the first seconds: made ahead on a worker thread.</summary>
    public static IReadOnlyList<string> StartUpSounds { get; } =
        [GameSoundNames.LobbyBgm, GameSoundNames.UIClick, GameSoundNames.UIOpen, GameSoundNames.UIClose];

    private static readonly ConditionalWeakTable<World, object> s_Registered = new();

    /// <summary>Registers every game sound in the world's catalogue once; with <paramref name="prewarm"/>, starts making the start-up sounds.</summary>
    public static void EnsureRegistered(World world, bool prewarm = true)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (s_Registered.TryGetValue(world, out _)) return;
        s_Registered.Add(world, new object());
        foreach (var name in GameSoundLibrary.Names)
        {
            var n = name;
            world.Assets.RegisterAsset(GameSoundLibrary.AssetNameOf(n), () => GameSoundLibrary.Get(n));
        }
        if (prewarm) _ = GameSoundLibrary.PrewarmAsync(StartUpSounds);
    }

    public static bool IsRegistered(World world) => s_Registered.TryGetValue(world, out _);
}
