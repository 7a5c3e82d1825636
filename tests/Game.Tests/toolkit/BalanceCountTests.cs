/*
 * Checks BalanceCount, which animates a number in a label. CountTo finishes a running count before
 * starting the next, while MoveTo carries on from the value reached. Count passes callbacks that
 * log to _sound, so the log shows that every start is paired with a stop. Time advances only
 * through the toolkit world.
 */
using Trovala.Engine.UI;
using Trovala.Toolkit.Widgets;

namespace Trovala.Tests.Toolkit;

[Collection(ProcessSingletons.Name)]
public sealed class BalanceCountTests : IDisposable
{
    private readonly ToolkitWorld _t = new();
    private readonly CultureScope _culture = new("pt-BR");
    private readonly Label _label;
    private readonly BalanceCount _count;
    private readonly List<string> _sound = new();

    public BalanceCountTests()
    {
        _label = Ui.CreateLabel(_t.Canvas(), "Coins", "---", 30);
        _count = new BalanceCount(_label, () => _label);
    }

    public void Dispose()
    {
        _culture.Dispose();
        _t.Dispose();
    }

    private void Count(double target) => _count.CountTo(target, 2f, () => _sound.Add("loop"), () => _sound.Add("stop"));

    [Fact]
    public void A_rise_counts_up_linearly_over_two_seconds_from_a_placeholder_text()
    {
        // Sets the stored amount without writing it, so the label still holds its placeholder. The
        // count must start from 1000, which puts it near 3000 after half the time.
        _count.Amount = 1000;
        Count(5000);
        _t.Seconds(1);
        Assert.InRange(_count.Amount, 2900, 3100);
        _t.Seconds(1.05);
        Assert.Equal("5.000", _label.Text);
        Assert.Equal(["loop", "stop"], _sound);
    }

    [Fact]
    public void A_second_rise_first_jumps_to_the_running_target_then_counts_from_there()
    {
        _count.Show(1000);
        Count(5000);
        _t.Seconds(0.5);
        // The first count, only a quarter done, jumps to 5000 and stops its sound before the
        // second starts. Halfway between 5000 and 9000 is 7000.
        Count(9000);
        Assert.Equal("5.000", _label.Text);
        _t.Seconds(1);
        Assert.InRange(_count.Amount, 6900, 7100);
        _t.Seconds(1.05);
        Assert.Equal(9000, _count.Amount);
        Assert.Equal(["loop", "stop", "loop", "stop"], _sound);
    }

    [Fact]
    public void Showing_an_amount_during_a_count_completes_the_count_first()
    {
        _count.Show(100);
        Count(900);
        _t.Seconds(0.5);
        _count.Show(50);
        Assert.Equal("50", _label.Text);
        // Waiting past the first count's end shows that it no longer writes over the 50.
        _t.Seconds(2);
        Assert.Equal("50", _label.Text);
        Assert.Equal(["loop", "stop"], _sound);
    }

    [Fact]
    public void Moving_stops_the_running_count_where_it_is_and_goes_down_as_well()
    {
        _count.Show(0);
        _count.MoveTo(4000, 2f);
        _t.Seconds(1);
        var reached = _count.Amount;
        _count.MoveTo(1000, 2f);
        Assert.Equal(reached, _count.Amount);
        _t.Seconds(1);
        // After one of two seconds the amount lies midway between the value reached and 1000, with
        // a tolerance of 100 for frame steps.
        Assert.InRange(_count.Amount, (reached + 1000) / 2 - 100, (reached + 1000) / 2 + 100);
        _t.Seconds(1.05);
        Assert.Equal("1.000", _label.Text);
    }

    [Fact]
    public void A_step_that_leaves_the_shown_number_as_it_is_makes_no_new_text()
    {
        _count.Show(1234);
        var shown = _label.Text;
        _count.Amount = 1234.2;
        // This write runs before the measurement, so one-time work of a first call stays out of
        // the byte count.
        _count.Write();
        var before = GC.GetAllocatedBytesForCurrentThread();
        _count.Amount = 1234.4;
        _count.Write();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(shown, _label.Text);
        // 1234.6 rounds to 1235, so the shown number changes and a new text is due.
        _count.Amount = 1234.6;
        _count.Write();
        Assert.Equal("1.235", _label.Text);
    }
}
