using Trovala.Engine.Core;
using Trovala.Machine;
using Trovala.Machines.Kit;
using Trovala.Rules;
using Trovala.Rules.Families.Riduzuda3;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Machines.Riduzuda3;

/// <summary>
/// The Riduzuda3 machine: the core machine plus a word of letters collected per bet. Only the next letter's
/// paytable is active; it joins the machine's paytables, so the cards mark and pay it like any other pattern.
/// The server keeps the count and reports it at login and after each round; the machine never counts itself.
/// </summary>
public class Riduzuda3 : BingoMachine
{
    public const string LettersKey = "letras";
    public const string LettersCollectedKey = "letters_collected";
    public const string LetterToCollectKey = "letter_to_collect";
    public const string LetterCollectedKey = "letter_collected";

    /// <summary>One paytable per letter of the word, in the word's order.</summary>
    public List<Paytable> pachinkoLettersPaytables = new();

    /// <summary>The machine's paytables as the scene gave them, sorted by prize.</summary>
    public List<Paytable> originalPaytables = new();

    /// <summary>Letters collected per bet amount.</summary>
    public Dictionary<long, int> collectedPachinkoLetters = new();

    /// <summary>The petal effect shown between rounds.</summary>
    public SceneObject? SakuraEffect;

    public CharacterAnimation? m_Riduzuda3Animator;
    public Paytable? m_BingoPaytable;
    public string m_ExtraMusic = "";
    public string m_MegaMusic = "";
    public string m_JackPotMusic = "";

    /// <summary>An extra- or mega-ball voice-over has played this round.</summary>
    public bool extraball;

    /// <summary>Seconds the character's "bingo" and "feature" states play before idle.</summary>
    public float m_CharacterSeconds = 3f;

    private readonly List<Action> _ownRemovals = new();

    protected override void OnCreated()
    {
        base.OnCreated();
        originalPaytables = new List<Paytable>(m_GamePaytablePatterns);
        Own<GPExtraBallExpected>(_ => OnGPExtraBallExpected());
        Own<GPMegaBallExpected>(_ => OnGPMegaBallExpected());
        Own<StopWinSoundEvent>(_ => OnStopWinSoundEvent());
        // The login can come before the first frame: listening from creation on misses none.
        Own<ServerLoginEvent>(OnServerLogin);
    }

    protected override void OnTeardown()
    {
        foreach (var remove in _ownRemovals) remove();
        _ownRemovals.Clear();
        base.OnTeardown();
    }

    private void Own<T>(Events.EventDelegate<T> handler) where T : GameEvent
    {
        Events.instance.AddListener(this, handler);
        _ownRemovals.Add(() => Events.instance.RemoveListener(this, handler));
    }

    // ---- letters ----

    public void OnServerLogin(ServerLoginEvent e)
    {
        collectedPachinkoLetters = Riduzuda3Letters.ParseLetras(e.param is not null && e.param.TryGetValue(LettersKey, out var v) ? v as string : null);
    }

    /// <summary>
    /// Makes letter <paramref name="n"/> the one to collect at the current bet. A count at or beyond the word
    /// keeps the last letter's paytable active; the event still carries the count, so the word shows them all.
    /// </summary>
    public void UpdateLettersCollected(int n)
    {
        collectedPachinkoLetters[GameEntry.CurrentBet] = n;
        var list = new List<Paytable>(originalPaytables);
        if (pachinkoLettersPaytables.Count > 0)
            list.Add(pachinkoLettersPaytables[Riduzuda3Letters.ActiveIndex(n, pachinkoLettersPaytables.Count)]);
        PaytableQueries.SortByPrize(list);
        m_GamePaytablePatterns = list;
        Events.instance.Raise(new GPPachinkoLetterToCollectChanged(new Dictionary<string, object> { [LetterToCollectKey] = n }));
    }

    /// <summary>The letter paytable active now (null when the scene gave none).</summary>
    public Paytable? ActiveLetterPaytable =>
        pachinkoLettersPaytables.Count == 0 ? null
            : pachinkoLettersPaytables[Riduzuda3Letters.ActiveIndex(collectedPachinkoLetters.GetValueOrDefault(GameEntry.CurrentBet), pachinkoLettersPaytables.Count)];

    public override void onGBBetChangeEvent(GBBetChangeEvent e)
    {
        base.onGBBetChangeEvent(e);
        UpdateLettersCollected(collectedPachinkoLetters.GetValueOrDefault(GameEntry.CurrentBet));
    }

    public override void onServerRoundOverResponseEvent(ServerRoundOverResponseEvent e)
    {
        base.onServerRoundOverResponseEvent(e);
        if (e.param is not null && e.param.TryGetValue(LettersCollectedKey, out var v) && v is int n && n != -1) UpdateLettersCollected(n);
        SakuraEffect?.SetActive(true);
        extraball = false;
    }

    public override void onGPCardWinEvent(GPCardWinEvent e)
    {
        base.onGPCardWinEvent(e);
        if (e.param is null || !e.param.TryGetValue("paytable", out var p) || p is not Paytable won) return;
        if (m_BingoPaytable is not null && ReferenceEquals(won, m_BingoPaytable)) m_Riduzuda3Animator?.PlayFor(CharacterAnimation.Bingo, m_CharacterSeconds);
        // Letter paytables compare by code: a line paytable matches while its dynamic code equals the won one's.
        var code = won.Code;
        var index = pachinkoLettersPaytables.FindIndex(l => l.Code == code);
        if (index >= 0 && !isJackpotRound)
            Events.instance.Raise(new GPPachinkoLetterCollected(new Dictionary<string, object> { [LetterCollectedKey] = index }));
    }

    public override void onServerSpin(ServerSpinEvent e)
    {
        base.onServerSpin(e);
        SakuraEffect?.SetActive(false);
    }

    public override void onServerJackpotWinEvent(ServerJackpotWinEvent e)
    {
        base.onServerJackpotWinEvent(e);
        m_Riduzuda3Animator?.PlayFor(CharacterAnimation.Bingo, m_CharacterSeconds);
        PlayVoice(m_JackPotMusic);
    }

    // ---- voice-overs ----

    public void OnGPExtraBallExpected()
    {
        if (extraball) return;
        PlayVoice(m_ExtraMusic);
        extraball = true;
    }

    public void OnGPMegaBallExpected()
    {
        if (extraball) return;
        PlayVoice(m_MegaMusic);
        extraball = true;
    }

    public void OnStopWinSoundEvent() => vo?.Stop();

    private void PlayVoice(string key)
    {
        if (string.IsNullOrEmpty(key)) return;
        vo?.PlayVO(GetSoundByKey(key), true);
    }

    /// <summary>Plays the character's "feature" state (for scene bindings).</summary>
    public void PlayFeature() => m_Riduzuda3Animator?.PlayFor(CharacterAnimation.Feature, m_CharacterSeconds);

    /// <summary>Announces a bingo with no card (for scene bindings).</summary>
    public void PlayBingo()
    {
        if (m_BingoPaytable is null) return;
        Events.instance.Raise(new GPCardWinEvent(new Dictionary<string, object> { ["paytable"] = m_BingoPaytable }));
    }
}
