using Trovala.Engine.Core;
using Trovala.Machine;
using Trovala.Machines.Kit;
using Trovala.Rules;

namespace Trovala.Machines.RariDede3;

/// <summary>
/// The RariDede3 card: near-win labels with the cell's number and potential win, a pulse of the cells of a big
/// win (prize 100 or more) for its win sound's length, and a bingo celebration with grey masks that holds the
/// balls for 5 s. Its labels stop at round over and play again on replay.
/// </summary>
public class RariDede3BingoCard : BasicBingoCard, ICelebratesBingo
{
    private readonly MissOneLabels _labels = new();
    private readonly BigWinPulse _pulse = new();
    private BingoPresentation? _presentation;

    public Paytable? m_BingoPaytable;
    public SceneObject? m_ChangeNumberButton;

    /// <summary>The celebration's length in seconds.</summary>
    public float m_BingoSeconds = BingoPresentation.RariDede3Seconds;

    public BingoPresentation Presentation => _presentation ??= new BingoPresentation(this, m_BingoSeconds) { OnStop = revertLastEffects };

    public SceneObject? m_GreyMask { get => Presentation.m_GreyMask; set => Presentation.m_GreyMask = value; }
    public SceneObject? m_CardGreyMask { get => Presentation.m_CardGreyMask; set => Presentation.m_CardGreyMask = value; }
    public SceneObject? m_CloseBingoBtn { get => Presentation.m_CloseBingoBtn; set => Presentation.m_CloseBingoBtn = value; }

    public Paytable? i_Current => _pulse.i_Current;

    public List<Riduzuda3BaseCardEffect> CardEffects => _labels.CardEffects;

    Paytable? ICelebratesBingo.BingoPaytable => m_BingoPaytable;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        Presentation.Listen();
    }

    protected override void OnTeardown()
    {
        base.OnTeardown();
        Presentation.Unlisten();
    }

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
}
