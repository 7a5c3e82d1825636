/*
 * Manages the agents that play a group's sounds, each wrapping one helper that does the playing.
 * Choose picks an agent for a new sound, which may be one still in use; Start gives it the asset
 * and settings and plays it; Release makes it free again. The group's mute and volume combine with
 * the agent's own in Refresh, which the group calls on its agents when either of its settings is
 * written.
 */
using Trovala.Engine.Core;

namespace Trovala.Framework.Sounds;

/// <summary>A named set of sound agents sharing one mute flag and one volume.</summary>
public interface ISoundGroup
{
    string Name { get; }
    int SoundAgentCount { get; }

    /// <summary>The group's scene object; each agent has a child object of its own.</summary>
    SceneObject GroupObject { get; }

    /// <summary>True: a new sound of equal priority does not take over a playing agent.</summary>
    bool AvoidBeingReplacedBySamePriority { get; set; }

    bool Mute { get; set; }
    float Volume { get; set; }

    void StopAllLoadedSounds(float fadeOutSeconds = 0f);
}

/// <summary>One agent of a group: the sound it plays, by serial id, through its helper.</summary>
public interface ISoundAgent
{
    ISoundGroup SoundGroup { get; }
    int SerialId { get; }
    bool IsPlaying { get; }
    float Length { get; }
    float Time { get; }
    bool MuteInSoundGroup { get; }
    float VolumeInSoundGroup { get; }
    int Priority { get; }
    bool Loop { get; }
    ISoundAgentHelper Helper { get; }
}

internal sealed class SoundAgent(SoundGroup group, ISoundAgentHelper helper) : ISoundAgent
{
    public ISoundGroup SoundGroup => group;
    public int SerialId { get; set; }
    public bool IsPlaying => helper.IsPlaying;
    public float Length => helper.Length;
    public float Time => helper.Time;
    public bool MuteInSoundGroup { get; set; }
    public float VolumeInSoundGroup { get; set; } = 1f;
    public int Priority => helper.Priority;
    public bool Loop => helper.Loop;
    public ISoundAgentHelper Helper => helper;
    public double StartedAt { get; set; }
    public SceneObject? Binding { get; set; }
    /// <summary>
    /// Set by Start and cleared by Release, so a paused or fading agent stays taken. Stop leaves it
    /// as it is.
    /// </summary>
    public bool Busy { get; set; }
    public bool Paused { get; set; }

    /// <summary>
    /// Muted if either side is muted, and the volume is the product of both: 0.5 for the group and
    /// 0.8 for the sound give 0.4. The agent's own properties do not write to the helper, so this
    /// must be called after setting them.
    /// </summary>
    public void Refresh()
    {
        helper.Mute = group.Mute || MuteInSoundGroup;
        helper.Volume = group.Volume * VolumeInSoundGroup;
    }

    public void Start(object asset, PlaySoundParams p, SceneObject? binding, double now)
    {
        helper.Reset();
        if (!helper.SetSoundAsset(asset)) throw new FrameworkException("Set sound asset failure.");
        MuteInSoundGroup = p.MuteInSoundGroup;
        VolumeInSoundGroup = p.VolumeInSoundGroup;
        helper.Time = p.Time;
        helper.Loop = p.Loop;
        helper.Priority = p.Priority;
        helper.Pitch = p.Pitch;
        helper.PanStereo = p.PanStereo;
        helper.SpatialBlend = p.SpatialBlend;
        helper.MaxDistance = p.MaxDistance;
        helper.DopplerLevel = p.DopplerLevel;
        helper.SetBindingObject(binding);
        Binding = binding;
        Refresh();
        StartedAt = now;
        Busy = true;
        Paused = false;
        // Playing starts last, when the helper has all its settings, so that nothing is heard with
        // those of an earlier sound.
        helper.Play(p.FadeInSeconds);
    }

    public void Stop(float fadeOutSeconds) => helper.Stop(fadeOutSeconds);

    public void Release()
    {
        helper.Reset();
        SerialId = 0;
        Binding = null;
        Busy = false;
        Paused = false;
        // These are the neutral values, with which Refresh yields the group's own mute and volume.
        MuteInSoundGroup = false;
        VolumeInSoundGroup = 1f;
    }
}

internal sealed class SoundGroup : ISoundGroup
{
    private readonly List<SoundAgent> _agents = new();
    private bool _mute;
    private float _volume = 1f;

    public SoundGroup(string name, SceneObject groupObject)
    {
        Name = name;
        GroupObject = groupObject;
    }

    public string Name { get; }
    public SceneObject GroupObject { get; }
    public int SoundAgentCount => _agents.Count;
    public bool AvoidBeingReplacedBySamePriority { get; set; }
    // The list itself, so the sound component's per-frame walk uses its struct enumerator (no boxing).
    internal List<SoundAgent> Agents => _agents;

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            foreach (var a in _agents) a.Refresh();
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            // Held between 0 and 1, so 1.5 is stored as 1 and the group can lower a sound but not
            // amplify it.
            _volume = Math.Clamp(value, 0f, 1f);
            foreach (var a in _agents) a.Refresh();
        }
    }

    internal void AddAgent(ISoundAgentHelper helper) => _agents.Add(new SoundAgent(this, helper));

    /// <summary>A free agent, else the one playing the lowest priority (oldest first) that the new sound may replace.</summary>
    internal SoundAgent? Choose(int priority)
    {
        SoundAgent? candidate = null;
        foreach (var a in _agents)
        {
            // A free agent ends the search even when a candidate has been found, so no sound is
            // replaced while an agent is free.
            if (!a.Busy) return a;
            var replaceable = a.Priority < priority || (a.Priority == priority && !AvoidBeingReplacedBySamePriority);
            if (!replaceable) continue;
            // Keeps the lowest priority and, within it, the earliest start. For a new priority of
            // 1 and two agents at priority 0 started at 5 and 3, the second displaces the first as
            // candidate. If nothing may be replaced, the result is null.
            if (candidate is null || a.Priority < candidate.Priority || (a.Priority == candidate.Priority && a.StartedAt < candidate.StartedAt))
                candidate = a;
        }
        return candidate;
    }

    public void StopAllLoadedSounds(float fadeOutSeconds = 0f)
    {
        foreach (var a in _agents)
            if (a.Busy) a.Stop(fadeOutSeconds);
    }

    internal void Dispose()
    {
        foreach (var a in _agents)
        {
            // Comes before Dispose because Release still calls the helper's Reset.
            a.Release();
            a.Helper.Dispose();
        }
        _agents.Clear();
    }
}
