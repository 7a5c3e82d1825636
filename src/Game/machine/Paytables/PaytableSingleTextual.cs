/*
 * Blinks the labels under one paytable row while a card is set: the first frame records the active
 * labels with their colours, ShowPattern and StopDisplay set and clear the card, and the tick
 * repaints the labels.
 */
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.UI;
using Trovala.Rules;

namespace Trovala.Machine.Paytables;

/// <summary>A paytable row of texts that, while it shows a card's win, blinks red each second (with <see cref="blink"/>).</summary>
public class PaytableSingleTextual : Component, IPaytableSingle
{
    public static readonly Color BlinkColor = new(255, 0, 0);

    public struct TextData
    {
        public Label m_Text;
        public Color m_InitColor;
    }

    public string m_PaytableGroupName = "";
    public object[] m_ToColor = [];
    public object[] m_Initial = [];
    public TextData[] m_TextToColor = [];
    public BasicBingoCard? bingoCard;
    public bool blink;

    protected override void OnFirstFrame()
    {
        var labels = new List<Label>();
        SceneSearch.ActiveBelow(Owner, labels);
        m_TextToColor = labels.Select(l => new TextData { m_Text = l, m_InitColor = l.Color }).ToArray();
    }

    protected override void OnTick(float deltaTime)
    {
        if (bingoCard is null || !blink) return;
        // The fraction of the current second picks the colour: at 12.3 it is 0.3 and the labels
        // keep their own colour, at 12.7 it is 0.7 and they are red.
        var firstHalf = Time.Time % 1.0 < 0.5;
        foreach (var t in m_TextToColor) t.m_Text.Color = firstHalf ? t.m_InitColor : BlinkColor;
    }

    public string PaytableGroupName => m_PaytableGroupName;

    public BasicBingoCard? getCard() => bingoCard;

    public virtual void ShowPattern(Paytable paytable, BasicBingoCard card)
    {
        if (bingoCard is not null) StopDisplay();
        bingoCard = card;
    }

    public virtual void StopDisplay()
    {
        bingoCard = null;
        if (!blink) return;
        // The blink may stop in its red half, so the recorded colours are put back.
        foreach (var t in m_TextToColor) t.m_Text.Color = t.m_InitColor;
    }
}
