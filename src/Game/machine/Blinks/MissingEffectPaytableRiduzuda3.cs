/*
 * Marks a bingo cell that a pattern still misses, repainting it as the blink turns on and off. The
 * first frame takes the cell from the parent's EffectReferences, and StepEnded then sets its
 * colours, win text, background and number size. The base class follows the game mode and calls
 * back into onExtraModeCall to refresh the colours. A ball with the cell's number, or a new spin,
 * calls turnOff, and teardown resets the cell.
 */
using System.Globalization;
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.UI;
using Trovala.Machine.Balls;
using Trovala.Shell.GameEvents;

namespace Trovala.Machine.Blinks;

/// <summary>
/// The near-win blink on a Riduzuda3 cell: besides blinking it colours the cell, shows the cell's miss-one
/// background and its potential win ("x5"), and shrinks the number while the multiplier shows.
/// </summary>
public class MissingEffectPaytableRiduzuda3 : ModeDependantSyncedBlink
{
    public static readonly Vector2 ShrunkNumberSize = new(70, 50);
    public static readonly Vector2 NumberSize = new(70, 70);

    public BingoCardNumber? m_NumRef;
    public Color backgroundColorWhenOff = Color.White;
    public Color numberColorWhenOff = Color.Black;
    public Color backgroundColorWhenOn = Color.White;
    public Color numberColorWhenOn = Color.Black;
    public CanvasGroup? m_Alpha;
    public bool m_DecreaseNumberSizeWhenShowingMultiplier = true;
    public SceneObject? objectToDestroyOnTeardown;

    protected override void OnFirstFrame()
    {
        var reference = Transform.Parent?.Owner.GetComponent<EffectReferences>();
        m_Alpha = Group;
        if (reference?.m_NumberRef is { } cell)
        {
            // Stored before the base call, which may enter extra mode at once and then paints the
            // cell through m_NumRef.
            m_NumRef = cell;
            cell.OptWinText = "";
            cell.setColor(backgroundColorWhenOff);
            cell.setNumberColor(numberColorWhenOff);
        }
        base.OnFirstFrame();
        Events.instance.AddListener<GPBallArrivedEvent>(this, OnGPBallArrivedEvent);
    }

    protected override void OnTeardownCall()
    {
        base.OnTeardownCall();
        Events.instance.RemoveListener<GPBallArrivedEvent>(this, OnGPBallArrivedEvent);
        // The cell is looked up again from the parent, and one that is already destroyed is
        // skipped.
        if (Transform.Parent?.Owner.GetComponent<EffectReferences>() is { m_NumberRef: { IsAlive: true } cell }) cell.ResetParameters();
        if (objectToDestroyOnTeardown is { IsAlive: true } o) o.Destroy();
    }

    // A step started while one runs starts it again from its beginning (see StartStep): a ball arriving on the
    // cell turns the effect off at the end of a full step.

    protected override void StepEnded(bool shown)
    {
        if (m_Alpha is not null) m_Alpha.Alpha = shown ? 1 : 0;
        if (isSource) Registry.isOn[m_Tag] = !shown;
        if (m_NumRef is not { IsAlive: true } cell) return;
        // A marked cell keeps its current colours, but the steps below still run for it.
        if (!cell.isMarked)
        {
            cell.setColor(shown ? backgroundColorWhenOn : backgroundColorWhenOff);
            cell.setNumberColor(shown ? numberColorWhenOn : numberColorWhenOff);
        }
        (cell as Riduzuda3BingoNumber)?.m_MissOneBg?.SetActive(shown);
        // With a potential win of 5 an unmarked cell reads "x5" while shown; a hidden or marked
        // one gets an empty text.
        cell.OptWinText = shown && !cell.isMarked ? "x" + cell.m_PotentialWin.ToString(CultureInfo.InvariantCulture) : "";
        // Only the height changes, from 70 to 50, and the hidden step restores it.
        if (m_DecreaseNumberSizeWhenShowingMultiplier && cell.m_LabelNumber is { } label)
            label.RectTransform.SizeDelta = shown ? ShrunkNumberSize : NumberSize;
    }

    public override void onExtraModeCall()
    {
        if (m_NumRef is not { IsAlive: true } cell || cell.isMarked) return;
        // A tag with no entry yet counts as off.
        var on = Registry.isOn.GetValueOrDefault(m_Tag);
        cell.setColor(on ? backgroundColorWhenOn : backgroundColorWhenOff);
        cell.setNumberColor(on ? numberColorWhenOn : numberColorWhenOff);
    }

    public void OnGPBallArrivedEvent(GPBallArrivedEvent e)
    {
        // An event without a "bingoBall" entry of the right type is ignored.
        if (m_NumRef is null || e.param is null || !e.param.TryGetValue("bingoBall", out var b) || b is not IBingoBall ball) return;
        if (ball.m_BallNumber == m_NumRef.number) turnOff();
    }

    public override void onSpin(ServerSpinEvent? e)
    {
        // The base onSpin is not called, so the flag it would clear is cleared here.
        m_EBMode = false;
        turnOff();
    }
}
