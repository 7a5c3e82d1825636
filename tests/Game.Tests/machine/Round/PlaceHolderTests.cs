/*
 * Checks the slots on the machine that change their look when an extra or a mega ball is expected.
 * Make builds one slot of each kind over four plain objects that serve as looks, the tests raise
 * events, and the active flags of those objects show which look is on. The events carry null
 * parameters, since the switch depends on their type alone. The mega slot also keeps a flag in
 * Storage once its special look has been shown.
 */
using Trovala.Engine.Core;
using Trovala.Machine.Bar;
using Trovala.Shell;
using Trovala.Shell.GameEvents;

namespace Trovala.Tests.Machine.Round;

[Collection(ProcessSingletons.Name)]
public sealed class PlaceHolderTests : IDisposable
{
    private readonly MachineWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The looks come in pairs: 0 and 1 are the extra slot's normal and special look, 2 and 3 those
    /// of the mega slot. Without withMega the last one exists but isn't given to the slot.
    /// </summary>
    private (ExtraBallPlaceHolder Extra, MegaBallPlaceHolder Mega, SceneObject[] Looks) Make(bool withMega = true, bool hideOnRoundOver = true)
    {
        var looks = Enumerable.Range(0, 4).Select(i => _w.World.CreateObject("Look " + i)).ToArray();
        var extra = _w.World.CreateObject("Extra Slot").AddComponent<ExtraBallPlaceHolder>(p => (p.m_Normal, p.m_Extra) = (looks[0], looks[1]));
        var mega = _w.World.CreateObject("Mega Slot").AddComponent<MegaBallPlaceHolder>(p =>
        {
            (p.m_Normal, p.m_Mega) = (looks[2], withMega ? looks[3] : null);
            p.hideOnRoundOver = hideOnRoundOver;
        });
        _w.Frames(1);
        return (extra, mega, looks);
    }

    private static bool[] Shown(SceneObject[] looks) => looks.Select(l => l.ActiveSelf).ToArray();

    [Fact]
    public void Each_slot_starts_normal_and_switches_only_on_its_own_announcement()
    {
        var (_, _, looks) = Make();
        Assert.Equal([true, false, true, false], Shown(looks));
        _w.Raise(new GPMegaBallExpected(null));
        Assert.Equal([true, false, false, true], Shown(looks));
        _w.Raise(new GPExtraBallExpected(null));
        Assert.Equal([false, true, false, true], Shown(looks));
        _w.Raise(new ServerSpinEvent(null));
        Assert.Equal([true, false, true, false], Shown(looks));
    }

    [Fact]
    public void The_first_mega_look_is_remembered_and_a_slot_without_one_leaves_the_flag()
    {
        var (_, _, looks) = Make(withMega: false);
        _w.Raise(new GPMegaBallExpected(null));
        Assert.False(looks[2].ActiveSelf);
        Assert.True(Storage.GetInstance().GetVar(MegaBallPlaceHolder.InstructionKey, true));
        // Reading the key with two different defaults and getting both back proves that nothing is
        // stored; a single read could match by chance.
        Assert.Equal(-1, Storage.GetInstance().GetVar(MegaBallPlaceHolder.InstructionKey, -1));

        // Adds a second pair of slots, this time with a mega look, so the same event now stores
        // false under the key.
        Make();
        _w.Raise(new GPMegaBallExpected(null));
        Assert.False(Storage.GetInstance().GetVar(MegaBallPlaceHolder.InstructionKey, true));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_draw_without_an_extra_ball_returns_the_mega_slot_to_normal_only_when_asked(bool hideOnRoundOver, bool normal)
    {
        var (_, _, looks) = Make(hideOnRoundOver: hideOnRoundOver);
        _w.Raise(new GPMegaBallExpected(null));
        _w.Raise(new GPNoExtraBallExpected(null));
        Assert.Equal(normal, looks[2].ActiveSelf);
        // A change of numbers brings back the normal look in both cases, even where
        // hideOnRoundOver had kept the mega look on.
        _w.Raise(new UIChangeNumberEvent(null));
        Assert.True(looks[2].ActiveSelf);
    }
}
