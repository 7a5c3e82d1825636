using Trovala.Engine.Audio;
using Trovala.Audio.Music;

namespace Trovala.Audio;

public sealed partial class SoundManager
{
    public void PlayMusic(AudioClip? clip, bool syncTime) => PlayMusic(clip, syncTime, true);

    /// <summary>
    /// Loads the clip into the next layer, where it starts silently; a later frame fades it in. With
    /// <paramref name="syncTime"/> and music already playing, the switch waits for the end of the running loop.
    /// While music is off the clip is only remembered. A missing clip changes nothing.
    /// </summary>
    public void PlayMusic(AudioClip? clip, bool syncTime, bool loop)
    {
        if (clip is null) return;
        if (m_MusicEnabled)
        {
            m_nextMusicLayer.Preload(clip, loop, musicVolume * m_musicVolumeScale);
            m_syncNextMusicLayer = syncTime && !m_currentMusicLayer.IsStopped();
        }
        else
        {
            m_lastMusicClip = clip;
        }
    }

    public void StopMusic()
    {
        m_nextMusicLayer?.Stop(fadeOutDuration);
        m_currentMusicLayer?.Stop(fadeOutDuration);
        m_lastMusicClip = null;
    }

    /// <summary>Plays a clip over silenced music (the music layers are muted, not faded); dropped while music is off.</summary>
    public void PlaySting(AudioClip? clip, bool loop)
    {
        if (!m_MusicEnabled || clip is null) return;
        stingLayer.Preload(clip, loop, stingVolume);
    }

    public void StopSting(AudioClip? clip = null)
    {
        if (stingLayer is null) return;
        if (clip is null || ReferenceEquals(clip, stingLayer.GetClip())) stingLayer.Stop(stingFadeOutDuration);
    }

    public void DuckMusic(float volumeRatio)
    {
        if (m_nextMusicLayer is not null)
        {
            m_nextMusicLayer.Duck(fadeOutDuration, m_musicVolumeScale * volumeRatio);
            m_currentMusicLayer.Stop(fadeOutDuration);
        }
        else
        {
            m_currentMusicLayer.Duck(fadeOutDuration, m_musicVolumeScale * volumeRatio);
        }
    }

    public void SetMusicVolumeScale(float scale)
    {
        if (!m_MusicEnabled) return;
        m_musicVolumeScale = scale;
        var v = musicVolume * scale;
        m_currentMusicLayer.SetVolume(v);
        m_nextMusicLayer.SetVolume(v);
        m_lastMusicLayer.SetVolume(v);
    }

    public MusicLayer GetCurrentMusicLayer() => m_currentMusicLayer;

    protected override void OnTick(float deltaTime)
    {
        if (stingLayer.IsWaitingToPlay())
        {
            m_currentMusicLayer.Mute();
            m_nextMusicLayer.Mute();
            m_lastMusicLayer.Mute();
            stingLayer.Play(0, 0);
        }
        else if (!stingLayer.IsFadingInOrPlaying())
        {
            UpdateMusicLayers();
        }
        else if (!m_MusicEnabled)
        {
            stingLayer.Stop(fadeOutDuration);
        }
    }

    private void UpdateMusicLayers()
    {
        if (!m_MusicEnabled)
        {
            if (!m_currentMusicLayer.IsFadingInOrPlaying()) return;
            m_lastMusicClip = m_currentMusicLayer.GetClip();
            m_currentMusicLayer.Stop(fadeOutDuration);
            return;
        }

        if (m_nextMusicLayer.IsWaitingToPlay())
        {
            if (!TryStartSample(out var start)) return;
            var fade = fadeInDuration;
            if (m_currentMusicLayer.IsFadingInOrPlaying())
            {
                fade = crossFadeDuration;
                m_currentMusicLayer.Stop(fade);
            }
            m_nextMusicLayer.Play(fade, start);

            var formerCurrent = m_currentMusicLayer;
            m_currentMusicLayer = m_nextMusicLayer;
            m_nextMusicLayer = m_lastMusicLayer;
            m_lastMusicLayer = formerCurrent;
            if (formerCurrent.IsWaitingToPlay()) formerCurrent.Stop(0);
        }
        else if (m_currentMusicLayer.IsWaitingToPlay())
        {
            m_currentMusicLayer.Play(fadeInDuration, 0);
        }
        else if (m_lastMusicClip is not null)
        {
            m_nextMusicLayer.Preload(m_lastMusicClip, true, musicVolume * m_musicVolumeScale);
            m_lastMusicClip = null;
        }
    }

    /// <summary>
    /// Where the waiting piece starts: 0 unless it must keep phase with the running loop, in which case false
    /// (not yet) until that loop has counted a play and is within <see cref="syncQueueSamples"/> of its end,
    /// then the running position reduced into the new clip's length plus <see cref="syncDelaySamples"/>.
    /// </summary>
    private bool TryStartSample(out int start)
    {
        start = 0;
        if (!m_syncNextMusicLayer) return true;
        if (m_currentMusicLayer.NumberOfPlays == 0) return false;
        var current = m_currentMusicLayer.GetClip();
        if (current is null)
        {
            start = syncDelaySamples;
            return true;
        }
        var t = m_currentMusicLayer.Source.TimeSamples;
        if (current.SampleCount - t > syncQueueSamples) return false;
        var nNext = m_nextMusicLayer.GetClip()?.SampleCount ?? 0;
        var p = t;
        if (nNext > 0)
            while (p > nNext) p -= nNext;
        start = p + syncDelaySamples;
        return true;
    }
}
