using Trovala.Engine.UI;
using Trovala.Shell.GameEvents;

namespace Trovala.Lobby.Forms;

/// <summary>The task counts a loading form shows, and the bar they fill: finished ÷ all, 0 while there are none.</summary>
public struct LoadingProgress
{
    public int AllTaskAmount;
    public int FinishTaskAmount;

    public readonly float Value => AllTaskAmount == 0 ? 0f : Math.Clamp((float)FinishTaskAmount / AllTaskAmount, 0f, 1f);

    public void Reset(Slider? slider)
    {
        AllTaskAmount = 0;
        FinishTaskAmount = 0;
        slider?.SetValueWithoutNotify(0f);
    }

    public void Apply(LoadingFinishTasksEventArgs e, Slider? slider)
    {
        AllTaskAmount = e.AllTaskAmount;
        FinishTaskAmount = e.AllFinishTaskAmount;
        slider?.SetValueWithoutNotify(Value);
    }
}
