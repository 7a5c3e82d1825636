using System.Globalization;
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.UI;
using Trovala.Rules;

namespace Trovala.Machine;

/// <summary>
/// One cell of a bingo card: its number, the marked and free flags, the effect laid on it, its background
/// colours and the potential-win badge ("x15": what the cell adds when drawn next). The card drives it.
/// </summary>
public class BingoCardNumber : Component
{
    public const string TextName = "Text";
    public const string OptionalWinName = "Optional Win";

    public Label? m_LabelNumber;
    public int m_MinNumberLength;
    public BasicBingoCard? m_Card;
    public int m_IndexInCard;
    public Button? m_NumberButton;
    public Image? m_OptionalWinImage;
    public Label? m_OptionalWin;
    public Label? m_OptionalWinText;
    public Image? m_Background;
    public SceneObject? effect;
    public int number;
    public bool isMarked;
    public Color originalColor;
    public bool free;
    public int m_PotentialWin;
    public List<Paytable> m_PotentialWinPaytables = new();
    public Vector2 m_InitialPivot, m_InitialAnchorMax, m_InitialAnchorMin, m_InitialSize;
    public int m_FontSize;

    private bool _setUp;

    protected override void OnFirstFrame() => SetUp();

    /// <summary>
    /// Finds the cell's parts. Runs before the first frame, or earlier when the card writes a number into a cell
    /// built in the same frame, so a cell is whole as soon as it is used.
    /// </summary>
    public void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        m_LabelNumber ??= Owner.Find(TextName)?.GetComponent<Label>();
        if (Owner.Find(OptionalWinName) is { } optional)
        {
            m_OptionalWinImage = optional.GetComponent<Image>();
            foreach (var child in optional.Transform.Children)
            {
                if (child.Owner.GetComponent<Label>() is not { } label) continue;
                if (label.RichText) m_OptionalWin ??= label;
                else m_OptionalWinText ??= label;
            }
        }
        m_NumberButton = GetComponent<Button>();
        m_NumberButton?.OnClick.AddListener(OnNumberButtonClicked);
        if (m_OptionalWinText is not null) m_OptionalWinText.Enabled = false;
        if (m_OptionalWin is not null) m_OptionalWin.Enabled = false;
        if (m_OptionalWinImage is not null) m_OptionalWinImage.Enabled = false;
        m_Background ??= GetComponent<Image>();
        if (m_Background is not null) originalColor = m_Background.Color;
        initializeNumberPosition();
    }

    protected override void OnTeardown() { }

    protected void initializeNumberPosition()
    {
        if (m_LabelNumber is null) return;
        var rect = m_LabelNumber.RectTransform;
        m_InitialPivot = rect.Pivot;
        m_InitialAnchorMax = rect.AnchorMax;
        m_InitialAnchorMin = rect.AnchorMin;
        m_FontSize = (int)m_LabelNumber.FontSize;
        m_InitialSize = rect.SizeDelta;
    }

    public virtual void ResetParameters()
    {
        if (m_LabelNumber is null) return;
        var rect = m_LabelNumber.RectTransform;
        rect.SizeDelta = m_InitialSize;
        rect.Pivot = m_InitialPivot;
        rect.AnchorMax = m_InitialAnchorMax;
        rect.AnchorMin = m_InitialAnchorMin;
        m_LabelNumber.FontSize = m_FontSize;
    }

    public virtual void setNumber(int num)
    {
        number = num;
        m_LabelNumber ??= Owner.Find(TextName)?.GetComponent<Label>();
        if (m_LabelNumber is not null)
            m_LabelNumber.Text = num.ToString("D" + Math.Max(0, m_MinNumberLength).ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
    }

    public virtual void setColor(Color color)
    {
        if (m_Background is not null) m_Background.Color = color;
    }

    public virtual void setNumberColor(Color color)
    {
        m_LabelNumber ??= Owner.Find(TextName)?.GetComponent<Label>();
        if (m_LabelNumber is not null) m_LabelNumber.Color = color;
    }

    public virtual void revertColor()
    {
        if (m_Background is not null) m_Background.Color = originalColor;
    }

    /// <summary>A hook for the families' cells, called by the cell's button.</summary>
    public virtual void OnNumberButtonClicked() { }

    public int getNumber() => number;
    public bool isMark() => isMarked;
    public void setMark(bool b) => isMarked = b;
    public void setFree(bool f) => free = f;
    public void setEffect(SceneObject? e) => effect = e;
    public SceneObject? getEffect() => effect;

    /// <summary>The potential-win multiplier shown on the cell; 0 hides the badge and forgets the paytables.</summary>
    public int OptWin
    {
        get => m_PotentialWin;
        set
        {
            ShowMultiplier(m_OptionalWin, value, badge: true);
            ShowMultiplier(m_OptionalWinText, value, badge: true);
            m_PotentialWin = value;
            if (value == 0) m_PotentialWinPaytables.Clear();
        }
    }

    /// <summary>Writes the potential-win labels' text; a non-empty text enables them (and the badge).</summary>
    public string OptWinText
    {
        set
        {
            var t = value ?? "";
            foreach (var label in (ReadOnlySpan<Label?>)[m_OptionalWin, m_OptionalWinText])
            {
                if (label is null) continue;
                label.Enabled = t.Length > 0;
                if (m_OptionalWinImage is not null) m_OptionalWinImage.Enabled = label.Enabled;
                label.Text = t;
            }
        }
    }

    public void SetOptWinColor(Color color)
    {
        if (m_OptionalWin is not null) m_OptionalWin.Color = color;
        if (m_OptionalWinText is not null) m_OptionalWinText.Color = color;
    }

    /// <summary>
    /// Adds a paytable the cell would complete: one already listed by code is ignored; one that contains or is
    /// contained in listed ones pushes out those of lower prize, and is added only when it made room.
    /// </summary>
    public void AddPotentialWinPaytable(Paytable paytable)
    {
        ArgumentNullException.ThrowIfNull(paytable);
        foreach (var listed in m_PotentialWinPaytables)
            if (string.Equals(listed.Code, paytable.Code, StringComparison.Ordinal)) return;
        var before = m_PotentialWinPaytables.Count;
        var overlapped = BingoMachine.CheckOverlapping(m_PotentialWinPaytables, paytable, static (q, p) => q.prize < p.prize);
        if (!overlapped || m_PotentialWinPaytables.Count < before) m_PotentialWinPaytables.Add(paytable);
        var sum = 0;
        foreach (var p in m_PotentialWinPaytables) sum += p.prize;
        if (sum == 0) return;
        ShowMultiplier(m_OptionalWin, sum, badge: false);
        ShowMultiplier(m_OptionalWinText, sum, badge: false);
        m_PotentialWin = sum;
    }

    // Every ball sets the potential wins again: the few multipliers a machine shows are written once each.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, string> s_MultiplierTexts = new();

    /// <summary>"x" and the multiplier, the same text object for the same value.</summary>
    public static string MultiplierText(int value) =>
        s_MultiplierTexts.GetOrAdd(value, static v => "x" + v.ToString(CultureInfo.InvariantCulture));

    private void ShowMultiplier(Label? label, int value, bool badge)
    {
        if (label is null) return;
        if (label.Enabled) label.Text = value == 0 ? "" : MultiplierText(value);
        if (badge && m_OptionalWinImage is not null) m_OptionalWinImage.Enabled = value != 0;
    }
}
