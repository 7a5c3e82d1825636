/*
 * Keeps a ball count and its label in step from two kinds of event: a ball move adds one, while a
 * multiplayer ball message replaces the count with the length of its list. A spin reply or
 * multiplayer round start returns it to zero. These paths all end in updateText, which writes only
 * the label, so ballMoveCount has to be set separately.
 */
using System.Globalization;
using Trovala.Engine.Core;
using Trovala.Shell.GameEvents;
using Trovala.Toolkit.LocalTexts;

namespace Trovala.Machine.Panels;

/// <summary>The number of balls that started moving in the round, in at least two digits; 0 at each spin reply.</summary>
public class BallCounter : Component
{
    // The texts of the counts a round reaches, made once: a ball's count is written without allocating.
    private static readonly string[] s_Texts = Enumerable.Range(0, 128).Select(Format).ToArray();

    public LocalTextAdapter? i_TextAdapter;
    public int ballMoveCount;

    protected override void OnFirstFrame()
    {
        // An adapter assigned beforehand, perhaps on another object, is kept; this object is
        // searched only when there is none.
        i_TextAdapter ??= GetComponent<LocalTextAdapter>();
        Reset();
        var bus = Events.instance;
        bus.AddListener<GPBallMoveEvent>(this, OnMove);
        bus.AddListener<ServerSpinEvent>(this, OnSpin);
        bus.AddListener<MultiplayerRoundStart>(this, OnRoundStart);
        bus.AddListener<MultiplayerSpinBall>(this, OnServerSpinBall);
    }

    protected override void OnTeardown()
    {
        var bus = Events.instance;
        bus.RemoveListener<GPBallMoveEvent>(this, OnMove);
        bus.RemoveListener<ServerSpinEvent>(this, OnSpin);
        bus.RemoveListener<MultiplayerRoundStart>(this, OnRoundStart);
        bus.RemoveListener<MultiplayerSpinBall>(this, OnServerSpinBall);
    }

    private void OnMove(GPBallMoveEvent e) => onGPBallMoveEvent(e);
    private void OnSpin(ServerSpinEvent e) => Reset();
    private void OnRoundStart(MultiplayerRoundStart e) => Reset();

    public virtual void onGPBallMoveEvent(GPBallMoveEvent e) => updateText(++ballMoveCount);

    public virtual void Reset()
    {
        ballMoveCount = 0;
        updateText(0);
    }

    public void OnServerSpinBall(MultiplayerSpinBall e)
    {
        // Assigned, not added, so a repeated message cannot count twice; a missing list or one
        // that is not an int[] gives 0.
        ballMoveCount = e.param is not null && e.param.TryGetValue("balls", out var b) && b is int[] balls ? balls.Length : 0;
        updateText(ballMoveCount);
    }

    public void updateText(int c)
    {
        if (i_TextAdapter is null) return;
        i_TextAdapter.Text = c >= 0 && c < s_Texts.Length ? s_Texts[c] : Format(c);
    }

    /// <summary>
    /// 7 gives "07", 12 gives "12" and -3 stays "-3".
    /// </summary>
    public static string Format(int c) => (c <= 9 && c >= 0 ? "0" : "") + c.ToString(CultureInfo.InvariantCulture);
}
