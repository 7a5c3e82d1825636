using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Sprites;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.Rules.Features;

namespace Trovala.Machines.Rure;

/// <summary>
/// One plate of the plate phase: a press opens it (it turns over while its request is out); the reply shows what
/// it gave (its rounds, or the scissor's or knife's picture) and it turns over once more to show it.
/// </summary>
public class RurePlate : Component
{
    /// <summary>Seconds a plate takes to turn over; what it shows changes halfway.</summary>
    public const float FlipSeconds = 0.3f;

    public Label? textRounds;
    public Image? imageTool;
    public Button? m_Button;

    /// <summary>The plate's face: its picture turns to the back while it waits and to the front with its reward.</summary>
    public Image? m_Face;
    public Sprite? m_FrontSprite, m_BackSprite;

    public RurePlatesController? controllerRef;
    public bool clicked;
    public int index;

    /// <summary>True while the plate is turning over.</summary>
    public bool Flipping => _flip is { IsActive: true };

    /// <summary>How often the plate has turned over.</summary>
    public int Flips { get; private set; }

    private Tween? _flip;
    private Action? _atMiddle;

    /// <summary>The plate's button (wired by the scene): an unopened plate opens (when its controller takes it) and turns over.</summary>
    public void OnSelectClicked()
    {
        if (clicked || controllerRef is null || !controllerRef.CanSelect) return;
        clicked = true;
        controllerRef.SelectPlate(index);
        flip();
    }

    /// <summary>Shows what the plate gave: its rounds, or the scissor's or knife's picture at the sprite's size; then turns over.</summary>
    public void setPlateValue(int type, int value, Sprite? scissorSprite, Sprite? knifeSprite)
    {
        flip(() =>
        {
            if (m_Face is not null && m_FrontSprite is not null) m_Face.Sprite = m_FrontSprite;
            if (type == PlateGameRules.ToolRound)
            {
                if (textRounds is not null)
                {
                    textRounds.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
                    textRounds.Owner.SetActive(true);
                }
                return;
            }
            if (imageTool is null) return;
            imageTool.Sprite = type == PlateGameRules.ToolScissor ? scissorSprite : knifeSprite;
            if (imageTool.Sprite is { } sprite) imageTool.RectTransform.SizeDelta = new Vector2(sprite.Width, sprite.Height);
            imageTool.Owner.SetActive(true);
        });
    }

    /// <summary>A plate whose opening was refused turns back to its front, closed.</summary>
    public void TurnBack() => flip(() =>
    {
        if (m_Face is not null && m_FrontSprite is not null) m_Face.Sprite = m_FrontSprite;
    });

    /// <summary>The plate's sound and its turn: it narrows to nothing, shows its other side, and widens again.</summary>
    public void flip(Action? atMiddle = null)
    {
        RureMiniGameManager.PlaySound(Trovala.Audio.Families.FamilySoundKeys.RureChoosePlate);
        Flips++;
        var face = m_Face?.Transform ?? Transform;
        _flip?.Complete(true);
        _atMiddle = atMiddle ?? (() =>
        {
            if (m_Face is not null && m_BackSprite is not null) m_Face.Sprite = m_BackSprite;
        });
        _flip = World.Tweens.Sequence()
            .Append(face.ScaleTo(new Vector2(0, 1), FlipSeconds / 2).SetEase(Ease.InQuad))
            .AppendCallback(() => _atMiddle?.Invoke())
            .Append(face.ScaleTo(Vector2.One, FlipSeconds / 2).SetEase(Ease.OutQuad))
            .SetTarget(face);
    }
}
