/*
 * Shows one card's marks, wins and near-wins, querying the card manager for the paytables its
 * marks complete. Marking a number ties the mark to its cell, markWinNumber swaps the marks of
 * newly won cells for blinking ones, markPattern lays the card-wide effects, raises the win events
 * and may start the bingo presentation, and markMissing labels cells one ball short. Separate
 * lists remember what was already handled, so a repeated marking does not blink cells or report a
 * win twice. OnSpin clears the list behind the cell blinks, and the reset and round-over calls
 * pass on to the labels.
 */
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Machine;
using Trovala.Machines.Kit;
using Trovala.Rules;
using Trovala.Shell.GameEvents;
using Trovala.Toolkit.Effects;
using Trovala.Framework.Resources;
using Trovala.Toolkit.Pools;

namespace Trovala.Machines.Riduzuda3.Cards;

/// <summary>
/// The Riduzuda3 card. Each ball is marked in four steps (the number, the blinking number-win cells of newly won
/// paytables, the pattern wins, the near-win labels); the title shows the bet only; the bingo pattern starts a
/// 3.5 s presentation that holds the draw. Patterns are matched on the card's text code, so a letter's line
/// paytable is won by any of its lines.
/// </summary>
public class Riduzuda3Card : BasicBingoCard, ICelebratesBingo
{
    public const float BingoSeconds = 3.5f;
    public const string BarLayer = "Bar";

    public SceneObject? m_ChangeNumberButton;
    public Color m_MarkColor = Color.White;
    public SceneObject? m_Shink;
    public Paytable? m_BingoPaytable;
    public Color WinEffect_MarkColor = Color.White;
    public Color WinEffect_WinColor = new(255, 214, 64);
    /// <summary>
    /// Paytables whose cells already got their win effect; markWinNumber skips them until OnSpin
    /// empties the list.
    /// </summary>
    public List<Paytable> m_WinPaytable = new();
    public List<NearPattern> MissOneNearPatterns = new();

    private readonly MissOneLabels _labels = new();
    /// <summary>
    /// Buffer shared by markWinNumber and markPattern for the manager's answer, so its contents
    /// hold only until the next query.
    /// </summary>
    private readonly List<Paytable> _won = new();
    private BingoPresentation? _presentation;
    private Events.EventDelegate<StopWinSoundEvent>? _stopSound;

    public List<Riduzuda3BaseCardEffect> CardEffects => _labels.CardEffects;

    /// <summary>
    /// Built on first use, with hooks that tie m_Shink, the card's effects and the sound to its
    /// start and stop.
    /// </summary>
    public BingoPresentation Presentation => _presentation ??= new BingoPresentation(this, BingoSeconds)
    {
        OnStop = () =>
        {
            m_Shink?.SetActive(false);
            revertLastEffects();
            StopSound();
        },
        OnPlay = () => m_Shink?.SetActive(true),
    };

    public SceneObject? m_GreyMask { get => Presentation.m_GreyMask; set => Presentation.m_GreyMask = value; }
    public SceneObject? m_CardGreyMask { get => Presentation.m_CardGreyMask; set => Presentation.m_CardGreyMask = value; }
    public SceneObject? m_CloseBingoBtn { get => Presentation.m_CloseBingoBtn; set => Presentation.m_CloseBingoBtn = value; }

    Paytable? ICelebratesBingo.BingoPaytable => m_BingoPaytable;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        _stopSound = _ => StopSound();
        Events.instance.AddListener(this, _stopSound);
        Presentation.Listen();
    }

    protected override void OnTeardown()
    {
        base.OnTeardown();
        if (_stopSound is not null) Events.instance.RemoveListener(this, _stopSound);
        // Goes through the field, since the property would build a presentation just to unlisten
        // it.
        _presentation?.Unlisten();
    }

    /// <summary>The title shows the bet, never the win.</summary>
    public override void updateWinOnCard(double amount) { }

    public override void markNumber(int selectedNumber, bool isFree)
    {
        base.markNumber(selectedNumber, isFree);
        if (!isOpen) return;
        var mark = m_CardManagerReference?.markEffect;
        foreach (var cell in bingoNumbers)
        {
            if (cell.number != selectedNumber || !cell.isMarked) continue;
            if (cell.effect is { } effect && mark is { HasTemplate: true })
            {
                var refs = effect.GetComponent<MardEffectReferences>() ?? effect.AddComponent<MardEffectReferences>();
                // The cell must be set before OnInit, which colours the number through this
                // reference, and the mark later uses it to give the cell its own colours back.
                refs.m_NumberRef = cell;
                refs.OnInit(mark.changeTextColor ? CardColors.From(mark.textColor) : m_MarkColor);
            }
        }
    }

    /// <summary>The cells of every paytable won for the first time this round blink for the paytable's pause.</summary>
    public override void markWinNumber()
    {
        var manager = m_CardManagerReference;
        if (manager is null) return;
        manager.GetPattern(Marks, _won);
        var numberWin = manager.numberWinEffect;
        foreach (var paytable in _won)
        {
            if (m_WinPaytable.Contains(paytable)) continue;
            var code = paytable.Code;
            for (var i = 0; i < code.Length && i < bingoNumbers.Length; i++)
            {
                if (code[i] != '1') continue;
                var cell = bingoNumbers[i];
                // The old effect goes before the new text colour is set, because a departing mark
                // reverts its cell's colours. This happens even when there is no win template to
                // lay.
                if (IsLaid(cell.effect)) RemoveCellEffect(cell);
                if (numberWin is not { HasTemplate: true }) continue;
                var o = applyEffect(cell, numberWin.isSingle, numberWin.effectTemplate, numberWin.position, numberWin.isBehind, false);
                if (numberWin.changeTextColor) cell.setNumberColor(CardColors.From(numberWin.textColor));
                if (o is null) continue;
                var refs = o.GetComponent<WinEffectReferences>() ?? o.AddComponent<WinEffectReferences>();
                refs.m_NumberRef = cell;
                refs.Begin(WinEffect_MarkColor, WinEffect_WinColor, paytable.interuptDuration, paytable, m_CardID);
            }
            // Recorded after all its cells are handled, and also when no effect could be laid, so
            // a paytable gets one pass per round.
            m_WinPaytable.Add(paytable);
        }
    }

    public override void markPattern()
    {
        var manager = m_CardManagerReference;
        if (manager is null) return;
        manager.GetPattern(Marks, _won);
        m_LatestWin = 0;
        // Without overwriting, the old effects are taken off and the matched list emptied, so
        // every won paytable is laid again below. With overwriting, the list stays and only new
        // paytables add effects. Neither case touches logicProcessedForPaytables, which keeps the
        // win events from repeating.
        if (!manager.m_EffectsOverwritePreviousEffects && lastEffects.Count > 0)
        {
            revertLastEffects();
            matchPaytableList.Clear();
        }
        double sum = 0;
        // The total covers all paytables matched now, not just new ones: prizes 10 and 40 at a bet
        // of 2 give 100.
        foreach (var p in _won) sum += (double)p.prize * lastBet;
        m_LatestWin = sum;

        // Highest prize among the paytables first processed in this call; on a tie the earlier one
        // stays, so prizes 5, 40, 40 choose the first 40.
        Paytable? best = null;
        Paytable[]? all = null;
        var numberWin = manager.numberWinEffect;
        foreach (var paytable in _won)
        {
            // A paytable without an effect template gets no effects, events or sound here, but can
            // still start the bingo presentation at the end of the loop.
            if (paytable.effect is { HasTemplate: true } effect && !matchPaytableList.Contains(paytable))
            {
                matchPaytableList.Add(paytable);
                // A copy made once per call and shared by its events, so a listener that keeps it
                // is not affected when _won is refilled.
                all ??= _won.ToArray();
                Events.instance.Raise(new GPPaytableWinMarking(new Dictionary<string, object>
                {
                    ["paytable"] = paytable, ["paytables"] = all, ["card"] = this, ["win"] = m_LatestWin, ["paytable_prize"] = paytable.prize,
                }));
                var code = paytable.Code;
                for (var i = 0; i < code.Length && i < bingoNumbers.Length; i++)
                {
                    if (code[i] != '1') continue;
                    if (paytable.prize > 1) spawnArrowEffect(i, false);
                    if (IsLaid(bingoNumbers[i].effect) && numberWin is { HasTemplate: true, changeTextColor: true })
                        bingoNumbers[i].setNumberColor(CardColors.From(numberWin.textColor));
                }
                var record = new EffectList { effect = applyEffect(null, true, effect.effectTemplate, effect.position, effect.isBehind, true) };
                lastEffects.Add(record);
                // The extra effect gets a record of its own in lastEffects, so it is reverted
                // along with the main one, while only the main one is post-processed.
                if (paytable.extraEffectOnCard is { HasTemplate: true } extra)
                    lastEffects.Add(new EffectList { effect = applyEffect(null, true, extra.effectTemplate, extra.position, extra.isBehind, true) });
                PostProcessPaytableWinEffect(record.effect, paytable);

                // Effects may be laid again on later balls, but the win event, the choice of sound
                // and the screen effect happen once per paytable while it stays in this list.
                if (!logicProcessedForPaytables.Contains(paytable))
                {
                    logicProcessedForPaytables.Add(paytable);
                    Events.instance.Raise(new GPCardWinEvent(new Dictionary<string, object>
                    {
                        ["paytable"] = paytable, ["card"] = this, ["win"] = m_LatestWin, ["paytable_prize"] = paytable.prize,
                    }));
                    if (best is null || paytable.prize > best.prize) best = paytable;
                    if (!string.IsNullOrEmpty(paytable.effectScreen) && EffectManager.instance is { } effects)
                    {
                        // The earlier instance is removed by its short name first, so the same
                        // screen effect does not pile up.
                        effects.removeByName(AssetCatalog.ShortName(paytable.effectScreen));
                        effects.Add(World.FindTemplate(paytable.effectScreen), EffectManager.eEffectLayer.NormalEffect);
                    }
                }
            }
            // Every marking while the bingo stays matched starts the presentation again (one pending end per card).
            if (m_BingoPaytable is not null && ReferenceEquals(paytable, m_BingoPaytable)) PlayBingoAnimation();
        }

        // Null when no paytable was processed for the first time, so a ball that only lays old
        // wins again plays no win sound.
        if (best is null) return;
        Events.instance.Raise(new PlayWinMarkEffect(best, m_CardID));
        if (best.effect is { } winEffect && BingoMachine.GetInstance()?.m_MachineSoundManager.getClipByKey(winEffect.m_ACKey) is { } clip)
        {
            m_VOSource?.PlayVO(clip, true, winEffect.ACPitch);
            WinMarkingsEffectTemplate(null, best, clip.Length);
        }
    }

    /// <summary>Cells one ball short of a pattern get a blinking label with their number and what they would win.</summary>
    public override void markMissing()
    {
        var manager = m_CardManagerReference;
        if (manager is null) return;
        MissOneNearPatterns.Clear();
        // Distance 1 is what lets the loop below take indexes[0] as the one missing cell.
        foreach (var near in NearPatterns)
            if (near.paytable.m_PaytableGroupName != "empty" && near.Distance == 1) MissOneNearPatterns.Add(near);
        foreach (var near in MissOneNearPatterns)
        {
            var index = near.indexes[0];
            if (index < 0 || index >= bingoNumbers.Length) continue;
            var cell = bingoNumbers[index];
            // Added for each near pattern, before the effect test, so a cell that completes
            // several patterns counts them all even though it carries one label.
            cell.AddPotentialWinPaytable(near.paytable);
            if (cell.m_PotentialWin == 0) continue;
            // Only a bare cell gets a label and a sound. If one cell is missing from two patterns,
            // the first lays the label and the second, finding an effect there, only tells the
            // labels to keep it.
            if (cell.effect is null && manager.missingEffect is { HasTemplate: true } miss)
            {
                var effect = applyEffect(cell, miss.isSingle, miss.effectTemplate, miss.position, miss.isBehind, true);
                PostprocessMissingOneEffect(effect, near.paytable);
                PlayStepped(miss);
                if (miss.changeTextColor) cell.setNumberColor(CardColors.From(miss.textColor));
                _labels.Laid(cell, effect);
            }
            else if (cell.effect is not null)
            {
                _labels.Kept(cell);
            }
        }
    }

    private void PlayStepped(NumberEffect effect)
    {
        if (!string.IsNullOrEmpty(effect.m_ACKey) && BingoMachine.GetInstance()?.m_MachineSoundManager.getClipByKey(effect.m_ACKey) is { } clip)
            m_VOSource?.PlayVO(clip, true, effect.ACPitch);
        // The pitch rises after each call, with or without a clip: from 1.0 the sounds play at
        // about 1.0, 1.05, 1.1, 1.15 and 1.2, then stay at 1.2. It is stored in the manager's
        // effect, so it carries over between calls and nothing in this class lowers it.
        effect.ACPitch = Math.Clamp(effect.ACPitch + 0.05f, 1.0f, 1.2f);
    }

    public override void ResetCard()
    {
        MissOneNearPatterns.Clear();
        base.ResetCard();
        _labels.Reset();
    }

    public override void OnSpin()
    {
        // Without this, a paytable won last round would not blink its cells in the new one.
        m_WinPaytable.Clear();
        m_ChangeNumberButton?.SetActive(false);
    }

    public override void RoundOver()
    {
        m_ChangeNumberButton?.SetActive(true);
        _labels.StopAnimation();
    }

    public override void ReplayAnimation() => _labels.ReplayAnimation();

    /// <summary>
    /// Called by markPattern on each marking that still matches the bingo, and raises the bar-layer
    /// event each time.
    /// </summary>
    public void PlayBingoAnimation()
    {
        Presentation.Play();
        Events.instance.Raise(new SetBarLayerEvent(BarLayer, 0));
    }

    public void StopBingoAnimation() => Presentation.Stop();
}
