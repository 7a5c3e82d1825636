using System.Reflection;
using Trovala.Audio;
using Trovala.Engine.Audio;
using Trovala.Engine.Core;
using Trovala.Audio.Sources;

namespace Trovala.Machine.Effects;

/// <summary>
/// A timed effect that sounds at its start and end, tells <see cref="target"/> by <see cref="message"/> when it
/// ends, and destroys itself; with <see cref="destroyBYTime"/> it ends by itself after <see cref="destroyDuration"/>.
/// </summary>
public class ScreenEffect : Component
{
    public bool destroyBYTime;
    public float destroyDuration = 5;
    public AudioClip? startVO;
    public AudioClip? endVO;
    public SceneObject? target;
    public string message = "";

    private bool _ended;

    protected override void OnFirstFrame()
    {
        if (startVO is not null) GetComponent<VOSource>()?.PlayOneShotVO(startVO, true);
    }

    protected override void OnTick(float deltaTime)
    {
        if (!destroyBYTime || _ended) return;
        destroyDuration -= deltaTime;
        if (destroyDuration <= 0) end();
    }

    public void end()
    {
        if (_ended) return;
        _ended = true;
        if (endVO is not null) SoundManager.Instance?.getVOSource()?.PlayVO(endVO, true, 1.0f);
        if (target is { IsAlive: true } && !string.IsNullOrEmpty(message))
        {
            var components = new List<Component>();
            target.GetComponents(components);
            foreach (var c in components)
                c.GetType().GetMethod(message, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)?.Invoke(c, null);
        }
        Owner.Destroy();
    }
}
