using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.UI;
using Trovala.Framework.Resources;
using Trovala.Rules;
using Trovala.Shell.GameEvents;
using Trovala.Toolkit.Effects;
using Trovala.Toolkit.Pools;
using Trovala.Toolkit.Utilities;

namespace Trovala.Machine;

// A ball's work on a card: marks, won patterns and their effects and events, near wins, arrows, resets.
public partial class BasicBingoCard
{
    /// <summary>Marks every cell showing the number (a closed card ignores it) and refreshes the near patterns.</summary>
    public virtual void markNumber(int selectedNumber, bool isFree)
    {
        if (!isOpen) return;
        SetUp();
        var manager = m_CardManagerReference;
        var mark = manager?.markEffect;
        for (var i = 0; i < bingoNumbers.Length; i++)
        {
            var cell = bingoNumbers[i];
            if (cell.number != selectedNumber) continue;
            if (mark is { HasTemplate: true })
            {
                RemoveEffect(cell);
                applyEffect(cell, mark.isSingle, mark.effectTemplate, mark.position, mark.isBehind, false);
                cell.OptWin = 0;
                if (isFree) applyFreeEffect(cell);
                if (mark.changeTextColor) cell.setNumberColor(CardColors.From(mark.textColor));
            }
            cell.setMark(true);
            cell.setFree(isFree);
            _marks.Mark(i);
        }
        RefreshNearPatterns();
    }

    private void RefreshNearPatterns()
    {
        if (BingoMachine.GetInstance() is { } machine) _nearPatterns.Update(machine.m_GamePaytablePatterns, _marks);
    }

    /// <summary>The card's win for its completed patterns, their effects, and the win events.</summary>
    public virtual void markPattern()
    {
        var manager = m_CardManagerReference;
        if (manager is null) return;
        manager.GetPattern(_marks, _matched);
        WonPaytables(_matched);
        m_LatestWin = 0;
        var overwrite = manager.m_EffectsOverwritePreviousEffects;
        if (!overwrite && _matched.Count > 0)
        {
            revertLastEffects();
            matchPaytableList.Clear();
        }
        double sum = 0;
        foreach (var p in _matched) sum += (double)p.prize * lastBet;
        m_LatestWin = CardWin(sum);
        if (m_CardWinTextLabel is not null && sum > 0) updateWinOnCard(m_LatestWin);

        Paytable? best = null;
        Paytable[]? matchedArray = null;
        var condition = Condition;
        for (var k = 0; k < _matched.Count; k++)
        {
            var paytable = _matched[k];
            if (paytable.effect is not { HasTemplate: true } || matchPaytableList.Contains(paytable)) continue;
            matchPaytableList.Add(paytable);
            matchedArray ??= _matched.ToArray();
            // Fresh events: a listener may keep the event and its table (a record of the round's wins).
            Events.instance.Raise(new GPPaytableWinMarking(new Dictionary<string, object>
            {
                ["paytable"] = paytable, ["paytables"] = matchedArray, ["card"] = this, ["win"] = m_LatestWin, ["paytable_prize"] = paytable.prize,
            }));
            if (overwrite && RevertsBeforeEachShownPaytable) revertLastEffects();

            var record = TakeRecord();
            var code = paytable.Code;
            var numberWin = manager.numberWinEffect;
            for (var i = 0; i < code.Length && i < bingoNumbers.Length; i++)
            {
                if (code[i] != '1') continue;
                if (paytable.prize >= 2) spawnArrowEffect(i, false);
                var cell = bingoNumbers[i];
                if (!IsAttached(cell.effect)) continue;
                if (condition == ePaytableWinConditions.BiggestPrizeWins)
                {
                    RemoveEffect(cell);
                    record.numbers.Add(cell);
                }
                if (numberWin is { HasTemplate: true })
                {
                    RemoveEffect(cell);
                    applyEffect(cell, numberWin.isSingle, numberWin.effectTemplate, numberWin.position, numberWin.isBehind, false);
                    if (numberWin.changeTextColor) cell.setNumberColor(CardColors.From(numberWin.textColor));
                }
            }
            var effect = paytable.effect;
            record.effect = applyEffect(null, true, effect.effectTemplate, effect.position, effect.isBehind, true);
            if (paytable.extraEffectOnCard is { HasTemplate: true } extra)
            {
                var extraRecord = TakeRecord();
                extraRecord.effect = applyEffect(null, true, extra.effectTemplate, extra.position, extra.isBehind, true);
                lastEffects.Add(extraRecord);
            }
            PostProcessPaytableWinEffect(record.effect, paytable);
            lastEffects.Add(record);

            if (logicProcessedForPaytables.Contains(paytable)) continue;
            logicProcessedForPaytables.Add(paytable);
            Events.instance.Raise(new GPCardWinEvent(new Dictionary<string, object>
            {
                ["paytable"] = paytable, ["card"] = this, ["win"] = m_LatestWin, ["paytable_prize"] = paytable.prize,
            }));
            if (best is null || paytable.prize > best.prize) best = paytable;
            if (!string.IsNullOrEmpty(paytable.effectScreen) && EffectManager.instance is { } effects)
            {
                effects.removeByName(AssetCatalog.ShortName(paytable.effectScreen));
                effects.Add(World.FindTemplate(paytable.effectScreen), EffectManager.eEffectLayer.NormalEffect);
            }
        }

        if (best?.effect is { } winEffect && BingoMachine.GetInstance()?.m_MachineSoundManager.getClipByKey(winEffect.m_ACKey) is { } clip)
        {
            if (PlaysWinSound) m_VOSource?.PlayVO(clip, true, winEffect.ACPitch);
            WinMarkingsEffectTemplate(null, best, clip.Length);
        }
    }

    /// <summary>
    /// The paytables a marking counts, given those the card's marks match now (the list may be changed in place):
    /// a family that keeps the patterns won earlier in the round adds them here.
    /// </summary>
    protected virtual void WonPaytables(List<Paytable> matched) { }

    /// <summary>The card's win from the sum of its counted paytables' prizes times the bet.</summary>
    protected virtual double CardWin(double prizeTimesBet) => prizeTimesBet;

    /// <summary>Whether, with effects overwriting earlier ones, each newly shown paytable first takes the earlier effects away.</summary>
    protected virtual bool RevertsBeforeEachShownPaytable => true;

    /// <summary>Takes the last pattern wins' effects away and marks their cells again.</summary>
    public virtual void revertLastEffects()
    {
        // Marking a cell again may not add records, but the list is replaced after the walk in any case.
        var records = lastEffects;
        lastEffects = _spareRecordList;
        lastEffects.Clear();
        foreach (var record in records)
        {
            ReleaseEffect(record.effect);
            foreach (var cell in record.numbers) markNumber(cell.number, false);
        }
        foreach (var record in records) ReleaseRecord(record);
        records.Clear();
        _spareRecordList = records;
    }

    /// <summary>Re-lays the number-win effect on the cells of every paytable the marks complete; no events, no amount.</summary>
    public virtual void markWinNumber()
    {
        var manager = m_CardManagerReference;
        if (manager is null) return;
        manager.GetPattern(_marks, _matched);
        var numberWin = manager.numberWinEffect;
        foreach (var paytable in _matched)
        {
            var code = paytable.Code;
            for (var i = 0; i < code.Length && i < bingoNumbers.Length; i++)
            {
                if (code[i] != '1') continue;
                var cell = bingoNumbers[i];
                if (IsAttached(cell.effect)) RemoveEffect(cell);
                if (numberWin is { HasTemplate: true })
                {
                    applyEffect(cell, numberWin.isSingle, numberWin.effectTemplate, numberWin.position, numberWin.isBehind, false);
                    if (numberWin.changeTextColor) cell.setNumberColor(CardColors.From(numberWin.textColor));
                }
            }
        }
    }

    /// <summary>Cells one ball short of a pattern: potential wins, near-win effects and sounds, arrows.</summary>
    public virtual void markMissing()
    {
        var manager = m_CardManagerReference;
        if (manager is null) return;
        var condition = Condition;
        // The near wins, highest prize first: one cell missing, or any number for a dynamic paytable.
        var nears = _nearPatterns.NearWins;
        for (var n = 0; n < nears.Count; n++)
        {
            var near = nears[n];
            var paytable = near.paytable;
            if (paytable.m_PaytableGroupName == "empty") continue;
            var missing = near.indexes;
            for (var m = 0; m < missing.Count; m++)
            {
                var index = missing[m];
                if (paytable.m_ShowMissingArrows) spawnArrowEffect(index, true);
                var cell = bingoNumbers[index];
                if (condition == ePaytableWinConditions.AllThatAreNotOverlapping)
                {
                    cell.AddPotentialWinPaytable(paytable);
                }
                else if (condition == ePaytableWinConditions.BiggestPrizeWins)
                {
                    var won = matchPaytableList.Count > 0 ? matchPaytableList[0].prize : 0;
                    var p = paytable.prize;
                    if (p > won && p > cell.OptWin) cell.OptWin = p;
                    if (cell.OptWin <= won)
                    {
                        RemoveEffect(cell);
                        cell.setMark(false);
                        _marks.Unmark(index);
                        cell.setNumberColor(manager.numberColor);
                        cell.revertColor();
                        cell.OptWin = 0;
                        cell.OptWinText = "";
                    }
                }
                if (cell.effect is null && cell.OptWin != 0 && manager.missingEffect is { HasTemplate: true } miss)
                {
                    var effect = applyEffect(cell, miss.isSingle, miss.effectTemplate, miss.position, miss.isBehind, true);
                    PostprocessMissingOneEffect(effect, paytable);
                    PlayStepped(miss, true);
                    if (miss.changeTextColor) cell.setNumberColor(CardColors.From(miss.textColor));
                    MissingOneEffectLaid(cell, effect);
                }
                else if (cell.effect is not null && cell.OptWin != 0)
                {
                    MissingOneEffectKept(cell);
                }
            }
        }
    }

    /// <summary>Plays an effect's sound at its pitch, then raises the pitch a step (kept within 1.0 to 1.2).</summary>
    private void PlayStepped(NumberEffect effect, bool force)
    {
        var clip = BingoMachine.GetInstance()?.m_MachineSoundManager.getClipByKey(effect.m_ACKey);
        if (clip is not null) m_VOSource?.PlayVO(clip, force, effect.ACPitch);
        effect.ACPitch = Math.Clamp(effect.ACPitch + 0.05f, 1.0f, 1.2f);
    }

    /// <summary>The band of a cell: top third, bottom third (from two thirds of the cells on), or the middle.</summary>
    public static int BandOf(int index, int cellCount)
    {
        if (index < cellCount / 3) return TOP;
        if (index >= (int)(cellCount * 0.6666667f)) return BOTTOM;
        return MIDDLE;
    }

    /// <summary>Shows (once) or removes the near-win arrow of the cell's band.</summary>
    public virtual void spawnArrowEffect(int index, bool active)
    {
        var manager = m_CardManagerReference;
        if (manager is null || !manager.m_ShowMissingArrows) return;
        var band = BandOf(index, bingoNumbers.Length);
        if (!active)
        {
            ReleaseArrow(band);
            return;
        }
        if (m_Arrows[band] is not null) return;
        var arrow = band switch { TOP => manager.m_TopMissingArrowEffect, MIDDLE => manager.m_MiddleMissingArrowEffect, _ => manager.m_BottomMissingArrowEffect };
        if (arrow is null) return;
        PlayStepped(arrow, false);
        if (!arrow.HasTemplate || m_EffectArrowLayer is null || !World.Assets.HasPrefab(arrow.effectTemplate!)) return;
        var o = TakeEffect(arrow.effectTemplate!, m_EffectArrowLayer);
        o.Transform.LocalScale = Vector2.One;
        m_Arrows[band] = o;
    }

    /// <summary>Lays an effect in the front layer, or the back one when <paramref name="isBehind"/>.</summary>
    public SceneObject? applyEffect(BingoCardNumber? cell, bool isSingle, string? template, Vector3 position, bool isBehind, bool isPatternEffect) =>
        applyEffect(cell, isSingle, template, position, isBehind ? m_EffectBackLayer : m_EffectFrontLayer, isPatternEffect);

    /// <summary>
    /// Lays an effect under <paramref name="parent"/>: a single effect at its own position, a cell's effect at
    /// the cell's place. A cell's effect becomes the cell's, remembers the cell and recolours it as the card
    /// manager says.
    /// </summary>
    public SceneObject? applyEffect(BingoCardNumber? cell, bool isSingle, string? template, Vector3 position, SceneObject? parent, bool isPatternEffect)
    {
        if (parent is null || string.IsNullOrEmpty(template) || !World.Assets.HasPrefab(template)) return null;
        var o = TakeEffect(template, parent);
        var rect = o.GetComponent<RectTransform>();
        if (isSingle || cell is null)
        {
            if (rect is not null) rect.AnchoredPosition = new Vector2(position.X, position.Y);
        }
        else if (rect is not null && cell.GetComponent<RectTransform>() is { } cellRect)
        {
            rect.Set(cellRect.AnchorMin, cellRect.AnchorMax, rect.Pivot, cellRect.AnchoredPosition, rect.SizeDelta);
        }
        if (cell is null) return o;
        cell.effect = o;
        (o.GetComponent<EffectReferences>() ?? o.AddComponent<EffectReferences>()).m_NumberRef = cell;
        var manager = m_CardManagerReference;
        if (manager is not null)
        {
            if (manager.colorNumberOnEffect) cell.setNumberColor(manager.numberColorOnEffect);
            if (manager.colorNumberBackgroundOnEffect) cell.setColor(manager.numberBackgroundColorOnEffect);
        }
        return o;
    }

    /// <summary>The free-ball effect, in the effect manager's normal layer at the cell.</summary>
    public virtual void applyFreeEffect(BingoCardNumber cell)
    {
        var template = m_CardManagerReference?.freeEffect;
        if (template is null || EffectManager.instance is not { } effects) return;
        var o = effects.Add(template, EffectManager.eEffectLayer.NormalEffect);
        if (o is not null) TransformUtils.SetWorldPosition(o, TransformUtils.GetWorldPosition(cell.Owner));
    }

    // ---- reset ----

    /// <summary>Clears the card for a new round: effects, marks, arrows, the win; the title shows the bet again.</summary>
    public virtual void ResetCard()
    {
        StopSound();
        CleanCard();
        if (m_CardWinTextLabel is not null) setBet(lastBet);
        m_LatestWin = 0;
        matchPaytableList.Clear();
        logicProcessedForPaytables.Clear();
        foreach (var record in lastEffects) ReleaseRecord(record);
        lastEffects.Clear();
        Array.Clear(m_Arrows);
        // A reset card misses every pattern again; a closed card must not go on announcing last round's near wins.
        RefreshNearPatterns();
    }

    /// <summary>Removes every effect and mark (the other-effects layer and the free flags stay).</summary>
    public virtual void CleanCard()
    {
        foreach (var cell in bingoNumbers) RemoveEffect(cell);
        // The pattern effects go back to the spares before the layers are cleared of everything else.
        foreach (var record in lastEffects)
        {
            ReleaseEffect(record.effect);
            record.effect = null;
        }
        DestroyChildren(m_EffectFrontLayer);
        DestroyChildren(m_EffectBackLayer);
        var numberColor = m_CardManagerReference?.numberColor ?? Color.Black;
        foreach (var cell in bingoNumbers)
        {
            cell.effect = null;
            cell.setMark(false);
            cell.setNumberColor(numberColor);
            cell.revertColor();
            cell.OptWin = 0;
            cell.OptWinText = "";
        }
        _marks.Clear();
        for (var i = 0; i < m_Arrows.Length; i++) ReleaseArrow(i);
    }

    /// <summary>Zeroes the win and resets the card.</summary>
    public void Clear()
    {
        m_LatestWin = 0;
        ResetCard();
    }

    // Spare cell effects stay in their layer switched off: the layer's other children go, they wait for reuse.
    private void DestroyChildren(SceneObject? layer)
    {
        if (layer is null) return;
        var children = layer.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
            if (!_spareEffects.Contains(children[i].Owner)) children[i].Owner.Destroy();
    }

    private static bool IsAttached(SceneObject? effect) => effect is { IsAlive: true, Parent: not null };

    // Every ball marks cells and every round clears them: the cells' effects are kept switched off and laid again
    // instead of being made anew, so a draw allocates no scene objects for them.
    private readonly HashSet<SceneObject> _spareEffects = [];
    private readonly Dictionary<string, Stack<SceneObject>> _spareByTemplate = [];

    private SceneObject TakeEffect(string assetName, SceneObject parent)
    {
        if (_spareByTemplate.TryGetValue(assetName, out var spares))
        {
            while (spares.Count > 0)
            {
                var o = spares.Pop();
                _spareEffects.Remove(o);
                if (!o.IsAlive) continue;
                if (!ReferenceEquals(o.Parent, parent)) o.SetParent(parent);
                // Drawn above what the layer got since, as a new effect would be.
                o.Transform.SetAsLastSibling();
                o.SetActive(true);
                return o;
            }
        }
        var made = World.Instantiate(assetName, parent);
        _effectTemplates[made] = assetName;
        return made;
    }

    private readonly Dictionary<SceneObject, string> _effectTemplates = [];

    private void RemoveEffect(BingoCardNumber cell)
    {
        var effect = cell.effect;
        cell.effect = null;
        ReleaseEffect(effect);
    }

    private void ReleaseArrow(int band)
    {
        ReleaseEffect(m_Arrows[band]);
        m_Arrows[band] = null;
    }

    /// <summary>An effect this card made waits switched off for its next use; any other is destroyed.</summary>
    private void ReleaseEffect(SceneObject? effect)
    {
        if (effect is null) return;
        if (effect.IsAlive && _effectTemplates.TryGetValue(effect, out var template))
        {
            if (_spareEffects.Add(effect))
            {
                effect.SetActive(false);
                if (!_spareByTemplate.TryGetValue(template, out var spares)) _spareByTemplate[template] = spares = new Stack<SceneObject>();
                spares.Push(effect);
            }
            return;
        }
        _effectTemplates.Remove(effect);
        effect.Destroy();
    }

    private readonly Stack<EffectList> _spareRecords = new();
    private List<EffectList> _spareRecordList = new();

    private EffectList TakeRecord() => _spareRecords.Count > 0 ? _spareRecords.Pop() : new EffectList();

    private void ReleaseRecord(EffectList record)
    {
        record.effect = null;
        record.numbers.Clear();
        _spareRecords.Push(record);
    }
}
