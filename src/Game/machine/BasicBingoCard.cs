using System.Globalization;
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.UI;
using Trovala.Framework.Resources;
using Trovala.Rules;
using Trovala.Shell.GameEvents;
using Trovala.Toolkit.Utilities;
using Trovala.Audio.Sources;

namespace Trovala.Machine;

/// <summary>
/// One bingo card: a grid of cells built from the cell template, a title (card number, bet or win) and four
/// effect layers. The card manager fills its numbers, resets it at each spin and, for every drawn ball, has it
/// mark the number, its completed patterns and its near wins. What the card shows is display only; the
/// credited win comes from the game server.
/// </summary>
/// <remarks>
/// The card's state (marks, near patterns, won paytables, effects, arrows, win) lives in plain fields; the
/// children named below are its view. Its marks are a mask and a character buffer it owns and its near patterns
/// are records it refills, so marking a ball and asking the queries allocates nothing once warm.
/// </remarks>
public partial class BasicBingoCard : Component
{
    public const string k_FrontEffectsName = "Front Effects";
    public const string k_BackEffectsName = "Back Effects";
    public const string k_ArrowEffectsName = "Arrow Effects";
    public const string k_CardIdName = "Card ID";
    public const string k_CardBetName = "Card Bet";
    public const string k_BackgroundName = "Background";
    public const string k_NumberLayerName = "Numbers";
    public const string k_SingleNumberName = "Card Number";
    public const string k_CardBetText = "Card Bet Text";
    public const string k_CardWinText = "Card Win Text";
    public const string k_CardTitleBackground = "Card Title Background";
    public const string k_OtherEffectsName = "Other Effects";
    public const string k_CardTitleName = "Card Title";

    public const int TOP = 0;
    public const int MIDDLE = 1;
    public const int BOTTOM = 2;

    public static float MissingACPitch = 1f;

    public int m_CardID;
    public PrefabAsset? m_SingleNumber;
    public SceneObject? m_NumberLayerReference;
    public Label? m_CardIDLabel;
    public Label? m_CardBetLabel;
    public Label? m_CardBetTextLabel;
    public Label? m_CardWinTextLabel;
    public SceneObject? m_EffectFrontLayer;
    public SceneObject? m_EffectBackLayer;
    public SceneObject? m_EffectArrowLayer;
    public SceneObject? m_OtherEffectsLayer;
    public SceneObject? m_Background;
    public Sprite? m_CardOpenBackground;
    public Sprite? m_CardClosedBackground;
    public Image? m_CardTitleBackground;
    public CardManager? m_CardManagerReference;
    public BingoCardNumber[] bingoNumbers = [];
    public List<EffectList> lastEffects = new();
    public List<Paytable> matchPaytableList = new();
    public List<Paytable> logicProcessedForPaytables = new();
    public int cardPrize;
    public bool isOpen = true;
    public int lastBet;
    public bool canClick = true;
    public double m_LatestWin;
    public double m_LatestMissingOneWin;
    public VOSource? m_VOSource;
    public SceneObject?[] m_Arrows = new SceneObject?[3];
    public int m_Width;
    public int m_Height;

    /// <summary>One pattern win's effect and the cells whose mark effect it took away.</summary>
    public sealed class EffectList
    {
        public List<BingoCardNumber> numbers = new();
        public SceneObject? effect;
    }

    private CardMarks _marks = new(0);
    private readonly NearPatternSet _nearPatterns = new();
    private readonly List<Paytable> _matched = new();
    private Button? _button;
    private bool _setUp;
    private bool _titleSubscribed;

    /// <summary>The card's marks: bit i and character i are cell i.</summary>
    public CardMarks Marks => _marks;

    /// <summary>The near patterns after the last marked number, one per machine paytable, in the machine's list order.</summary>
    public NearPatternSet NearPatternSet => _nearPatterns;

    /// <summary>The same records, highest prize first.</summary>
    public NearPattern[] NearPatterns => _nearPatterns.HighestFirst;

    /// <summary>The mark code: "1" per marked cell, "0" per unmarked one, cell 0 first.</summary>
    public string getBinaryTableCode() => _marks.ToString();

    /// <summary>The marks with bit i = cell i.</summary>
    public int getNumCode() => _marks.NumCode;

    private bool HasFrames => m_CardManagerReference?.m_CardsHaveFrameAndBg ?? true;

    private ePaytableWinConditions Condition => BingoMachine.GetInstance()?.m_PaytableConditions ?? ePaytableWinConditions.BiggestPrizeWins;

    protected override void OnCreated()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(OnClick);
    }

    protected override void OnFirstFrame() => SetUp();

    protected override void OnTeardown()
    {
        _button?.OnClick.RemoveListener(OnClick);
        if (_titleSubscribed) Events.instance.RemoveListener<UIChangeCardTitleColor>(onUIChangeCardTitleColor);
        _titleSubscribed = false;
    }

    /// <summary>
    /// The first-frame set-up, run at most once: the parts, the title, the cells and the sound source. The card
    /// manager may hand a card its numbers before its first frame, so the set-up also runs on first use.
    /// </summary>
    public void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        getReferences();
        if (HasFrames)
        {
            m_CardWinTextLabel?.Owner.SetActive(false);
            if (m_CardIDLabel is not null) m_CardIDLabel.Text = (m_CardID + 1).ToString(CultureInfo.InvariantCulture);
            Events.instance.AddListener<UIChangeCardTitleColor>(onUIChangeCardTitleColor);
            _titleSubscribed = true;
        }
        InitializeNumbers();
        m_VOSource = GetComponent<VOSource>() ?? AddComponent<VOSource>();
    }

    protected virtual void getReferences()
    {
        m_CardManagerReference ??= Owner.GetComponentInParent<CardManager>();
        m_NumberLayerReference = Owner.Find(k_NumberLayerName);
        m_Background = Owner.Find(k_BackgroundName);
        m_EffectFrontLayer = Owner.Find(k_FrontEffectsName);
        m_EffectBackLayer = Owner.Find(k_BackEffectsName);
        m_EffectArrowLayer = Owner.Find(k_ArrowEffectsName) ?? m_EffectBackLayer;
        m_OtherEffectsLayer = Owner.Find(k_OtherEffectsName);
        if (!HasFrames) return;
        m_CardIDLabel = Required(k_CardTitleName + "/" + k_CardIdName);
        m_CardBetLabel = Required(k_CardTitleName + "/" + k_CardBetName);
        m_CardBetTextLabel = Required(k_CardTitleName + "/" + k_CardBetText);
        m_CardWinTextLabel = Required(k_CardTitleName + "/" + k_CardWinText);
        m_CardTitleBackground = Owner.Find(k_CardTitleName + "/" + k_CardTitleBackground)?.GetComponent<Image>();
    }

    private Label Required(string path) =>
        Owner.Find(path)?.GetComponent<Label>() ?? throw new InvalidOperationException($"Card '{Owner.Name}' has no label '{path}'.");

    /// <summary>Builds the cells from the template under "Numbers", row by row, the gaps from the card manager.</summary>
    protected virtual void InitializeNumbers()
    {
        var manager = m_CardManagerReference;
        if (manager is null || m_NumberLayerReference is null || m_SingleNumber is null) return;
        var rows = manager.vertSize;
        var columns = manager.horzSize;
        bingoNumbers = new BingoCardNumber[rows * columns];
        _marks = new CardMarks(rows * columns);
        Vector2 size = default, origin = default;
        for (var i = 0; i < rows; i++)
        {
            for (var j = 0; j < columns; j++)
            {
                var o = World.Instantiate(m_SingleNumber.AssetName, m_NumberLayerReference);
                var rect = o.GetComponent<RectTransform>()!;
                if (i == 0 && j == 0)
                {
                    size = rect.SizeDelta;
                    origin = rect.AnchoredPosition;
                }
                // Rows run down the screen: the design space's y grows downwards.
                rect.AnchoredPosition = new Vector2(origin.X + (size.X + manager.m_XLineThickness) * j, origin.Y + (size.Y + manager.m_YLineThickness) * i);
                var cell = o.GetComponent<BingoCardNumber>()!;
                cell.m_Card = this;
                cell.m_IndexInCard = i * columns + j;
                cell.SetUp();
                o.SetActive(isOpen);
                bingoNumbers[cell.m_IndexInCard] = cell;
            }
        }
    }

    public virtual double CurrentWinAmount() => m_LatestWin;

    public virtual double CurrentPossibleWinAmount() => m_LatestMissingOneWin;

    public bool getOpen() => isOpen;

    public BingoCardNumber[] GetNumbers() => bingoNumbers;

    /// <summary>The number of the cell at column x, row y.</summary>
    public int GetNumber(int x, int y) => bingoNumbers[x + y * m_Width].number;

    /// <summary>The first cell showing the number, or none.</summary>
    public BingoCardNumber? GetGridNumber(int number)
    {
        foreach (var cell in bingoNumbers)
            if (cell.number == number) return cell;
        return null;
    }

    public void StopSound() => m_VOSource?.Stop();

    /// <summary>Gives cell k the number numbers[k].</summary>
    public void SetNumbers(ReadOnlySpan<int> numbers, int horzSize, int vertSize)
    {
        SetUp();
        m_Width = horzSize;
        m_Height = vertSize;
        if (numbers.Length < bingoNumbers.Length)
            throw new ArgumentException($"{numbers.Length} numbers for a card of {bingoNumbers.Length} cells", nameof(numbers));
        for (var k = 0; k < bingoNumbers.Length; k++) bingoNumbers[k].setNumber(numbers[k]);
    }

    public void SetNumbers(int[] numbers, int horzSize, int vertSize) => SetNumbers(numbers.AsSpan(), horzSize, vertSize);

    // ---- bet, win, title ----

    public virtual void setBet(int bet)
    {
        lastBet = bet;
        if (!HasFrames) return;
        if (m_CardWinTextLabel is not null) m_CardWinTextLabel.Enabled = false;
        if (m_CardBetTextLabel is not null) m_CardBetTextLabel.Enabled = true;
        if (m_CardBetLabel is not null) m_CardBetLabel.Text = Utils.FormatNumber(bet);
    }

    public virtual void updateWinOnCard(double amount)
    {
        if (m_CardBetTextLabel is not null) m_CardBetTextLabel.Enabled = false;
        if (m_CardWinTextLabel is not null) m_CardWinTextLabel.Enabled = true;
        if (m_CardBetLabel is not null) m_CardBetLabel.Text = Utils.FormatNumber(amount);
    }

    public void onUIChangeCardTitleColor(UIChangeCardTitleColor e)
    {
        if (m_CardTitleBackground is null || e.param is null || !e.param.TryGetValue("color", out var c)) return;
        if (c is Color color) m_CardTitleBackground.Color = color;
    }

    public virtual void Dim(bool isDim)
    {
        if (m_Background is null) return;
        var group = m_Background.GetComponent<CanvasGroup>() ?? m_Background.AddComponent<CanvasGroup>();
        group.Alpha = isDim ? 0.5f : 1f;
    }

    // ---- open and closed ----

    /// <summary>A click on the card: the card manager decides which cards open or close.</summary>
    public void OnClick()
    {
        if (!canClick) return;
        if (m_CardManagerReference is { } manager) manager.OnCardClicked(this);
        else toggleState();
    }

    public void toggleState()
    {
        SetUp();
        isOpen = !isOpen;
        if (HasFrames)
        {
            if (m_Background?.GetComponent<Image>() is { } image)
            {
                var sprite = isOpen ? m_CardOpenBackground : m_CardClosedBackground;
                if (sprite is not null) image.Sprite = sprite;
            }
            m_CardBetLabel?.Owner.SetActive(isOpen);
            m_CardWinTextLabel?.Owner.SetActive(isOpen);
        }
        foreach (var cell in bingoNumbers) cell.Owner.SetActive(isOpen);
        ResetCard();
        Events.instance.Raise(new GPCardChangeStateEvent(new Dictionary<string, object>()));
    }

    /// <summary>Forces the card open or closed; either way it is reset and the change is announced.</summary>
    public void setState(bool open)
    {
        isOpen = !open;
        toggleState();
    }

    // ---- the empty hooks of the families ----
    // The effects these hooks are handed come from the card's spares: one may have been laid before, so a hook sets
    // what it needs each time and adds a component only when the object has none yet.

    protected virtual void PostProcessPaytableWinEffect(SceneObject? effect, Paytable paytable) { }

    protected virtual void WinMarkingsEffectTemplate(SceneObject? effect, Paytable paytable, float clipLength) { }

    protected virtual void PostprocessMissingOneEffect(SceneObject? effect, Paytable paytable) { }

    /// <summary>A near-win effect was laid on the cell (after its sound and colour).</summary>
    protected virtual void MissingOneEffectLaid(BingoCardNumber cell, SceneObject? effect) { }

    /// <summary>A near-win cell that already shows an effect keeps it; its potential win may have changed.</summary>
    protected virtual void MissingOneEffectKept(BingoCardNumber cell) { }

    public virtual void OnSpin() { }

    public virtual void RoundOver() { }

    public virtual void ReplayAnimation() { }
}
