using Trovala.Machine;

namespace Trovala.Machines.Kit;

/// <summary>
/// A stop that shows the draw at once while a magic ball's number is still to come: the cards take the draw only
/// up to the magic ball's place, and the rest when the magic ball's update names it.
/// </summary>
public static class MagicBallStop
{
    public const string NoDrawMessage = "Ball Numbers is null";

    /// <summary>The spin reply's "magic_ball_pos", or -1 when it has none.</summary>
    public static int IndexOf(Dictionary<string, object>? param) =>
        param is not null && param.TryGetValue("magic_ball_pos", out var m) && m is int index ? index : -1;

    /// <summary>Where a stop ends the draw: at the magic ball, or the whole draw without one.</summary>
    public static int StopEnd(int magicIndex, int length) => magicIndex < 0 ? length : Math.Min(magicIndex, length);

    /// <summary>Places <paramref name="from"/> to <paramref name="to"/> of the draw on every card, each as a ball marks it.</summary>
    public static void Mark(BasicBingoCard[] cards, int[] draw, int from, int to, bool reset)
    {
        foreach (var card in cards)
        {
            if (reset) card.ResetCard();
            for (var i = Math.Max(0, from); i < to && i < draw.Length; i++)
            {
                card.markNumber(draw[i], false);
                card.markWinNumber();
                card.markPattern();
                card.markMissing();
            }
        }
    }

    /// <summary>
    /// The player stopped the draw: every card shows it at once up to the magic ball, its labels play again and
    /// the pattern panels follow. A stop with no draw known is reported and shows nothing.
    /// </summary>
    public static void Stop(CardManager cards, int magicIndex, Action replay)
    {
        cards.m_StopCalled = true;
        if (cards.m_BallNumbers is not { } draw)
        {
            Trovala.Engine.Core.EngineLog.Error(NoDrawMessage);
            return;
        }
        Mark(cards.m_CardList, draw, 0, StopEnd(magicIndex, draw.Length), reset: true);
        replay();
        cards.MarkPaytables();
    }

    /// <summary>
    /// The magic ball's update ("numbers", the whole draw) when the round has a magic ball: the draw is kept, and
    /// after a stop the rest of it, from the magic ball on, is marked now.
    /// </summary>
    public static void Update(CardManager cards, int magicIndex, Dictionary<string, object>? param, Action replay)
    {
        if (magicIndex < 0 || cards.m_BallNumbers is null || magicIndex >= cards.m_BallNumbers.Length) return;
        cards.m_BallNumbers = param is not null && param.TryGetValue("numbers", out var n) ? n as int[] : null;
        if (!cards.m_StopCalled) return;
        if (cards.m_BallNumbers is not { } draw)
        {
            Trovala.Engine.Core.EngineLog.Error(NoDrawMessage);
            return;
        }
        Mark(cards.m_CardList, draw, magicIndex, draw.Length, reset: false);
        replay();
        cards.MarkPaytables();
    }
}
