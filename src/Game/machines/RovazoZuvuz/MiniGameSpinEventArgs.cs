namespace Trovala.Machines.RovazoZuvuz;

/// <summary>One mini-game spin as the model hands it to the view; icons are 0-based.</summary>
public sealed class MiniGameSpinEventArgs : EventArgs
{
    public double SingleWin { get; set; }
    public double TotalWin { get; set; }
    public int[] IconIndexes { get; set; } = [];
    public int[] IconWin { get; set; } = [];
    public bool IsOver { get; set; }
}
