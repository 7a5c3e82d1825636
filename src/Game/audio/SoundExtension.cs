using Trovala.Engine.Core;
using Trovala.Framework.Entities;
using Trovala.Framework.Sounds;
using Trovala.Shell;
using Trovala.Shell.GameData;
using Trovala.Shell.Hub;
using Trovala.Toolkit.Utilities;
using Trovala.Audio.Library;

namespace Trovala.Audio;

/// <summary>
/// The game's conventions on the framework's sound groups: lobby and menu music by "Music" row, looped in the
/// group "Music", one piece at a time; effects by "Sound" row in the group "Sound"; interface sounds by "UISound"
/// row in the group "UISound"; and each group's mute flag and volume changed together with the player's saved
/// setting.
/// </summary>
public static class SoundExtension
{
    /// <summary>Fade-in of lobby music and fade-out when it is stopped.</summary>
    public const float FadeVolumeDuration = 1.0f;

    private const int MusicPlayPriority = 64;

    private static int? s_MusicSerialId;

    /// <summary>The serial id of the music <see cref="PlayMusic"/> started, or null.</summary>
    public static int? MusicSerialId => s_MusicSerialId;

    /// <summary>Forgets the music serial id (tests, and the framework restart).</summary>
    public static void Reset() => s_MusicSerialId = null;

    /// <summary>
    /// Stops the previous music, then plays the row's music looped with a 1-s fade-in. A row that is not in
    /// the table (or no table) plays nothing and returns null; the previous music has then already stopped.
    /// </summary>
    public static int? PlayMusic(this SoundComponent soundComponent, int musicId, object? userData = null)
    {
        soundComponent.StopMusic();
        var row = GameEntry.DataTable?.GetDataTable<DRMusic>()?.GetDataRow(musicId);
        if (row is null) return null;
        GameSoundAssets.EnsureRegistered(soundComponent.World);
        var p = PlaySoundParams.Create();
        p.Priority = MusicPlayPriority;
        p.Loop = true;
        p.VolumeInSoundGroup = 1f;
        p.FadeInSeconds = FadeVolumeDuration;
        p.SpatialBlend = 0f;
        s_MusicSerialId = soundComponent.PlaySound(AssetUtility.GetMusicAsset(row.AssetName), Constant.SoundGroupName.Music,
            Constant.AssetPriority.MusicAsset, p, null, userData);
        return s_MusicSerialId;
    }

    public static void StopMusic(this SoundComponent soundComponent)
    {
        if (s_MusicSerialId is not { } id) return;
        soundComponent.StopSound(id, FadeVolumeDuration);
        s_MusicSerialId = null;
    }

    /// <summary>
    /// Plays an effect by "Sound" row. Nothing loads that table today: without it (or without the row) nothing
    /// plays and the result is null.
    /// </summary>
    public static int? PlaySound(this SoundComponent soundComponent, int soundId, Trovala.Framework.Entities.Entity? bindingEntity = null, object? userData = null)
    {
        var row = GameEntry.DataTable?.GetDataTable<DRSound>()?.GetDataRow(soundId);
        if (row is null) return null;
        GameSoundAssets.EnsureRegistered(soundComponent.World);
        var p = PlaySoundParams.Create();
        p.Priority = row.Priority;
        p.Loop = row.Loop;
        p.VolumeInSoundGroup = row.Volume;
        p.SpatialBlend = row.SpatialBlend;
        return soundComponent.PlaySound(AssetUtility.GetSoundAsset(row.AssetName), Constant.SoundGroupName.Sound,
            Constant.AssetPriority.SoundAsset, p, bindingEntity?.Handle, userData);
    }

    public static int? PlayUISound(this SoundComponent soundComponent, int uiSoundId, object? userData = null)
    {
        var row = GameEntry.DataTable?.GetDataTable<DRUISound>()?.GetDataRow(uiSoundId);
        if (row is null) return null;
        GameSoundAssets.EnsureRegistered(soundComponent.World);
        var p = PlaySoundParams.Create();
        p.Priority = row.Priority;
        p.Loop = false;
        p.VolumeInSoundGroup = row.Volume;
        p.SpatialBlend = 0f;
        return soundComponent.PlaySound(AssetUtility.GetUISoundAsset(row.AssetName), Constant.SoundGroupName.UISound,
            Constant.AssetPriority.UISoundAsset, p, null, userData);
    }

    /// <summary>True for an empty name and for a group that does not exist.</summary>
    public static bool IsMuted(this SoundComponent soundComponent, string soundGroupName)
    {
        var group = Group(soundComponent, soundGroupName);
        return group is null || group.Mute;
    }

    public static void Mute(this SoundComponent soundComponent, string soundGroupName, bool mute)
    {
        var group = Group(soundComponent, soundGroupName);
        if (group is null) return;
        group.Mute = mute;
        var setting = GameEntry.Setting;
        if (setting is null) return;
        setting.SetBool(string.Format(Constant.Setting.SoundGroupMuted, soundGroupName), mute);
        setting.Save();
    }

    /// <summary>0 for an empty name and for a group that does not exist.</summary>
    public static float GetVolume(this SoundComponent soundComponent, string soundGroupName) =>
        Group(soundComponent, soundGroupName)?.Volume ?? 0f;

    public static void SetVolume(this SoundComponent soundComponent, string soundGroupName, float volume)
    {
        var group = Group(soundComponent, soundGroupName);
        if (group is null) return;
        group.Volume = volume;
        var setting = GameEntry.Setting;
        if (setting is null) return;
        setting.SetFloat(string.Format(Constant.Setting.SoundGroupVolume, soundGroupName), volume);
        setting.Save();
    }

    private static ISoundGroup? Group(SoundComponent soundComponent, string soundGroupName) =>
        string.IsNullOrEmpty(soundGroupName) ? null : soundComponent.GetSoundGroup(soundGroupName);
}
