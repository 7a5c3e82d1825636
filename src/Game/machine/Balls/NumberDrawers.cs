using System.Globalization;
using Trovala.Engine.Core;
using Trovala.Engine.UI;

namespace Trovala.Machine.Balls;

/// <summary>Paints a ball's number on its labels and colours its number background by the number's range.</summary>
public interface IDrawNumber
{
    void DrawNumber(int i_Number, Image? i_BallToColor, List<Label> i_Texts);
}

/// <summary>
/// The ball's hold on its drawer: a drawing that fails (a scene without the image it needs) is logged and the
/// ball goes on with what was drawn.
/// </summary>
public class AbstractSetNumberBridge
{
    public IDrawNumber m_DrawNumberBridge;

    public AbstractSetNumberBridge(IDrawNumber drawer) => m_DrawNumberBridge = drawer;

    public virtual void DrawNumber(int i_Number, Image? i_BallToColor, List<Label> i_Texts)
    {
        try
        {
            m_DrawNumberBridge.DrawNumber(i_Number, i_BallToColor, i_Texts);
        }
        catch (Exception e)
        {
            EngineLog.Error(e.Message);
        }
    }
}

/// <summary>
/// Plain labels: the number in digits, and for every range that holds it (in order, so the last match wins) the
/// range's label colour and its background picture, or its colour when it has no picture. It needs the image.
/// </summary>
public sealed class TextNumberDrawer : IDrawNumber
{
    public BallColorRange[] m_SpriteNumbers;

    public TextNumberDrawer(BallColorRange[] ranges) => m_SpriteNumbers = ranges;

    public void DrawNumber(int i_Number, Image? i_BallToColor, List<Label> i_Texts)
    {
        var text = BallNumberText.Of(i_Number);
        foreach (var label in i_Texts) label.Text = text;
        foreach (var range in m_SpriteNumbers)
        {
            foreach (var r in range.rangesList)
            {
                if (!(r.X <= i_Number && i_Number <= r.Y)) continue;
                foreach (var label in i_Texts)
                {
                    label.Color = range.textColor;
                    label.Text = text;
                }
                if (i_BallToColor is null) throw new InvalidOperationException("The ball has no number background to colour.");
                if (range.newSprite is not null) i_BallToColor.Sprite = range.newSprite;
                else i_BallToColor.Color = range.spriteColor;
            }
        }
    }
}

/// <summary>
/// Rich-text labels: as the plain drawer, with the range's letter set small above the number and the range's
/// font; without an image the background step is skipped. A failure is logged here.
/// </summary>
public sealed class RichTextNumberDrawer : IDrawNumber
{
    public const string LetterFormat = "<size=60%>{0}\n<size=100%>{1}";

    public BallColorRange[] m_SpriteNumbers;

    public RichTextNumberDrawer(BallColorRange[] ranges) => m_SpriteNumbers = ranges;

    public void DrawNumber(int i_Number, Image? i_BallToColor, List<Label> i_Texts)
    {
        try
        {
            var text = BallNumberText.Of(i_Number);
            foreach (var label in i_Texts) label.Text = text;
            foreach (var range in m_SpriteNumbers)
            {
                foreach (var r in range.rangesList)
                {
                    if (!(r.X <= i_Number && i_Number <= r.Y)) continue;
                    var shown = string.IsNullOrEmpty(range.letter)
                        ? text
                        : string.Format(CultureInfo.InvariantCulture, LetterFormat, range.letter, i_Number);
                    foreach (var label in i_Texts)
                    {
                        label.Text = shown;
                        label.Color = range.textColor;
                        if (range.material is not null) label.Font = range.material;
                    }
                    if (i_BallToColor is null) continue;
                    if (range.newSprite is not null) i_BallToColor.Sprite = range.newSprite;
                    else i_BallToColor.Color = range.spriteColor;
                }
            }
        }
        catch (Exception e)
        {
            EngineLog.Error(e.Message);
        }
    }
}

/// <summary>The digits of ball numbers, made once: a ball is numbered every round.</summary>
internal static class BallNumberText
{
    private static readonly string[] Cache = MakeCache(256);

    public static string Of(int number) =>
        (uint)number < (uint)Cache.Length ? Cache[number] : number.ToString(CultureInfo.InvariantCulture);

    private static string[] MakeCache(int count)
    {
        var texts = new string[count];
        for (var i = 0; i < count; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
