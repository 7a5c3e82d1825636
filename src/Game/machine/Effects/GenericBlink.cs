using Trovala.Engine.Core;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;

namespace Trovala.Machine.Effects;

/// <summary>
/// Hides and shows its object <see cref="BlinkTime"/> times, one step every 1 / <see cref="BlinkSpeed"/> s (the
/// alpha jumps), raising <see cref="m_TurnsOff"/>, <see cref="m_TurnsOn"/> and at the end <see cref="m_Over"/>.
/// </summary>
public class GenericBlink : Component, IGenericEffect
{
    public CanvasGroup? m_Alpha;
    public UiEvent m_TurnsOn = new();
    public UiEvent m_TurnsOff = new();
    public Sequence? m_BlinkSequence;
    public UiEvent m_Over = new();
    public float BlinkSpeed = 4;
    public int BlinkTime = 3;

    private Action? _off, _on, _over;

    protected override void OnFirstFrame() => EnsureAlpha();

    private CanvasGroup EnsureAlpha() => m_Alpha ??= GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();

    public void Play()
    {
        EnsureAlpha();
        _off ??= () => { EnsureAlpha().Alpha = 0; m_TurnsOff.Invoke(); };
        _on ??= () => { EnsureAlpha().Alpha = 1; m_TurnsOn.Invoke(); };
        _over ??= m_Over.Invoke;
        var step = 1.0 / BlinkSpeed;
        m_BlinkSequence = World.Tweens.Sequence()
            .AppendInterval(step).AppendCallback(_off)
            .AppendInterval(step).AppendCallback(_on)
            .SetLoops(BlinkTime)
            .SetTarget(this)
            .OnComplete(_over);
    }

    public void Stop()
    {
        if (m_BlinkSequence is { IsActive: true } s) s.Complete(true);
    }

    public bool IsPlaying() => m_BlinkSequence is { } s && s.IsPlaying;
}
