/*
 * Checks the ball counter and the ball display of the machine panels by raising game events and
 * stepping the clock. A spin reply sets up the round and says whether an extra ball is pending and
 * at what price; ball moves, extra ball offers and the round over then change the picture. Look
 * condenses the display's active objects into one word, which the tests compare just before and
 * just after each 2 s delay.
 */
using Trovala.Machine;
using Trovala.Machine.Panels;
using Trovala.Shell.GameEvents;

namespace Trovala.Tests.Machine.Panels;

[Collection(ProcessSingletons.Name)]
public sealed class BallDisplayTests : IDisposable
{
    private readonly PanelsWorld _w = new();

    public void Dispose() => _w.Dispose();

    private UIBingoBallImproved Display => _w.Panels.Display!;

    /// <summary>
    /// The flag passed as extra is the third value of BallInfo; the second stays false throughout
    /// these tests.
    /// </summary>
    private void Move(int number, bool extra = false) =>
        _w.Raise(new GPBallMoveEvent(new Dictionary<string, object> { ["bingoBall"] = new BallInfo(number, false, extra) }));

    private void ExtraExpected() => _w.Raise(new GPExtraBallExpected(new Dictionary<string, object>()));

    /// <summary>
    /// Exactly one picture may be up at a time, with the empty ball shared by "price" and "free".
    /// Any other mix of flags falls through to the tuple's own text, so a failed assert prints the
    /// five values.
    /// </summary>
    private string Look => (Display.m_Default!.ActiveSelf, Display.m_ImageBackgroundReference!.ActiveSelf,
            Display.m_EmptyBall!.ActiveSelf, Display.m_PriceDisplayer!.Owner.ActiveSelf, Display.m_Free!.ActiveSelf) switch
    {
        (true, false, false, false, false) => "default",
        (false, true, false, false, false) => "number",
        (false, false, true, true, false) => "price",
        (false, false, true, false, true) => "free",
        var other => other.ToString(),
    };

    [Theory]
    [InlineData(0, "00")]
    [InlineData(7, "07")]
    [InlineData(10, "10")]
    [InlineData(123, "123")]
    public void The_counter_shows_the_moves_since_the_spin_in_at_least_two_digits(int moves, string shown)
    {
        var counter = _w.Panels.Counter;
        // Five moves before the spin give the counter something to lose, so the "00" below shows
        // that the reply resets it.
        for (var i = 0; i < 5; i++) Move(i + 1);
        _w.M.SpinReply();
        Assert.Equal("00", counter.i_TextAdapter!.Text);
        // The remainder keeps ball numbers within 1 to 75 while the count runs on: at i = 75 the
        // number is 1 again, so 123 moves repeat balls and each still counts.
        for (var i = 0; i < moves; i++) Move(i % 75 + 1);
        Assert.Equal(shown, counter.i_TextAdapter.Text);
    }

    [Fact]
    public void The_display_goes_from_the_idle_picture_to_the_ball_then_2_s_after_the_offer_to_the_price()
    {
        Assert.Equal("default", Look);
        _w.M.SpinReply(ebPending: true, ebPrice: 1500);
        Move(42);
        Assert.Equal("number", Look);
        Assert.Equal(42, Display.m_BallNumber);
        ExtraExpected();
        // 1.9 s and then 0.2 s more stand on either side of the 2 s delay, at 1.9 and 2.1 s after
        // the offer.
        _w.Seconds(1.9);
        Assert.Equal("number", Look);
        _w.Seconds(0.2);
        Assert.Equal("price", Look);
        Assert.Equal(Trovala.Toolkit.Utilities.Utils.FormatBalance(1500), Display.m_PriceDisplayer!.m_Price[0].Text);
        Move(17, extra: true);
        Assert.Equal("number", Look);
    }

    [Theory]
    [InlineData(0, "free")]
    [InlineData(-5, "free")]
    [InlineData(300, "price")]
    public void A_price_of_nothing_shows_the_free_mark(long price, string look)
    {
        // Zero and negative prices both count as free; the -5 row guards against a test for
        // exactly 0.
        _w.M.SpinReply(ebPending: true, ebPrice: price);
        Move(3);
        ExtraExpected();
        _w.Seconds(2.1);
        Assert.Equal(look, Look);
    }

    [Fact]
    public void A_ball_moving_within_2_s_cancels_the_price_and_no_offer_outside_an_extra_ball_round_changes_anything()
    {
        _w.M.SpinReply(ebPending: true, ebPrice: 100);
        Move(5);
        ExtraExpected();
        _w.Seconds(1);
        // This ball moves 1 s after the offer. The check comes 3 s after the offer, when the price
        // would already be up if the move had not cancelled it.
        Move(6, extra: true);
        _w.Seconds(2);
        Assert.Equal("number", Look);

        // Without a pending extra ball the offer is ignored, so even 2.5 s later the ball's number
        // is still up.
        _w.M.SpinReply(ebPending: false);
        Move(8);
        ExtraExpected();
        _w.Seconds(2.5);
        Assert.Equal("number", Look);
    }

    [Fact]
    public void Shown_between_rounds_the_idle_picture_comes_back_2_s_after_the_round_over_unless_a_spin_comes_first()
    {
        // With this flag off, the idle picture may return after a round and not just at the start.
        Display.m_ShowDefaultOnlyAtStart = false;
        _w.M.SpinReply();
        Move(12);
        _w.M.RoundOver();
        _w.Seconds(1.9);
        Assert.Equal("number", Look);
        _w.Seconds(0.2);
        Assert.Equal("default", Look);

        _w.M.SpinReply();
        Move(13);
        _w.M.RoundOver();
        _w.Seconds(1);
        // The new spin arrives halfway through the 2 s wait. By the check 3 s have passed since
        // the round over, so a wait left running would have brought the idle picture back.
        _w.M.SpinReply();
        _w.Seconds(2);
        Assert.False(Display.m_Default!.ActiveSelf);
    }
}
