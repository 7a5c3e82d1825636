/*
 * Activation shows Block, hides Text and starts a routine that waits, then shows Text and starts
 * its pulse. Deactivation undoes all of it, so the next activation starts afresh.
 */
using System.Collections;
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Tweening;
using Trovala.Toolkit.Effects;

namespace Trovala.Machine.Decorations;

/// <summary>The bonus entry's caption: it waits for the funny-face effect to end, then pulses its text endlessly.</summary>
public class BonusEnterEffectController : Component
{
    public const string FunnyFaceEffect = "Effect_funnyface";

    public SceneObject? Block;
    public SceneObject? Text;
    public float ScaleMultiplier = 2;
    public float Duration = 1;
    public Tween? m_Tween;

    protected override void OnActivated()
    {
        Block?.SetActive(true);
        Text?.SetActive(false);
        StartRoutine(WaitForFunnyFace());
    }

    protected override void OnDeactivated()
    {
        Block?.SetActive(false);
        if (Text is not null)
        {
            Text.Transform.LocalScale = Vector2.One;
            Text.SetActive(false);
        }
        // The pulse loops without end, so it has to be killed here.
        if (m_Tween is { IsActive: true } t) t.Kill();
        m_Tween = null;
    }

    /// <summary>
    /// Without an EffectManager the wait ends at once.
    /// </summary>
    public IEnumerator WaitForFunnyFace()
    {
        while (EffectManager.getInstance()?.IsEffectActive(FunnyFaceEffect) == true) yield return null;
        if (Text is null) yield break;
        Text.SetActive(true);
        // With the defaults the text grows to 2 in one second and shrinks back in the next.
        m_Tween = Text.Transform.ScaleTo(ScaleMultiplier, Duration).SetLoops(-1, LoopType.Yoyo);
    }
}
