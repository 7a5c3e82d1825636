using System.Numerics;
using Trovala.Engine.Animation;
using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Machines.Kit;
using Trovala.Rules;

namespace Trovala.Machines.Dizazed;

/// <summary>
/// The Dizazed pyramid card: 15 cells in five rows of 1 to 5, row by row from the apex and left to right, so the
/// machine's paytables are 15-cell codes in that order. Winning the bingo pattern starts a 4 s celebration that
/// greys the other cards and holds the draw; a near-win cell's effect shows the cell's number and blinks in step
/// with every other.
/// </summary>
public class DizazedBingoCard : BasicBingoCard, ICelebratesBingo
{
    public const int Rows = 5;
    public const int CellCount = 15;
    public const string PlayState = "Play";

    private BingoPresentation? _presentation;

    public Paytable? m_BingoPaytable;
    public Animator? m_BingoBackGroundEffect;
    public Animator? m_BingoCardEffect;

    public BingoPresentation Presentation => _presentation ??= new BingoPresentation(this, BingoPresentation.DizazedSeconds)
    {
        OnPlay = () => m_BingoCardEffect?.Play(PlayState, 0f),
    };

    public SceneObject? m_GreyMask { get => Presentation.m_GreyMask; set => Presentation.m_GreyMask = value; }
    public SceneObject? m_CardGreyMask { get => Presentation.m_CardGreyMask; set => Presentation.m_CardGreyMask = value; }
    public SceneObject? m_CloseBingoBtn { get => Presentation.m_CloseBingoBtn; set => Presentation.m_CloseBingoBtn = value; }

    Paytable? ICelebratesBingo.BingoPaytable => m_BingoPaytable;

    /// <summary>The index of the cell at row r (0 at the apex), place i (0 at the left).</summary>
    public static int CellIndex(int row, int place) => row * (row + 1) / 2 + place;

    /// <summary>
    /// A cell's place on a picture of the card five cells wide and five high, in cells from its top-left corner:
    /// the rows centred, the apex on top (the pattern panels draw the card so).
    /// </summary>
    public static Vector2 PanelPlace(int index)
    {
        var row = 0;
        while (CellIndex(row + 1, 0) <= index) row++;
        return new Vector2(index - CellIndex(row, 0) + (Rows - 1 - row) * 0.5f, row);
    }

    /// <summary>
    /// A cell's place about the numbers layer's centre, y upwards: the rows centred on one vertical axis, the apex
    /// two cell heights up, each row a cell height and the vertical line thickness below the one above.
    /// </summary>
    public static Vector2 PyramidPosition(int row, int place, float width, float height, float thicknessX, float thicknessY) =>
        new((width + thicknessX) * place - (width + thicknessX) * row * 0.5f, 2 * height - (height + thicknessY) * row);

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        Presentation.Listen();
        foreach (var o in Presentation.Shown) o.SetActive(false);
    }

    protected override void OnTeardown()
    {
        base.OnTeardown();
        Presentation.Unlisten();
    }

    /// <summary>The cells as the card manager deals them (15 in index order), then laid out as the pyramid.</summary>
    protected override void InitializeNumbers()
    {
        base.InitializeNumbers();
        var manager = m_CardManagerReference;
        if (manager is null || bingoNumbers.Length != CellCount) return;
        var size = bingoNumbers[0].GetComponent<RectTransform>()!.SizeDelta;
        for (var r = 0; r < Rows; r++)
        {
            for (var i = 0; i <= r; i++)
            {
                var rect = bingoNumbers[CellIndex(r, i)].GetComponent<RectTransform>()!;
                var at = PyramidPosition(r, i, size.X, size.Y, manager.m_XLineThickness, manager.m_YLineThickness);
                // Our layout's y grows down the screen.
                rect.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(at.X, -at.Y), size);
            }
        }
    }

    /// <summary>A won paytable shown on the card: the bingo pattern starts the celebration.</summary>
    protected override void PostProcessPaytableWinEffect(SceneObject? effect, Paytable paytable)
    {
        if (ReferenceEquals(paytable, m_BingoPaytable)) PlayBingoAnimation();
    }

    protected override void MissingOneEffectLaid(BingoCardNumber cell, SceneObject? effect)
    {
        if (effect?.GetComponent<ParohsMissOne>() is not { } label) return;
        label.SetNumber(cell.number.ToString(System.Globalization.CultureInfo.InvariantCulture));
        label.PlayIdleAnimation();
    }

    public void PlayBingoAnimation() => Presentation.Play();

    public void StopBingoAnimation() => Presentation.Stop();
}
