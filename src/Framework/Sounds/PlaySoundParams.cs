namespace Trovala.Framework.Sounds;

/// <summary>How one sound plays. Defaults: from the start, not looped, full volume in its group, normal pitch.</summary>
public sealed class PlaySoundParams : IReference
{
    public const float DefaultMaxDistance = 100f;

    public float Time { get; set; }
    public bool MuteInSoundGroup { get; set; }
    public bool Loop { get; set; }
    public int Priority { get; set; }
    public float VolumeInSoundGroup { get; set; } = 1f;
    public float FadeInSeconds { get; set; }
    public float Pitch { get; set; } = 1f;
    public float PanStereo { get; set; }
    public float SpatialBlend { get; set; }
    public float MaxDistance { get; set; } = DefaultMaxDistance;
    public float DopplerLevel { get; set; } = 1f;

    /// <summary>True when the component made these defaults itself and returns them to the pool after use.</summary>
    internal bool Referenced { get; set; }

    public static PlaySoundParams Create()
    {
        var p = ReferencePool.Acquire<PlaySoundParams>();
        p.Referenced = true;
        return p;
    }

    public void Clear()
    {
        Time = 0f;
        MuteInSoundGroup = false;
        Loop = false;
        Priority = 0;
        VolumeInSoundGroup = 1f;
        FadeInSeconds = 0f;
        Pitch = 1f;
        PanStereo = 0f;
        SpatialBlend = 0f;
        MaxDistance = DefaultMaxDistance;
        DopplerLevel = 1f;
        Referenced = false;
    }
}

public enum PlaySoundErrorCode
{
    Unknown = 0,
    SoundGroupNotExist = 1,
    SoundGroupHasNoAgent = 2,
    LoadAssetFailure = 3,
    IgnoredDueToLowPriority = 4,
    SetSoundAssetFailure = 5,
}
