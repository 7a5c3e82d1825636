using Trovala.Engine.Tweening;
using Trovala.Engine.UI;

namespace Trovala.Machines.VazadIzudi;

/// <summary>
/// The label on a cell one ball short of a pattern: the cell's number ("07") and its potential prize ("x12").
/// It fades in when laid and again when the round's last ball lands; round over leaves it as it is.
/// </summary>
public class BigBonusMissOneNumberEffect : BigBonusBaseCardEffect
{
    public const float FadeSeconds = 0.6f;

    public Sequence? sequence;
    public Label? m_OptWin;
    public Label? m_Number;
    public CanvasGroup? m_CanvasGroup;

    public string NumberShown => m_Number?.Text ?? "";

    public string WinShown => m_OptWin?.Text ?? "";

    public void SetOptWin(string text)
    {
        if (m_OptWin is not null) m_OptWin.Text = text;
    }

    public void SetNumber(string text)
    {
        if (m_Number is not null) m_Number.Text = text;
    }

    public override void PlayIdleAnimation() => m_CanvasGroup?.FadeTo(1, FadeSeconds);

    public override void StopIdleAnimation() { }

    protected override void OnTeardown()
    {
        sequence?.Kill();
        sequence = null;
    }
}
