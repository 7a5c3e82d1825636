using Trovala.Engine.Audio;
using Trovala.Engine.Core;

namespace Trovala.Audio.Music;

/// <summary>
/// Plays a list of clips in order, each a given number of times, and starts over at the end. The next record
/// is requested (synchronised) as soon as the running one has started its last play, so it follows at the end
/// of that play: A, A, B plays A twice, then B once, then again.
/// </summary>
public sealed class MusicMixer : Component
{
    public sealed class QueuedMusic
    {
        public AudioClip musicClip = null!;

        /// <summary>Plays beyond the first.</summary>
        public int repeats;
    }

    private readonly List<QueuedMusic> m_musicQueue = new();
    private QueuedMusic? m_lastPlayedMusic;

    public static MusicMixer? Instance { get; private set; }

    public static void ResetInstance() => Instance = null;

    public IReadOnlyList<QueuedMusic> Queue => m_musicQueue;

    public QueuedMusic? LastPlayedMusic => m_lastPlayedMusic;

    protected override void OnCreated() => Instance = this;

    protected override void OnTeardown()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Replaces the queue: runs of the same clip become one record with repeats (A, A, B, A is {A, 1}, {B, 0}, {A, 0}).</summary>
    public void RequestMusic(AudioClip[]? clips)
    {
        m_musicQueue.Clear();
        if (clips is not null)
            foreach (var clip in clips)
            {
                if (m_musicQueue.Count > 0 && ReferenceEquals(m_musicQueue[^1].musicClip, clip)) m_musicQueue[^1].repeats++;
                else m_musicQueue.Add(new QueuedMusic { musicClip = clip, repeats = 0 });
            }
        PlayNext();
    }

    public void PlayNext()
    {
        if (m_musicQueue.Count == 0) return;
        var record = m_musicQueue[0];
        var manager = SoundManager.Instance;
        if (manager is not null && !ReferenceEquals(manager.GetCurrentMusicLayer().GetClip(), record.musicClip))
            manager.PlayMusic(record.musicClip, true);
        m_musicQueue.RemoveAt(0);
        m_musicQueue.Add(record);
        m_lastPlayedMusic = record;
    }

    protected override void OnTick(float deltaTime)
    {
        if (m_lastPlayedMusic is null)
        {
            PlayNext();
            return;
        }
        var current = SoundManager.Instance?.GetCurrentMusicLayer();
        if (current is not null && ReferenceEquals(current.GetClip(), m_lastPlayedMusic.musicClip)
            && current.NumberOfPlays > m_lastPlayedMusic.repeats)
            PlayNext();
    }
}
