using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Machine.Blinks;
using Trovala.Machines.Kit;
using Trovala.Rules;
using Trovala.Rules.Families.Riduzuda3;
using Trovala.Shell.GameEvents;
using Trovala.Toolkit.Effects;
using Trovala.Toolkit.Pools;

namespace Trovala.Machines.Riduzuda3;

/// <summary>
/// The Riduzuda3 family's second card, closer to the core card: patterns matched on the card's numeric code (so a
/// line paytable wins only its own fixed lines), announced highest prize first, a line win effect showing the
/// lines won, a faint letter picture over the card while a cell is one ball short of a letter, the centre cell
/// hidden, no win sound of its own, the family's near-win labels ("07", "x12"), and the 3.5 s bingo presentation
/// started once, when the bingo is first shown.
/// </summary>
public class Riduzuda3BingoCard : BasicBingoCard, ICelebratesBingo
{
    public const int CentreIndex = 12;
    public const string LetterGroup = "Pachinko Letter";

    public float anticipationLetterAlpha = 0.5f;
    public Paytable? m_BingoPaytable;

    private BingoPresentation? _presentation;
    private readonly List<Paytable> _ordered = new();

    // The card manager's near-win effect is the family's label: this card fills it as the family's other cards do,
    // or a cell one ball short would show a blank label over its number.
    private readonly MissOneLabels _labels = new();

    /// <summary>
    /// What the machine's own rule pays for the card's marks (the text code, as the server scores it): a letter won on
    /// lines other than its fixed ones pays there though this card does not show it.
    /// </summary>
    public double CreditedWin { get; private set; }

    private readonly List<Paytable> _credited = new();

    public BingoPresentation Presentation => _presentation ??= new BingoPresentation(this, Riduzuda3Card.BingoSeconds) { OnStop = revertLastEffects };

    public SceneObject? m_Shink { get; set; }
    public SceneObject? m_GreyMask { get => Presentation.m_GreyMask; set => Presentation.m_GreyMask = value; }
    public SceneObject? m_CardGreyMask { get => Presentation.m_CardGreyMask; set => Presentation.m_CardGreyMask = value; }
    public SceneObject? m_CloseBingoBtn { get => Presentation.m_CloseBingoBtn; set => Presentation.m_CloseBingoBtn = value; }

    Paytable? ICelebratesBingo.BingoPaytable => m_BingoPaytable;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        Presentation.Listen();
    }

    protected override void OnTeardown()
    {
        base.OnTeardown();
        _presentation?.Unlisten();
    }

    protected override void InitializeNumbers()
    {
        base.InitializeNumbers();
        if (CentreIndex >= bingoNumbers.Length) return;
        var centre = bingoNumbers[CentreIndex].Owner;
        (centre.GetComponent<CanvasGroup>() ?? centre.AddComponent<CanvasGroup>()).Alpha = 0;
    }

    public override void markPattern()
    {
        var manager = m_CardManagerReference;
        if (manager is null) return;
        MatchByNumericCode(manager, _ordered);
        manager.GetPattern(Marks, _credited);
        CreditedWin = 0;
        foreach (var p in _credited) CreditedWin += (double)p.prize * lastBet;
        // Highest prize first; a stable sort keeps equal prizes in the machine's order.
        var sorted = _ordered.OrderByDescending(p => p.prize).ToList();
        m_LatestWin = 0;
        var overwrite = manager.m_EffectsOverwritePreviousEffects;
        if (!overwrite && sorted.Count > 0)
        {
            revertLastEffects();
            matchPaytableList.Clear();
        }
        double sum = 0;
        foreach (var p in sorted) sum += (double)p.prize * lastBet;
        m_LatestWin = sum;
        if (sum > 0) updateWinOnCard(sum);

        var condition = BingoMachine.GetInstance()?.m_PaytableConditions ?? ePaytableWinConditions.BiggestPrizeWins;
        Paytable[]? all = null;
        foreach (var paytable in sorted)
        {
            if (matchPaytableList.Contains(paytable)) continue;
            matchPaytableList.Add(paytable);
            all ??= sorted.ToArray();
            Events.instance.Raise(new GPPaytableWinMarking(new Dictionary<string, object>
            {
                ["paytable"] = paytable, ["paytables"] = all, ["card"] = this, ["win"] = m_LatestWin, ["paytable_prize"] = paytable.prize,
            }));
            if (overwrite) revertLastEffects();
            var record = new EffectList();
            var code = paytable.Code;
            for (var i = 0; i < code.Length && i < bingoNumbers.Length; i++)
            {
                if (code[i] != '1') continue;
                if (paytable.prize > 1) spawnArrowEffect(i, false);
                var cell = bingoNumbers[i];
                if (IsLaid(cell.effect) && condition == ePaytableWinConditions.BiggestPrizeWins)
                {
                    RemoveCellEffect(cell);
                    record.numbers.Add(cell);
                }
            }
            if (paytable.effect is { HasTemplate: true } effect)
            {
                record.effect = applyEffect(null, true, effect.effectTemplate, effect.position, effect.isBehind, true);
                if (paytable.extraEffectOnCard is { HasTemplate: true } extra)
                    lastEffects.Add(new EffectList { effect = applyEffect(null, true, extra.effectTemplate, extra.position, extra.isBehind, true) });
                PostProcessPaytableWinEffect(record.effect, paytable);
            }
            lastEffects.Add(record);

            if (logicProcessedForPaytables.Contains(paytable)) continue;
            logicProcessedForPaytables.Add(paytable);
            Events.instance.Raise(new GPCardWinEvent(new Dictionary<string, object>
            {
                ["paytable"] = paytable, ["card"] = this, ["win"] = m_LatestWin, ["paytable_prize"] = paytable.prize,
            }));
            if (!string.IsNullOrEmpty(paytable.effectScreen) && EffectManager.instance is { } effects)
                effects.Add(World.FindTemplate(paytable.effectScreen), EffectManager.eEffectLayer.NormalEffect);
            if (m_BingoPaytable is not null && ReferenceEquals(paytable, m_BingoPaytable)) PlayBingoAnimation();
        }
    }

    /// <summary>
    /// The paytables the card's numeric code completes. With the biggest prize winning, the machine's numeric query
    /// answers the smallest completed paytable; the card takes the biggest, as its title and the server count it.
    /// </summary>
    private void MatchByNumericCode(CardManager manager, List<Paytable> result)
    {
        result.Clear();
        var code = getNumCode();
        if (BingoMachine.GetInstance() is not { m_PaytableConditions: ePaytableWinConditions.BiggestPrizeWins } machine)
        {
            result.AddRange(manager.GetPattern(code));
            return;
        }
        Paytable? biggest = null;
        foreach (var p in machine.m_GamePaytablePatterns)
            if (p.match(code)) biggest = p;
        if (biggest is not null) result.Add(biggest);
    }

    protected override void MissingOneEffectLaid(BingoCardNumber cell, SceneObject? effect) => _labels.Laid(cell, effect);

    protected override void MissingOneEffectKept(BingoCardNumber cell) => _labels.Kept(cell);

    public override void ResetCard()
    {
        base.ResetCard();
        _labels.Reset();
    }

    public override void RoundOver() => _labels.StopAnimation();

    public override void ReplayAnimation() => _labels.ReplayAnimation();

    /// <summary>A line paytable's win effect shows exactly the card's full lines.</summary>
    protected override void PostProcessPaytableWinEffect(SceneObject? effect, Paytable paytable)
    {
        base.PostProcessPaytableWinEffect(effect, paytable);
        if (paytable is not Riduzuda3LinePaytable line || effect?.GetComponent<Riduzuda3LineWinEffect>() is not { } lines) return;
        var hits = line.getLineHits(getBinaryTableCode()).hits;
        for (var i = 0; i < lines.lines.Count; i++) lines.lines[i].SetActive(i < hits.Count && hits[i] == line.lineWidth);
    }

    /// <summary>The word's letters: the "Pachinko Letter" group, or one group per letter of the word.</summary>
    public static bool IsLetter(Paytable paytable) =>
        paytable.m_PaytableGroupName == LetterGroup || paytable.m_PaytableGroupName.StartsWith(Riduzuda3Letters.GroupPrefix, StringComparison.Ordinal);

    /// <summary>
    /// A cell one ball short of a letter shows the letter's picture over the numbers, faint, gone with the cell's
    /// near-win effect (the card's effects go back to its spares rather than being destroyed, so the picture
    /// watches the effect itself).
    /// </summary>
    protected override void PostprocessMissingOneEffect(SceneObject? effect, Paytable paytable)
    {
        base.PostprocessMissingOneEffect(effect, paytable);
        if (effect is null || !IsLetter(paytable) || paytable.effect?.effectTemplate is not { Length: > 0 } template) return;
        if (!World.Assets.HasPrefab(template)) return;
        var letter = World.Instantiate(template, Owner);
        (letter.GetComponent<CanvasGroup>() ?? letter.AddComponent<CanvasGroup>()).Alpha = anticipationLetterAlpha;
        letter.Transform.LocalScale = System.Numerics.Vector2.One;
        if (letter.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = CardTemplates.NumbersOrigin + CardTemplates.NumbersCentre;
        letter.Transform.SetAsLastSibling();
        // A letter's picture is not a win: its lines stay hidden.
        if (letter.GetComponent<Riduzuda3LineWinEffect>() is { } lines)
            foreach (var line in lines.lines) line.SetActive(false);
        var cell = effect.GetComponent<EffectReferences>()?.m_NumberRef;
        letter.AddComponent<Riduzuda3AnticipationLetter>(a =>
        {
            a.m_Effect = effect;
            a.m_Cell = cell;
        });
        if (effect.GetComponentInChildren<MissingEffectPaytableRiduzuda3>(true) is { } blink) blink.objectToDestroyOnTeardown = letter;
    }

    public void PlayBingoAnimation()
    {
        m_Shink?.SetActive(true);
        Presentation.Play();
        Events.instance.Raise(new SetBarLayerEvent(Riduzuda3Card.BarLayer, 0));
    }

    public void StopBingoAnimation()
    {
        m_Shink?.SetActive(false);
        Presentation.Stop();
    }
}
