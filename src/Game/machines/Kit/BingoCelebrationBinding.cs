using Trovala.Engine.Core;
using Trovala.Machine;
using Trovala.Rules;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.Kit;

/// <summary>A piece whose bingo celebration the scene starts: its bingo pattern and its start.</summary>
public interface ICelebratesBingo
{
    Paytable? BingoPaytable { get; }

    void PlayBingoAnimation();
}

/// <summary>
/// The scene's binding of a card's bingo celebration: the first <c>GPCardWinEvent</c> of the card's bingo pattern
/// in a round (a card raises it once per paytable and round) starts that card's celebration; with a character
/// set, the character celebrates too.
/// </summary>
public sealed class BingoCelebrationBinding : Component
{
    public BasicBingoCard? m_Card;
    public Action? m_AlsoStart;

    protected override void OnCreated() => Events.instance.AddListener<GPCardWinEvent>(OnGPCardWinEvent);

    protected override void OnTeardown() => Events.instance.RemoveListener<GPCardWinEvent>(OnGPCardWinEvent);

    private void OnGPCardWinEvent(GPCardWinEvent e)
    {
        if (m_Card is not ICelebratesBingo card || e.param is null) return;
        if (!e.param.TryGetValue("card", out var c) || !ReferenceEquals(c, m_Card)) return;
        if (!e.param.TryGetValue("paytable", out var p) || p is null || !ReferenceEquals(p, card.BingoPaytable)) return;
        card.PlayBingoAnimation();
        m_AlsoStart?.Invoke();
    }
}
