/*
 * Turns a play request into a sound on an agent in two stages tied together by a serial id.
 * PlaySound enters the request in _loading and starts the asset load; OnLoaded then has the group
 * choose an agent, starts it and fires the success event. Stopping a sound that is still loading
 * moves its id to _releaseOnLoad, and the load callback then only recycles the parameters.
 * OnFrameworkUpdate advances the busy agents and releases those that have ended.
 */
using Trovala.Engine.Core;
using Trovala.Framework.Resources;

namespace Trovala.Framework.Sounds;

/// <summary>
/// Plays sounds by asset name in named groups. Each group has a fixed number of agents; a sound takes a free
/// agent or replaces a lower-priority one. The asset loads through the resource component, so a sound starts
/// in a later update; its serial id is known at once and can stop it even while it loads. Each agent has its
/// own scene object ("Sound Agent Helper - {group} - {n}" under "Sound Group - {group}") and plays through a
/// helper made by <see cref="SoundAgentHelperFactory"/>: an engine audio source by default (silent when the
/// host has no device), or <see cref="MemorySoundAgentHelper"/> where only timing matters.
/// </summary>
public sealed class SoundComponent : FrameworkComponent
{
    private readonly Dictionary<string, SoundGroup> _groups = new(StringComparer.Ordinal);
    /// <summary>
    /// Requests whose asset is loading, by serial id. An id is here or in _releaseOnLoad, never in
    /// both.
    /// </summary>
    private readonly Dictionary<int, PlayRequest> _loading = new();
    /// <summary>
    /// Ids stopped while loading. The load itself goes on, and its callback, successful or not,
    /// removes the id.
    /// </summary>
    private readonly HashSet<int> _releaseOnLoad = new();
    private int _serial;

    /// <summary>Makes the helper of each new agent on the agent's scene object.</summary>
    public Func<SceneObject, ISoundAgentHelper> SoundAgentHelperFactory { get; set; } = static o => new AudioSourceSoundAgentHelper(o);

    /// <summary>Groups created when the component starts (before anything plays).</summary>
    public List<SoundGroupSetting> InitialGroups { get; } = new();

    public override int Priority => 40;

    public int SoundGroupCount => _groups.Count;

    protected override void OnCreated()
    {
        base.OnCreated();
        // Groups added to the list after this point are not created, and a repeated name is passed
        // over because AddSoundGroup returns false for it.
        foreach (var g in InitialGroups) AddSoundGroup(g.Name, g.AvoidBeingReplacedBySamePriority, g.Mute, g.Volume, g.AgentCount);
    }

    public bool HasSoundGroup(string soundGroupName) => _groups.ContainsKey(CheckName(soundGroupName));

    public ISoundGroup? GetSoundGroup(string soundGroupName) =>
        _groups.TryGetValue(CheckName(soundGroupName), out var g) ? g : null;

    public ISoundGroup[] GetAllSoundGroups() => _groups.Values.ToArray<ISoundGroup>();

    public bool AddSoundGroup(string soundGroupName, int soundAgentHelperCount) =>
        AddSoundGroup(soundGroupName, false, false, 1f, soundAgentHelperCount);

    public bool AddSoundGroup(string soundGroupName, bool avoidBeingReplacedBySamePriority, bool soundGroupMute,
        float soundGroupVolume, int soundAgentHelperCount)
    {
        CheckName(soundGroupName);
        // Zero is accepted, but each PlaySound on such a group then fails with
        // SoundGroupHasNoAgent.
        if (soundAgentHelperCount < 0) throw new FrameworkException("Sound agent helper count is invalid.");
        // A known name is turned down before any scene object is made, and the existing group
        // keeps its settings.
        if (_groups.ContainsKey(soundGroupName)) return false;
        var holder = World.CreateObject($"Sound Group - {soundGroupName}", Owner);
        var group = new SoundGroup(soundGroupName, holder) { AvoidBeingReplacedBySamePriority = avoidBeingReplacedBySamePriority };
        for (var i = 0; i < soundAgentHelperCount; i++)
        {
            var agentObject = World.CreateObject($"Sound Agent Helper - {soundGroupName} - {i}", holder);
            group.AddAgent(SoundAgentHelperFactory(agentObject) ?? throw new FrameworkException("Can not create sound agent helper."));
        }
        group.Mute = soundGroupMute;
        group.Volume = soundGroupVolume;
        _groups.Add(soundGroupName, group);
        return true;
    }

    public int[] GetAllLoadingSoundSerialIds() => _loading.Keys.ToArray();

    public bool IsLoadingSound(int serialId) => _loading.ContainsKey(serialId);

    public int PlaySound(string soundAssetName, string soundGroupName, object? userData = null) =>
        PlaySound(soundAssetName, soundGroupName, 0, null, null, userData);

    public int PlaySound(string soundAssetName, string soundGroupName, int priority, PlaySoundParams? playSoundParams,
        object? userData = null) => PlaySound(soundAssetName, soundGroupName, priority, playSoundParams, null, userData);

    /// <summary>
    /// Starts a sound; returns its serial id. <paramref name="priority"/> orders the asset load; the play
    /// priority is <see cref="PlaySoundParams.Priority"/>. A sound bound to a scene object stops when it dies.
    /// </summary>
    public int PlaySound(string soundAssetName, string soundGroupName, int priority, PlaySoundParams? playSoundParams,
        SceneObject? bindingObject, object? userData)
    {
        if (string.IsNullOrEmpty(soundAssetName)) throw new FrameworkException("Sound asset name is invalid.");
        CheckName(soundGroupName);
        var p = playSoundParams ?? PlaySoundParams.Create();
        // The first id is 1. Requests that fail below use up an id as well, so their failure event
        // can name it.
        var serialId = ++_serial;
        // An unknown group is reported by the failure event and not by an exception, unlike an
        // empty name; the caller still gets an id.
        if (!_groups.TryGetValue(soundGroupName, out var group))
        {
            Fail(serialId, soundAssetName, soundGroupName, PlaySoundErrorCode.SoundGroupNotExist,
                $"Sound group '{soundGroupName}' is not exist.", p, userData);
            return serialId;
        }
        if (group.SoundAgentCount == 0)
        {
            Fail(serialId, soundAssetName, soundGroupName, PlaySoundErrorCode.SoundGroupHasNoAgent,
                $"Sound group '{soundGroupName}' is have no sound agent.", p, userData);
            return serialId;
        }
        var request = new PlayRequest(serialId, soundAssetName, group, p, bindingObject, userData, Time.UnscaledTime);
        // The request is entered before the load starts, so the callbacks find its id whenever
        // they run.
        _loading.Add(serialId, request);
        // The request travels as the load's user data, with the caller's own userData inside it;
        // both callbacks cast it back.
        Require<ResourceComponent>().LoadAsset(soundAssetName, null, priority, new LoadAssetCallbacks(OnLoaded, OnLoadFailed), request);
        return serialId;
    }

    private void OnLoaded(string assetName, object asset, float duration, object? userData)
    {
        var request = (PlayRequest)userData!;
        // Remove tests the mark and clears it in one step. A sound stopped while loading ends here
        // without a success or failure event.
        if (_releaseOnLoad.Remove(request.SerialId)) { Recycle(request.Params); return; }
        _loading.Remove(request.SerialId);
        // Matches only a binding that was given and has since died; a null binding goes on to
        // play. This ending fires no event either.
        if (request.Binding is { IsAlive: false }) { Recycle(request.Params); return; }
        // The play priority decides here; the priority argument of PlaySound only ordered the
        // load.
        var agent = request.Group.Choose(request.Params.Priority);
        if (agent is null)
        {
            Fail(request.SerialId, assetName, request.Group.Name, PlaySoundErrorCode.IgnoredDueToLowPriority,
                $"Sound '{assetName}' is ignored due to low priority.", request.Params, request.UserData);
            return;
        }
        try
        {
            agent.Start(asset, request.Params, request.Binding, Time.UnscaledTime);
        }
        catch (FrameworkException e)
        {
            // The agent is given back before the failure is reported, so it does not stay taken by
            // a sound that never started.
            agent.Release();
            Fail(request.SerialId, assetName, request.Group.Name, PlaySoundErrorCode.SetSoundAssetFailure, e.Message, request.Params, request.UserData);
            return;
        }
        // Find compares this id, so it is set before the success event, whose handlers may look
        // the sound up.
        agent.SerialId = request.SerialId;
        Recycle(request.Params);
        // The duration is unscaled time since PlaySound: a request made at 12.0 and started at
        // 12.25 reports 0.25 seconds.
        FireEvent(PlaySoundSuccessEventArgs.Create(request.SerialId, assetName, agent, (float)(Time.UnscaledTime - request.StartTime), request.UserData));
    }

    private void OnLoadFailed(string assetName, LoadResourceStatus status, string errorMessage, object? userData)
    {
        var request = (PlayRequest)userData!;
        if (_releaseOnLoad.Remove(request.SerialId)) { Recycle(request.Params); return; }
        _loading.Remove(request.SerialId);
        Fail(request.SerialId, assetName, request.Group.Name, PlaySoundErrorCode.LoadAssetFailure,
            $"Load sound failure, asset name '{assetName}', status '{status}', error message '{errorMessage}'.", request.Params, request.UserData);
    }

    /// <summary>
    /// Recycles the parameters first, so callers must not read them after this call.
    /// </summary>
    private void Fail(int serialId, string asset, string group, PlaySoundErrorCode code, string message, PlaySoundParams p, object? userData)
    {
        Recycle(p);
        Log.Warning("Play sound failure: {0}", message);
        FireEvent(PlaySoundFailureEventArgs.Create(serialId, asset, group, code, message, userData));
    }

    private static void Recycle(PlaySoundParams p)
    {
        // Referenced is set by PlaySoundParams.Create, so an object a caller got from there is
        // released too and must not be used again after PlaySound. One made with new stays with
        // the caller.
        if (p.Referenced) ReferencePool.Release(p);
    }

    /// <summary>Stops a playing or loading sound; false when the serial id names neither.</summary>
    public bool StopSound(int serialId, float fadeOutSeconds = 0f)
    {
        // Loading sounds are looked up first. For a sound still loading, a first call returns true
        // and a second one false, because the id has left _loading and no agent has it yet.
        if (_loading.Remove(serialId))
        {
            _releaseOnLoad.Add(serialId);
            return true;
        }
        var agent = Find(serialId);
        if (agent is null) return false;
        agent.Stop(fadeOutSeconds);
        return true;
    }

    public void StopAllLoadedSounds(float fadeOutSeconds = 0f)
    {
        foreach (var g in _groups.Values) g.StopAllLoadedSounds(fadeOutSeconds);
    }

    public void StopAllLoadingSounds()
    {
        // The ids are marked before the table is cleared, or the callbacks would take these sounds
        // for live ones and play them.
        foreach (var id in _loading.Keys) _releaseOnLoad.Add(id);
        _loading.Clear();
    }

    public void PauseSound(int serialId, float fadeOutSeconds = 0f)
    {
        // A sound that is still loading has no agent yet, so pausing it throws just as an unknown
        // id does.
        var agent = Find(serialId) ?? throw new FrameworkException($"Can not find sound '{serialId}'.");
        // The flag keeps the update loop from releasing the agent once its helper stops playing.
        agent.Paused = true;
        agent.Helper.Pause(fadeOutSeconds);
    }

    public void ResumeSound(int serialId, float fadeInSeconds = 0f)
    {
        var agent = Find(serialId) ?? throw new FrameworkException($"Can not find sound '{serialId}'.");
        agent.Paused = false;
        agent.Helper.Resume(fadeInSeconds);
    }

    /// <summary>The agent playing a serial id, or null.</summary>
    public ISoundAgent? GetSoundAgent(int serialId) => Find(serialId);

    private SoundAgent? Find(int serialId)
    {
        foreach (var g in _groups.Values)
            foreach (var a in g.Agents)
                if (a.Busy && a.SerialId == serialId) return a;
        return null;
    }

    protected internal override void OnFrameworkUpdate(float elapseSeconds, float realElapseSeconds)
    {
        foreach (var g in _groups.Values)
            foreach (var a in g.Agents)
            {
                if (!a.Busy) continue;
                // Stops without a fade when the bound object has died, before the helper is
                // updated.
                if (a.Binding is { IsAlive: false }) a.Stop(0f);
                // Helpers run on real time, so fades do not follow the scaled elapseSeconds.
                a.Helper.Update(realElapseSeconds);
                // A paused helper is not playing either, so the flag tells a pause from an end.
                // During a fade-out the helper still counts as playing, which keeps the agent
                // until the fade is over.
                if (!a.Helper.IsPlaying && !a.Paused) a.Release();
            }
    }

    protected internal override void OnFrameworkShutdown()
    {
        // Pending loads are marked first, so a callback that comes later only recycles its
        // parameters and does not ask a disposed group for an agent.
        StopAllLoadingSounds();
        foreach (var g in _groups.Values)
        {
            g.StopAllLoadedSounds();
            g.Dispose();
        }
        _groups.Clear();
    }

    private static string CheckName(string name) =>
        string.IsNullOrEmpty(name) ? throw new FrameworkException("Sound group name is invalid.") : name;

    /// <summary>
    /// Holds what the callbacks need once the asset arrives. The group is the one found at request
    /// time and is not looked up again.
    /// </summary>
    private sealed record PlayRequest(int SerialId, string AssetName, SoundGroup Group, PlaySoundParams Params,
        SceneObject? Binding, object? UserData, double StartTime);
}
