using Trovala.Engine.Audio;
using Trovala.Engine.Core;
using Trovala.Rules;
using Trovala.Shell.Hub;
using Trovala.Audio.Families;
using Trovala.Audio.Sources;

namespace Trovala.Machine;

/// <summary>
/// The machine controller: the running machine's hub. It holds the paytables (ascending by prize) and answers
/// the paytable and near-pattern queries of the cards and the card manager, holds the sound table, and keeps
/// the round flags the cards and buttons read. Every component reaches it through <see cref="GetInstance"/>.
/// </summary>
public partial class BingoMachine : Component, IMachineSounds, IMachine
{
    private static readonly object s_Lock = new();
    private static BingoMachine? instance;
    private static World? s_World;

    public string SoundGroupName = "";
    public List<Paytable> m_GamePaytablePatterns = new();
    public ePaytableWinConditions m_PaytableConditions = ePaytableWinConditions.BiggestPrizeWins;
    public int m_NumberOfBalls;
    public int m_NumberOfExtraBalls;
    public BingoMachineSoundManager m_MachineSoundManager = new(null);
    public BingoMachineSounds? m_SoundDictionary;
    public int m_GameID;
    public CardManager? m_CardManagerReference;

    // The cards' near patterns as the queries over all cards take them; refilled per query, never reallocated
    // once the card count is known.
    private readonly List<IReadOnlyList<NearPattern>> _cardsNearPatterns = new();
    private bool _overridesAllPaytables;

    /// <summary>
    /// The running machine: the stored one, or (when there is none or it is gone) the first active machine in
    /// the loaded scenes, which is then stored.
    /// </summary>
    public static BingoMachine? GetInstance()
    {
        lock (s_Lock)
        {
            if (instance is null || !instance.IsAlive)
                instance = (s_World ?? GameEntry.CurrentWorld)?.FindObjectOfType<BingoMachine>();
            return instance;
        }
    }

    /// <summary>Forgets the running machine and its world (tests, and a new machine scene).</summary>
    public static void ResetInstance()
    {
        lock (s_Lock)
        {
            instance = null;
            s_World = null;
        }
    }

    /// <summary>Clears the stored machine; the next look-up searches the scenes.</summary>
    public void FlagDestroy()
    {
        lock (s_Lock) instance = null;
    }

    public CardManager? CardManagerReference =>
        m_CardManagerReference is { IsAlive: true } ? m_CardManagerReference : m_CardManagerReference = SceneSearch.FirstActiveBelow<CardManager>(Owner);

    protected override void OnCreated()
    {
        lock (s_Lock)
        {
            instance = this;
            s_World = World;
        }
        InitSFS();
        server?.Init(new Dictionary<string, object> { ["gameID"] = m_GameID, ["UserID"] = GameEntry.User?.MySelf?.Id ?? 0 });
        _overridesAllPaytables = OverridesAllPaytables();
        PaytableQueries.SortByPrize(m_GamePaytablePatterns);
        m_MachineSoundManager = new BingoMachineSoundManager(m_SoundDictionary);
        m_CardManagerReference = SceneSearch.FirstActiveBelow<CardManager>(Owner);
        MachineSounds.Locator ??= static () => GetInstance();
        RulesLog.Error ??= static message => EngineLog.Error(message);
        AddEvents();
        vo = GetComponent<VOSource>();
        SetMachineID();
        GameEntry.Analytics?.Event("join_machine", "game_id", m_GameID);
    }

    // ---- sounds ----

    public AudioClip? GetSoundByKey(string key) => m_MachineSoundManager.GetSoundByKey(key);

    public BingoMachineSounds.AudioValues? GetValuesByKey(string key) => m_MachineSoundManager.GetValuesByKey(key);

    IMachineSoundEntry? IMachineSounds.GetValuesByKey(string key) => GetValuesByKey(key);

    // ---- paytable queries ----

    public Paytable[] getPayTables(string code) => m_PaytableConditions switch
    {
        ePaytableWinConditions.AllThatAreNotOverlapping => getAllPaytables(code).ToArray(),
        ePaytableWinConditions.BiggestPrizeWins => getBiggestPayTable(code) is { } p ? [p] : [],
        _ => [],
    };

    public Paytable[] getPayTables(int code) => PaytableQueries.getPayTables(m_GamePaytablePatterns, m_PaytableConditions, code);

    /// <summary>The won paytables for a card's marks, into <paramref name="result"/>: the same answer as the text form.</summary>
    public virtual void getPayTables(CardMarks marks, List<Paytable> result)
    {
        if (m_PaytableConditions == ePaytableWinConditions.AllThatAreNotOverlapping && _overridesAllPaytables)
        {
            result.Clear();
            result.AddRange(getAllPaytables(marks.ToString()));
            return;
        }
        PaytableQueries.getPayTables(m_GamePaytablePatterns, m_PaytableConditions, marks, result);
    }

    public Paytable? getBiggestPayTable(string code) => PaytableQueries.getBiggestPayTable(m_GamePaytablePatterns, code);

    public Paytable? getBiggestPayTable(int code) => PaytableQueries.getBiggestPayTable(m_GamePaytablePatterns, code);

    public virtual List<Paytable> getAllPaytables(string code) => PaytableQueries.getAllPaytables(m_GamePaytablePatterns, code);

    public List<Paytable> getAllPaytables(int code) => PaytableQueries.getAllPaytables(m_GamePaytablePatterns, code);

    public static void CheckOverlapping(List<Paytable> list, Paytable paytable) => PaytableQueries.CheckOverlapping(ref list, paytable);

    public static bool CheckOverlapping(List<Paytable> list, Paytable paytable, Func<Paytable, Paytable, bool> condition) =>
        PaytableQueries.CheckOverlapping(ref list, paytable, condition);

    public NearPattern[] GetNearPatterns(string code) => PaytableQueries.GetNearPatterns(m_GamePaytablePatterns, code);

    public List<NearPattern> GetNearPatternsNotOverlapping(IReadOnlyList<NearPattern> nearPatterns) =>
        PaytableQueries.GetNearPatternsNotOverlapping(nearPatterns);

    public static bool checkOverlapping(List<NearPattern> list, NearPattern nearPattern) => PaytableQueries.checkOverlapping(ref list, nearPattern);

    public NearPattern? GetHighestNearPattern() => PaytableQueries.GetHighestNearPattern(CardsNearPatterns());

    public bool IsThereNearPatternAboveOrEqual(int multiplier) => PaytableQueries.IsThereNearPatternAboveOrEqual(CardsNearPatterns(), multiplier);

    /// <summary>The best extra-ball paytable some card misses by one cell (the card manager's extra-ball patterns' highest, the later of equals).</summary>
    public Paytable? getHighestEBPaytableWithMissing() => PaytableQueries.getHighestEBPaytableWithMissing(CardsNearPatterns());

    /// <summary>True when any card's marks complete one of the two highest paytables (all of them when there are fewer than three).</summary>
    public bool IsBigWin()
    {
        var cards = CardManagerReference;
        if (cards is null) return false;
        var list = m_GamePaytablePatterns;
        var from = list.Count < 3 ? 0 : list.Count - 2;
        foreach (var card in cards.CardList)
            for (var i = from; i < list.Count; i++)
                if (list[i].Matches(card.Marks)) return true;
        return false;
    }

    /// <summary>The cards' near patterns in list order, card by card in the card manager's order.</summary>
    internal IReadOnlyList<IReadOnlyList<NearPattern>> CardsNearPatterns()
    {
        _cardsNearPatterns.Clear();
        if (CardManagerReference is { } cards)
            foreach (var card in cards.CardList) _cardsNearPatterns.Add(card.NearPatternSet);
        return _cardsNearPatterns;
    }

    // A family that answers the text question its own way keeps that answer for the marks form too.
    private bool OverridesAllPaytables() =>
        GetType().GetMethod(nameof(getAllPaytables), [typeof(string)])?.DeclaringType != typeof(BingoMachine);
}
