using Trovala.Framework.Sounds;
using Trovala.Shell;

namespace Trovala.Audio.Library;

/// <summary>
/// The framework sound groups the game plays in. "Music" has two agents so that a piece can fade out while the
/// next fades in; effects and interface sounds have a few so quick clicks overlap.
/// </summary>
public static class GameSoundGroups
{
    public static IReadOnlyList<SoundGroupSetting> All { get; } =
    [
        new(Constant.SoundGroupName.Music, AgentCount: 2),
        new(Constant.SoundGroupName.Sound, AgentCount: 4),
        new(Constant.SoundGroupName.UISound, AgentCount: 4),
    ];

    /// <summary>Adds the groups to a sound component's start-up list (call from the framework set-up).</summary>
    public static void AddTo(SoundComponent soundComponent)
    {
        foreach (var g in All)
            if (!soundComponent.InitialGroups.Any(x => x.Name == g.Name)) soundComponent.InitialGroups.Add(g);
    }
}
