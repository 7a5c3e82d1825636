using System.Globalization;
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Framework.Resources;
using Trovala.Rules;
using Trovala.Shell.GameEvents;
using Trovala.Audio.Sources;

namespace Trovala.Machine;

/// <summary>
/// The machine's link between the server's numbers and the cards: it deals the login's numbers over the cards
/// and opens as many as the server plays, resets them at each spin, marks every ball on every card, announces
/// the near patterns to the paytable displays, and answers the totals and the open-card count a spin costs.
/// It holds the cards' shared look: grid size, gaps, number colours, effect templates and title colours.
/// </summary>
public partial class CardManager : Component
{
    private static CardManager? i_CardManagerInstance;

    /// <summary>One announced near pattern on a card: the pattern and the missing cell (column x, row y).</summary>
    public readonly record struct PaytableMarkerInfo(NearPattern PaytableToMark, Vector2 CoordinateToMark);

    public int m_AmountOfNumbersPerCard;
    public Color numberBackgroundColorOnEffect = Color.Black;
    public Color numberColorOnEffect = Color.White;
    public Color numberColor = Color.Black;
    public bool colorNumberBackgroundOnEffect;
    public bool colorNumberOnEffect;
    public bool m_MarkPaytablePatterns;
    public bool m_CardsHaveFrameAndBg = true;
    public BasicBingoCard[] m_CardList = [];
    public bool m_EffectsOverwritePreviousEffects = true;
    public Color[]? m_CardTitleColors;
    public Color m_PreviousColor = Color.White;
    public int m_CurrentOpenCardAmount = 4;
    public int m_TotalCardAmount = 4;
    public int vertSize = 5;
    public int horzSize = 5;
    public Vector2 m_NumberInitialPosition;
    public Vector2 m_NumberSize;
    public float m_XLineThickness = 2;
    public float m_YLineThickness = 2;
    public NumberEffect? markEffect;
    public NumberEffect? missingEffect;
    public NumberEffect? numberWinEffect;
    public bool m_ShowMissingArrows = true;
    public NumberEffect? m_TopMissingArrowEffect;
    public NumberEffect? m_MiddleMissingArrowEffect;
    public NumberEffect? m_BottomMissingArrowEffect;
    public PrefabAsset? freeEffect;
    public string m_ChangeNumberACKey = "";
    public bool m_StopCalled;
    public int[]? m_BallNumbers;
    public int[]? m_CardNumbers;
    public int tex;

    /// <summary>How many draws the title colour takes before it settles for the first allowed colour.</summary>
    public const int TitleColorDraws = 32;

    private static readonly GPRemovePaytableMarking RemoveMarking = new(null);
    private readonly List<PaytableMarkerInfo> _markers = new();

    public static CardManager? GetInstance() => i_CardManagerInstance;

    /// <summary>Forgets the instance (tests, and a new machine scene).</summary>
    public static void ResetInstance() => i_CardManagerInstance = null;

    public BasicBingoCard[] CardList => m_CardList;

    public int CurrentOpenCardAmount => m_CurrentOpenCardAmount;

    protected override void OnCreated()
    {
        i_CardManagerInstance = this;
        var cards = new List<BasicBingoCard>();
        SceneSearch.ActiveBelow(Owner, cards);
        m_CardList = cards.ToArray();
        AddEvents();
        if (m_CardsHaveFrameAndBg) callTitleColorChange();
    }

    protected override void OnTeardown()
    {
        var bus = Events.instance;
        bus.RemoveListener<ServerLoginEvent>(OnLoginSlot);
        bus.RemoveListener<ServerSpinEvent>(OnSpinSlot);
        bus.RemoveListener<GPBallMoveEvent>(OnBallMoveSlot);
        bus.RemoveListener<GPCardChangeStateEvent>(OnCardChangeStateSlot);
        bus.RemoveListener<GBBetChangeEvent>(onGBBetChangeEvent);
        bus.RemoveListener<UIStopClicked>(OnStopSlot);
        bus.RemoveListener<TutorialBallWillMoveEvent>(OnTutorialBallWillMove);
        bus.RemoveListener<TutorialBallArrivedEvent>(OnTutorialBallArrived);
        bus.RemoveListener<GPBallArrivedEvent>(OnBallArrivedSlot);
        bus.RemoveListener<ServerEBEvent>(OnRewardsSlot);
        bus.RemoveListener<ServerRoundOverResponseEvent>(OnRoundOverSlot);
        if (ReferenceEquals(i_CardManagerInstance, this)) i_CardManagerInstance = null;
    }

    // The listeners that a family may override go through these, so its override hears the event.
    private void AddEvents()
    {
        var bus = Events.instance;
        bus.AddListener<ServerLoginEvent>(OnLoginSlot);
        bus.AddListener<ServerSpinEvent>(OnSpinSlot);
        bus.AddListener<GPBallMoveEvent>(OnBallMoveSlot);
        bus.AddListener<GPCardChangeStateEvent>(OnCardChangeStateSlot);
        bus.AddListener<GBBetChangeEvent>(onGBBetChangeEvent);
        bus.AddListener<UIStopClicked>(OnStopSlot);
        bus.AddListener<TutorialBallWillMoveEvent>(OnTutorialBallWillMove);
        bus.AddListener<TutorialBallArrivedEvent>(OnTutorialBallArrived);
        bus.AddListener<GPBallArrivedEvent>(OnBallArrivedSlot);
        bus.AddListener<ServerEBEvent>(OnRewardsSlot);
        bus.AddListener<ServerRoundOverResponseEvent>(OnRoundOverSlot);
    }

    private void OnLoginSlot(ServerLoginEvent e) => onLogin(e);
    private void OnSpinSlot(ServerSpinEvent e)
    {
        TakeColumnPositions(e);
        onSpin(e);
    }
    private void OnBallMoveSlot(GPBallMoveEvent e) => onBallMove(e);
    private void OnCardChangeStateSlot(GPCardChangeStateEvent e) => onGPCardChangeStateEvent(e);
    private void OnStopSlot(UIStopClicked e) => onUIStopClicked(e);

    private int CellsPerCard => vertSize * horzSize;

    // ---- numbers ----

    public virtual void onLogin(ServerLoginEvent e)
    {
        if (e.param is null || !e.param.TryGetValue("cardNumbers", out var value) || value is not int[] numbers) return;
        if (!FitsCards(numbers, "login")) return;
        m_CardNumbers = numbers;
        SetNumbers(numbers);
        if (!e.param.TryGetValue("cardQtd", out var qtd)
            || !int.TryParse(Convert.ToString(qtd, CultureInfo.InvariantCulture), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
        {
            EngineLog.Error("Login reply without a card count: the open cards stay as they were.");
            return;
        }
        m_CurrentOpenCardAmount = m_TotalCardAmount = n;
        setOpenCard(n);
    }

    /// <summary>
    /// Whether the array gives every card a number per cell. A shorter one would fail half-way through the cards,
    /// so it is refused whole and the cards keep their numbers.
    /// </summary>
    private bool FitsCards(int[] numbers, string from)
    {
        if (m_CardList.Length == 0) return true;
        var per = numbers.Length / m_CardList.Length;
        if (per >= CellsPerCard) return true;
        EngineLog.Error($"Card numbers refused ({from}): {numbers.Length} numbers for {m_CardList.Length} cards of {CellsPerCard} cells.");
        return false;
    }

    /// <summary>Card i takes the slice of numbers from i x per, per = numbers per card; the rest is ignored.</summary>
    public virtual void SetNumbers(int[] numbers)
    {
        if (m_CardList.Length == 0) return;
        var per = numbers.Length / m_CardList.Length;
        m_AmountOfNumbersPerCard = per;
        for (var i = 0; i < m_CardList.Length; i++)
            m_CardList[i].SetNumbers(numbers.AsSpan(i * per, per), horzSize, vertSize);
    }

    /// <summary>New numbers after a change-numbers reply: the cards are cleared and refilled, and the change sounds.</summary>
    public virtual void ChangesNumbers(int[] numbers)
    {
        if (!FitsCards(numbers, "change numbers")) return;
        m_CardNumbers = numbers;
        ClearNumbers();
        SetNumbers(numbers);
        if (string.IsNullOrEmpty(m_ChangeNumberACKey)) return;
        var vo = GetComponent<VOSource>() ?? AddComponent<VOSource>();
        vo.PlayVO(BingoMachine.GetInstance()?.GetSoundByKey(m_ChangeNumberACKey), true, 1f);
    }

    // ---- the round ----

    public virtual void onSpin(ServerSpinEvent e)
    {
        m_StopCalled = false;
        foreach (var card in m_CardList) card.ResetCard();
        if (missingEffect is not null) missingEffect.ACPitch = 1;
        m_BallNumbers = e.param is not null && e.param.TryGetValue("numbers", out var n) ? n as int[] : null;
    }

    public virtual void onBallMove(GPBallMoveEvent e)
    {
        tex++;
        if (BallOf(e) is { } ball) applyPatternMarking(ball.m_BallNumber, ball.isFree, ball.isExtra);
    }

    private static IBingoBall? BallOf(GameEvent e) =>
        e.param is not null && e.param.TryGetValue("bingoBall", out var b) ? b as IBingoBall : null;

    /// <summary>Marks the ball on every card (a stopped draw takes only extra balls), then announces the near patterns.</summary>
    public virtual void applyPatternMarking(int number, bool isFree, bool isExtra)
    {
        if (m_StopCalled && !isExtra) return;
        foreach (var card in m_CardList)
        {
            card.markNumber(number, isFree);
            card.markPattern();
            card.markMissing();
        }
        MarkPaytables();
    }

    /// <summary>The player stopped the draw: every card shows all of the draw's numbers at once.</summary>
    public virtual void onUIStopClicked(UIStopClicked e)
    {
        m_StopCalled = true;
        if (m_BallNumbers is null)
        {
            EngineLog.Error("Ball Numbers is null");
            return;
        }
        foreach (var card in m_CardList)
        {
            card.ResetCard();
            foreach (var number in m_BallNumbers)
            {
                card.markNumber(number, false);
                card.markPattern();
                card.markMissing();
            }
        }
        MarkPaytables();
    }

    /// <summary>Announces, per card, the highest near pattern at each missing cell to the paytable displays.</summary>
    public void MarkPaytables()
    {
        if (!m_MarkPaytablePatterns) return;
        var bus = Events.instance;
        // Each marker is an event of its own (a listener may keep it); with nobody to hear them none is made.
        if (!bus.HasChain(typeof(GPPaytableMarking)) && !bus.HasChain(typeof(GPRemovePaytableMarking))) return;
        // Raised at every ball with nothing in it: one instance serves them all.
        bus.Raise(RemoveMarking);
        foreach (var card in m_CardList)
        {
            _markers.Clear();
            var nears = card.NearPatternSet.UpdateNotOverlapping();
            for (var i = 0; i < nears.Count; i++)
            {
                var near = nears[i];
                var indexes = near.indexes;
                if (indexes.Count == 0) continue;
                var index = indexes[0];
                var at = new Vector2(index % horzSize, index / horzSize);
                if (HasMarkerAtLeast(at, near.paytable.prize)) continue;
                bus.Raise(new GPPaytableMarking(null, near.paytable, card.m_CardID, true, at, card.GetNumber((int)at.X, (int)at.Y)));
                _markers.Add(new PaytableMarkerInfo(near, at));
            }
        }
    }

    private bool HasMarkerAtLeast(Vector2 at, int prize)
    {
        foreach (var m in _markers)
            if (m.CoordinateToMark == at && m.PaytableToMark.paytable.prize >= prize) return true;
        return false;
    }

    // ---- tutorial balls ----

    public void OnTutorialBallWillMove(TutorialBallWillMoveEvent e)
    {
        if (BallOf(e) is not { } ball) return;
        if (GetCardNumberByBall(ball.m_BallNumber) is { } cell) FlyBall(ball, cell);
    }

    /// <summary>Sends a tutorial ball to its cell; the ball manager does the flying.</summary>
    protected virtual void FlyBall(IBingoBall ball, BingoCardNumber cell)
    {
        if (ball is Balls.BingoBall flying) Balls.BingoBallsManager.GetInstance()?.FlyBall(flying, cell);
    }

    public void OnTutorialBallArrived(TutorialBallArrivedEvent e)
    {
        if (BallOf(e) is { } ball) applyPatternMarking(ball.m_BallNumber, ball.isFree, ball.isExtra);
    }

    // ---- bets and titles ----

    public void onGBBetChangeEvent(GBBetChangeEvent e)
    {
        // Read as the machine reads it: a bet that is not a plain 32-bit text (a long, a double) must not throw here,
        // inside the bar's announcement, before the machine and the panels have heard it.
        if (!Payload.Has(e.param, "bet")) return;
        var bet = Payload.Int(e.param, "bet");
        foreach (var card in m_CardList) card.setBet(bet);
        if (m_CardsHaveFrameAndBg) callTitleColorChange();
    }

    /// <summary>
    /// Picks a title colour at random, never <see cref="m_PreviousColor"/>. After <see cref="TitleColorDraws"/>
    /// draws of that colour it takes the first other colour of the list; a list with none is a scene error.
    /// </summary>
    public void callTitleColorChange()
    {
        var bus = Events.instance;
        var colors = m_CardTitleColors;
        if (colors is null)
        {
            bus.Raise(new UIChangeCardTitleColor(new Dictionary<string, object>()));
            return;
        }
        Color? pick = null;
        if (colors.Length > 0)
        {
            var random = new Random();
            for (var draw = 0; draw < TitleColorDraws && pick is null; draw++)
            {
                var c = colors[random.Next(colors.Length)];
                if (!CardColors.Same(c, m_PreviousColor)) pick = c;
            }
            if (pick is null)
                foreach (var c in colors)
                    if (!CardColors.Same(c, m_PreviousColor)) { pick = c; break; }
        }
        if (pick is null)
        {
            EngineLog.Error("Card title colours: none differs from the previous colour.");
            bus.Raise(new UIChangeCardTitleColor(new Dictionary<string, object>()));
            return;
        }
        bus.Raise(new UIChangeCardTitleColor(new Dictionary<string, object> { ["color"] = pick.Value }));
    }
}
