using System.Numerics;
using Trovala.Engine.Audio;
using Trovala.Engine.Core;

namespace Trovala.Audio.Sources;

/// <summary>
/// A temporary audio object at the world origin that plays one clip and removes itself when the clip has
/// ended: a sound that outlives whoever asked for it (a button that closes its form, a ball that is recycled).
/// </summary>
public sealed class OneShotAudio : Component
{
    public const string ObjectName = "One shot audio";

    private AudioSource m_Source = null!;

    public AudioClip? Clip { get; private set; }

    /// <summary>The level the clip plays at; above 1 boosts a quiet clip (the mix is clipped at the output).</summary>
    public float PlayVolume { get; private set; }

    public static OneShotAudio Play(World world, AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(clip);
        var o = world.CreateObject(ObjectName);
        o.Transform.Position = Vector2.Zero;
        var source = o.AddComponent<AudioSource>();
        var shot = o.AddComponent<OneShotAudio>(s => (s.Clip, s.PlayVolume) = (clip, volume));
        source.Volume = 1f;
        source.PlayOneShot(clip, volume);
        return shot;
    }

    protected override void OnCreated() => m_Source = GetComponent<AudioSource>()!;

    protected override void OnTick(float deltaTime)
    {
        if (m_Source.OneShotCount == 0 && !m_Source.IsPlaying) Owner.Destroy();
    }
}
