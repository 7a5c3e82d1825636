/*
 * Checks what the Dedize ball display shows during extra-ball and mega-ball offers. Offer sets the
 * round's state on the machine and then raises the event; after two seconds the display turns from
 * the last ball to an empty one with a price or a free caption. A ball that moves in the meantime
 * cancels that change. The mega picture instead alternates with the offers and starts afresh after
 * a round over.
 */
using Trovala.Machine;
using Trovala.Machine.Balls;
using Trovala.Machines.Dedize;
using Trovala.Shell.GameEvents;
using Trovala.Toolkit.Utilities;
using Xunit;

namespace Trovala.Tests.Machines.Dedize;

[Collection(ProcessSingletons.Name)]
public sealed class DedizeDisplayTests : IDisposable
{
    private readonly FamilyWorld _w = new();
    private readonly Trovala.Machines.Dedize.Dedize _machine;
    private readonly DedizeUIBingoBall _display;

    public DedizeDisplayTests()
    {
        _machine = MachineDedize.Build(_w.World, 1);
        _w.Frames(2);
        _display = _w.World.FindObjectOfType<DedizeUIBingoBall>()!;
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The event's payload is empty, so the display has to get round type and price from the
    /// machine; they must be set before the raise. The two round flags exclude each other.
    /// </summary>
    private void Offer(long price, bool mega = false)
    {
        _machine.isebRound = !mega;
        _machine.ismbRound = mega;
        _machine.currentEBPrice = price;
        _w.Raise(new GPExtraBallExpected(new Dictionary<string, object>()));
    }

    [Theory]
    [InlineData(0L, true)]
    [InlineData(1500L, false)]
    public void Two_seconds_into_an_offer_the_empty_ball_shows_the_price_or_the_free_caption(long price, bool free)
    {
        Offer(price);
        // 1.9 s and then 2.1 s bracket the two-second delay.
        _w.RunSeconds(1.9);
        Assert.False(_display.m_EmptyImage!.ActiveSelf);
        _w.RunSeconds(0.2);
        Assert.True(_display.m_EmptyImage.ActiveSelf);
        // A price of 0 means free: the caption is on and both price and coins are off. With 1500
        // the three are the other way round.
        Assert.Equal(free, _display.m_FreeText!.Enabled);
        Assert.Equal(!free, _display.m_EBPriceText!.Enabled);
        Assert.Equal(!free, _display.m_EBCoinsText!.Enabled);
        if (!free) Assert.Equal(Utils.FormatBalance(price), _display.m_EBPriceText.Text);
    }

    [Fact]
    public void A_ball_that_moves_before_the_two_seconds_keeps_its_number_up()
    {
        Offer(1500);
        _w.RunSeconds(1);
        var ball = new Dictionary<string, object> { ["bingoBall"] = new NumberOnly(42) };
        _w.Raise(new GPBallMoveEvent(ball));
        // 3 s after the offer, well past its two-second mark, so a change that was still pending
        // would have shown the empty ball.
        _w.RunSeconds(2);
        Assert.False(_display.m_EmptyImage!.ActiveSelf);
        Assert.Equal(42, _display.m_BallNumber);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_mega_ball_round_hides_the_number_of_every_ball_that_moves(bool mega, bool shown)
    {
        // Set without an offer: the flag alone must decide, at the moment the ball moves, whether
        // its number shows.
        _machine.ismbRound = mega;
        _w.Raise(new GPBallMoveEvent(new Dictionary<string, object> { ["bingoBall"] = new NumberOnly(7) }));
        // The check on the labels below could pass with no labels at all, so this first makes sure
        // there are some.
        Assert.NotEmpty(_display.m_TextNumberReference.Concat(_display.m_RichTextNumberReference));
        Assert.All(_display.m_TextNumberReference.Concat(_display.m_RichTextNumberReference), l => Assert.Equal(shown, l.Enabled));
    }

    [Fact]
    public void The_mega_picture_shows_at_the_first_offer_after_a_round_over_and_goes_at_the_next()
    {
        var picture = _display.m_MegaBall!;
        void MegaOffer() => _w.Raise(new GPMegaBallExpected(new Dictionary<string, object>()));
        MegaOffer();
        Assert.True(picture.ActiveSelf);
        MegaOffer();
        Assert.False(picture.ActiveSelf);
        // After one show and one hide, the round over resets the turn, so the next offer shows the
        // picture again.
        _w.Raise(new ServerRoundOverResponseEvent(new Dictionary<string, object>()));
        MegaOffer();
        Assert.True(picture.ActiveSelf);
    }

    /// <summary>
    /// The smallest ball a move event can carry: a number, and neither free nor extra.
    /// </summary>
    private sealed class NumberOnly(int number) : IBingoBall
    {
        public int m_BallNumber => number;
        public bool isFree => false;
        public bool isExtra => false;
    }
}
