/*
 * Plugs near-win labels, a big-win pulse and a bingo celebration into a core card. The card holds
 * little state of its own: its overrides of the base card's hooks hand their arguments on to
 * helpers, which run the effects. MissOneLabels is told of near-win cells, BigWinPulse takes over
 * the win markings, and BingoPresentation holds the masks and close button and plays or stops the
 * celebration.
 */
using Trovala.Engine.Core;
using Trovala.Machine;
using Trovala.Machines.Kit;
using Trovala.Rules;

namespace Trovala.Machines.DavizaVuziv;

/// <summary>
/// The DavizaVuziv card: a core card with the near-win labels, the big-win pulse and a 4 s bingo celebration.
/// Its round-over and replay steps take effect under a card manager that calls them on every card.
/// </summary>
public class DavizaVuzivCard : BasicBingoCard, ICelebratesBingo
{
    private readonly MissOneLabels _labels = new();
    private readonly BigWinPulse _pulse = new();
    private BingoPresentation? _presentation;

    public Paytable? m_BingoPaytable;
    public SceneObject? m_ChangeNumberButton;

    /// <summary>
    /// Made on first use, since a field initialiser cannot pass this card to it. The mask and
    /// close-button setters below go through here, so wiring a card already creates it. Stopping
    /// the celebration calls revertLastEffects.
    /// </summary>
    public BingoPresentation Presentation => _presentation ??= new BingoPresentation(this, BingoPresentation.DavizaVuzivSeconds) { OnStop = revertLastEffects };

    public SceneObject? m_GreyMask { get => Presentation.m_GreyMask; set => Presentation.m_GreyMask = value; }
    public SceneObject? m_CardGreyMask { get => Presentation.m_CardGreyMask; set => Presentation.m_CardGreyMask = value; }
    public SceneObject? m_CloseBingoBtn { get => Presentation.m_CloseBingoBtn; set => Presentation.m_CloseBingoBtn = value; }

    public Paytable? i_Current => _pulse.i_Current;

    public List<Riduzuda3BaseCardEffect> CardEffects => _labels.CardEffects;

    Paytable? ICelebratesBingo.BingoPaytable => m_BingoPaytable;

    public override void ResetCard()
    {
        base.ResetCard();
        _labels.Reset();
    }

    public override void RoundOver()
    {
        m_ChangeNumberButton?.SetActive(true);
        StopAnimation();
    }

    public void StopAnimation() => _labels.StopAnimation();

    public override void ReplayAnimation() => _labels.ReplayAnimation();

    protected override void WinMarkingsEffectTemplate(SceneObject? effect, Paytable paytable, float clipLength) => _pulse.Apply(this, paytable, clipLength);

    protected override void MissingOneEffectLaid(BingoCardNumber cell, SceneObject? effect) => _labels.Laid(cell, effect);

    protected override void MissingOneEffectKept(BingoCardNumber cell) => _labels.Kept(cell);

    public void PlayBingoAnimation() => Presentation.Play();

    public void StopBingoAnimation() => Presentation.Stop();

    protected override void OnTeardown()
    {
        base.OnTeardown();
        // Goes by the field, not the property, so teardown does not create a presentation just to
        // unlisten it.
        _presentation?.Unlisten();
    }
}
