/*
 * Lights one paytable row for a won pattern and clears it again. ShowPattern stores the card and
 * starts the effects, and StopDisplay ends the blinking and forgets the card, so a non-null
 * bingoCard means the row is lit. The shine on the strip is one endless tween started at the first
 * frame; showing or hiding the strip only changes whether it can be seen.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.Framework.Resources;
using Trovala.Machine.Effects;
using Trovala.Rules;
using Trovala.Shell.GameEvents;
using Trovala.Toolkit.Utilities;

namespace Trovala.Machine.Paytables;

/// <summary>
/// A paytable row with effects: while lit it blinks its body (<see cref="AnimType.BLINKING"/>), shows its shining
/// strip and places a copy of its effect, which ends by itself.
/// </summary>
public class PaytableSingle : Component, IPaytableSingle
{
    /// <summary>
    /// Only BLINKING changes what this class does; the other values start no animation here.
    /// </summary>
    public enum AnimType { NONE = 0, BLINKING = 1, MARK = 2, FLOW = 3 }

    public AnimType animType;
    public string paytableName = "";
    public SceneObject? body;
    public BasicBingoCard? bingoCard;
    public SceneObject? mark;
    public PrefabAsset? effect;
    public SceneObject? flowEffect;
    public PrefabAsset? m_MoreEffect;
    public Sequence? sequence;

    /// <summary>
    /// ShineEffect comes first and throws if the strip or its image is missing, so such a row never
    /// gets as far as subscribing to the spin.
    /// </summary>
    protected override void OnFirstFrame()
    {
        ShineEffect();
        StopDisplay();
        SetFlowVisible(false);
        Events.instance.AddListener<ServerSpinEvent>(this, onServerSpin);
    }

    protected override void OnTeardown()
    {
        Events.instance.RemoveListener<ServerSpinEvent>(this, onServerSpin);
        // The sequence loops forever and doesn't kill itself, so it would keep running on the
        // image if it weren't killed here.
        sequence?.Kill();
    }

    public string PaytableGroupName => paytableName;

    public BasicBingoCard? getCard() => bingoCard;

    public virtual void ShowPattern(Paytable paytable, BasicBingoCard card)
    {
        // A row that is still lit is cleared first, so the newest card replaces the old one.
        if (bingoCard is not null) StopDisplay();
        bingoCard = card;
        if (animType == AnimType.BLINKING && body is not null && body.GetComponent<BlinkingObject>() is null) body.AddComponent<BlinkingObject>();
        if (flowEffect is not null) SetFlowVisible(true);
        // effect decides whether a copy is placed at all: m_MoreEffect is used in its place, but
        // only when effect is set too.
        if (effect is null) return;
        if (m_MoreEffect is not null)
        {
            var copy = TransformUtils.Instantiate(m_MoreEffect, Transform, true);
            if (copy is not null) TransformUtils.SetLocalPosition(copy, Vector2.Zero);
        }
        else
        {
            TransformUtils.Instantiate(effect, Transform, true);
        }
    }

    /// <summary>
    /// Can be called on an unlit row, as OnFirstFrame does. The strip is left as it is; the next
    /// spin hides it.
    /// </summary>
    public virtual void StopDisplay()
    {
        if (animType == AnimType.BLINKING && body?.GetComponent<BlinkingObject>() is { } blink) World.Destroy(blink);
        bingoCard = null;
    }

    public void SetFlowVisible(bool visible) => flowEffect?.SetActive(visible);

    /// <summary>Enables the strip's second image (the strip's own is the first).</summary>
    public void ShowFlow()
    {
        // Inactive objects are searched as well, because the strip is hidden between wins. With
        // fewer than two images nothing happens.
        if (flowEffect is null) return;
        var images = new List<Image>();
        flowEffect.GetComponentsInChildren(images, includeInactive: true);
        if (images.Count > 1) images[1].Enabled = true;
    }

    /// <summary>The strip's endless shine: hold 0.5 s, fade out over 1 s, hold 0.5 s, fade in over 1 s.</summary>
    public void ShineEffect()
    {
        var image = flowEffect?.GetComponent<Image>() ?? throw new InvalidOperationException($"Paytable row '{Owner.Name}' needs a flow strip with an image.");
        sequence = World.Tweens.Sequence()
            .AppendInterval(0.5)
            .Append(World.Tweens.Fade(image, 0, 1f))
            .AppendInterval(0.5)
            .Append(World.Tweens.Fade(image, 1, 1f))
            .SetLoops(-1)
            .SetAutoKill(false);
    }

    private void onServerSpin(ServerSpinEvent e) => SetFlowVisible(false);
}
