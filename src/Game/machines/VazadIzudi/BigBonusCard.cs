using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Text;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Rules;
using Trovala.Shell.GameEvents;
using Trovala.Toolkit.Utilities;

namespace Trovala.Machines.VazadIzudi;

/// <summary>
/// The VazadIzudi card. A pattern won during the round stays counted until the next spin, so a row won early and
/// a double row won later both pay on the card; bonus mode doubles the card's win. Its title shows the bet, or
/// the win in a label of its own. Cells one ball short of a pattern carry a number label ("07", "x12"), and every
/// cell carries a magic-number picker, closed until a magic ball lands. These cards never dim. What the card
/// shows is display only: the credited win is the server's.
/// </summary>
public class BigBonusCard : BasicBingoCard
{
    public const string CardWinName = "Card Win";
    public const string EmptyGroup = "empty";

    public SceneObject? m_ChangeNumberButton;
    public Label? m_CardWinText;
    public List<BigBonusBaseCardEffect> CardEffects = new();
    public bool BonusModel;
    public readonly List<Paytable> PreWinPaytable = new();
    public readonly List<NearPattern> MissOneNearPatterns = new();

    /// <summary>What the paytables the marks match now pay (the core rule, no bonus): the round's credit on the server.</summary>
    public double MarksWin { get; private set; }

    private bool _listening;

    protected override void OnCreated()
    {
        base.OnCreated();
        Events.instance.AddListener<GameFreeSpinModel>(this, OnGameFreeSpinModel);
        _listening = true;
    }

    protected override void OnTeardown()
    {
        if (_listening) Events.instance.RemoveListener<GameFreeSpinModel>(this, OnGameFreeSpinModel);
        _listening = false;
        base.OnTeardown();
    }

    public void OnGameFreeSpinModel(GameFreeSpinModel e) => BonusModel = e.FreeMode;

    protected override void getReferences()
    {
        // The manager is always the one above the card, whatever the scene set.
        m_CardManagerReference = Owner.GetComponentInParent<CardManager>();
        base.getReferences();
        if (m_CardBetTextLabel is null || m_CardWinTextLabel is null) return;
        // The title shows the bet caption with the bet, or the win caption with the win: each amount lives under
        // its caption, so showing one caption shows its amount.
        if (m_CardBetLabel is { } bet && !ReferenceEquals(bet.Owner.Parent, m_CardBetTextLabel.Owner))
        {
            bet.Owner.SetParent(m_CardBetTextLabel.Owner);
            bet.RectTransform.PlaceTopLeft(AmountOffset, AmountSize);
        }
        if (m_CardWinText is null)
        {
            m_CardWinText = Ui.CreateLabel(m_CardWinTextLabel.Owner, CardWinName, "0", 24, Color.FromHex("#C62828"), TextAnchor.MiddleRight, bold: true);
            m_CardWinText.RectTransform.PlaceTopLeft(AmountOffset, AmountSize);
            m_CardWinText.BestFit = true;
            m_CardWinText.MinSize = 12;
            m_CardWinText.MaxSize = 24;
            m_CardWinText.Wrap = false;
        }
    }

    // The amount's place in the title, from its caption's corner.
    private static readonly Vector2 AmountOffset = new(68, 0);
    private static readonly Vector2 AmountSize = new(CardTemplates.CardSize.X - 150, 40);

    protected override void InitializeNumbers()
    {
        base.InitializeNumbers();
        foreach (var cell in bingoNumbers)
        {
            if (cell is null || cell.GetComponent<BigBonusSelectMagicBallNumber>() is not null) continue;
            var button = cell.GetComponent<Button>() ?? cell.Owner.AddComponent<Button>(b => b.TargetGraphic = cell.m_LabelNumber);
            button.Interactable = false;
            cell.Owner.AddComponent<BigBonusSelectMagicBallNumber>(p =>
            {
                p.m_CardNumber = cell;
                p.m_SelectNumberButton = button;
            });
        }
    }

    public override void setBet(int bet)
    {
        lastBet = bet;
        if (!(m_CardManagerReference?.m_CardsHaveFrameAndBg ?? true)) return;
        m_CardWinTextLabel?.Owner.SetActive(false);
        m_CardBetTextLabel?.Owner.SetActive(true);
        if (m_CardBetLabel is not null) m_CardBetLabel.Text = Utils.FormatNumber(bet);
    }

    public override void updateWinOnCard(double amount)
    {
        m_CardBetTextLabel?.Owner.SetActive(false);
        m_CardWinTextLabel?.Owner.SetActive(true);
        if (m_CardWinText is not null) m_CardWinText.Text = Utils.FormatNumber(amount);
    }

    public override void Dim(bool isDim) { }

    // ---- patterns ----

    protected override void WonPaytables(List<Paytable> matched)
    {
        double now = 0;
        foreach (var p in matched) now += (double)p.prize * lastBet;
        MarksWin = now;
        ManagePaytable(matched);
        matched.Clear();
        matched.AddRange(PreWinPaytable);
    }

    /// <summary>Adds each paytable not yet listed (the same object) to the round's list, in order of first match.</summary>
    public void ManagePaytable(IReadOnlyList<Paytable> matched)
    {
        foreach (var p in matched)
            if (!CheckContain(p)) PreWinPaytable.Add(p);
    }

    public bool CheckContain(Paytable paytable)
    {
        foreach (var p in PreWinPaytable)
            if (ReferenceEquals(p, paytable)) return true;
        return false;
    }

    protected override double CardWin(double prizeTimesBet) => BonusModel ? prizeTimesBet * 2 : prizeTimesBet;

    protected override bool RevertsBeforeEachShownPaytable => false;

    // ---- one ball short ----

    /// <summary>
    /// The one-missing patterns (not of the "empty" group): each missing cell adds the pattern to its potential
    /// wins; a cell without an effect gets the number label, a cell that has one gets its new potential win.
    /// </summary>
    public override void markMissing()
    {
        var manager = m_CardManagerReference;
        MissOneNearPatterns.Clear();
        foreach (var near in NearPatterns)
            if (near.Distance == 1 && near.paytable.m_PaytableGroupName != EmptyGroup) MissOneNearPatterns.Add(near);
        if (manager is null) return;
        foreach (var near in MissOneNearPatterns)
        {
            foreach (var index in near.indexes)
            {
                var cell = bingoNumbers[index];
                cell.AddPotentialWinPaytable(near.paytable);
                if (cell.effect is null && cell.OptWin != 0 && manager.missingEffect is { HasTemplate: true } miss)
                {
                    var effect = applyEffect(cell, miss.isSingle, miss.effectTemplate, miss.position, miss.isBehind, true);
                    if (BingoMachine.GetInstance()?.m_MachineSoundManager.getClipByKey(miss.m_ACKey) is { } clip)
                        m_VOSource?.PlayVO(clip, true, miss.ACPitch);
                    miss.ACPitch = Math.Clamp(miss.ACPitch + 0.05f, 1.0f, 1.2f);
                    if (miss.changeTextColor) cell.setNumberColor(CardColors.From(miss.textColor));
                    if (effect?.GetComponent<BigBonusMissOneNumberEffect>() is { } label)
                    {
                        label.SetOptWin(BingoCardNumber.MultiplierText(cell.OptWin));
                        label.SetNumber(NumberText(cell.number));
                        label.PlayIdleAnimation();
                        if (!CardEffects.Contains(label)) CardEffects.Add(label);
                    }
                }
                else if (cell.effect is not null && cell.OptWin != 0)
                {
                    cell.effect.GetComponent<BigBonusMissOneNumberEffect>()?.SetOptWin(BingoCardNumber.MultiplierText(cell.OptWin));
                }
            }
        }
    }

    /// <summary>A cell's number with at least two digits (7 is "07").</summary>
    public static string NumberText(int number) => Trovala.Machine.Blinks.RariDede3MissOneNumberEffect.NumberText(number);

    /// <summary>The card's one-missing patterns after the last ball.</summary>
    public int GetMissOneNearPatternsCount() => MissOneNearPatterns.Count;

    // ---- the round ----

    public override void OnSpin()
    {
        m_ChangeNumberButton?.SetActive(false);
        PreWinPaytable.Clear();
    }

    public override void ResetCard()
    {
        MissOneNearPatterns.Clear();
        base.ResetCard();
        MarksWin = 0;
        CardEffects = new List<BigBonusBaseCardEffect>();
    }

    public override void RoundOver()
    {
        m_ChangeNumberButton?.SetActive(true);
        StopAnimation();
    }

    public void StopAnimation() => Walk(false);

    public override void ReplayAnimation() => Walk(true);

    // Effects gone since (destroyed, or laid aside with their cell's effect) leave the list as it is walked.
    private void Walk(bool play)
    {
        for (var i = 0; i < CardEffects.Count;)
        {
            var effect = CardEffects[i];
            if (!effect.IsAlive || !effect.Owner.ActiveInHierarchy)
            {
                CardEffects.RemoveAt(i);
                continue;
            }
            if (play) effect.PlayIdleAnimation();
            else effect.StopIdleAnimation();
            i++;
        }
    }
}
