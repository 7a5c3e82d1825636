using System.Globalization;
using Trovala.Engine.Animation;
using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Machines.Kit;
using Trovala.Rules;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.ZadeVovaz;

/// <summary>
/// The ZadeVovaz card: the core card with an 8 s bingo presentation (the other cards greyed, the bar in front, the
/// draw held), near-win effects that show the cell's number, and no arrows. Its wins sound through the ball
/// manager's replay, not from the card.
/// </summary>
public class ZadevovazBingoCard : BasicBingoCard, ICelebratesBingo
{
    public const float BingoSeconds = 8f;
    public const string BingoState = "Bingo";

    public Paytable? m_BingoPaytable;
    public Animator? m_BingoAnimator;

    private BingoPresentation? _presentation;

    public BingoPresentation Presentation => _presentation ??= new BingoPresentation(this, BingoSeconds)
    {
        OnPlay = () =>
        {
            m_BingoAnimator?.Owner.SetActive(true);
            m_BingoAnimator?.Play(BingoState, 0f);
        },
        OnStop = () => m_BingoAnimator?.Owner.SetActive(false),
    };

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

    /// <summary>The presentation starts the first time in the round the card wins its bingo pattern.</summary>
    public override void markPattern()
    {
        var before = logicProcessedForPaytables.Count;
        base.markPattern();
        if (m_BingoPaytable is null) return;
        for (var i = before; i < logicProcessedForPaytables.Count; i++)
            if (ReferenceEquals(logicProcessedForPaytables[i], m_BingoPaytable)) PlayBingoAnimation();
    }

    protected override void MissingOneEffectLaid(BingoCardNumber cell, SceneObject? effect)
    {
        if (effect is null) return;
        var labels = new List<Label>();
        effect.GetComponentsInChildren(labels, true);
        var text = cell.number.ToString(CultureInfo.InvariantCulture);
        foreach (var label in labels) label.Text = text;
    }

    public override void spawnArrowEffect(int index, bool active) { }

    // The ball manager's replay sounds every win as it comes up; the card sounding the same win too would double it.
    protected override bool PlaysWinSound => false;

    public void PlayBingoAnimation()
    {
        Presentation.Play();
        Events.instance.Raise(new SetBarLayerEvent("Bar", 0));
    }

    public void StopBingoAnimation() => Presentation.Stop();
}
