using Trovala.Engine.UI;
using Trovala.Framework.Events;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;

namespace Trovala.Lobby.Forms;

/// <summary>
/// The loading form of the start-up data fetch (form 10300): a bar filled by the fetch's finished-task events,
/// finished ÷ all (0 while there are no tasks).
/// </summary>
public sealed class AppLoadingForm : UGuiFormExtension
{
    public Slider? m_ProgressSlider;
    public Label? m_PercentText;

    private LoadingProgress m_Progress;

    public int AllTaskAmount => m_Progress.AllTaskAmount;
    public int FinishTaskAmount => m_Progress.FinishTaskAmount;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        m_Progress.Reset(m_ProgressSlider);
        ShowPercent();
        Subscribe(LoadingFinishTasksEventArgs.EventId, OnLoadingFinishTasks);
    }

    private void OnLoadingFinishTasks(object sender, GameEventArgs e)
    {
        m_Progress.Apply((LoadingFinishTasksEventArgs)e, m_ProgressSlider);
        ShowPercent();
    }

    // Rounded down: the bar never reads 100% before the last task is done.
    private void ShowPercent()
    {
        if (m_PercentText is not null) m_PercentText.Text = $"{(int)MathF.Floor(m_Progress.Value * 100f + 1e-4f)}%";
    }
}
