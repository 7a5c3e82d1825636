/*
 * Checks when a ChangeNumberButton asks for new card numbers, using clicks sent through the test
 * host to a small UI scene. The world records UIChangeNumberEvent as the request, and the tests
 * play the server by raising ServerChangeNumberEvent as the reply. The button's canSend flag links
 * the two: a press closes it, and a reply opens it again after a delay, so frames must be run
 * before it is read.
 */
using System.Numerics;
using Trovala.Audio;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Shell.GameEvents;
using Trovala.Audio.Families;
using Trovala.Audio.Library;

namespace Trovala.Tests.Machine;

[Collection(ProcessSingletons.Name)]
public sealed class ChangeNumberButtonTests : IDisposable
{
    /// <summary>
    /// Both places the button and aims the click, so the two can't drift apart.
    /// </summary>
    private static readonly Vector2 At = new(640, 650);
    private readonly CardsWorld _w = new();
    private readonly ChangeNumberButton _button;

    /// <summary>
    /// Recording is switched on last, so Presses counts only what happens after the scene is set
    /// up.
    /// </summary>
    public ChangeNumberButtonTests()
    {
        _w.World.CreateObject("Sound Manager").AddComponent<SoundManager>();
        var image = Ui.CreateImage(Ui.CreateCanvas(_w.World, "Bar", 10).Owner, "Change Numbers");
        image.RectTransform.Place(Vector2.Zero, At, new Vector2(200, 60));
        image.Owner.AddComponent<Button>(b => b.TargetGraphic = image);
        _button = image.Owner.AddComponent<ChangeNumberButton>(b => b.ChangeNumberSource = MachineSoundKeys.CardBuy);
        _w.Frames();
        _w.Record<UIChangeNumberEvent>();
    }

    public void Dispose() => _w.Dispose();

    private int Presses => _w.Recorded<UIChangeNumberEvent>().Count();

    private void Press()
    {
        _w.Host.Click(At.X, At.Y);
        _w.Frames();
    }

    private void Reply() => _w.Raise(new ServerChangeNumberEvent(new Dictionary<string, object> { ["cardNumbers"] = CardsWorld.DistinctNumbers() }));

    [Fact]
    public void A_press_asks_once_with_its_sound_and_the_button_re_arms_0_2_s_after_the_reply()
    {
        Press();
        Assert.Equal(1, Presses);
        Assert.Equal(GameSoundLibrary.Get(MachineSoundKeys.CardBuy), _button.vo!.Source.Clip);
        // Emptying the clip makes a refused press visible: had the second press played its sound,
        // the clip would be set again.
        _button.vo.Source.Clip = null;
        Press();
        Assert.Equal(1, Presses);
        Assert.Null(_button.vo.Source.Clip);

        Reply();
        // At 60 frames a second, 6 frames are 0.1 s, short of the 0.2 s delay; 9 more make 0.25 s,
        // just past it.
        _w.Host.RunFrames(6);
        Assert.False(_button.canSend);
        _w.Host.RunFrames(9);
        Assert.True(_button.canSend);
        Press();
        Assert.Equal(2, Presses);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_press_during_a_round_or_in_auto_mode_does_nothing(bool roundStarted, bool autoMode)
    {
        _w.Machine.isRoundStart = roundStarted;
        _w.Machine.m_AutoMode = autoMode;
        // The refused press must leave canSend true, otherwise the button would wait for a reply
        // to a request that was not sent.
        Press();
        Assert.Equal(0, Presses);
        Assert.True(_button.canSend);
    }

    [Fact]
    public void Any_reply_re_arms_the_button_even_one_it_did_not_ask_for()
    {
        // Closed by hand without a press, so the reply that follows answers no request of this
        // button.
        _button.canSend = false;
        Reply();
        _w.Host.RunFrames(13);
        Assert.True(_button.canSend);
    }
}
